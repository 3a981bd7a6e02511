using System.Diagnostics;
using System.Globalization;
using Corvane.App;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Vantorel.Games.Corvane;

namespace Corvane.Bench;

/// <summary>
/// A cold start, in fresh processes as a player meets it: the window's first frame and the menu fully shown after
/// process start, the frames after the loading cover lifts against their median, the memory of a 10-bout window run
/// after each bout and what holds it; then headless, the frames of each bout's end (the ragdolls' throw) in the first
/// bout against the later ones, the bouts per second of a 20-bout autoplay and its peak memory. The window part needs
/// a display (run under xvfb-run); without one only the headless part runs.
/// </summary>
internal static class WarmStartBench
{
    public const string WindowChild = "--warm-start-window-child";
    public const string HeadlessChild = "--warm-start-headless-child";
    private const int Runs = 3;
    private const int WindowBouts = 10;
    private const int HeadlessBouts = 20;
    /// <summary>The boot scene's second and the first opening's cover: held for a second, then half a second's fade.</summary>
    private const double OwnWaitSeconds = Loader.DelaySeconds + 1.5;
    /// <summary>After the cover lifts: the menu and the first bout.</summary>
    private const double AfterLiftSeconds = 12;
    private const int EndFrames = 90;
    private const int WindowGoalMegabytes = 200, HeadlessGoalMegabytes = 120;
    /// <summary>An address that never answers: no time service is started and the daily panel only waits.</summary>
    private const string UnansweredTimeUrl = "http://192.0.2.1:9/MobileGames/time.php";

