using System.Globalization;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Sdk;
using Corvane.Platform.Sdk.Analytics;
using Vantorel.Games.Corvane;

namespace Corvane.App;

/// <summary>Wires the game into a window or headless host from the command line.</summary>
public static class GameApp
{
    public static int Run(CommandLine options)
    {
        if (DataFolder.Prepare(options.DataDirectory) is { } problem)
        {
            Console.Error.WriteLine($"corvane: data folder {options.DataDirectory} cannot be used: {problem}");
            return DataFolder.ExitCannotCreate;
        }
        // Before the code warm-up takes the spare cores: the window waits for the fonts.
        if (!options.Headless) RaylibBackend.BeginLoadingFonts();
        // Behind a window's boot second; headless frames follow each other at once, start on the code compiled
        // ahead, and would only share the cores with the warm-up's threads.
        if (!options.Headless) StartCodeWarmup();
        using var timeService = TimeServiceLauncher.EnsureRunning(options.TimeUrl, Console.Error);
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    /// <summary>
    /// Compiles the game's, the engine's and the 3D physics' code on background threads, so that it is through before the
    /// boot scene's second ends; the main loop would otherwise compile it in the frames that build "Main" and the first
    /// bout. The game's code comes first: the first build of "Main" is the longest frame. The 2D physics are left to
    /// the boot scene's own 2D warm-up, which compiles only the paths used: all of Aether kept 7 MB more resident.
    /// </summary>
    public static CodeWarmup.Workers StartCodeWarmup() =>
        CodeWarmup.Start(Math.Clamp(Environment.ProcessorCount / 2, 1, WarmupThreads), typeof(GameScenes).Assembly, typeof(Engine).Assembly, typeof(Jitter2.World).Assembly);

    /// <summary>About half a second's work each for the three assemblies on this many threads.</summary>
    private const int WarmupThreads = 4;

    /// <summary>Registers the scenes and opens the boot scene; both hosts start the game this way.</summary>
    public static void Start(Engine engine, CommandLine options)
    {
        engine.Log.Info($"Corvane starting: data in {options.DataDirectory}, seed {engine.Random.Seed}");
        foreach (string warning in options.Warnings) engine.Log.Warning(warning);
        // A frame never waits for the disk; the store still writes every change.
        engine.Preferences.BackgroundWrites = true;
        Haptics.Install(engine, new DesktopHaptics(engine));
        var analytics = AnalyticsSettings.Load(engine.Application.DataDirectory, engine.Log);
        if (options.CollectorUrl is { } collector) analytics = analytics with { CollectorUrl = collector.AbsoluteUri };
        // The engine closes it on its way out, writing what is still pending.
        Analytics.Install(engine, new DesktopAnalytics(engine, analytics));
        GameScenes.Register(engine.Scenes, new GameSceneOptions { TimeServiceUrl = options.TimeUrl.AbsoluteUri });
        if (options.Arena is { } arena) ArenaPin.Install(engine, arena);
        engine.Scenes.LoadNow(Consts.Scene_Boot);
        if (options.AutoplayBouts is { } bouts)
        {
            var bot = new GameObject("Autoplay").AddComponent(new AutoplayBot { bouts = bouts, takeAd = options.AutoplayTakesAd, ledger = options.AutoplayLedger, playPrizes = options.AutoplayPlaysPrizes });
            bot.GameObject.DontDestroyOnLoad();
        }
    }

    private static int RunHeadless(CommandLine options)
    {
        if (options.Screenshots.Count > 0) Console.Error.WriteLine("corvane: --screenshot needs a window; ignored with --headless.");
        // Autoplay prints its bouts; the log stays in its file then.
        using var host = new HeadlessHost(options.DataDirectory, options.Seed ?? Environment.TickCount, rethrowExceptions: false,
            logToConsole: options.AutoplayBouts is null);
        using var signals = new QuitOnSignals(host.Engine.Application.Quit);
        Start(host.Engine, options);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The start-up (the boot scene and the first build of "Main") comes once, however many bouts follow.
        double startUp = 0;
        host.Engine.Scenes.SceneLoaded += scene =>
        {
            if (startUp == 0 && scene.Name == Consts.Scene_Main) startUp = watch.Elapsed.TotalSeconds;
        };
        host.RunUntilQuit(options.QuitAfterSeconds ?? double.PositiveInfinity);
        // On the error stream, so the bout lines stay the same from run to run.
        if (options.AutoplayBouts is { } bouts && bouts > 0)
        {
            double total = watch.Elapsed.TotalSeconds, played = total - startUp;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"autoplay: {bouts} bouts in {total:F2} s = {bouts / total:F1} bouts/s; after the start-up of {startUp:F2} s: {played:F2} s = {bouts / played:F1} bouts/s"));
        }
        if (signals.Received is { } signal) host.Engine.Log.Info($"Quit on {signal}.");
        return 0;
    }

    private static int RunWindow(CommandLine options)
    {
        string? placementProblem = null;
        var shots = new List<ScheduledScreenshot>();
        foreach (var (path, seconds) in options.Screenshots) shots.Add(new ScheduledScreenshot(path, seconds));
        // The last run's window, unless the command line chose a size.
        string placementPath = WindowStateStore.PathIn(options.DataDirectory);
        var placement = options.SizeGiven ? null : WindowStateStore.Load(placementPath, out placementProblem);
        var host = new WindowHost(RaylibBackend.Open, options.DataDirectory, options.Seed, new WindowHostOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Placement = placement,
            Fullscreen = options.Fullscreen,
            PlacementPath = placementPath,
            Speed = options.Speed,
            QuitAfterSeconds = options.QuitAfterSeconds,
            Screenshots = shots,
        });
        QuitOnSignals? signals = null;
        try
        {
            return host.Run(engine =>
            {
                signals = new QuitOnSignals(engine.Application.Quit);
                if (placementProblem is not null) engine.Log.Warning(placementProblem);
                Start(engine, options);
            });
        }
        finally
        {
            signals?.Dispose();
        }
    }
}
