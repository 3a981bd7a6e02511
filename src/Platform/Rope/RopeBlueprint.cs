using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rope;

/// <summary>
/// A rope's path of control points and the particles generated along it. Positions are in the local frame of the
/// object whose <see cref="Rope"/> takes the blueprint. Particles lie <see cref="Thickness"/> / <see cref="Resolution"/>
/// apart (each span evenly divided), and every span's curve is measured on a frame of its own.
/// </summary>
public sealed class RopeBlueprint
{
    private const int ArcSamplesPerSpan = 32;
    private const float MinPathLength = 1e-4f;

    private readonly List<RopeControlPoint> controlPoints = new();
    private Vector3[] positions = [];
    private float[] masses = [];
    private float[] radii = [];
    private Color[] colors = [];

    /// <param name="resolution">Particles per rope thickness along the path; above zero.</param>
    public RopeBlueprint(float resolution = 1f)
    {
        if (!(resolution > 0f)) throw new ArgumentOutOfRangeException(nameof(resolution), "Resolution must be above zero.");
        Resolution = resolution;
    }

    public float Resolution { get; }

    /// <summary>Radius of the rope in world units, times each control point's thickness.</summary>
    public float Thickness { get; set; } = 0.1f;

    public IReadOnlyList<RopeControlPoint> ControlPoints => controlPoints;

    public bool IsGenerated { get; private set; }

    /// <summary>Particles made by the last generation; zero before it and for a degenerate path.</summary>
    public int ParticleCount { get; private set; }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, ParticleCount);
    public ReadOnlySpan<float> Masses => masses.AsSpan(0, ParticleCount);
    public ReadOnlySpan<float> Radii => radii.AsSpan(0, ParticleCount);
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, ParticleCount);

    /// <summary>Sum of the segments between consecutive particles.</summary>
    public float Length { get; private set; }

    public void AddControlPoint(RopeControlPoint point)
    {
        controlPoints.Add(point);
        IsGenerated = false;
    }

    /// <summary>
    /// Generates the particles as a staged routine: one frame per span of the path, then the particles. A path of
    /// fewer than two points, of zero length or with a point that is not finite logs an error and gives no particles.
    /// </summary>
    public IEnumerator<Wait> Generate()
    {
        IsGenerated = false;
        ParticleCount = 0;
        Length = 0f;
        int spans = controlPoints.Count - 1;
        var arcs = new float[Math.Max(spans, 0) * (ArcSamplesPerSpan + 1)];
        float total = 0f;
        bool finite = true;
        for (int s = 0; s < spans; s++)
        {
            yield return Wait.Frame;
            float run = 0f;
            var previous = Evaluate(s, 0f);
            finite &= IsFinite(previous);
            arcs[s * (ArcSamplesPerSpan + 1)] = 0f;
            for (int k = 1; k <= ArcSamplesPerSpan; k++)
            {
                var p = Evaluate(s, (float)k / ArcSamplesPerSpan);
                finite &= IsFinite(p);
                run += Vector3.Distance(previous, p);
                arcs[s * (ArcSamplesPerSpan + 1) + k] = run;
                previous = p;
            }
            total += run;
        }
        yield return Wait.Frame;

        if (spans < 1 || !finite || !(total > MinPathLength))
        {
            Debug.LogError($"RopeBlueprint: the path of {controlPoints.Count} control points is degenerate (length {total}); no particles were made.");
            IsGenerated = true;
            yield break;
        }

        float spacing = Thickness / Resolution;
        var points = new List<(int Span, float T)>();
        for (int s = 0; s < spans; s++)
        {
            float spanLength = arcs[s * (ArcSamplesPerSpan + 1) + ArcSamplesPerSpan];
            if (spanLength <= MinPathLength) continue;
            int pieces = Math.Max(1, (int)MathF.Ceiling(spanLength / spacing));
            for (int k = 0; k < pieces; k++) points.Add((s, k == 0 ? 0f : ParameterAt(arcs, s, spanLength * k / pieces)));
        }
        points.Add((spans - 1, 1f));

        int count = points.Count;
        positions = new Vector3[count];
        masses = new float[count];
        radii = new float[count];
        colors = new Color[count];
        for (int i = 0; i < count; i++)
        {
            var (span, t) = points[i];
            var a = controlPoints[span];
            var b = controlPoints[span + 1];
            positions[i] = Evaluate(span, t);
            masses[i] = MathUtil.Lerp(a.Mass, b.Mass, t);
            radii[i] = Thickness * MathUtil.Lerp(a.Thickness, b.Thickness, t);
            colors[i] = Color.Lerp(a.Color, b.Color, t);
            if (i > 0) Length += Vector3.Distance(positions[i - 1], positions[i]);
        }
        ParticleCount = count;
        IsGenerated = true;
    }

    /// <summary>The point at <paramref name="t"/> (0 to 1) of the cubic curve from control point <paramref name="span"/> to the next.</summary>
    public Vector3 Evaluate(int span, float t)
    {
        var a = controlPoints[span];
        var b = controlPoints[span + 1];
        var p0 = a.Position;
        var p1 = a.Position + a.OutTangent;
        var p2 = b.Position + b.InTangent;
        var p3 = b.Position;
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The curve parameter at an arc length: the table finds the sample, bisection on the chord finds the spot.</summary>
    private float ParameterAt(float[] arcs, int span, float distance)
    {
        int start = span * (ArcSamplesPerSpan + 1);
        for (int k = 1; k <= ArcSamplesPerSpan; k++)
        {
            if (distance > arcs[start + k]) continue;
            float low = (float)(k - 1) / ArcSamplesPerSpan, high = (float)k / ArcSamplesPerSpan;
            var origin = Evaluate(span, low);
            float wanted = distance - arcs[start + k - 1];
            for (int i = 0; i < 16; i++)
            {
                float mid = 0.5f * (low + high);
                if (Vector3.Distance(origin, Evaluate(span, mid)) < wanted) low = mid; else high = mid;
            }
            return 0.5f * (low + high);
        }
        return 1f;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
