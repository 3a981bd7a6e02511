using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Rope;

/// <summary>
/// Extrudes <see cref="Section"/> along the smoothed curve of each unbroken strand of the <see cref="Rope"/> on the same
/// object, into one mesh in the object's local frame, rewritten in place from the rope's latest step. Rings carry no
/// seam copy: a strand of R rings has R × sides vertices. Frames are parallel-transported so the tube never flips.
/// The tube is rewritten only for a frame that is drawn while it is visible (never headless); reading <see cref="Mesh"/>,
/// <see cref="RingCount"/> or <see cref="StrandCount"/> catches up.
/// </summary>
public sealed class RopeRenderer : Component, IDrawPreparer
{
    private Rope rope = null!;
    private MeshRenderer meshRenderer = null!;
    private RopeSection section = RopeSection.Circle(8);
    private int builtTopology = -1, builtSmoothing = -1;
    private RopeSection? builtSection;
    private int[] strandStart = [], strandLength = [];
    private int strandCount;
    private int[] chain = [];
    private Vector3[] points = [], samples = [];
    private readonly Mesh mesh = new("Rope");
    private bool stale = true;
    private int ringCount;

    public Mesh Mesh
    {
        get
        {
            CatchUp();
            return mesh;
        }
    }

    public RopeSection Section
    {
        get => section;
        set => section = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>U across the tube (once around = X) and V along it (per world unit, or per rope when <see cref="NormalizeV"/>).</summary>
    public Vector2 UVScale { get; set; } = Vector2.One;

    public bool NormalizeV { get; set; }

    /// <summary>Where along each strand V is zero: 0 at its start, 1 at its end.</summary>
    public float UVAnchor { get; set; }

    /// <summary>Factor on the particles' radii.</summary>
    public float ThicknessScale { get; set; } = 1f;

    public Material? Material
    {
        get => meshRenderer.Material;
        set => meshRenderer.Material = value;
    }

    public bool Visible
    {
        get => meshRenderer.Visible;
        set => meshRenderer.Visible = value;
    }

    /// <summary>Rings of the tube, over all strands.</summary>
    public int RingCount
    {
        get
        {
            CatchUp();
            return ringCount;
        }
    }

    public int StrandCount
    {
        get
        {
            CatchUp();
            return strandCount;
        }
    }

    public override int UpdateOrder => 1001;

    protected override void Awake()
    {
        rope = GetComponent<Rope>() ?? throw new InvalidOperationException("A RopeRenderer needs a Rope on its object.");
        meshRenderer = GameObject.AddComponent<MeshRenderer>();
        meshRenderer.Mesh = mesh;
    }

    protected override void OnEnable() => SceneRenderer.For(Engine).Add(this);
    protected override void OnDisable() => SceneRenderer.For(Engine).Remove(this);

    // The rope has stepped: the tube is out of date until someone looks at it.
    protected override void LateUpdate() => stale = true;

    void IDrawPreparer.PrepareDraw()
    {
        if (meshRenderer.Visible) CatchUp();
    }

    private void CatchUp()
    {
        if (stale && rope is not null) Refresh();
    }

    /// <summary>Rewrites the mesh from the rope's particles now.</summary>
    public void Refresh()
    {
        stale = false;
        var smoother = rope.PathSmoother;
        bool rebuilt = builtTopology != rope.TopologyVersion || builtSmoothing != smoother.Smoothing || builtSection != section;
        if (rebuilt) BuildTopology();
        if (ringCount == 0) return;
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        float scale = ThicknessScale;
        float twist = smoother.TwistDegrees * MathUtil.Deg2Rad;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.UVs;
        var profile = section.Points;
        var profileNormals = section.Normals;
        int sides = section.Sides;
        int ring = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int s = 0; s < strandCount; s++)
        {
            int count = strandLength[s];
            for (int i = 0; i < count; i++) points[i] = Vector3.Transform(rope.ParticlePosition(chain[strandStart[s] + i]), toLocal);
            int rings = smoother.SampleCount(count);
            smoother.Smooth(points.AsSpan(0, count), samples);
            // Samples bunched closer than half the radius (a slack end pulled together) share one ring, so their
            // turning frames cannot fan out into a knot.
            float gap = 0.5f * rope.ParticleRadius(chain[strandStart[s]]) * scale;
            var kept = samples[0];
            for (int r = 1; r < rings; r++)
            {
                if (Vector3.DistanceSquared(samples[r], kept) < gap * gap) samples[r] = kept;
                else kept = samples[r];
            }
            float length = 0f;
            for (int r = 1; r < rings; r++) length += Vector3.Distance(samples[r - 1], samples[r]);
            float vOrigin = UVAnchor * length;
            var tangent = Vector3.UnitX;
            var normal = Vector3.UnitY;
            float arc = 0f;
            for (int r = 0; r < rings; r++)
            {
                if (r > 0) arc += Vector3.Distance(samples[r - 1], samples[r]);
                var along = samples[Math.Min(r + 1, rings - 1)] - samples[Math.Max(r - 1, 0)];
                if (along.LengthSquared() > 1e-14f) tangent = Vector3.Normalize(along);
                normal = Transport(normal, tangent);
                var binormal = Vector3.Cross(tangent, normal);
                smoother.Locate(r, count, out int segment, out float t);
                int a = chain[strandStart[s] + segment], b = chain[strandStart[s] + Math.Min(segment + 1, count - 1)];
                float radius = MathUtil.Lerp(rope.ParticleRadius(a), rope.ParticleRadius(b), t) * scale;
                float v = (NormalizeV ? (length > 1e-6f ? (arc - vOrigin) / length : 0f) : arc - vOrigin) * UVScale.Y;
                var (sin, cos) = MathF.SinCos(twist * arc);
                var centre = samples[r];
                // Every point of the ring lies within the section's reach times its radius of the centre.
                var reach = new Vector3(radius * section.Reach);
                min = Vector3.Min(min, centre - reach);
                max = Vector3.Max(max, centre + reach);
                for (int j = 0; j < sides; j++)
                {
                    var p = profile[j];
                    var q = profileNormals[j];
                    float rx = p.X * cos - p.Y * sin, ry = p.X * sin + p.Y * cos;
                    float nx = q.X * cos - q.Y * sin, ny = q.X * sin + q.Y * cos;
                    int k = ring * sides + j;
                    // Normal and binormal are orthonormal and the profile normal is unit, so no normalising is needed.
                    vertices[k] = centre + (normal * rx + binormal * ry) * radius;
                    normals[k] = normal * nx + binormal * ny;
                    uvs[k] = new Vector2((float)j / sides * UVScale.X, v);
                }
                ring++;
            }
        }
        // Fresh indices are checked once; after that only the rings move.
        if (rebuilt) mesh.MarkChanged();
        else mesh.MarkVerticesChanged(new Bounds(min, max));
    }

