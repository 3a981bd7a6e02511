using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests;

/// <summary>
/// A headless engine for one test. Disposing destroys every object first, so that singletons let go of their
/// instances and listeners leave the class-level events before the next test.
/// </summary>
internal sealed class GameHost : IDisposable
{
    private static int sceneCount;

    /// <summary>
    /// Scenes never reach a time service that happens to run on this machine: nothing can listen on port 0, so every
    /// request fails at once (a service left running on a real port, even the discard port, would answer).
    /// </summary>
    public static readonly GameSceneOptions SceneOptions = new() { TimeServiceUrl = "http://127.0.0.1:0/MobileGames/time.php" };

    public GameHost(string? dataDirectory = null, int seed = 1) => Host = new HeadlessHost(dataDirectory, seed);

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    /// <summary>Builds a fixture scene at once; its components are created when the builder returns.</summary>
    public Scene Build(Action<Scene> build) => Engine.Scenes.CreateScene("Fixture " + Interlocked.Increment(ref sceneCount), build);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Registers the game's scenes, built with <see cref="SceneOptions"/>.</summary>
    public void RegisterScenes() => GameScenes.Register(Engine.Scenes, SceneOptions);

    public void Dispose()
    {
        Engine.MakeCurrent();
        var scenes = new List<Scene>(Engine.Scenes.LoadedScenes) { Engine.Scenes.PersistentScene };
        foreach (var scene in scenes)
            foreach (var root in scene.RootObjects.ToArray())
                GameObject.DestroyImmediate(root);
        Host.Dispose();
    }
}
