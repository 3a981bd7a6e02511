using System.Diagnostics;
using Corvane.App;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

namespace Corvane.Bench;

/// <summary>"Main" played by the bot, headless: the cost of a frame in play, and how many bouts a second run through.</summary>
internal static class MainSceneBench
{
    private const int WarmupBouts = 2;
    private const int MeasuredBouts = 5;
    private const int ThroughputBouts = 20;

    public static void Run()
    {
        var samples = new List<double>(20_000);
        long playAllocated = 0;
        int playFrames = 0;
        using (var host = Start(out var bot, WarmupBouts + MeasuredBouts + 1))
        {
            while (bot.Played < WarmupBouts) host.Step();
            while (bot.Played < WarmupBouts + MeasuredBouts)
            {
                bool inPlay = GameManager.Instance!.active;
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.Engine.Step(host.FrameSeconds);
                long ticks = Stopwatch.GetTimestamp() - start;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                if (!inPlay) continue;
                samples.Add(Stats.TicksToMicroseconds(ticks));
                playAllocated += allocated;
                playFrames++;
            }
        }
        var (mean, p50, p99, max) = Stats.Summarize(samples.ToArray());
        Console.WriteLine($"main scene in play: {MeasuredBouts} autoplayed bouts after {WarmupBouts} warm-up, {playFrames} frames in play");
        Console.WriteLine($"  mean {mean:F1} µs, p50 {p50:F1} µs, p99 {p99:F1} µs, max {max:F1} µs");
        Console.WriteLine($"  allocated {playAllocated / (double)Math.Max(1, playFrames):F1} bytes/frame in play");

        using (var host = Start(out var bot, ThroughputBouts))
        {
            var watch = Stopwatch.StartNew();
            while (!host.Engine.QuitRequested) host.Step();
            watch.Stop();
            Console.WriteLine($"autoplay throughput: {ThroughputBouts} bouts in {watch.Elapsed.TotalSeconds:F2} s = {ThroughputBouts / watch.Elapsed.TotalSeconds:F1} bouts/s ({host.Engine.Clock.GameTime:F0} s of game time)");
        }
    }

    private static HeadlessHost Start(out AutoplayBot bot, int bouts)
    {
        var host = new HeadlessHost(seed: 7);
        host.Engine.Preferences.BackgroundWrites = true;
        Haptics.Install(host.Engine, new DesktopHaptics(host.Engine));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadNow(GameScenes.Boot);
        bot = new GameObject("Autoplay").AddComponent(new AutoplayBot { bouts = bouts, output = TextWriter.Null });
        bot.GameObject.DontDestroyOnLoad();
        return host;
    }
}
