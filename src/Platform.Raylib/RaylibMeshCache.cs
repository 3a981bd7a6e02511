using System.Numerics;
using Corvane.Platform.Rendering;
using Raylib_cs;
using EngineMesh = Corvane.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Corvane.Platform.Backend;

/// <summary>
/// GPU copies of engine meshes, uploaded on first use and refreshed when their version changes. Raylib indexes with
/// 16 bits, so a bigger mesh is cut into parts; big static meshes are cut into runs of nearby triangles too, each part
/// with its box, so that parts out of view are not drawn. Meshes not drawn for a while are released.
/// </summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    private const int PartVertexLimit = EngineMesh.MaxShortIndexVertices;
    private const long EvictAfterFrames = 600;
    // Runs of a few hundred triangles or more: each is a draw of its own.
    private const int RunMinTriangles = 384, MaxRuns = 6;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> stale = new();

    /// <summary>The meshes held and the bytes of their GPU buffers (a changing mesh keeps a CPU copy of as many).</summary>
    public (int Count, long Bytes) Held()
    {
        long bytes = 0;
        foreach (var entry in entries.Values)
            for (int i = 0; i < entry.PartCount; i++)
            {
                ref var part = ref entry.Parts[i];
                bytes += (long)part.VertexCount * (part.TexCoords != null ? 36 : 28) + part.TriangleCount * 6L;
            }
        return (entries.Count, bytes);
    }

    /// <summary>The uploaded parts of <paramref name="mesh"/>, current as of its version.</summary>
    public ReadOnlySpan<RlMesh> Get(EngineMesh mesh, long frame) => Get(mesh, frame, out _);

    /// <summary>The uploaded parts of <paramref name="mesh"/> and the box around each in the mesh's own space.</summary>
    public ReadOnlySpan<RlMesh> Get(EngineMesh mesh, long frame, out ReadOnlySpan<Bounds> partBounds)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            entries[mesh] = entry;
            Upload(mesh, entry, dynamic: false);
        }
        else if (entry.Version != mesh.Version)
        {
            if (!TryUpdateInPlace(mesh, entry))
            {
                entry.Release();
                Upload(mesh, entry, dynamic: true);
            }
            entry.Version = mesh.Version;
        }
        entry.LastUsedFrame = frame;
        partBounds = entry.Bounds.AsSpan(0, entry.PartCount);
        return entry.Parts.AsSpan(0, entry.PartCount);
    }

    /// <summary>Releases meshes unused for a while; call once per frame.</summary>
    public void Evict(long frame)
    {
        if (frame % 120 != 0) return;
        foreach (var (mesh, entry) in entries)
            if (frame - entry.LastUsedFrame > EvictAfterFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            entries[mesh].Release();
            entries.Remove(mesh);
        }
        stale.Clear();
    }

    private static void Upload(EngineMesh mesh, Entry entry, bool dynamic)
    {
        entry.Version = mesh.Version;
        entry.TopologyVersion = mesh.TopologyVersion;
        entry.VertexCount = mesh.VertexCount;
        entry.IndexCount = mesh.IndexCount;
        if (!mesh.NeedsWideIndices)
        {
            // Big scenery is cut into runs the drawer can skip when out of view; a mesh that changes stays whole.
            var runs = dynamic || mesh.IndexCount / 3 < 2 * RunMinTriangles ? null : MeshRuns.Split(mesh, MaxRuns, RunMinTriangles);
            if (runs is { Count: > 1 })
            {
                entry.PartCount = 0;
                for (int r = 0; r < runs.Count; r++)
                    UploadTriangles(mesh, entry, runs[r], r + 1 < runs.Count ? runs[r + 1] : mesh.IndexCount / 3);
                return;
            }
            entry.EnsureParts(1);
            entry.Parts[0] = Allocate(mesh.VertexCount, mesh.IndexCount, mesh.HasUVs);
            Fill(ref entry.Parts[0], mesh);
            Raylib.UploadMesh(ref entry.Parts[0], dynamic);
            if (!dynamic) DropCpuCopy(ref entry.Parts[0]);
            entry.Bounds[0] = mesh.Bounds;
            entry.PartCount = 1;
            return;
        }
        entry.PartCount = 0;
        UploadTriangles(mesh, entry, 0, mesh.IndexCount / 3);
    }

    private static bool TryUpdateInPlace(EngineMesh mesh, Entry entry)
    {
        if (entry.PartCount != 1 || entry.VertexCount != mesh.VertexCount || entry.IndexCount != mesh.IndexCount) return false;
        ref var part = ref entry.Parts[0];
        // A static upload kept no CPU copy to refresh: it is sent again, as a mesh that changes.
        if (part.Vertices == null) return false;
        int n = mesh.VertexCount;
        if (mesh.HasUVs != (part.TexCoords != null)) return false;
        if (entry.TopologyVersion == mesh.TopologyVersion)
        {
            // Only moved: the colours and indices on the GPU are still right. Positions and normals are packed floats
            // in the engine's arrays as on the GPU, so they go up from there; Raylib's copy is not read after an upload.
            fixed (Vector3* v = mesh.Vertices) Raylib.UpdateMeshBuffer(part, 0, v, n * 3 * sizeof(float), 0);
            fixed (Vector3* normals = mesh.Normals) Raylib.UpdateMeshBuffer(part, 2, normals, n * 3 * sizeof(float), 0);
            return true;
        }
        Fill(ref part, mesh);
        Raylib.UpdateMeshBuffer(part, 0, part.Vertices, n * 3 * sizeof(float), 0);
        if (part.TexCoords != null) Raylib.UpdateMeshBuffer(part, 1, part.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(part, 2, part.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(part, 3, part.Colors, n * 4, 0);
        Raylib.UpdateMeshBuffer(part, 6, part.Indices, mesh.IndexCount * sizeof(ushort), 0);
        entry.TopologyVersion = mesh.TopologyVersion;
        return true;
    }

    /// <summary>
    /// Frees the CPU copy Raylib keeps beside a mesh that never changes: drawing needs only the GPU buffers, and the
    /// copy would double every static mesh's memory for nothing. The indices stay: Raylib draws indexed only while
    /// the mesh still points at them.
    /// </summary>
    private static void DropCpuCopy(ref RlMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        if (m.TexCoords != null) { Raylib.MemFree(m.TexCoords); m.TexCoords = null; }
    }

    private static RlMesh Allocate(int vertexCount, int indexCount, bool uvs = false)
    {
        var m = new RlMesh(vertexCount, indexCount / 3);
        // Raylib frees these with its own allocator when the mesh is unloaded.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(indexCount, 3) * sizeof(ushort)));
        if (uvs) m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        return m;
    }

    private static void Fill(ref RlMesh m, EngineMesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        for (int i = 0; i < v.Length; i++) Write(ref m, i, v[i], n[i], c[i]);
        var uv = mesh.UVs;
        if (m.TexCoords != null)
            for (int i = 0; i < uv.Length; i++) { m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y; }
        var ind = mesh.Indices;
        for (int i = 0; i < ind.Length; i++) m.Indices[i] = (ushort)ind[i];
    }

    private static void Write(ref RlMesh m, int i, Vector3 v, Vector3 n, Core.Color c)
    {
        m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
        m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
        m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
    }

    /// <summary>Appends triangles [<paramref name="first"/>, <paramref name="end"/>) as parts, each within the 16-bit index limit, with their boxes.</summary>
    private static void UploadTriangles(EngineMesh mesh, Entry entry, int first, int end)
    {
        var ind = mesh.Indices[(first * 3)..(end * 3)];
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var uv = mesh.UVs;
        var map = new int[mesh.VertexCount];
        Array.Fill(map, -1);
        var used = new List<int>();
        var local = new List<int>();
        for (int t = 0; t <= ind.Length; t += 3)
        {
            bool last = t == ind.Length;
            if (!last && used.Count + 3 <= PartVertexLimit)
            {
                for (int k = 0; k < 3; k++)
                {
                    int g = ind[t + k];
                    if (map[g] < 0) { map[g] = used.Count; used.Add(g); }
                    local.Add(map[g]);
                }
                continue;
            }
            if (local.Count == 0) break;
            var part = Allocate(used.Count, local.Count, mesh.HasUVs);
            for (int i = 0; i < used.Count; i++) Write(ref part, i, v[used[i]], n[used[i]], c[used[i]]);
            if (part.TexCoords != null)
                for (int i = 0; i < used.Count; i++) { part.TexCoords[i * 2] = uv[used[i]].X; part.TexCoords[i * 2 + 1] = uv[used[i]].Y; }
            for (int i = 0; i < local.Count; i++) part.Indices[i] = (ushort)local[i];
            Raylib.UploadMesh(ref part, false);
            DropCpuCopy(ref part);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (int g in used)
            {
                min = Vector3.Min(min, v[g]);
                max = Vector3.Max(max, v[g]);
            }
            entry.EnsureParts(entry.PartCount + 1);
            entry.Bounds[entry.PartCount] = new Bounds(min, max);
            entry.Parts[entry.PartCount++] = part;
            foreach (int g in used) map[g] = -1;
            used.Clear();
            local.Clear();
            if (!last) t -= 3; // this triangle starts the next part
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.Release();
        entries.Clear();
    }

    private sealed class Entry
    {
        public RlMesh[] Parts = new RlMesh[1];
        public Bounds[] Bounds = new Bounds[1];
        public int PartCount;
        public int Version, TopologyVersion, VertexCount, IndexCount;
        public long LastUsedFrame;

        public void EnsureParts(int count)
        {
            if (Parts.Length >= count) return;
            Array.Resize(ref Parts, Math.Max(count, Parts.Length * 2));
            Array.Resize(ref Bounds, Parts.Length);
        }

        public void Release()
        {
            for (int i = 0; i < PartCount; i++) Raylib.UnloadMesh(Parts[i]);
            PartCount = 0;
        }
    }
}
