/*
 * Opens a window through the host with a probe component as its one added object, then prints
 * statistics of what the probe recorded. Control stays in the host's run loop while the probe
 * stamps each update, and the probe itself ends the loop by asking the engine to quit. Only then
 * does Run read the probe's list.
 */
using System.Diagnostics;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Bench;

/// <summary>
/// The frame cap on its own: an empty window at 60 FPS for a few seconds, the interval between frames as a player's
/// eye meets it (mean, spread, worst). Needs a display (run under xvfb-run).
/// </summary>
internal static class WindowPacingBench
{
    private const int Frames = 300;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-pacing-bench-" + Environment.ProcessId);
        var probe = new Probe();
        var host = new WindowHost(RaylibBackend.Open, data, 1, new WindowHostOptions { TargetFps = 60, LogToConsole = false, OpenLinksInSystem = false });
        int exit = host.Run(engine => new GameObject("Pacing Probe").AddComponent(probe));
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        // An early but normal exit still gets reported on fewer samples; an empty list must stop
        // here, since the spread divides by the count.
        if (exit != WindowHost.ExitOk || probe.Intervals.Count == 0)
        {
            Console.WriteLine($"window pacing: the window host stopped with {exit}");
            return;
        }
        var samples = probe.Intervals.ToArray();
        var (mean, p50, p99, max) = Stats.Summarize(samples);
        // Population variance in squared microseconds, so the root is taken before dividing by
        // 1000 for milliseconds.
        double variance = 0;
        foreach (var s in samples) variance += (s - mean) * (s - mean);
        Console.WriteLine($"window pacing, empty window capped at 60 FPS ({samples.Length} frames): interval {mean / 1000:F2} ms mean, "
            + $"{Math.Sqrt(variance / samples.Length) / 1000:F2} ms spread, {p50 / 1000:F2} median, {p99 / 1000:F2} at the 99th percentile, {max / 1000:F2} worst");
    }

    private sealed class Probe : Component
    {
        public readonly List<double> Intervals = new(Frames);
        private long last;
        private int skipFrames = 30;

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            // The first update has no predecessor and only sets the stamp; the next 30 intervals
            // are dropped, so recording starts at the 32nd update.
            if (last != 0 && skipFrames-- <= 0) Intervals.Add(Stats.TicksToMicroseconds(now - last));
            last = now;
            if (Intervals.Count >= Frames) Engine.Application.Quit();
        }
    }
}
