using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// Collects triangles into a mesh. Shapes are added at <see cref="Transform"/> in <see cref="Color"/>, so one builder can
/// make a compound figure (a body of several parts) as a single mesh. Every shape is centred on its origin, y up.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private Matrix4x4 normalMatrix = Matrix4x4.Identity;
    private bool flipped;

    public Color Color { get; set; } = Color.White;

    /// <summary>Placement of the shapes added next (row-vector convention).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            Matrix4x4.Invert(value, out var inv);
            normalMatrix = Matrix4x4.Transpose(inv);
            // A mirroring placement turns triangles inside out unless their corners are swapped.
            flipped = value.GetDeterminant() < 0;
        }
    }

    public int VertexCount => positions.Count;

    /// <summary>The box around every vertex added so far, as a mesh made now would have it; default while empty.</summary>
    public Bounds Bounds
    {
        get
        {
            if (positions.Count == 0) return default;
            Vector3 min = positions[0], max = positions[0];
            for (int i = 1; i < positions.Count; i++)
            {
                min = Vector3.Min(min, positions[i]);
                max = Vector3.Max(max, positions[i]);
            }
            return new Bounds(min, max);
        }
    }

    public MeshBuilder Clear()
    {
        positions.Clear(); normals.Clear(); colors.Clear(); uvs.Clear(); indices.Clear();
        Transform = Matrix4x4.Identity;
        Color = Color.White;
        return this;
    }

    /// <summary>Adds a vertex (placed by <see cref="Transform"/>) and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        positions.Add(Vector3.Transform(position, transform));
        var n = Vector3.TransformNormal(normal, normalMatrix);
        float len = n.Length();
        normals.Add(len > 1e-12f ? n / len : normal);
        colors.Add(Color);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>A triangle whose corners turn so that (b − a) × (c − a) is its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        if (flipped) { indices.Add(c); indices.Add(b); }
        else { indices.Add(b); indices.Add(c); }
    }

    /// <summary>A flat rectangle through <paramref name="center"/> facing <paramref name="normal"/>, of half sizes along its two in-plane axes.</summary>
    public MeshBuilder AddFace(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        var n = Vector3.Normalize(normal);
        var v = Vector3.Normalize(up - n * Vector3.Dot(up, n));
        var u = Vector3.Cross(v, n);
        int i0 = AddVertex(center - u * halfWidth - v * halfHeight, n, new Vector2(0, 1));
        int i1 = AddVertex(center + u * halfWidth - v * halfHeight, n, new Vector2(1, 1));
        int i2 = AddVertex(center + u * halfWidth + v * halfHeight, n, new Vector2(1, 0));
        int i3 = AddVertex(center - u * halfWidth + v * halfHeight, n, new Vector2(0, 0));
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
        return this;
    }

    public MeshBuilder AddBox(Vector3 size)
    {
        var h = size * 0.5f;
        AddFace(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        AddFace(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        AddFace(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        AddFace(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        AddFace(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        AddFace(new Vector3(0, -h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        return this;
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>, in <paramref name="segments"/> steps per quarter turn.</summary>
    public MeshBuilder AddRoundedBox(Vector3 size, float radius, int segments = 2)
    {
        var h = size * 0.5f;
        float r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-5f || segments < 1) return AddBox(size);
        var inner = h - new Vector3(r);
        AddRoundedFace(Vector3.UnitX, Vector3.UnitY, h, inner, r, segments);
        AddRoundedFace(-Vector3.UnitX, Vector3.UnitY, h, inner, r, segments);
        AddRoundedFace(Vector3.UnitZ, Vector3.UnitY, h, inner, r, segments);
        AddRoundedFace(-Vector3.UnitZ, Vector3.UnitY, h, inner, r, segments);
        AddRoundedFace(Vector3.UnitY, Vector3.UnitZ, h, inner, r, segments);
        AddRoundedFace(-Vector3.UnitY, Vector3.UnitZ, h, inner, r, segments);
        return this;
    }

    private void AddRoundedFace(Vector3 n, Vector3 up, Vector3 half, Vector3 inner, float r, int segments)
    {
        var v = up;
        var u = Vector3.Cross(v, n);
        float hu = MathF.Abs(Vector3.Dot(half, Abs(u))), hv = MathF.Abs(Vector3.Dot(half, Abs(v))), hn = MathF.Abs(Vector3.Dot(half, Abs(n)));
        int count = 2 * (segments + 1);
        int start = positions.Count;
        for (int j = 0; j < count; j++)
        {
            float b = GridCoordinate(j, segments, hv, r);
            for (int i = 0; i < count; i++)
            {
                float a = GridCoordinate(i, segments, hu, r);
                var p = n * hn + u * a + v * b;
                var core = Vector3.Clamp(p, -inner, inner);
                var dir = p - core;
                float len = dir.Length();
                var normal = len > 1e-9f ? dir / len : n;
                AddVertex(core + normal * r, normal, new Vector2(i / (float)(count - 1), 1 - j / (float)(count - 1)));
            }
        }
        for (int j = 0; j < count - 1; j++)
            for (int i = 0; i < count - 1; i++)
            {
                int i0 = start + j * count + i, i1 = i0 + 1, i3 = i0 + count, i2 = i3 + 1;
                AddTriangle(i0, i1, i2);
                AddTriangle(i0, i2, i3);
            }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // Samples along one face axis: a quarter circle into each rounded edge, one flat span between them.
    private static float GridCoordinate(int index, int segments, float half, float r)
    {
        if (index <= segments) return -(half - r) - r * MathF.Cos(index / (float)segments * MathF.PI * 0.5f);
        int k = index - segments - 1;
        return half - r + r * MathF.Sin(k / (float)segments * MathF.PI * 0.5f);
    }

    public MeshBuilder AddSphere(float radius, int segments = 12, int rings = 8)
    {
        Span<ProfilePoint> profile = stackalloc ProfilePoint[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            profile[i] = new ProfilePoint(s * radius, c * radius, s, c);
        }
        AddLathe(profile, segments);
        return this;
    }

    /// <summary>A capsule along y; <paramref name="height"/> includes both caps.</summary>
    public MeshBuilder AddCapsule(float radius, float height, int segments = 12, int capRings = 4)
    {
        float half = MathF.Max(height * 0.5f - radius, 0);
        Span<ProfilePoint> profile = stackalloc ProfilePoint[2 * (capRings + 1)];
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f * i / capRings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            profile[i] = new ProfilePoint(s * radius, half + c * radius, s, c);
            profile[profile.Length - 1 - i] = new ProfilePoint(s * radius, -half - c * radius, s, -c);
        }
        AddLathe(profile, segments);
        return this;
    }

    public MeshBuilder AddCylinder(float radius, float height, int segments = 12)
    {
        float h = height * 0.5f;
        Span<ProfilePoint> side = [new(radius, h, 1, 0), new(radius, -h, 1, 0)];
        AddLathe(side, segments);
        AddDiscAt(radius, h, segments, up: true);
        AddDiscAt(radius, -h, segments, up: false);
        return this;
    }

    /// <summary>The side of a cut cone along y, open at both ends: <paramref name="topRadius"/> at +height/2.</summary>
    public MeshBuilder AddFrustum(float topRadius, float bottomRadius, float height, int segments = 12)
    {
        float h = height * 0.5f;
        float slope = bottomRadius - topRadius;
        float len = MathF.Sqrt(slope * slope + height * height);
        float nr = height / len, ny = slope / len;
        Span<ProfilePoint> side = [new(topRadius, h, nr, ny), new(bottomRadius, -h, nr, ny)];
        AddLathe(side, segments);
        return this;
    }

    /// <summary>A cone along y: base at −height/2, tip at +height/2.</summary>
    public MeshBuilder AddCone(float radius, float height, int segments = 12)
    {
        float h = height * 0.5f;
        float len = MathF.Sqrt(radius * radius + height * height);
        float nr = height / len, ny = radius / len;
        Span<ProfilePoint> side = [new(0, h, nr, ny), new(radius, -h, nr, ny)];
        AddLathe(side, segments);
        AddDiscAt(radius, -h, segments, up: false);
        return this;
    }

    /// <summary>A flat ring in the xz plane facing +y, between the two radii: ground round a hole that something else fills.</summary>
    public MeshBuilder AddRing(float innerRadius, float outerRadius, int segments = 16)
    {
        int first = positions.Count;
        for (int j = 0; j < segments; j++)
        {
            float phi = MathF.PI * 2f * j / segments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            float k = innerRadius / outerRadius;
            AddVertex(new Vector3(c * innerRadius, 0, s * innerRadius), Vector3.UnitY, new Vector2(0.5f + c * 0.5f * k, 0.5f + s * 0.5f * k));
            AddVertex(new Vector3(c * outerRadius, 0, s * outerRadius), Vector3.UnitY, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            int inner = first + 2 * j, outer = inner + 1;
            int nextInner = first + 2 * ((j + 1) % segments), nextOuter = nextInner + 1;
            AddTriangle(inner, nextOuter, outer);
            AddTriangle(inner, nextInner, nextOuter);
        }
        return this;
    }

    /// <summary>A flat disc in the xz plane facing +y.</summary>
    public MeshBuilder AddDisc(float radius, int segments = 16)
    {
        AddDiscAt(radius, 0, segments, up: true);
        return this;
    }

    /// <summary>A flat rectangle in the xz plane facing +y, split into <paramref name="subdivisions"/> cells per side.</summary>
    public MeshBuilder AddPlane(float width, float depth, int subdivisions = 1)
    {
        int n = Math.Max(1, subdivisions);
        int start = positions.Count;
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n, v = j / (float)n;
                AddVertex(new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = start + j * (n + 1) + i, b = a + 1, d = a + n + 1, c = d + 1;
                // Rows run toward −z, so (b − a) × (d − a) = x × −z = +y.
                AddTriangle(a, b, c);
                AddTriangle(a, c, d);
            }
        return this;
    }

    /// <summary>A rectangle in the xy plane facing −z (toward a camera that looks along +z).</summary>
    public MeshBuilder AddQuad(float width, float height) =>
        AddFace(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width * 0.5f, height * 0.5f);

    /// <summary>A ring around y of <paramref name="radius"/> (to the tube's centre) and tube radius <paramref name="tubeRadius"/>.</summary>
    public MeshBuilder AddTorus(float radius, float tubeRadius, int segments = 16, int sides = 8)
    {
        Span<ProfilePoint> profile = stackalloc ProfilePoint[sides + 1];
        for (int i = 0; i <= sides; i++)
        {
            // From the top over the outside, so that the lathe's winding faces out.
            float a = MathF.PI * 0.5f - MathF.PI * 2f * i / sides;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            profile[i] = new ProfilePoint(radius + c * tubeRadius, s * tubeRadius, c, s);
        }
        AddLathe(profile, segments);
        return this;
    }

    /// <summary>Adds another mesh's triangles at <see cref="Transform"/>, its colours multiplied by <see cref="Color"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh)
    {
        int start = positions.Count;
        var tint = Color;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.UVs;
        for (int i = 0; i < v.Length; i++)
        {
            Color = col[i] * tint;
            AddVertex(v[i], n[i], uv.IsEmpty ? default : uv[i]);
        }
        Color = tint;
        var ind = mesh.Indices;
        for (int i = 0; i < ind.Length; i += 3) AddTriangle(start + ind[i], start + ind[i + 1], start + ind[i + 2]);
        return this;
    }

    /// <summary>
    /// Marks the vertices from <paramref name="firstVertex"/> on to sway in the wind (see <see cref="MotionCoordinates"/>):
    /// still at <paramref name="footY"/>, fully at <paramref name="height"/> above it, heights in the built mesh's space.
    /// </summary>
    public void MarkSway(int firstVertex, float footY, float height, float phase)
    {
        for (int i = firstVertex; i < positions.Count; i++)
            uvs[i] = MotionCoordinates.Swaying((positions[i].Y - footY) / height, phase);
    }

    /// <summary>Marks the vertices from <paramref name="firstVertex"/> on as water (see <see cref="MotionCoordinates"/>).</summary>
    public void MarkWater(int firstVertex)
    {
        for (int i = firstVertex; i < positions.Count; i++) uvs[i] = new Vector2(MotionCoordinates.Water, 0f);
    }

    /// <summary>Makes a new mesh of everything added so far.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        WriteTo(mesh);
        return mesh;
    }

    /// <summary>Replaces the content of <paramref name="mesh"/> with everything added so far.</summary>
    public void WriteTo(Mesh mesh) => mesh.Set(
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));

    private void AddDiscAt(float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = positions.Count;
        for (int j = 0; j < segments; j++)
        {
            float phi = MathF.PI * 2f * j / segments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            AddVertex(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = first + j, b = first + (j + 1) % segments;
            if (up) AddTriangle(center, b, a); else AddTriangle(center, a, b);
        }
    }

    /// <summary>Sweeps a profile (from top to bottom) around the y axis; points of radius 0 close the surface.</summary>
    private void AddLathe(ReadOnlySpan<ProfilePoint> profile, int segments)
    {
        int start = positions.Count;
        int stride = segments + 1;
        for (int i = 0; i < profile.Length; i++)
        {
            var p = profile[i];
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.PI * 2f * j / segments;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                AddVertex(new Vector3(p.Radius * c, p.Y, p.Radius * s), new Vector3(p.NormalRadial * c, p.NormalY, p.NormalRadial * s),
                    new Vector2(j / (float)segments, i / (float)(profile.Length - 1)));
            }
        }
        for (int i = 0; i < profile.Length - 1; i++)
        {
            bool topClosed = profile[i].Radius <= 1e-7f, bottomClosed = profile[i + 1].Radius <= 1e-7f;
            if (topClosed && bottomClosed) continue;
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * stride + j, d = a + 1, b = a + stride, c = b + 1;
                if (!topClosed) AddTriangle(a, d, b);
                if (!bottomClosed) AddTriangle(d, c, b);
            }
        }
    }

    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);
}
