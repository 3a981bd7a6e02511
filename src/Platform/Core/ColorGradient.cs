namespace Corvane.Platform.Core;

/// <summary>Colours over 0..1 through keys joined by straight lines, held flat outside them; evaluating allocates nothing.</summary>
public sealed class ColorGradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one colour.", nameof(keys));
        var sorted = (((float Time, Color Color)[])keys.Clone());
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        times = new float[sorted.Length];
        colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) (times[i], colors[i]) = sorted[i];
    }

    public Color Evaluate(float time)
    {
        int n = times.Length;
        if (time <= times[0] || float.IsNaN(time)) return colors[0];
        if (time >= times[n - 1]) return colors[n - 1];
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        float t = span > 0f ? (time - times[i - 1]) / span : 1f;
        return Color.Lerp(colors[i - 1], colors[i], t);
    }
}
