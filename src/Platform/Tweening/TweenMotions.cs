using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Tweening;

/// <summary>
/// Punches, shakes and paths. Punches and shakes run through a few turning points (vibrato per second, at least two
/// legs) and end exactly on their start; paths move at constant speed along their length.
/// </summary>
internal static class TweenMotions
{
    private const int CurveSamplesPerSegment = 10;

    public static int LegCount(TweenRecord r) => Math.Max(2, (int)(r.Vibrato * r.Duration));

    /// <summary>Offset factor of a punch at progress <paramref name="t"/>: out along the punch, back past the start by the elasticity, fading to 0.</summary>
    public static float PunchWave(TweenRecord r, float t)
    {
        int legs = LegCount(r);
        float scaled = t * legs;
        int leg = Math.Min(legs - 1, (int)scaled);
        float u = scaled - leg;
        return MathUtil.Lerp(PunchPoint(r, leg, legs), PunchPoint(r, leg + 1, legs), Easing.Evaluate(Ease.OutQuad, u));
    }

    private static float PunchPoint(TweenRecord r, int k, int legs)
    {
        if (k == 0 || k >= legs) return 0f;
        float decay = (legs - k) / (float)(legs - 1);
        return k % 2 == 1 ? decay : -Math.Clamp(r.Elasticity, 0f, 1f) * decay;
    }

    /// <summary>Draws the turning points of a shake from the engine's generator, so that a seeded run repeats.</summary>
    public static void BuildShake(TweenRecord r, RandomSource random)
    {
        int legs = LegCount(r);
        r.EnsurePoints(legs + 1);
        r.PointCount = legs + 1;
        var strength = new Vector3(r.Change.X, r.Change.Y, r.Change.Z);
        float randomness = Math.Clamp(r.Randomness, 0f, 180f);
        float angle = random.Range(0f, 360f);
        r.Points[0] = Vector3.Zero;
        for (int k = 1; k < legs; k++)
        {
            if (k > 1) angle += 180f + random.Range(-randomness, randomness);
            float rad = angle * MathUtil.Deg2Rad;
            // A flat strength (z = 0) keeps the directions in the plane, so that they keep their full length.
            float z = strength.Z != 0 ? random.Range(-1f, 1f) : 0f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(rad), MathF.Sin(rad), z));
            float decay = r.FadeOut ? (legs - k) / (float)(legs - 1) : 1f;
            r.Points[k] = dir * strength * decay;
        }
        r.Points[legs] = Vector3.Zero;
    }

    public static Vector3 ShakeOffset(TweenRecord r, float t)
    {
        int legs = r.PointCount - 1;
        float scaled = t * legs;
        int leg = Math.Min(legs - 1, (int)scaled);
        return Vector3.Lerp(r.Points[leg], r.Points[leg + 1], Easing.Evaluate(Ease.OutQuad, scaled - leg));
    }

    /// <summary>Measures the path once its first point (the start) is known; Lengths holds cumulative distances.</summary>
    public static void MeasurePath(TweenRecord r)
    {
        int segments = r.PointCount - 1;
        if (r.PathType == PathType.Linear)
        {
            r.Lengths[0] = 0;
            for (int i = 1; i <= segments; i++) r.Lengths[i] = r.Lengths[i - 1] + Vector3.Distance(r.Points[i - 1], r.Points[i]);
            return;
        }
        int samples = segments * CurveSamplesPerSegment;
        if (r.Lengths.Length < samples + 1) r.Lengths = new float[samples + 1];
        r.Lengths[0] = 0;
        var previous = r.Points[0];
        for (int j = 1; j <= samples; j++)
        {
            int segment = (j - 1) / CurveSamplesPerSegment;
            var p = CurvePoint(r, segment, (j - segment * CurveSamplesPerSegment) / (float)CurveSamplesPerSegment);
            r.Lengths[j] = r.Lengths[j - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    public static Vector3 PathPoint(TweenRecord r, float t)
    {
        int segments = r.PointCount - 1;
        if (segments <= 0) return r.Points[0];
        int samples = r.PathType == PathType.Linear ? segments : segments * CurveSamplesPerSegment;
        float total = r.Lengths[samples];
        if (t >= 1f || total <= 0f) return r.Points[segments];
        float distance = Math.Max(0f, t) * total;
        int j = 0;
        while (j < samples - 1 && r.Lengths[j + 1] < distance) j++;
        float span = r.Lengths[j + 1] - r.Lengths[j];
        float u = span > 0 ? (distance - r.Lengths[j]) / span : 1f;
        if (r.PathType == PathType.Linear) return Vector3.Lerp(r.Points[j], r.Points[j + 1], u);
        int segment = j / CurveSamplesPerSegment;
        return CurvePoint(r, segment, (j % CurveSamplesPerSegment + u) / CurveSamplesPerSegment);
    }

    // Uniform Catmull-Rom; the end segments repeat their end points as outer controls.
    private static Vector3 CurvePoint(TweenRecord r, int segment, float u)
    {
        var p1 = r.Points[segment];
        var p2 = r.Points[segment + 1];
        var p0 = segment > 0 ? r.Points[segment - 1] : p1;
        var p3 = segment + 2 < r.PointCount ? r.Points[segment + 2] : p2;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
