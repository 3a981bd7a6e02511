using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.Tests.Core;

/// <summary>A scene registered as kept: built once, put aside at each unload, woken again by the next load.</summary>
public sealed class KeptSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();
    private readonly List<string> rewinds = new();
    private int builds;
    private SceneManager Scenes => host.Engine.Scenes;

    public KeptSceneTests()
    {
        Scenes.Register("Main", scene => { _ = new GameObject("main-root"); });
        Scenes.RegisterKept("Flight", _ =>
        {
            builds++;
            var root = new GameObject("flight-root");
            root.AddComponent(new Probe { Journal = journal, Label = "root" });
            var child = new GameObject("child", root.Transform);
            child.AddComponent(new Probe { Journal = journal, Label = "child" });
        }, scene => rewinds.Add($"{scene.Name} loaded={scene.IsLoaded} active={scene.RootObjects[0].ActiveInHierarchy}"));
        Scenes.LoadNow("Main");
    }

    public void Dispose() => host.Dispose();

    /// <summary>The journal without the per-frame hooks.</summary>
    private List<string> Hooks() => journal.FindAll(e => !e.EndsWith("Update", StringComparison.Ordinal));

    private void Load()
    {
        Scenes.LoadSceneAdditiveAsync("Flight");
        host.Step(2);
    }

    private void Unload()
    {
        Scenes.UnloadSceneAsync("Flight");
        host.Step(2);
    }

    [Fact]
    public void A_second_load_wakes_the_same_objects_with_their_enable_and_first_frame_hooks_again_and_no_creation_hook()
    {
        var loadedNames = new List<string>();
        var unloadedNames = new List<string>();
        Scenes.SceneLoaded += s => loadedNames.Add(s.Name);
        Scenes.SceneUnloaded += s => unloadedNames.Add(s.Name);

        Load();
        var root = Scenes.GetScene("Flight")!.RootObjects[0];
        Unload();
        Assert.Null(Scenes.GetScene("Flight"));
        Assert.False(root.IsDestroyed);
        Assert.False(root.ActiveInHierarchy);
        Assert.Equal(["root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable", "root:Start", "child:Start", "root:OnDisable", "child:OnDisable"], Hooks());

        journal.Clear();
        Scenes.LoadSceneAdditiveAsync("Flight");
        host.Step();
        Assert.Empty(journal);
        host.Step(); // loaded at the end of this frame
        Assert.Equal(["root:OnEnable", "child:OnEnable"], journal);
        host.Step();

        Assert.Equal(1, builds);
        Assert.Same(root, Scenes.GetScene("Flight")!.RootObjects[0]);
        Assert.True(root.ActiveInHierarchy);
        // Put back while still put aside, before anything wakes.
        Assert.Equal(["Flight loaded=False active=False"], rewinds);
        Assert.Equal(["root:OnEnable", "child:OnEnable", "root:Start", "child:Start"], Hooks());
        Assert.True(journal.IndexOf("root:Update") > journal.IndexOf("root:Start"));
        Assert.Equal(["Flight", "Flight"], loadedNames);
        Assert.Equal(["Flight"], unloadedNames);
    }

    [Fact]
    public void What_ran_on_its_objects_stops_at_the_unload_as_on_destroyed_ones()
    {
        Load();
        var root = Scenes.GetScene("Flight")!.RootObjects[0];
        var probe = root.GetComponent<Probe>()!;
        int called = 0, steps = 0;
        probe.Invoke(() => called++, 0.5f);
        probe.StartRoutine(Counting());
        var tween = root.Transform.DOLocalMoveX(10f, 1f);
        host.Step(5);
        Assert.True(steps > 0);

        Unload();
        int stepsAtUnload = steps;
        host.Step(90);

        Assert.Equal(0, called);
        Assert.Equal(stepsAtUnload, steps);
        Assert.False(tween.IsRunning);
        Assert.True(root.Transform.LocalPosition.X < 10f);

        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                steps++;
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void Requests_without_a_handle_complete_on_the_frames_of_the_async_ones_and_a_later_round_makes_nothing()
    {
        // Without the probes, whose journal takes a text per hook.
        Scenes.RegisterKept("Bare", scene => { _ = new GameObject("bare-root"); });
        bool early = false, loaded = false, stayed = false, gone = false;
        void Round()
        {
            Scenes.RequestAdditiveLoad("Bare");
            host.Step();
            early = Scenes.GetScene("Bare") is not null;
            host.Step();
            loaded = Scenes.GetScene("Bare") is not null;
            Scenes.RequestUnload("Bare");
            host.Step();
            stayed = Scenes.GetScene("Bare") is not null;
            host.Step();
            gone = Scenes.GetScene("Bare") is null;
        }

        for (int round = 0; round < 2; round++)
        {
            Round();
            Assert.Equal((false, true, true, true), (early, loaded, stayed, gone));
        }
        long allocated = ThreadAllocations.Fewest(3, _ => Round());

        Assert.Equal(0, allocated);
        Assert.Equal((false, true, true, true), (early, loaded, stayed, gone));
    }

    [Fact]
    public void A_single_load_puts_it_aside_too_and_the_engine_s_end_destroys_it()
    {
        Load();
        var root = Scenes.GetScene("Flight")!.RootObjects[0];
        Scenes.LoadScene("Main");
        host.Step();
        Assert.Null(Scenes.GetScene("Flight"));
        Assert.False(root.IsDestroyed);

        Load();
        Assert.Same(root, Scenes.GetScene("Flight")!.RootObjects[0]);
        Assert.Equal(1, builds);

        Unload();
        host.Dispose();
        Assert.True(root.IsDestroyed);
        Assert.Contains("root:OnDestroy", journal);
        Assert.Contains("child:OnDestroy", journal);
    }
}
