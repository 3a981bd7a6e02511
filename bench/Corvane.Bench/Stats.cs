namespace Corvane.Bench;

/// <summary>Mean and percentiles of a series of samples in microseconds.</summary>
internal static class Stats
{
    public static (double Mean, double P50, double P99, double Max) Summarize(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var s in sorted) sum += s;
        return (sum / sorted.Length, sorted[sorted.Length / 2], sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.99) - 1)], sorted[^1]);
    }

    public static double TicksToMicroseconds(long ticks) => ticks * 1_000_000.0 / System.Diagnostics.Stopwatch.Frequency;
}