    public static void Run(string[] args)
    {
        Console.WriteLine($"warm start, {Runs} fresh processes each (the scenes' own waits before the menu: {OwnWaitSeconds:F1} s)");
        var figures = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            for (int i = 0; i < Runs; i++) Child(WindowChild, "0", figures);
            if (!args.Contains("--no-memory")) Child(WindowChild, WindowBouts.ToString(CultureInfo.InvariantCulture), figures);
        }
        else
            Console.WriteLine("  window: no display (run under xvfb-run)");
        for (int i = 0; i < Runs; i++) Child(HeadlessChild, "", figures);
        PrintGoals(figures);
    }

    /// <summary>Each figure of the warm start over the runs, beside its goal.</summary>
    private static void PrintGoals(Dictionary<string, List<double>> figures)
    {
        Console.WriteLine("  the goals, over the runs above:");
        Goal(figures, FirstFrame, "first window frame after the window opens", "s", 0.3, "<= 0.30 s");
        Goal(figures, MenuOver, "menu fully shown, beyond the scenes' own waits", "s", 0.5, "<= +0.50 s");
        Goal(figures, SlowestBeforeMenu, "slowest frame before the menu", "ms", double.NaN, "none; it shows where the start still waits");
        Goal(figures, SlowAfterLift, "frames after the cover lifts over twice the median", "", 0, "0");
        Goal(figures, FirstThrowRatio, "a bout's end, first bout's mean frame over the later bouts'", "x", 1.1, "the same (<= 1.10 x)");
    }

    private static void Goal(Dictionary<string, List<double>> figures, string key, string what, string unit, double goal, string goalText)
    {
        if (!figures.TryGetValue(key, out var values) || values.Count == 0)
        {
            Console.WriteLine($"    {what}: not measured (goal {goalText})");
            return;
        }
        double low = values.Min(), high = values.Max();
        string verdict = double.IsNaN(goal) ? "" : high <= goal ? ", met" : low <= goal ? ", met in some runs" : ", not met";
        string format = unit == "ms" ? "F0" : "F2";
        string range = low == high ? low.ToString(format, CultureInfo.InvariantCulture) : $"{low.ToString(format, CultureInfo.InvariantCulture)}–{high.ToString(format, CultureInfo.InvariantCulture)}";
        Console.WriteLine($"    {what}: {range} {unit} (goal {goalText}{verdict})");
    }

    private const string FirstFrame = "first-frame", MenuOver = "menu-over", SlowestBeforeMenu = "slowest-before-menu", SlowAfterLift = "slow-after-lift", FirstThrowRatio = "first-throw-ratio";
    private const string FigurePrefix = "figure ";

    /// <summary>A line the parent reads instead of printing.</summary>
    private static void Figure(string key, double value) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{FigurePrefix}{key} {value}"));

    private static void Child(string mode, string bouts, Dictionary<string, List<double>> figures)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(WarmStartBench).Assembly.Location);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(bouts);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Only the figures: the bot's bout lines stay out.
        foreach (string line in output.Split('\n'))
        {
            if (line.StartsWith("  ", StringComparison.Ordinal)) Console.WriteLine(line);
            else if (line.StartsWith(FigurePrefix, StringComparison.Ordinal) && line.Split(' ') is [_, var key, var value])
            {
                if (!figures.TryGetValue(key, out var list)) figures[key] = list = new List<double>();
                list.Add(double.Parse(value, CultureInfo.InvariantCulture));
            }
        }
        if (process.ExitCode != 0) Console.WriteLine($"  {mode} ended with {process.ExitCode}: {errors.Result.Split('\n')[0]}");
    }

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <param name="bouts">0 for the opening alone: the child quits once the frames after the lift are in.</param>
    public static int RunWindowChild(int bouts)
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-warm-start-" + Environment.ProcessId);
        var options = CommandLine.Parse(["--data-dir", data, "--seed", "7", "--time-url", UnansweredTimeUrl, "--autoplay", Math.Max(bouts, 1).ToString(CultureInfo.InvariantCulture)], out var error)
            ?? throw new InvalidOperationException(error);
        RaylibBackend.BeginLoadingFonts();
        GameApp.StartCodeWarmup();
        var probe = new WindowProbe { QuitAfterLift = bouts == 0 };
        Action<bool, int, int> boutOver = (_, _, _) =>
        {
            probe.ResidentAfterBout.Add(MemoryHolders.ResidentMegabytes());
            probe.ManagedAfterBout.Add(GC.GetTotalMemory(false) / 1048576.0);
            if (probe.Backend is { } backend) probe.GpuAfterBout.Add(backend.GpuCopies());
            probe.CollectionPauses.Add(CoverCollection.LastPauseMilliseconds);
            if (probe.ResidentAfterBout.Count == bouts)
            {
                // While the window is still open (its driver lets go of most of what it holds as it closes), before the trim.
                probe.HoldersAtEnd = MemoryHolders.Describe();
                probe.TrimmedAfterLast = MemoryHolders.ResidentAfterMallocTrimMegabytes();
                if (probe.Running is { } engine) probe.MeshesAtEnd = MemoryHolders.Meshes(engine);
            }
        };
        LevelFinishManager.OnResult += boutOver;
        double beforeWindow = SinceProcessStart();
        var host = new WindowHost(RaylibBackend.Open, data, 7, new WindowHostOptions { TargetFps = 60, LogToConsole = false, OpenLinksInSystem = false });
        int exit = host.Run(engine =>
        {
            probe.WindowOpenedAt = SinceProcessStart();
            probe.Backend = engine.Backend as RaylibBackend;
            probe.Running = engine;
            GameApp.Start(engine, options);
            new GameObject("Warm Start Probe").AddComponent(probe).GameObject.DontDestroyOnLoad();
        });
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        if (exit != WindowHost.ExitOk) return exit;
        var (_, median, _, max) = Stats.Summarize(probe.AfterLift.ToArray());
        int slow = 0;
        foreach (double f in probe.AfterLift) if (f > 2 * median) slow++;
        if (bouts > 0)
        {
            var later = probe.ResidentAfterBout.Skip(1).DefaultIfEmpty(probe.ResidentAfterBout[0]);
            Console.WriteLine($"  window, {bouts} bouts: resident memory after each bout (MB): {string.Join(" ", probe.ResidentAfterBout.ConvertAll(m => m.ToString("F0", CultureInfo.InvariantCulture)))}; "
                + $"after the first bout {later.Min():F0}-{later.Max():F0} (goal: under {WindowGoalMegabytes}, flat)");
            Console.WriteLine($"    managed objects after each bout (MB): {string.Join(" ", probe.ManagedAfterBout.ConvertAll(m => m.ToString("F0", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"    GPU copies after each bout (meshes/textures/targets, MB): {string.Join(" ", probe.GpuAfterBout.ConvertAll(g => $"{g.Meshes}/{g.Textures}/{g.Targets} {g.Bytes / 1048576.0:F1}"))}");
            Console.WriteLine($"    the collection and trim under the cover before each bout (ms): {string.Join(" ", probe.CollectionPauses.ConvertAll(m => m.ToString("F1", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"    at the end of the last bout: {probe.HoldersAtEnd}");
            Console.WriteLine($"    {probe.MeshesAtEnd}");
            Console.WriteLine($"    the longest trim of the C heap under the cover: {RaylibBackend.LongestHeapTrimMilliseconds:F1} ms; after the last bout, what a trim would still hand back: {probe.ResidentAfterBout[^1]:F0} -> {probe.TrimmedAfterLast:F0} MB resident");
            return 0;
        }
        // The window is open once the host's set-up runs (just after the engine is made); opening it is the driver's.
        Console.WriteLine($"  window: opening took {beforeWindow:F2}–{probe.WindowOpenedAt:F2} s after process start, first frame shown {probe.FirstFrameShownAt - probe.WindowOpenedAt:F2} s after it was open; "
            + $"menu fully shown {probe.MenuShownAt:F2} s after process start ({probe.MenuShownAt - OwnWaitSeconds:+0.00;-0.00} s over the waits), "
            + $"slowest frame before the menu {probe.SlowestBeforeMenu:F0} ms");
        Console.WriteLine($"    after the cover lifts ({AfterLiftSeconds:F0} s: menu and first bout, {probe.AfterLift.Count} frames): median {median:F1} ms, max {max:F1} ms, {slow} frames over twice the median");
        Console.WriteLine($"    slowest frames before the menu (ms at s after process start): {probe.SlowFrames()}");
        // Where the time over the waits goes: before the game's clock starts, and the clock's own cap on slow frames.
        Console.WriteLine($"    game clock started {probe.ClockStartedAt:F2} s after process start; menu at {probe.MenuGameTime:F2} s of game time; "
            + $"lost to frames over {Engine.MaxFrameSeconds * 1000:F0} ms before the menu: {probe.MenuShownAt - probe.ClockStartedAt - probe.MenuGameTime:F2} s");
        Figure(FirstFrame, probe.FirstFrameShownAt - probe.WindowOpenedAt);
        Figure(MenuOver, probe.MenuShownAt - OwnWaitSeconds);
        Figure(SlowestBeforeMenu, probe.SlowestBeforeMenu);
        Figure(SlowAfterLift, slow);
        return 0;
    }

    public static int RunHeadlessChild()
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-warm-start-" + Environment.ProcessId);
        var options = CommandLine.Parse(["--headless", "--data-dir", data, "--seed", "7", "--time-url", UnansweredTimeUrl, "--autoplay", HeadlessBouts.ToString(CultureInfo.InvariantCulture)], out var error)
            ?? throw new InvalidOperationException(error);
        // Headless, the boot second passes in a tenth of a real one: the code is compiled first, as it is in a window
        // while its boot scene shows, so that the first bout's end meets what a player's first bout meets.
        var warmup = Stopwatch.StartNew();
        foreach (var thread in GameApp.StartCodeWarmup().Threads) thread.Join();
        Console.WriteLine($"  headless: the code warm-up took {warmup.Elapsed.TotalSeconds:F2} s before the engine started");
        long compiledBefore = 0, compiledInFirstEnd = 0;
        TimeSpan compilingBefore = default, compilingInFirstEnd = default;
        var endFrames = new List<List<double>>();
        int played = 0;
        using (var host = new HeadlessHost(data, 7, rethrowExceptions: false))
        {
            GameApp.Start(host.Engine, options);
            bool wasActive = false;
            int sinceEnd = 0;
            var watch = Stopwatch.StartNew();
            while (!host.Engine.QuitRequested)
            {
                // The frame that ends the bout counts with its end: taken before every frame.
                long compiledSoFar = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                var compilingSoFar = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                long start = Stopwatch.GetTimestamp();
                host.Engine.Step(host.FrameSeconds);
                double ms = Stats.TicksToMicroseconds(Stopwatch.GetTimestamp() - start) / 1000;
                bool active = GameManager.Instance?.active ?? false;
                if (wasActive && !active)
                {
                    if (played == 0) (compiledBefore, compilingBefore) = (compiledSoFar, compilingSoFar);
                    endFrames.Add(new List<double>(EndFrames));
                    sinceEnd = 0;
                    played++;
                }
                wasActive = active;
                if (endFrames.Count == 1 && sinceEnd == EndFrames - 1)
                {
                    compiledInFirstEnd = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore;
                    compilingInFirstEnd = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compilingBefore;
                }
                if (endFrames.Count > 0 && sinceEnd < EndFrames)
                {
                    endFrames[^1].Add(ms);
                    sinceEnd++;
                }
            }
            watch.Stop();
            Console.WriteLine($"  headless --autoplay {HeadlessBouts}: {played} bouts in {watch.Elapsed.TotalSeconds:F2} s = {played / watch.Elapsed.TotalSeconds:F1} bouts/s, {GC.CollectionCount(0)} gen-0 and {GC.CollectionCount(2)} full collections; peak resident memory {MemoryHolders.PeakResidentMegabytes():F0} MB (goal: under {HeadlessGoalMegabytes})");
            Console.WriteLine($"    {MemoryHolders.Describe()}");
            Console.WriteLine($"    {MemoryHolders.Meshes(host.Engine)}");
        }
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        if (endFrames.Count < 2) return 0;
        var first = Stats.Summarize(endFrames[0].ToArray());
        var later = new List<double>();
        for (int i = 1; i < endFrames.Count; i++) later.AddRange(endFrames[i]);
        var rest = Stats.Summarize(later.ToArray());
        Console.WriteLine($"    a bout's end ({EndFrames} frames from the ragdolls' throw): first bout mean {first.Mean:F2} ms, max {first.Max:F2} ms; later bouts mean {rest.Mean:F2} ms, max {rest.Max:F2} ms");
        Console.WriteLine($"    methods the game thread compiled in the first bout's end: {compiledInFirstEnd} ({compilingInFirstEnd.TotalMilliseconds:F2} ms)");
        Figure(FirstThrowRatio, first.Mean / rest.Mean);
        return 0;
    }

    /// <summary>Times whole window frames from one update to the next and follows the opening.</summary>
    private sealed class WindowProbe : Component
    {
        public readonly List<double> AfterLift = new(2000);
        public readonly List<double> ResidentAfterBout = new(), ManagedAfterBout = new();
        public readonly List<(int Meshes, int Textures, int Targets, long Bytes)> GpuAfterBout = new();
        public RaylibBackend? Backend;
        public Engine? Running;
        public readonly List<double> CollectionPauses = new();
        public double TrimmedAfterLast;
        public string MeshesAtEnd = "", HoldersAtEnd = "";
        public readonly List<(double Ms, double At)> BeforeMenu = new();
        public double WindowOpenedAt, FirstFrameShownAt, MenuShownAt, SlowestBeforeMenu, ClockStartedAt, MenuGameTime;
        public bool QuitAfterLift;

        public string SlowFrames()
        {
            var frames = new List<(double Ms, double At)>(BeforeMenu);
            frames.Sort(static (a, b) => b.Ms.CompareTo(a.Ms));
            var parts = new List<string>();
            for (int i = 0; i < Math.Min(4, frames.Count); i++) parts.Add($"{frames[i].Ms:F0} at {frames[i].At:F2}");
            return string.Join(", ", parts);
        }
        private long last;
        private int updates;
        private double liftedAtGameTime = -1;

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            double ms = last == 0 ? 0 : Stats.TicksToMicroseconds(now - last) / 1000;
            last = now;
            // The first frame is on screen once the second one starts.
            if (++updates == 2) FirstFrameShownAt = SinceProcessStart();
            if (updates == 1) ClockStartedAt = SinceProcessStart() - Engine.Clock.GameTime;
            var game = GameManager.Instance;
            if (liftedAtGameTime < 0)
            {
                if (updates > 1)
                {
                    SlowestBeforeMenu = Math.Max(SlowestBeforeMenu, ms);
                    BeforeMenu.Add((ms, SinceProcessStart()));
                }
                if (game is null || !game.uiMenu.ActiveInHierarchy) return;
                MenuShownAt = SinceProcessStart();
                liftedAtGameTime = Engine.Clock.GameTime;
                MenuGameTime = liftedAtGameTime;
                return;
            }
            if (Engine.Clock.GameTime - liftedAtGameTime < AfterLiftSeconds) AfterLift.Add(ms);
            else if (QuitAfterLift) Engine.Application.Quit();
        }
    }
}
