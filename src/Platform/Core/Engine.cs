using System.Numerics;
using Corvane.Platform.Backend;
using Corvane.Platform.Persistence;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Core;

/// <summary>
/// One running game: clock, random source, log, scenes, routines, timed calls, preferences and the backend.
/// <see cref="Step"/> runs one frame in this order:
/// <list type="number">
/// <item>the clock advances (real time capped at <see cref="MaxFrameSeconds"/>, game time scaled, none on a paused frame);</item>
/// <item>the backend reads input, then the input systems tick in registration order (UI pointer events, SDK and web replies);</item>
/// <item>an application pause or resume is raised, if the app's state changed since the last frame;</item>
/// <item>up to <see cref="MaxFixedStepsPerFrame"/> fixed steps of <see cref="FixedStepSeconds"/>, each the components'
/// physics step and then the fixed systems (the physics worlds, with their trigger and contact callbacks);</item>
/// <item>first-frame calls, then every-frame updates (a paused frame updates only components that ask for it);</item>
/// <item>staged routines, then timed calls (both skipped on a paused frame);</item>
/// <item>the late systems in registration order (the application services first, then tweens, frame continuations,
/// fades and SDK overlays as each is first used);</item>
/// <item>late updates (as the every-frame updates on a paused frame);</item>
/// <item>pending scene loads and unloads complete, then the destructions asked for during the frame happen;</item>
/// <item>the preferences are written if anything changed;</item>
/// <item>the backend draws, and the frame count moves on.</item>
/// </list>
/// </summary>
/// <remarks>Single-threaded. <see cref="Current"/> is per thread so that tests can run engines side by side.</remarks>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;

    /// <summary>The engine of this thread; set at construction and at every frame.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>The engine of this thread, or null.</summary>
    public static Engine? CurrentOrNull => current;

    public const float FixedStepSeconds = 0.02f;
    public const float MaxFrameSeconds = 0.1f;
    /// <summary>The most fixed steps one frame runs; time beyond them is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private readonly List<IFrameSystem> inputSystems = new();
    private readonly List<IFrameSystem> lateSystems = new();
    private readonly List<IDrawLayer2D> drawLayers = new();
    private readonly List<IFrameSystem> fixedSystems = new();
    private readonly Dictionary<Type, object> services = new();
    private float fixedAccumulator;
    private bool pauseRaised;

    public Engine(EngineOptions options)
    {
        Options = options;
        // The app refuses a folder it cannot make before it gets here; an engine still runs without one, from memory.
        string? folderError = null;
        try { Directory.CreateDirectory(options.DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { folderError = e.Message; }
        Log = new Log(options.LogToConsole, options.LogFile ?? Path.Combine(options.DataDirectory, "corvane.log"));
        if (folderError is not null) Log.Error($"Data folder {options.DataDirectory} cannot be made ({folderError}).");
        Random = new RandomSource(options.Seed);
        Clock = new Clock();
        Backend = options.Backend ?? new HeadlessBackend();
        Preferences = new Preferences(Path.Combine(options.DataDirectory, "preferences.json"), Log);
        Preferences.CheckWritable();
        SaveFailureNotice = new SaveFailureNotice(Preferences, Backend.TextMetrics);
        AddDrawLayer(SaveFailureNotice);
        Application = options.Application ?? new ApplicationServices(options.DataDirectory, Log);
        // What the application reports (links that failed to open) belongs in the log file too.
        Application.UseLog(Log);
        AddLateSystem(Application);
        Scenes = new SceneManager(this);
        Lifecycle = new LifecycleRunner(this);
        Routines = new RoutineScheduler(this);
        Timers = new TimerScheduler(this);
        current = this;
    }

    public EngineOptions Options { get; }
    public Log Log { get; }
    public RandomSource Random { get; }
    public Clock Clock { get; }
    public IBackend Backend { get; }
    public Preferences Preferences { get; }

    /// <summary>The plate drawn over everything while the preferences cannot be written.</summary>
    public SaveFailureNotice SaveFailureNotice { get; }
    public ApplicationServices Application { get; }
    public SceneManager Scenes { get; }
    internal LifecycleRunner Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public TimerScheduler Timers { get; }

    /// <summary>True once <see cref="Application"/> asked to quit; hosts stop their loop.</summary>
    public bool QuitRequested => Application.QuitRequested;

    /// <summary>Makes this engine the current one of the calling thread (hosts call it before they build scenes).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>The engine's own service of type T, created on first use (tweens, physics and the like).</summary>
    public T GetService<T>(Func<Engine, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a system run right after input is read, before any component (UI pointer events).</summary>
    public void AddInputSystem(IFrameSystem system) => inputSystems.Add(system);

    /// <summary>Registers a 2D layer drawn over the scene, kept sorted by <see cref="IDrawLayer2D.Order"/>.</summary>
    public void AddDrawLayer(IDrawLayer2D layer)
    {
        int i = 0;
        while (i < drawLayers.Count && drawLayers[i].Order <= layer.Order) i++;
        drawLayers.Insert(i, layer);
    }

    /// <summary>The 2D layers in drawing order.</summary>
    public IReadOnlyList<IDrawLayer2D> DrawLayers => drawLayers;

    /// <summary>Adds a system run after the timed calls of every frame, in registration order.</summary>
    public void AddLateSystem(IFrameSystem system) => lateSystems.Add(system);

    /// <summary>Adds a system run at every fixed step, after the components' physics step.</summary>
    public void AddFixedSystem(IFrameSystem system) => fixedSystems.Add(system);

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        current = this;
        Clock.Advance(realDeltaSeconds);
        Backend.PollInput(Clock);
        for (int i = 0; i < inputSystems.Count; i++) inputSystems[i].Tick(Clock.DeltaTime);
        // The window reports focus while it presents; components hear of it here, between frames.
        if (Application.IsPaused != pauseRaised)
        {
            pauseRaised = Application.IsPaused;
            Lifecycle.RaiseApplicationPause(pauseRaised);
        }

        fixedAccumulator += Clock.DeltaTime;
        // Bounded so that a long stall never turns into a burst of catch-up steps.
        int steps = 0;
        while (fixedAccumulator >= FixedStepSeconds && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= FixedStepSeconds;
            steps++;
            Clock.BeginFixedStep();
            Lifecycle.RunFixedUpdates();
            for (int i = 0; i < fixedSystems.Count; i++) fixedSystems[i].Tick(FixedStepSeconds);
            Clock.EndFixedStep();
        }
        if (steps == MaxFixedStepsPerFrame) fixedAccumulator = 0;

        // A paused frame serves the pause screen only: what waits on frames or game time stays where it was.
        bool paused = Clock.FramePaused;
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates(paused);
        if (!paused)
        {
            Routines.Tick();
            Timers.Tick();
        }
        for (int i = 0; i < lateSystems.Count; i++) lateSystems[i].Tick(Clock.DeltaTime);
        Lifecycle.RunLateUpdates(paused);
        Scenes.CompletePending();
        Lifecycle.FlushDestroyed();
        Preferences.FlushIfChanged();
        Backend.Render(this);
        Clock.EndFrame();
    }

    /// <summary>
    /// Destroys every object (so their destruction hooks run and singletons let go), closes the services that hold
    /// something open (the analytics queue writes what is pending), saves and closes.
    /// </summary>
    public void Dispose()
    {
        current = this;
        Scenes.UnloadEverything();
        foreach (var service in services.Values) (service as IDisposable)?.Dispose();
        Preferences.Close();
        Backend.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}
