using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// Draws the mesh renderers below its object as a single mesh: on every <see cref="RefreshIntervalFrames"/>-th frame
/// that is drawn it hides them and copies their meshes, placed as they are then, into one mesh of its own. For many
/// small moving things (a crowd) whose separate draws would cost far more than copying their vertices. Frames that are
/// not drawn (headless) copy nothing; reading <see cref="Mesh"/> or <see cref="SourceCount"/> catches up.
/// </summary>
/// <remarks>
/// Only renderers of active objects, enabled, with the same <see cref="Material"/> as the batch are taken. A renderer
/// stays hidden after it leaves the batch; show it again by hand if it is to be drawn alone. Vertices of the colour
/// <see cref="RecolorKey"/> take the colour of their group (the batch's child they sit under) from <see cref="GroupColors"/>,
/// so copies of one template can look different; assign a new <see cref="GroupColors"/> array to change them.
/// </remarks>
public sealed class MeshBatch : Component, IDrawPreparer
{
    private readonly List<MeshRenderer> sources = new();
    private readonly List<int> sourceGroups = new();
    // What the indices and colours were last written from.
    private readonly List<MeshRenderer> builtSources = new();
    private readonly List<Mesh> builtMeshes = new();
    private readonly List<int> builtVersions = new();
    private readonly List<int> builtGroups = new();
    private readonly List<Mesh?> builtOutlines = new();
    private Color[]? builtGroupColors;
    private Color builtRecolorKey;
    private MeshRenderer output = null!;
    private Mesh mesh = null!;
    private Mesh? outline;
    private int framesToRefresh;
    private bool stale = true, outlineCurrent;

    /// <summary>1 rebuilds every frame; higher values trade smooth motion for less copying.</summary>
    public int RefreshIntervalFrames { get; set; } = 1;

    /// <summary>Null uses <see cref="Rendering.Material.Default"/>; sources must use the same one.</summary>
    public Material? Material { get; set; }

    public Color RecolorKey { get; set; }

    /// <summary>
    /// Also merges the sources' outline hulls (<see cref="MeshRenderer.OutlineMesh"/>, or their meshes) into the batch's
    /// outline, so that one figure of many parts outlines in one draw as well. While <see cref="RenderSettings.Outlines"/>
    /// is off the hull is left as it was, and brought up to date when they are on again.
    /// </summary>
    public bool BatchOutlines { get; set; }

    /// <summary>Group i uses entry i modulo the length; empty keeps every colour.</summary>
    public Color[] GroupColors { get; set; } = [];

    /// <summary>Renderers merged by the last rebuild.</summary>
    public int SourceCount
    {
        get
        {
            PrepareDraw();
            return sources.Count;
        }
    }

    public Mesh Mesh
    {
        get
        {
            PrepareDraw();
            return mesh;
        }
    }

    protected override void Awake()
    {
        mesh = new Mesh(GameObject.Name + " Batch");
        output = GameObject.AddComponent<MeshRenderer>();
        output.Mesh = mesh;
        output.Material = Material;
    }

    protected override void OnEnable() => SceneRenderer.For(Engine).Add(this);
    protected override void OnDisable() => SceneRenderer.For(Engine).Remove(this);

    protected override void LateUpdate()
    {
        if (--framesToRefresh > 0) return;
        framesToRefresh = Math.Max(1, RefreshIntervalFrames);
        stale = true;
    }

    void IDrawPreparer.PrepareDraw() => PrepareDraw();

    private void PrepareDraw()
    {
        if ((stale || (BatchOutlines && !outlineCurrent && OutlinesDrawn)) && mesh is not null) Rebuild();
    }

    // Outlines switched off are not drawn, so their hull is not kept up to date meanwhile.
    private bool OutlinesDrawn => RenderSettings.For(Engine).Outlines;

    /// <summary>Gathers the renderers and rebuilds the mesh now.</summary>
    public void Rebuild()
    {
        stale = false;
        SceneRenderer.For(Engine).PreparePoses();
        output.Material = Material;
        sources.Clear();
        sourceGroups.Clear();
        Gather(Transform, -1);
        // The usual case: the same figures as last time, only moved. Indices and colours stay as they are.
        bool sameTopology = SameAsBuilt();
        if (!sameTopology)
        {
            int vertexCount = 0, indexCount = 0;
            for (int i = 0; i < sources.Count; i++)
            {
                vertexCount += sources[i].Mesh!.VertexCount;
                indexCount += sources[i].Mesh!.IndexCount;
            }
            mesh.Resize(vertexCount, indexCount);
            RememberBuilt();
        }
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        int v = 0, k = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int s = 0; s < sources.Count; s++)
        {
            var source = sources[s].Mesh!;
            var matrix = sources[s].Transform.LocalToWorld * toLocal;
            var sv = source.Vertices;
            if (!sameTopology)
            {
                source.Colors.CopyTo(colors[v..]);
                if (GroupColors.Length > 0 && sourceGroups[s] >= 0) Recolor(colors.Slice(v, sv.Length), GroupColors[sourceGroups[s] % GroupColors.Length]);
                var si = source.Indices;
                for (int i = 0; i < si.Length; i++) indices[k + i] = si[i] + v;
            }
            Place(source, matrix, vertices.Slice(v, sv.Length), normals.Slice(v, sv.Length));
            if (sv.Length > 0)
            {
                var b = source.Bounds.Transform(matrix);
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            v += sv.Length;
            k += source.IndexCount;
        }
        if (sameTopology) mesh.MarkVerticesChanged(v > 0 ? new Bounds(min, max) : default);
        else mesh.MarkChanged();
        if (!BatchOutlines) output.OutlineMesh = null;
        else if (OutlinesDrawn)
        {
            RebuildOutline(toLocal, sameTopology && outlineCurrent);
            outlineCurrent = true;
        }
        else outlineCurrent = false;
    }

