using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private SceneManager Scenes => host.Engine.Scenes;

    public SceneTests()
    {
        Scenes.Register("Main", scene => _ = new GameObject("main-root"));
        Scenes.Register("Overlay", scene => _ = new GameObject("overlay-root"));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_additive_load_completes_on_a_later_frame_beside_the_open_scene()
    {
        Scenes.LoadNow("Main");
        var op = Scenes.LoadSceneAdditiveAsync("Overlay");
        bool completed = false;
        op.Completed += _ => completed = true;

        host.Step();
        Assert.False(op.IsDone);
        Assert.Null(Scenes.GetScene("Overlay"));
        host.Step();

        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.NotNull(Scenes.GetScene("Overlay")!.Find("overlay-root"));
        Assert.Equal("Main", Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Unloading_raises_the_unloaded_notification_with_the_name_and_destroys_only_that_scene()
    {
        Scenes.LoadNow("Main");
        Scenes.LoadNow("Overlay", additive: true);
        var overlayRoot = Scenes.GetScene("Overlay")!.RootObjects[0];
        var unloaded = new List<string>();
        Scenes.SceneUnloaded += s => unloaded.Add(s.Name);

        Scenes.UnloadSceneAsync("Overlay");
        host.Step(2);

        Assert.Equal(new[] { "Overlay" }, unloaded);
        Assert.True(overlayRoot.IsDestroyed);
        Assert.NotNull(Scenes.GetScene("Main"));
    }

    [Fact]
    public void A_single_load_builds_the_scene_at_the_end_of_the_frame_and_replaces_the_others()
    {
        Scenes.LoadNow("Main");
        Scenes.LoadNow("Overlay", additive: true);
        Scenes.LoadScene("Main");
        Assert.NotNull(Scenes.GetScene("Overlay"));
        host.Step();

        Assert.Null(Scenes.GetScene("Overlay"));
        Assert.Single(Scenes.LoadedScenes, s => s.Name == "Main");
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_and_unloading_one_is_a_warning()
    {
        Assert.Throws<ArgumentException>(() => Scenes.LoadScene("Nowhere"));
        Scenes.UnloadSceneAsync("Nowhere");
        host.Step(2);
        Assert.True(host.Engine.Log.Contains(LogLevel.Warning, "Nowhere"));
    }

    private sealed class LoadOnDisable : Component
    {
        public string Scene = "";
        protected override void OnDisable() => Engine.Scenes.LoadNow(Scene);
    }

    [Fact]
    public void A_hook_of_a_destroyed_object_that_loads_a_scene_at_once_leaves_no_root_of_either_unloaded_scene_alive()
    {
        var roots = new List<GameObject>();
        Scenes.Register("Arena", _ =>
        {
            new GameObject("hook").AddComponent(new LoadOnDisable { Scene = "Main" });
            for (int i = 0; i < 3; i++) roots.Add(new GameObject("arena-" + i));
        });
        Scenes.Register("Side", _ => { for (int i = 0; i < 3; i++) roots.Add(new GameObject("side-" + i)); });
        // An earlier unload, whose list of roots is kept for the next.
        Scenes.LoadNow("Overlay");
        Scenes.UnloadSceneAsync("Overlay");
        host.Step(2);
        Scenes.LoadNow("Arena");
        Scenes.LoadNow("Side", additive: true);

        // Unloading "Arena" runs the hook, which unloads "Side" in the middle of it.
        Scenes.UnloadSceneAsync("Arena");
        host.Step(2);

        Assert.All(roots, r => Assert.True(r.IsDestroyed, r.Name));
        Assert.Equal(["Main"], Scenes.LoadedScenes.Select(s => s.Name));
    }
}
