using System.Numerics;

namespace Corvane.Platform.Rope;

/// <summary>How a rope's particles become the curve its mesh follows: Catmull-Rom samples between particles and a twist.</summary>
public sealed class RopePathSmoother
{
    private int smoothing = 1;

    /// <summary>Samples inserted between consecutive particles; 0 draws the particle polyline.</summary>
    public int Smoothing
    {
        get => smoothing;
        set => smoothing = Math.Clamp(value, 0, 8);
    }

    /// <summary>Turn of the cross-section per world unit along the rope, in degrees.</summary>
    public float TwistDegrees { get; set; }

    public int SampleCount(int particles) => particles < 2 ? particles : (particles - 1) * (smoothing + 1) + 1;

    /// <summary>Fills <paramref name="output"/> (<see cref="SampleCount"/> long) with the curve through <paramref name="points"/>.</summary>
    public void Smooth(ReadOnlySpan<Vector3> points, Span<Vector3> output)
    {
        int n = points.Length;
        int per = smoothing + 1;
        int k = 0;
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = points[Math.Max(i - 1, 0)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(i + 2, n - 1)];
            for (int s = 0; s < per; s++) output[k++] = CatmullRom(p0, p1, p2, p3, (float)s / per);
        }
        output[k] = points[n - 1];
    }

    /// <summary>Which pair of points (the segment from <paramref name="segment"/> on) sample <paramref name="sample"/> lies between, and how far.</summary>
    public void Locate(int sample, int particles, out int segment, out float fraction)
    {
        int per = smoothing + 1;
        int last = Math.Max(particles - 2, 0);
        segment = Math.Min(sample / per, last);
        fraction = sample >= (particles - 1) * per ? 1f : (float)(sample - segment * per) / per;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
