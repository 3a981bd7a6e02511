using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// Triangles on the CPU: positions, normals, colours, optional UVs and indices (three per triangle; a triangle is front
/// facing where its corners turn so that (b − a) × (c − a) points along its normal). The backend uploads the mesh on
/// first use and again whenever <see cref="Version"/> changes. Arrays grow but never shrink, so a mesh rebuilt every
/// frame (a rope) allocates nothing once warm.
/// </summary>
public sealed class Mesh
{
    /// <summary>Largest vertex count whose indices fit 16 bits; bigger meshes are drawn in pieces.</summary>
    public const int MaxShortIndexVertices = 65536;

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color[] colors = [];
    private Vector2[] uvs = [];
    private int[] indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    public bool HasUVs { get; private set; }

    /// <summary>Bumped by every change; caches compare it.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bumped by every change except <see cref="MarkVerticesChanged"/>: while it stays, the indices and colours are
    /// the same, so an uploader may send only positions and normals.
    /// </summary>
    public int TopologyVersion { get; private set; }

    private int unitNormalsVersion = -1;
    private bool unitNormals;

    /// <summary>True when every normal has length 1 (within 1e-3); worked out once per <see cref="Version"/>.</summary>
    public bool HasUnitNormals
    {
        get
        {
            if (unitNormalsVersion == Version) return unitNormals;
            unitNormalsVersion = Version;
            unitNormals = true;
            foreach (var n in Normals)
            {
                if (MathF.Abs(n.LengthSquared() - 1f) <= 2e-3f) continue;
                unitNormals = false;
                break;
            }
            return unitNormals;
        }
    }

    /// <summary>Local bounds of the vertices, updated by <see cref="MarkChanged"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>True when the indices need 32 bits.</summary>
    public bool NeedsWideIndices => VertexCount > MaxShortIndexVertices;

    public Span<Vector3> Vertices => vertices.AsSpan(0, VertexCount);
    public Span<Vector3> Normals => normals.AsSpan(0, VertexCount);
    public Span<Color> Colors => colors.AsSpan(0, VertexCount);

    /// <summary>Empty unless the mesh has UVs.</summary>
    public Span<Vector2> UVs => HasUVs ? uvs.AsSpan(0, VertexCount) : Span<Vector2>.Empty;

    public Span<int> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>Sets the sizes, keeping what fits; fill the spans, then call <see cref="MarkChanged"/>.</summary>
    public void Resize(int vertexCount, int indexCount, bool hasUVs = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        if (indexCount < 0 || indexCount % 3 != 0) throw new ArgumentOutOfRangeException(nameof(indexCount), "Index count must be a multiple of 3.");
        Grow(ref vertices, vertexCount);
        Grow(ref normals, vertexCount);
        Grow(ref colors, vertexCount);
        if (hasUVs) Grow(ref uvs, vertexCount);
        Grow(ref indices, indexCount);
        VertexCount = vertexCount;
        IndexCount = indexCount;
        HasUVs = hasUVs;
    }

    /// <summary>Replaces the whole content; colours default to white, UVs are optional.</summary>
    public void Set(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> vertexNormals, ReadOnlySpan<Color> vertexColors,
        ReadOnlySpan<int> triangleIndices, ReadOnlySpan<Vector2> vertexUVs = default)
    {
        if (vertexNormals.Length != positions.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(vertexNormals));
        if (!vertexColors.IsEmpty && vertexColors.Length != positions.Length) throw new ArgumentException("One colour per vertex is needed.", nameof(vertexColors));
        if (!vertexUVs.IsEmpty && vertexUVs.Length != positions.Length) throw new ArgumentException("One UV per vertex is needed.", nameof(vertexUVs));
        Resize(positions.Length, triangleIndices.Length, !vertexUVs.IsEmpty);
        positions.CopyTo(vertices);
        vertexNormals.CopyTo(normals);
        if (vertexColors.IsEmpty) Colors.Fill(Color.White); else vertexColors.CopyTo(colors);
        if (HasUVs) vertexUVs.CopyTo(uvs);
        triangleIndices.CopyTo(indices);
        MarkChanged();
    }

    /// <summary>Checks the indices, recomputes the bounds and bumps <see cref="Version"/>.</summary>
    public void MarkChanged()
    {
        var ind = Indices;
        for (int i = 0; i < ind.Length; i++)
            if ((uint)ind[i] >= (uint)VertexCount) throw new InvalidOperationException($"Mesh '{Name}': index {ind[i]} at {i} is out of range (vertices: {VertexCount}).");
        var v = Vertices;
        if (v.IsEmpty) Bounds = default;
        else
        {
            Vector3 min = v[0], max = v[0];
            for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
            Bounds = new Bounds(min, max);
        }
        Version++;
        TopologyVersion++;
    }

    /// <summary>
    /// For a writer that changed only positions and normals in place and knows their <paramref name="bounds"/> (a rope,
    /// a batch): bumps <see cref="Version"/> without checking the indices again or walking the vertices for bounds.
    /// </summary>
    public void MarkVerticesChanged(in Bounds bounds)
    {
        Bounds = bounds;
        Version++;
    }

    /// <summary>Paints every vertex one colour.</summary>
    public void SetColor(Color color)
    {
        Colors.Fill(color);
        Version++;
        TopologyVersion++;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length >= size) return;
        Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
