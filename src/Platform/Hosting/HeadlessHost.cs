using System.Numerics;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Corvane.Platform.Hosting;

/// <summary>
/// Runs an engine without a window at a fixed step (1/60 s by default) and a fixed seed: the test bed of the engine and
/// the game, and the --headless mode. A data directory made by the host is deleted when it is disposed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsDataDirectory;

    public HeadlessHost(string? dataDirectory = null, int seed = 1, Vector2? screenSize = null, bool rethrowExceptions = true, bool logToConsole = false)
    {
        ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "corvane-test-" + Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend(screenSize);
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Seed = seed,
            Backend = Backend,
            LogToConsole = logToConsole,
            RethrowExceptions = rethrowExceptions,
        });
    }

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }
    public string DataDirectory { get; }
    public InputState Input => Backend.Input;

    /// <summary>Real seconds per frame; game time follows the engine's time scale.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    public void Step(int frames = 1)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < frames; i++) Engine.Step(FrameSeconds);
    }

    /// <summary>Steps as many whole frames as <paramref name="seconds"/> of real time take.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// A player's tap at a window pixel: pressed in one frame and released in the next, through the pointer path, so a
    /// hidden, covered or switched-off control does not react.
    /// </summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.QueuePointerDown(screenPoint);
        Step();
        Input.QueuePointerUp(screenPoint);
        Step();
    }

    /// <summary>A tap at the centre of <paramref name="control"/>'s rectangle, laid out as the next frame's press will find it.</summary>
    public void Tap(GameObject control)
    {
        var rect = control.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{control.Name}' has no rectangle to tap.");
        Engine.MakeCurrent();
        UiSystem.For(Engine).RefreshHits();
        Tap(rect.GetScreenRect().Center);
    }

    public void Tap(Component control) => Tap(control.GameObject);

    public void Tap(Transform control) => Tap(control.GameObject);

    /// <summary>A tap on the object at <paramref name="path"/> (see <see cref="Find"/>).</summary>
    public void Tap(string path) => Tap(Find(path));

    /// <summary>
    /// The object at <paramref name="path"/>: its first name is looked for in the loaded scenes (the active one first) and
    /// then among the objects that survive scene loads, each following name one level further down.
    /// </summary>
    public GameObject Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        var scenes = Engine.Scenes;
        var found = scenes.ActiveScene?.Find(first);
        for (int i = 0; found is null && i < scenes.LoadedScenes.Count; i++) found = scenes.LoadedScenes[i].Find(first);
        found ??= scenes.PersistentScene.Find(first);
        if (found is not null && slash >= 0) found = found.Transform.Find(path[(slash + 1)..])?.GameObject;
        return found ?? throw new InvalidOperationException($"No object at '{path}'.");
    }

    /// <summary>Runs until the engine is asked to quit or <paramref name="maxSeconds"/> of game time pass.</summary>
    public void RunUntilQuit(double maxSeconds)
    {
        while (!Engine.QuitRequested && Engine.Clock.GameTime < maxSeconds) Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!ownsDataDirectory) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
