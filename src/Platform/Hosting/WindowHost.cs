using System.Diagnostics;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;

namespace Corvane.Platform.Hosting;

/// <summary>
/// Runs an engine in a desktop window in real time: each frame steps the engine by the measured time (times
/// <see cref="WindowHostOptions.Speed"/>), saves due screenshots, and stops when the window closes, the game quits or
/// <see cref="WindowHostOptions.QuitAfterSeconds"/> of game time pass.
/// </summary>
public sealed class WindowHost
{
    public const int ExitOk = 0;
    public const int ExitCrashed = 1;
    public const int ExitNoDisplay = 2;

    public WindowHost(WindowOpener openWindow, string dataDirectory, int? seed = null, WindowHostOptions? options = null)
    {
        this.openWindow = openWindow;
        DataDirectory = dataDirectory;
        Seed = seed;
        Options = options ?? new WindowHostOptions();
    }

    private readonly WindowOpener openWindow;

    public string DataDirectory { get; }
    public int? Seed { get; }
    public WindowHostOptions Options { get; }

    /// <summary>Game frames run by the last <see cref="Run"/>.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// Opens the window, lets <paramref name="setup"/> register and load the scenes, and runs until the end. Returns
    /// <see cref="ExitOk"/>, <see cref="ExitCrashed"/> (the exception is written out), or <see cref="ExitNoDisplay"/>
    /// without touching the window library when no display exists.
    /// </summary>
    public int Run(Action<Engine> setup)
    {
        var error = Options.ErrorOutput ?? Console.Error;
        if (!IsDisplayAvailable())
        {
            error.WriteLine(WindowDefaults.NoDisplayMessage);
            return ExitNoDisplay;
        }

        var placement = Options.Placement;
        var backend = openWindow(placement?.Width ?? Options.Width, placement?.Height ?? Options.Height, Options.Title);
        if (placement is { X: { } x, Y: { } y }) backend.PlaceWindow(x, y, placement.Width, placement.Height);
        if (Options.Fullscreen || placement is { Fullscreen: true }) backend.ToggleFullscreen();
        Engine? engine = null;
        // Only until the engine exists: the engine then gives the application its own log, which writes the file.
        using var appLog = new Log(Options.LogToConsole, null);
        try
        {
            engine = new Engine(new EngineOptions
            {
                DataDirectory = DataDirectory,
                Seed = Seed,
                Backend = backend,
                LogToConsole = Options.LogToConsole,
                Application = new ApplicationServices(DataDirectory, appLog, Options.OpenLinksInSystem),
            });
            engine.MakeCurrent();
            engine.Application.ClipboardWriter = backend.SetClipboardText;
            if (!backend.Audio.IsAvailable) engine.Log.Info("no audio device: sound off");
            setup(engine);
            Loop(engine, backend);
            KeepPlacement(engine, backend);
            return ExitOk;
        }
        catch (Exception e)
        {
            error.WriteLine($"Corvane stopped on an error: {e}");
            return ExitCrashed;
        }
        finally
        {
            if (engine is not null) engine.Dispose();
            else backend.Dispose();
        }
    }

    private void Loop(Engine engine, IWindowBackend backend)
    {
        var shots = new List<ScheduledScreenshot>(Options.Screenshots);
        shots.Sort(static (a, b) => a.GameTimeSeconds.CompareTo(b.GameTimeSeconds));
        int nextShot = 0;
        var watch = Stopwatch.StartNew();
        double last = 0, frameSeconds = Options.TargetFps > 0 ? 1.0 / Options.TargetFps : 0, nextFrame = 0;
        FramesRun = 0;
        while (!backend.CloseRequested && !engine.QuitRequested)
        {
            if (frameSeconds > 0)
            {
                nextFrame += frameSeconds;
                // A slow frame moves the beat instead of bringing a burst of short ones after it.
                if (nextFrame < watch.Elapsed.TotalSeconds - frameSeconds) nextFrame = watch.Elapsed.TotalSeconds;
                WaitUntil(watch, nextFrame, backend);
            }
            double now = watch.Elapsed.TotalSeconds;
            float delta = (float)(now - last) * Options.Speed;
            last = now;
            engine.Step(delta);
            FramesRun++;
            if (WantsFullscreenToggle(backend.Input)) backend.ToggleFullscreen();
            double gameTime = engine.Clock.GameTime;
            while (nextShot < shots.Count && gameTime >= shots[nextShot].GameTimeSeconds)
            {
                var shot = shots[nextShot++];
                if (backend.SaveScreenshot(shot.Path)) engine.Log.Info($"Screenshot {shot.Path} at {gameTime:0.00} s");
                else engine.Log.Warning($"Could not save screenshot {shot.Path}");
            }
            if (Options.QuitAfterSeconds is { } quitAfter && gameTime >= quitAfter) break;
        }
        var input = backend.Input;
        engine.Log.Info($"Input: {input.TotalPointerPresses} pointer presses, {input.TotalKeyPresses} key presses in {FramesRun} frames (clicks from {backend.PointerSource})");
    }

    /// <summary>True when a window can be opened: an X11 or Wayland display is named, or the system is Windows or macOS.</summary>
    public static bool IsDisplayAvailable() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>F11, or Enter with either Alt: the two full-screen shortcuts desktop players know.</summary>
    internal static bool WantsFullscreenToggle(InputState input) =>
        input.WasKeyPressed(Key.F11) || (input.WasKeyPressed(Key.Enter) && (input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt)));

    private void KeepPlacement(Engine engine, IWindowBackend backend)
    {
        if (Options.PlacementPath is not { } path) return;
        var (x, y, width, height) = backend.WindowedBounds;
        var placement = new WindowPlacement(width, height, x, y, backend.IsFullscreen);
        if (!WindowStateStore.Save(path, placement, out string? problem)) engine.Log.Warning(problem!);
    }

    /// <summary>
    /// Waits for the frame's time, reading the input about every millisecond meanwhile, so that a click shorter than a
    /// frame still has its press and release read apart. Sleeps overshoot, so the last stretch only yields the processor.
    /// </summary>
    private static void WaitUntil(Stopwatch watch, double time, IWindowBackend backend)
    {
        double nextSample = 0;
        while (true)
        {
            double now = watch.Elapsed.TotalSeconds;
            if (now >= time) return;
            if (now >= nextSample)
            {
                backend.SampleInput();
                nextSample = now + SampleSeconds;
            }
            if (time - now > SpinSeconds) Thread.Sleep(1);
            else Thread.Yield();
        }
    }

    private const double SampleSeconds = 0.001, SpinSeconds = 0.0012;
}
