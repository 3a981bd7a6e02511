using System.Diagnostics;
using Corvane.App;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

namespace Corvane.Bench;

/// <summary>
/// "Main" played by the bot, headless: the cost of a frame in play and during the coin flight, and how many full loops
/// (bout, end-of-bout screen, coin flight, next bout's opening) a second run through.
/// </summary>
internal static class MainSceneBench
{
    private const int WarmupBouts = 2;
    private const int MeasuredBouts = 5;
    private const int ThroughputBouts = 20;

    public static void Run()
    {
        var samples = new List<double>(20_000);
        var drawSamples = new List<double>(20_000);
        var boutSamples = new List<double>(40_000);
        var flightSamples = new List<double>(10_000);
        long playAllocated = 0, boutAllocated = 0, flightAllocated = 0;
        int playFrames = 0;
        bool inBout = false, inFlight = false;
        Action<bool, int, int> boutOver = (_, _, _) => inBout = false;
        LevelFinishManager.OnResult += boutOver;
        using (var host = Start(out var bot, WarmupBouts + MeasuredBouts + 1))
        {
            host.Engine.Scenes.SceneLoaded += scene => inFlight |= scene.Name == Consts.Scene_CoinsReward;
            host.Engine.Scenes.SceneUnloaded += scene => inFlight &= scene.Name != Consts.Scene_CoinsReward;
            while (bot.Played < WarmupBouts) host.Step();
            while (bot.Played < WarmupBouts + MeasuredBouts)
            {
                bool inPlay = GameManager.Instance!.active;
                // A bout runs from the start of play through the end (ragdolls, rope cut, close-up) to its result.
                inBout |= inPlay;
                bool measured = inBout;
                bool flying = inFlight;
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.Engine.Step(host.FrameSeconds);
                long ticks = Stopwatch.GetTimestamp() - start;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                if (flying)
                {
                    flightSamples.Add(Stats.TicksToMicroseconds(ticks));
                    flightAllocated += allocated;
                }
                if (measured)
                {
                    boutSamples.Add(Stats.TicksToMicroseconds(ticks));
                    boutAllocated += allocated;
                }
                if (!inPlay) continue;
                samples.Add(Stats.TicksToMicroseconds(ticks));
                // What a drawn frame adds before the backend: the crowd's batches and the rope's tube.
                long drawStart = Stopwatch.GetTimestamp();
                host.Engine.FindService<SceneRenderer>()?.PrepareDraw();
                drawSamples.Add(Stats.TicksToMicroseconds(Stopwatch.GetTimestamp() - drawStart));
                playAllocated += allocated;
                playFrames++;
            }
        }
        LevelFinishManager.OnResult -= boutOver;
        var (mean, p50, p99, max) = Stats.Summarize(samples.ToArray());
        Console.WriteLine($"main scene in play: {MeasuredBouts} autoplayed bouts after {WarmupBouts} warm-up, {playFrames} frames in play");
        Console.WriteLine($"  mean {mean:F1} µs, p50 {p50:F1} µs, p99 {p99:F1} µs, max {max:F1} µs");
        Console.WriteLine($"  allocated {playAllocated / (double)Math.Max(1, playFrames):F1} bytes/frame in play");
        var (dMean, dP50, dP99, dMax) = Stats.Summarize(drawSamples.ToArray());
        Console.WriteLine($"  drawing preparation a window would add per frame (spectators posed, crowd batches rebuilt every 2nd frame, flags rippled, rope tube): mean {dMean:F1} µs, p50 {dP50:F1} µs, p99 {dP99:F1} µs, max {dMax:F1} µs");
        var (bMean, bP50, bP99, bMax) = Stats.Summarize(boutSamples.ToArray());
        Console.WriteLine($"main scene, whole bouts with their end (ragdolls, rope cut, crowd, close-up): {boutSamples.Count} frames");
        Console.WriteLine($"  mean {bMean:F1} µs, p50 {bP50:F1} µs, p99 {bP99:F1} µs, max {bMax:F1} µs, allocated {boutAllocated / (double)Math.Max(1, boutSamples.Count):F1} bytes/frame");

        var (fMean, fP50, fP99, fMax) = Stats.Summarize(flightSamples.ToArray());
        Console.WriteLine($"coin flight (\"Coins Reward\" loaded over \"Main\"): {flightSamples.Count} frames in the measured bouts");
        Console.WriteLine($"  mean {fMean:F1} µs, p50 {fP50:F1} µs, p99 {fP99:F1} µs, max {fMax:F1} µs, allocated {flightAllocated / (double)Math.Max(1, flightSamples.Count):F1} bytes/frame");

        foreach (bool takeAd in new[] { false, true })
        {
            using var host = Start(out var bot, ThroughputBouts, takeAd);
            var watch = Stopwatch.StartNew();
            double startUp = 0;
            host.Engine.Scenes.SceneLoaded += scene =>
            {
                if (startUp == 0 && scene.Name == Consts.Scene_Main) startUp = watch.Elapsed.TotalSeconds;
            };
            while (!host.Engine.QuitRequested) host.Step();
            watch.Stop();
            double total = watch.Elapsed.TotalSeconds, played = total - startUp;
            Console.WriteLine($"full loop headless ({(takeAd ? "rewarded ad watched every time" : "normal reward")}): {ThroughputBouts} bouts with end screen and coin flight in {total:F2} s = {ThroughputBouts / total:F1} bouts/s; after the start-up (boot, first build of \"Main\") of {startUp:F2} s: {ThroughputBouts / played:F1} bouts/s ({host.Engine.Clock.GameTime:F0} s of game time, {PlayerDataManager.Instance?.GetCoins() ?? 0} coins at the end)");
        }
    }

    private static HeadlessHost Start(out AutoplayBot bot, int bouts, bool takeAd = false)
    {
        var host = new HeadlessHost(seed: 7);
        host.Engine.Preferences.BackgroundWrites = true;
        Haptics.Install(host.Engine, new DesktopHaptics(host.Engine));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadNow(Consts.Scene_Boot);
        bot = new GameObject("Autoplay").AddComponent(new AutoplayBot { bouts = bouts, takeAd = takeAd, output = TextWriter.Null });
        bot.GameObject.DontDestroyOnLoad();
        return host;
    }
}
