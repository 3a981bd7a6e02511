using System.Numerics;

namespace Corvane.Platform.Rope;

/// <summary>
/// The profile a rope mesh is extruded with: a closed loop of points around the centre line, counter-clockwise, in
/// units of the rope's radius. Normals and shades (grooves darker than crests) are derived from the points.
/// </summary>
public sealed class RopeSection
{
    private readonly Vector2[] points;
    private readonly Vector2[] normals;
    private readonly float[] shades;

    public RopeSection(ReadOnlySpan<Vector2> loop)
    {
        if (loop.Length < 3) throw new ArgumentException("A section needs at least three points.", nameof(loop));
        points = loop.ToArray();
        normals = new Vector2[points.Length];
        shades = new float[points.Length];
        float inner = float.MaxValue, outer = 0f;
        foreach (var p in points)
        {
            inner = MathF.Min(inner, p.Length());
            outer = MathF.Max(outer, p.Length());
        }
        Reach = outer;
        for (int j = 0; j < points.Length; j++)
        {
            var along = points[(j + 1) % points.Length] - points[(j + points.Length - 1) % points.Length];
            var outward = new Vector2(along.Y, -along.X);
            normals[j] = outward.LengthSquared() > 1e-12f ? Vector2.Normalize(outward) : Vector2.UnitX;
            float depth = outer - inner > 1e-6f ? (points[j].Length() - inner) / (outer - inner) : 1f;
            shades[j] = 0.7f + 0.3f * depth;
        }
    }

    public int Sides => points.Length;

    /// <summary>The distance of the farthest point from the centre.</summary>
    public float Reach { get; }

    public ReadOnlySpan<Vector2> Points => points;
    public ReadOnlySpan<Vector2> Normals => normals;

    /// <summary>Brightness per point, 0.7 in the deepest groove to 1 on the crests.</summary>
    public ReadOnlySpan<float> Shades => shades;

    public static RopeSection Circle(int sides)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var loop = new Vector2[sides];
        for (int j = 0; j < sides; j++) loop[j] = new Vector2(MathF.Cos(MathF.Tau * j / sides), MathF.Sin(MathF.Tau * j / sides));
        return new RopeSection(loop);
    }

    /// <summary>A laid rope: <paramref name="strands"/> round lobes with grooves <paramref name="grooveDepth"/> deep between them.</summary>
    public static RopeSection Strands(int strands, int pointsPerStrand, float grooveDepth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(strands, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(pointsPerStrand, 2);
        int sides = strands * pointsPerStrand;
        var loop = new Vector2[sides];
        for (int j = 0; j < sides; j++)
        {
            float angle = MathF.Tau * j / sides;
            // |cos| is round at its peaks and sharp at its zeros: round strands with narrow grooves between them.
            float r = 1f - grooveDepth * (1f - MathF.Abs(MathF.Cos(angle * strands * 0.5f)));
            loop[j] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return new RopeSection(loop);
    }
}
