namespace Corvane.Platform.Core;

/// <summary>
/// A value over time through keys joined by straight lines, held flat before the first key and after the last; an
/// empty curve is 0. Keys are kept sorted by time. Evaluating allocates nothing.
/// </summary>
public sealed class Curve
{
    private readonly float[] times;
    private readonly float[] values;

    /// <param name="keys">Pairs of time and value, in any order.</param>
    public Curve(params (float Time, float Value)[] keys)
    {
        var sorted = (((float Time, float Value)[])keys.Clone());
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            if (!float.IsFinite(sorted[i].Time) || !float.IsFinite(sorted[i].Value))
                throw new ArgumentException("A curve's keys are finite numbers.", nameof(keys));
            times[i] = sorted[i].Time;
            values[i] = sorted[i].Value;
        }
    }

    public static Curve Linear(float startTime, float startValue, float endTime, float endValue) =>
        new((startTime, startValue), (endTime, endValue));

    public static Curve Constant(float value) => new((0f, value), (1f, value));

    public float Evaluate(float time)
    {
        int n = times.Length;
        if (n == 0) return 0f;
        if (time <= times[0] || float.IsNaN(time)) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        float t = span > 0f ? (time - times[i - 1]) / span : 1f;
        return values[i - 1] + (values[i] - values[i - 1]) * t;
    }
}