    /// <summary>The sources' outline hulls (or their meshes where they have none), placed like the meshes.</summary>
    private void RebuildOutline(in Matrix4x4 toLocal, bool sameTopology)
    {
        outline ??= new Mesh(GameObject.Name + " Batch Outline");
        output.OutlineMesh = outline;
        if (!sameTopology)
        {
            int vertexCount = 0, indexCount = 0;
            for (int i = 0; i < sources.Count; i++)
            {
                var hull = sources[i].OutlineMesh ?? sources[i].Mesh!;
                vertexCount += hull.VertexCount;
                indexCount += hull.IndexCount;
            }
            outline.Resize(vertexCount, indexCount);
            outline.Colors.Fill(Color.White);
        }
        var vertices = outline.Vertices;
        var normals = outline.Normals;
        var indices = outline.Indices;
        int v = 0, k = 0;
        for (int s = 0; s < sources.Count; s++)
        {
            var hull = sources[s].OutlineMesh ?? sources[s].Mesh!;
            if (!sameTopology)
            {
                var si = hull.Indices;
                for (int i = 0; i < si.Length; i++) indices[k + i] = si[i] + v;
            }
            var matrix = sources[s].Transform.LocalToWorld * toLocal;
            Place(hull, matrix, vertices.Slice(v, hull.VertexCount), normals.Slice(v, hull.VertexCount));
            v += hull.VertexCount;
            k += hull.IndexCount;
        }
        // The outline is drawn with the mesh, which is culled by its own box.
        if (sameTopology) outline.MarkVerticesChanged(mesh.Bounds);
        else outline.MarkChanged();
    }

    private static void Place(Mesh source, in Matrix4x4 matrix, Span<Vector3> dst, Span<Vector3> dstNormals)
    {
        var sv = source.Vertices;
        var sn = source.Normals;
        for (int i = 0; i < sv.Length; i++) dst[i] = Vector3.Transform(sv[i], matrix);
        if (UniformScale(matrix, out float inverseScale) && source.HasUnitNormals)
        {
            // A rotation times one scale keeps unit normals unit once the scale is divided out.
            var rotation = matrix * inverseScale;
            for (int i = 0; i < sn.Length; i++) dstNormals[i] = Vector3.TransformNormal(sn[i], rotation);
        }
        else
        {
            for (int i = 0; i < sn.Length; i++)
            {
                var n = Vector3.TransformNormal(sn[i], matrix);
                float length = n.Length();
                dstNormals[i] = length > 1e-12f ? n / length : n;
            }
        }
    }

    /// <summary>True when the upper 3×3 of <paramref name="m"/> is a rotation times one positive scale.</summary>
    private static bool UniformScale(in Matrix4x4 m, out float inverseScale)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float sx = x.LengthSquared(), sy = y.LengthSquared(), sz = z.LengthSquared();
        inverseScale = 0f;
        if (!(sx > 1e-12f)) return false;
        float tolerance = 1e-4f * sx;
        if (MathF.Abs(sx - sy) > tolerance || MathF.Abs(sx - sz) > tolerance) return false;
        if (MathF.Abs(Vector3.Dot(x, y)) > tolerance || MathF.Abs(Vector3.Dot(x, z)) > tolerance || MathF.Abs(Vector3.Dot(y, z)) > tolerance) return false;
        if (Vector3.Dot(Vector3.Cross(x, y), z) <= 0f) return false;
        inverseScale = 1f / MathF.Sqrt(sx);
        return true;
    }

    private bool SameAsBuilt()
    {
        if (builtSources.Count != sources.Count || builtGroupColors != GroupColors || builtRecolorKey != RecolorKey) return false;
        for (int i = 0; i < sources.Count; i++)
        {
            var m = sources[i].Mesh!;
            if (builtSources[i] != sources[i] || builtMeshes[i] != m || builtVersions[i] != m.Version || builtGroups[i] != sourceGroups[i]
                || builtOutlines[i] != sources[i].OutlineMesh) return false;
        }
        return true;
    }

    private void RememberBuilt()
    {
        builtSources.Clear();
        builtMeshes.Clear();
        builtVersions.Clear();
        builtGroups.Clear();
        builtOutlines.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            builtSources.Add(sources[i]);
            builtMeshes.Add(sources[i].Mesh!);
            builtVersions.Add(sources[i].Mesh!.Version);
            builtGroups.Add(sourceGroups[i]);
            builtOutlines.Add(sources[i].OutlineMesh);
        }
        builtGroupColors = GroupColors;
        builtRecolorKey = RecolorKey;
    }

    private void Recolor(Span<Color> colors, Color color)
    {
        for (int i = 0; i < colors.Length; i++)
            if (colors[i] == RecolorKey) colors[i] = color;
    }

    private void Gather(Transform node, int group)
    {
        var components = node.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer r || r == output || !r.Enabled || r.Mesh is null || r.Material != Material) continue;
            r.Visible = false;
            sources.Add(r);
            sourceGroups.Add(group);
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf) Gather(child, group < 0 ? i : group);
        }
    }
}