    /// <summary>The previous normal turned onto the plane across <paramref name="tangent"/>.</summary>
    private static Vector3 Transport(Vector3 normal, Vector3 tangent)
    {
        var n = normal - tangent * Vector3.Dot(normal, tangent);
        if (n.LengthSquared() > 1e-10f) return Vector3.Normalize(n);
        var other = MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        return Vector3.Normalize(other - tangent * Vector3.Dot(other, tangent));
    }

    /// <summary>Finds the strands (runs of elements that share particles) and writes the triangles between rings.</summary>
    private void BuildTopology()
    {
        builtTopology = rope.TopologyVersion;
        builtSmoothing = rope.PathSmoother.Smoothing;
        builtSection = section;
        int elements = rope.ElementCount;
        Grow(ref strandStart, elements + 1);
        Grow(ref strandLength, elements + 1);
        Grow(ref chain, elements * 2);
        strandCount = 0;
        int used = 0;
        for (int e = 0; e < elements; e++)
        {
            int a = rope.ElementParticleA(e), b = rope.ElementParticleB(e);
            if (e == 0 || rope.ElementParticleB(e - 1) != a)
            {
                strandStart[strandCount] = used;
                strandLength[strandCount] = 1;
                strandCount++;
                chain[used++] = a;
            }
            chain[used++] = b;
            strandLength[strandCount - 1]++;
        }

        var smoother = rope.PathSmoother;
        int sides = section.Sides;
        int rings = 0, longest = 0;
        for (int s = 0; s < strandCount; s++)
        {
            rings += smoother.SampleCount(strandLength[s]);
            longest = Math.Max(longest, strandLength[s]);
        }
        Grow(ref points, longest);
        int samplesNeeded = smoother.SampleCount(longest);
        Grow(ref samples, samplesNeeded);

        int quads = 0;
        for (int s = 0; s < strandCount; s++) quads += (smoother.SampleCount(strandLength[s]) - 1) * sides;
        mesh.Resize(rings * sides, quads * 6, hasUVs: true);
        ringCount = rings;
        var indices = mesh.Indices;
        int first = 0, n = 0;
        for (int s = 0; s < strandCount; s++)
        {
            int strandRings = smoother.SampleCount(strandLength[s]);
            for (int r = 0; r < strandRings - 1; r++)
            {
                for (int j = 0; j < sides; j++)
                {
                    int a = first + r * sides + j, b = first + (r + 1) * sides + j;
                    int c = first + r * sides + (j + 1) % sides, d = first + (r + 1) * sides + (j + 1) % sides;
                    indices[n++] = a; indices[n++] = c; indices[n++] = b;
                    indices[n++] = b; indices[n++] = c; indices[n++] = d;
                }
            }
            first += strandRings * sides;
        }
        WriteColors();
        if (rings == 0) mesh.MarkChanged();
    }

    /// <summary>Particle colours shaded by the section; they change only with the topology, as copies keep their colour.</summary>
    private void WriteColors()
    {
        var smoother = rope.PathSmoother;
        var colors = mesh.Colors;
        var shades = section.Shades;
        int sides = section.Sides;
        int ring = 0;
        for (int s = 0; s < strandCount; s++)
        {
            int count = strandLength[s];
            int rings = smoother.SampleCount(count);
            for (int r = 0; r < rings; r++)
            {
                smoother.Locate(r, count, out int segment, out float t);
                int a = chain[strandStart[s] + segment], b = chain[strandStart[s] + Math.Min(segment + 1, count - 1)];
                var tint = Color.Lerp(rope.ParticleColor(a), rope.ParticleColor(b), t);
                for (int j = 0; j < sides; j++) colors[ring * sides + j] = (tint * shades[j]) with { A = tint.A };
                ring++;
            }
        }
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[size];
    }
}
