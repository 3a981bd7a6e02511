using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;

namespace Corvane.Platform.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_trigger_sliding_across_two_boxes_enters_stays_every_step_and_exits_each_in_turn()
    {
        var t = f.Box("T", Vector3.Zero, trigger: true, body: true);
        // The far box first: the sweep has to sort the boxes by place, and B's pairs come before A's in a step.
        f.Box("B", new Vector3(4, 0, 0));
        f.Box("A", new Vector3(2, 0, 0));

        var transcript = new List<string>();
        for (int k = 0; k <= 13; k++)
        {
            t.Transform.Position = new Vector3(k * 0.4f, 0, 0);
            f.PhysicsSteps();
            transcript.Add($"{k}: " + string.Join(", ", f.Take()));
        }

        // The boxes touch the trigger for |x - centre| <= 1; the trigger's object hears first, then the other side.
        string[] stayA = { "T Stay A", "A Stay T" }, stayB = { "T Stay B", "B Stay T" };
        Assert.Equal(new[]
        {
            "0: ", "1: ", "2: ",
            "3: T Enter A, A Enter T, T Stay A, A Stay T",
            "4: " + string.Join(", ", stayA), "5: " + string.Join(", ", stayA),
            "6: " + string.Join(", ", stayA), "7: " + string.Join(", ", stayA),
            "8: T Enter B, B Enter T, T Stay B, B Stay T, T Exit A, A Exit T",
            "9: " + string.Join(", ", stayB), "10: " + string.Join(", ", stayB),
            "11: " + string.Join(", ", stayB), "12: " + string.Join(", ", stayB),
            "13: T Exit B, B Exit T",
        }, transcript);
    }

    [Theory]
    [InlineData("Region Red,Region Green,Region Yellow")]
    [InlineData("Region Green,Region Yellow,Region Red")]
    [InlineData("Region Yellow,Region Red,Region Green")]
    public void Overlaps_of_one_step_come_in_the_order_the_bodies_were_first_enabled_wherever_they_lie(string enableOrder)
    {
        var tags = enableOrder.Split(',');
        var seen = new List<string>();
        var indicator = f.Box("indicator", Vector3.Zero, trigger: true, body: true, size: new Vector3(1, 1, 1));
        indicator.GetComponent<TriggerRecorder>()!.React = (kind, other) => { if (kind == "Stay") seen.Add(other.GameObject.Tag); };
        // The first enabled lies furthest right, so the sweep meets them in the opposite order.
        var regions = new List<GameObject>();
        for (int i = 0; i < tags.Length; i++)
            regions.Add(f.Box("r" + i, new Vector3(0.3f - 0.3f * i, 0, 0), tag: tags[i], record: false).GameObject);

        f.PhysicsSteps();
        Assert.Equal(tags, seen);

        // A pooled region keeps its place when it comes back.
        regions[0].SetActive(false);
        f.PhysicsSteps();
        regions[0].SetActive(true);
        seen.Clear();
        f.PhysicsSteps();
        Assert.Equal(tags, seen);
    }

    [Fact]
    public void An_indicator_sliding_along_a_turned_bar_of_scaled_regions_hears_the_tag_under_it()
    {
        // A bar 4 units long (its x scale), turned and lifted; regions are children shaped by their x scale.
        var bar = new GameObject("bar");
        bar.Transform.Position = new Vector3(3, 1, 5);
        bar.Transform.LocalEulerAngles = new Vector3(0, 30, 10);
        bar.Transform.LocalScale = new Vector3(4, 1, 1);
        (string tag, float from, float to)[] layout = { ("Region Red", -0.5f, -0.25f), ("Region Yellow", -0.25f, 0.25f), ("Region Green", 0.25f, 0.5f) };
        foreach (var (tag, from, to) in layout)
        {
            var region = f.Box(tag, Vector3.Zero, tag: tag, record: false, parent: bar.Transform);
            region.Transform.LocalPosition = new Vector3((from + to) / 2, 0, 0);
            region.Transform.LocalScale = new Vector3(to - from, 1, 1);
        }
        var indicator = f.Box("indicator", Vector3.Zero, trigger: true, body: true, size: new Vector3(0.01f, 0.5f, 0.5f), parent: bar.Transform);
        var heard = new List<string>();
        indicator.GetComponent<TriggerRecorder>()!.React = (kind, other) => { if (kind == "Stay") heard.Add(other.GameObject.Tag); };

        var seen = new List<string>();
        foreach (float x in new[] { -0.45f, -0.3f, -0.1f, 0.1f, 0.3f, 0.45f, 0.25f })
        {
            indicator.Transform.LocalPosition = new Vector3(x, 0, 0);
            heard.Clear();
            f.PhysicsSteps();
            seen.Add(string.Join("+", heard));
        }

        // On a border both regions are heard, in the order they were first enabled.
        Assert.Equal(new[]
        {
            "Region Red", "Region Red", "Region Yellow", "Region Yellow", "Region Green", "Region Green", "Region Yellow+Region Green",
        }, seen);
    }

    [Fact]
    public void Pairs_are_ordered_by_trigger_first_and_two_triggers_make_one_pair_led_by_the_earlier()
    {
        f.Box("T1", Vector3.Zero, trigger: true, body: true);
        f.Box("R1", new Vector3(0.2f, 0, 0), body: true);
        f.Box("T2", new Vector3(0.1f, 0, 0), trigger: true, body: true);
        f.Box("R0", new Vector3(-0.2f, 0, 0));

        f.PhysicsSteps();
        var stays = f.Take().Where(l => l.Contains(" Stay ")).ToArray();

        Assert.Equal(new[]
        {
            "T1 Stay R1", "R1 Stay T1", "T1 Stay T2", "T2 Stay T1", "T1 Stay R0", "R0 Stay T1",
            "T2 Stay R1", "R1 Stay T2", "T2 Stay R0", "R0 Stay T2",
        }, stays);
    }

    // Columns: T is a trigger, T has a body, B has a body, B hangs under T, T's body is disabled; reported.
    public static TheoryData<string, bool, bool, bool, bool, bool, bool> BodyRules => new()
    {
        { "trigger with a body, scenery box", true, true, false, false, false, true },
        { "scenery trigger, box with a body", true, false, true, false, false, true },
        { "scenery trigger, scenery box", true, false, false, false, false, false },
        { "box is a child collider of the trigger's body", true, true, false, true, false, false },
        { "trigger's body is disabled", true, true, false, false, true, false },
        { "neither is a trigger", false, true, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(BodyRules))]
    public void A_pair_needs_a_body_on_one_side_and_never_joins_colliders_of_the_same_body(
        string setup, bool isTrigger, bool triggerBody, bool boxBody, bool boxUnderTrigger, bool bodyDisabled, bool reported)
    {
        var t = f.Box("T", Vector3.Zero, trigger: isTrigger, body: triggerBody);
        f.Box("B", new Vector3(0.5f, 0, 0), body: boxBody, parent: boxUnderTrigger ? t.Transform : null);
        if (bodyDisabled) t.GetComponent<Rigidbody>()!.Enabled = false;

        f.PhysicsSteps(2);

        Assert.True(reported == (f.Take().Length > 0), setup);
    }

    public static TheoryData<string> Removals => new() { "deactivate object", "disable collider", "destroy object", "destroy collider" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_region_removed_mid_overlap_exits_at_the_next_step_and_stays_no_more(string how)
    {
        f.Box("T", Vector3.Zero, trigger: true, body: true);
        var region = f.Box("R", new Vector3(0.5f, 0, 0));
        f.PhysicsSteps(2);
        f.Take();

        switch (how)
        {
            case "deactivate object": region.GameObject.SetActive(false); break;
            case "disable collider": region.Enabled = false; break;
            case "destroy object": GameObject.Destroy(region.GameObject); break;
            default: region.DestroySelf(); break;
        }
        f.PhysicsSteps(4);
        var lines = f.Take();

        // Destruction completes at the end of the frame, so a physics step earlier in that frame may still see the region.
        int exit = Array.IndexOf(lines, "T Exit R");
        Assert.InRange(exit, 0, how.StartsWith("destroy") ? 2 : 0);
        Assert.All(lines[..exit], line => Assert.Contains(" Stay ", line));
        // A removed object's own handlers are off; a collider removed alone leaves them on.
        var expected = how.EndsWith("collider") ? new[] { "T Exit R", "R Exit T" } : new[] { "T Exit R" };
        Assert.Equal(expected, lines[exit..]);
    }

    [Fact]
    public void A_pooled_region_put_back_between_two_steps_exits_and_enters_again()
    {
        f.Box("T", Vector3.Zero, trigger: true, body: true);
        var region = f.Box("R", new Vector3(0.5f, 0, 0), record: false).GameObject;
        f.PhysicsSteps();
        f.Take();

        // Given back and taken again in one frame, at a new place that still overlaps.
        region.SetActive(false);
        region.Transform.Position = new Vector3(-0.5f, 0, 0);
        region.SetActive(true);
        f.PhysicsSteps();
        Assert.Equal(new[] { "T Exit R", "T Enter R", "T Stay R" }, f.Take());

        region.SetActive(false);
        f.PhysicsSteps(2);
        region.Transform.Position = new Vector3(0.6f, 0, 0);
        region.SetActive(true);
        f.PhysicsSteps();
        Assert.Equal(new[] { "T Exit R", "T Enter R", "T Stay R" }, f.Take());
    }

    [Fact]
    public void Callbacks_may_deactivate_and_create_colliders_while_a_step_is_reported()
    {
        var trigger = f.Box("T", Vector3.Zero, trigger: true, body: true);
        var r1 = f.Box("R1", new Vector3(0.1f, 0, 0), record: false);
        var r2 = f.Box("R2", new Vector3(0.2f, 0, 0), record: false);
        f.Box("R3", new Vector3(0.3f, 0, 0), record: false);
        trigger.GetComponent<TriggerRecorder>()!.React = (kind, other) =>
        {
            if (kind != "Enter") return;
            if (other == r1) r2.GameObject.SetActive(false); // a pair not yet reported this step
            if (other == r2) throw new InvalidOperationException("R2 was deactivated before its turn.");
            if (other.Name == "R3")
            {
                f.Box("R4", new Vector3(-0.1f, 0, 0), record: false);
                other.GameObject.SetActive(false); // the pair being reported
            }
        };

        f.PhysicsSteps();
        Assert.Equal(new[] { "T Enter R1", "T Stay R1", "T Enter R3" }, f.Take());
        f.PhysicsSteps();
        Assert.Equal(new[] { "T Stay R1", "T Exit R3", "T Enter R4", "T Stay R4" }, f.Take());
        f.PhysicsSteps();
        Assert.Equal(new[] { "T Stay R1", "T Stay R4" }, f.Take());
    }

    [Fact]
    public void A_copy_of_a_live_region_is_a_collider_of_its_own()
    {
        f.Box("T", Vector3.Zero, trigger: true, body: true);
        var region = f.Box("R", new Vector3(0.5f, 0, 0), record: false);
        f.PhysicsSteps();
        f.Take();

        var copy = GameObject.Instantiate(region.GameObject);
        copy.Name = "R copy";
        f.PhysicsSteps();
        Assert.Equal(new[] { "T Stay R", "T Enter R copy", "T Stay R copy" }, f.Take());

        region.GameObject.SetActive(false);
        f.PhysicsSteps(2);
        Assert.Equal(new[] { "T Exit R", "T Stay R copy", "T Stay R copy" }, f.Take());
    }
}
