using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    private Probe AddProbe(GameObject obj, string label)
    {
        var p = new Probe { Journal = journal, Label = label };
        return obj.AddComponent(p);
    }

    [Fact]
    public void A_scene_batch_creates_every_component_before_any_is_enabled_and_starts_them_before_the_first_update()
    {
        host.Engine.Scenes.CreateScene("S", _ =>
        {
            var a = new GameObject("a");
            AddProbe(a, "a");
            AddProbe(new GameObject("b", a.Transform), "b");
        });
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable" }, journal);

        journal.Clear();
        host.Step();
        // 1/60 s is below the 50 Hz physics step, so the first frame has no fixed step.
        Assert.Equal(new[] { "a:Start", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, journal);
    }

    [Fact]
    public void Physics_steps_run_at_fifty_hertz_before_the_frame_updates()
    {
        var obj = new GameObject("o");
        AddProbe(obj, "o");
        host.Step(60);
        Assert.Equal(50, journal.Count(e => e == "o:FixedUpdate"));
        Assert.Equal(60, journal.Count(e => e == "o:Update"));
        Assert.Equal(1, journal.Count(e => e == "o:Start"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_awake()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        AddProbe(child, "c");
        host.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        host.Step();
        parent.SetActive(true);
        host.Step();

        Assert.Equal(new[] { "c:OnDisable", "c:OnEnable", "c:Update", "c:LateUpdate" }, journal.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_only_when_the_object_first_becomes_active()
    {
        var obj = new GameObject("o");
        obj.SetActive(false);
        AddProbe(obj, "o");
        host.Step(3);
        Assert.Empty(journal);

        obj.SetActive(true);
        Assert.Equal(new[] { "o:Awake", "o:OnEnable" }, journal);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_disables_before_destroying()
    {
        var obj = new GameObject("o");
        AddProbe(obj, "o");
        AddProbe(new GameObject("child", obj.Transform), "c");
        host.Step();
        journal.Clear();

        GameObject.Destroy(obj);
        Assert.True(obj.IsDestroyRequested);
        Assert.False(obj.IsDestroyed);
        Assert.Empty(journal);

        host.Step();
        Assert.True(obj.IsDestroyed);
        var hooks = journal.Where(e => !e.EndsWith("Update")).ToList();
        Assert.Equal(4, hooks.Count);
        foreach (var label in new[] { "o", "c" })
            Assert.True(hooks.IndexOf(label + ":OnDisable") < hooks.IndexOf(label + ":OnDestroy"), string.Join(", ", hooks));
        Assert.DoesNotContain(host.Engine.Scenes.ActiveScene!.RootObjects, r => r == obj);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_objects_other_components()
    {
        var obj = new GameObject("o");
        var a = AddProbe(obj, "a");
        AddProbe(obj, "b");
        host.Step();
        journal.Clear();

        a.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "a:OnDisable", "b:Update", "b:LateUpdate" }, journal.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Templates_never_run_and_their_copies_run_with_references_pointing_into_the_copy()
    {
        var template = GameObject.CreateTemplate("figure");
        var hand = new GameObject("hand", template.Transform);
        var holder = template.AddComponent<Holder>();
        holder.Target = hand;
        AddProbe(template, "t");
        host.Step();
        Assert.Empty(journal);

        var copy = GameObject.Instantiate(template);
        // Lists held by a component are copied with it, like every other field.
        Assert.Contains("t:Awake", copy.GetComponent<Probe>()!.Journal);
        Assert.Empty(journal);
        var copiedHolder = copy.GetComponent<Holder>()!;
        Assert.NotSame(hand, copiedHolder.Target);
        Assert.Same(copy.Transform.Find("hand")!.GameObject, copiedHolder.Target);
        Assert.Same(hand, holder.Target);
    }

    [Fact]
    public void A_copy_made_while_another_copy_wakes_up_points_into_its_own_tree_and_so_does_the_next_copy()
    {
        var inner = new GameObject("inner");
        var innerHand = new GameObject("hand", inner.Transform);
        inner.AddComponent(new Holder { Target = innerHand });
        var outer = new GameObject("outer");
        var outerHand = new GameObject("hand", outer.Transform);
        outer.AddComponent(new Holder { Target = outerHand });
        outer.AddComponent(new Spawner { Template = inner, Outside = innerHand });
        host.Step();

        var first = GameObject.Instantiate(outer);
        var spawned = first.GetComponent<Spawner>()!.Spawned!;
        var second = GameObject.Instantiate(outer);

        Assert.Same(first.Transform.Find("hand")!.GameObject, first.GetComponent<Holder>()!.Target);
        Assert.Same(spawned.Transform.Find("hand")!.GameObject, spawned.GetComponent<Holder>()!.Target);
        Assert.Same(second.Transform.Find("hand")!.GameObject, second.GetComponent<Holder>()!.Target);
        Assert.NotSame(spawned, second.GetComponent<Spawner>()!.Spawned);
        // Outside the copied tree: left as it is, whatever earlier copies mapped.
        Assert.Same(innerHand, first.GetComponent<Spawner>()!.Outside);
        Assert.Same(innerHand, second.GetComponent<Spawner>()!.Outside);
        Assert.Same(outerHand, outer.GetComponent<Holder>()!.Target);
    }

    /// <summary>Copies its template when it wakes up, as a figure builds its parts.</summary>
    private sealed class Spawner : Component
    {
        public GameObject? Template;
        public GameObject? Outside;
        public GameObject? Spawned;

        protected override void Awake()
        {
            if (Template is not null) Spawned = GameObject.Instantiate(Template);
        }
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_other_components_keep_running()
    {
        using var lenient = new HeadlessHost(rethrowExceptions: false);
        var obj = new GameObject("o");
        obj.AddComponent<Thrower>();
        var probe = obj.AddComponent(new Probe { Journal = journal, Label = "p" });
        lenient.Step(2);
        Assert.Equal(2, journal.Count(e => e == "p:Update"));
        Assert.True(lenient.Engine.Log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Objects_marked_to_survive_scene_loads_keep_running_after_a_single_load()
    {
        var scenes = host.Engine.Scenes;
        GameObject? keeper = null, local = null;
        scenes.Register("One", _ => { keeper = new GameObject("keeper"); keeper.DontDestroyOnLoad(); local = new GameObject("local"); });
        scenes.Register("Two", scene => _ = new GameObject("other"));
        scenes.LoadNow("One");
        scenes.LoadScene("Two");
        Assert.False(local!.IsDestroyed);
        host.Step();

        Assert.True(local.IsDestroyed);
        Assert.False(keeper!.IsDestroyed);
        Assert.True(keeper.ActiveInHierarchy);
        Assert.Equal("Two", scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Shutting_the_engine_down_destroys_every_object_including_the_survivors()
    {
        var local = new GameObject("local");
        AddProbe(local, "l");
        var keeper = new GameObject("keeper");
        AddProbe(keeper, "k");
        keeper.DontDestroyOnLoad();
        host.Step();

        host.Engine.Dispose();

        Assert.Contains("l:OnDestroy", journal);
        Assert.Contains("k:OnDestroy", journal);
    }

    private sealed class Holder : Component
    {
        public GameObject? Target;
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
