using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();
    private int scenes;

    public void Dispose() => host.Dispose();

    /// <summary>Each state moves the bone "Arm" to x = its number, so the pose shows which state plays.</summary>
    private static PoseClip Marker(string name, float x, float length = 1f, bool loop = true) =>
        new PoseClip(name, length, loop).Move("Arm", 0f, new Vector3(x, 0f, 0f));

    private sealed class Recorder(List<string> log) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => log.Add("enter " + state.Name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo state) => log.Add("exit " + state.Name);
    }

    private sealed class Chain(string trigger) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => animator.SetTrigger(trigger);
    }

    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public List<(int Key, long Frame)> Events { get; } = new();
        public void HandleEvent(int eventKey) => Events.Add((eventKey, Engine.Clock.FrameCount));
    }

    /// <summary>A: idle loop. B: once, 0.5 s, back to A at its end. C: loop while "Fast" holds. D: once, 1 s, entered from any state, back to A at its end.</summary>
    private AnimatorController Controller(bool recorded = true)
    {
        var c = new AnimatorController("Test");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        c.AddParameter("Hit", AnimatorParameterType.Trigger);
        c.AddParameter("Fast", AnimatorParameterType.Bool);
        var a = c.AddState("A", Marker("A", 1f));
        var b = c.AddState("B", Marker("B", 2f, 0.5f, loop: false));
        var cState = c.AddState("C", Marker("C", 3f));
        var d = c.AddState("D", Marker("D", 4f, 1f, loop: false));
        var recorder = new Recorder(log);
        if (recorded) foreach (var s in c.States) s.AddBehaviour(recorder);
        a.AddTransition(b).When("Go").Fading(0f);
        b.AddTransition(a).After(1f).Fading(0f);
        a.AddTransition(cState).When("Fast").Fading(0f);
        cState.AddTransition(a).When("Fast", AnimatorConditionMode.IfNot).Fading(0f);
        c.AddAnyStateTransition(d).When("Hit").Fading(0f).CanTransitionToSelf = false;
        d.AddTransition(a).After(1f).Fading(0f);
        return c;
    }

    private (Animator Animator, Transform Arm) Spawn(AnimatorController controller, bool withReceiver = false)
    {
        Animator animator = null!;
        Transform arm = null!;
        host.Engine.Scenes.CreateScene("Test " + ++scenes, _ =>
        {
            var root = new GameObject("Figure");
            arm = new GameObject("Arm", new GameObject("Body", root.Transform).Transform).Transform;
            if (withReceiver) root.AddComponent<Receiver>();
            animator = root.AddComponent(new Animator { Controller = controller });
        });
        return (animator, arm);
    }

    private static string Current(Animator animator) => animator.GetCurrentStateInfo().Name;

    [Fact]
    public void A_trigger_fires_its_transition_at_once_and_is_consumed_by_it_only()
    {
        var (animator, arm) = Spawn(Controller());
        Assert.Equal("A", Current(animator));
        host.Step();
        Assert.Equal(1f, arm.LocalPosition.X);

        animator.SetTrigger("Go");
        Assert.Equal("B", Current(animator));
        Assert.False(animator.IsTriggerSet("Go"));
        host.Step();
        Assert.Equal(2f, arm.LocalPosition.X);

        // B has no use for it: it waits, and A takes it as soon as B is over.
        animator.SetTrigger("Go");
        Assert.True(animator.IsTriggerSet("Go"));
        host.Step(40);
        Assert.Equal("B", Current(animator));
        Assert.False(animator.IsTriggerSet("Go"));
        host.Step(40);
        Assert.Equal("A", Current(animator));
        host.Step(60);
        Assert.Equal("A", Current(animator));

        animator.SetTrigger("Go");
        animator.ResetTrigger("Go");
        Assert.Equal("B", Current(animator));
        animator.SetTrigger("Nobody knows this one");
        Assert.Equal("B", Current(animator));
    }

    [Theory]
    [InlineData(29, "B")]
    [InlineData(31, "A")]
    public void An_exit_time_holds_the_state_until_its_clip_has_played(int frames, string expected)
    {
        var (animator, _) = Spawn(Controller());
        animator.SetTrigger("Go");
        host.Step(frames);
        Assert.Equal(expected, Current(animator));
    }

    [Theory]
    [InlineData(0, 46, 137)]
    [InlineData(10, 46, 137)]
    [InlineData(45, 46, 137)]
    [InlineData(80, 81, 171)]
    public void A_way_out_waiting_for_its_exit_time_and_a_bool_is_taken_in_the_first_frame_both_hold(int setAt, int taken, int back)
    {
        // B loops 1 s; its way to C needs 0.75 cycles and "Fast". A second way from C back to B waits 1.5 cycles alone.
        var c = new AnimatorController("Exit");
        c.AddParameter("Fast", AnimatorParameterType.Bool);
        var b = c.AddState("B", Marker("B", 1f, 1f));
        var cState = c.AddState("C", Marker("C", 2f, 1f));
        b.AddTransition(cState).After(0.75f).When("Fast").Fading(0f);
        cState.AddTransition(b).After(1.5f).Fading(0f);
        var (animator, _) = Spawn(c);
        int tookAt = -1, backAt = -1;
        for (int frame = 1; frame <= 200 && backAt < 0; frame++)
        {
            if (frame == setAt + 1) animator.SetBool("Fast", true);
            if (tookAt > 0 && frame == tookAt + 10) animator.SetBool("Fast", false);
            host.Step();
            if (tookAt < 0 && Current(animator) == "C") tookAt = frame;
            else if (tookAt > 0 && Current(animator) == "B") backAt = frame;
        }

        // Frames at 1/60 s: 0.75 s of play is reached in frame 46, and 1.5 s in C 91 frames later, as summed.
        Assert.Equal((taken, back), (tookAt, backAt));
    }

    [Fact]
    public void A_bool_holds_a_state_while_set_and_works_while_the_animator_is_disabled()
    {
        var (animator, _) = Spawn(Controller());
        animator.SetBool("Fast", true);
        Assert.True(animator.GetBool("Fast"));
        Assert.Equal("C", Current(animator));
        host.Step(120);
        Assert.Equal("C", Current(animator));

        animator.Enabled = false;
        animator.SetBool("Fast", false);
        Assert.Equal("A", Current(animator));
        Assert.False(animator.GetBool("Fast"));
    }

    [Fact]
    public void Any_state_wins_over_the_states_own_transitions_and_does_not_restart_itself_unless_allowed()
    {
        var c = Controller();
        var e = c.AddState("E", Marker("E", 5f));
        c.States[0].AddTransition(e).When("Hit");
        var (animator, _) = Spawn(c);

        animator.SetTrigger("Hit");
        Assert.Equal("D", Current(animator));
        host.Step(30);
        animator.SetTrigger("Hit");
        Assert.Equal("D", Current(animator));
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 2);
        Assert.True(animator.IsTriggerSet("Hit"));

        animator.SetBool("Fast", true);
        Assert.Equal("D", Current(animator));
    }

    [Fact]
    public void Exit_hooks_run_before_enter_hooks_and_a_trigger_set_by_a_hook_is_taken_in_the_same_step()
    {
        var c = Controller();
        c.FindState("B")!.AddBehaviour(new Chain("Hit"));
        var (animator, _) = Spawn(c);
        Assert.Equal(["enter A"], log);

        animator.SetTrigger("Go");

        Assert.Equal(["enter A", "exit A", "enter B", "exit B", "enter D"], log);
        Assert.Equal("D", Current(animator));
        Assert.True(animator.Play("A"));
        Assert.False(animator.Play("Z"));
        Assert.Equal("enter A", log[^1]);
    }

    [Fact]
    public void Events_fire_once_per_loop_at_their_time_and_once_in_a_clip_played_once()
    {
        var c = new AnimatorController("Events");
        c.AddParameter("Once", AnimatorParameterType.Trigger);
        var loop = c.AddState("Loop", Marker("Loop", 1f, 1f)).AddEvent(0.5f, 7).AddEvent(0f, 3);
        var once = c.AddState("Once", Marker("Once", 2f, 0.5f, loop: false)).AddEvent(1f, 9);
        c.AddAnyStateTransition(once).When("Once");
        var (animator, _) = Spawn(c, withReceiver: true);
        var receiver = animator.GetComponent<Receiver>()!;
        long start = host.Engine.Clock.FrameCount;

        host.Step(180);
        var halves = receiver.Events.Where(e => e.Key == 7).Select(e => e.Frame - start).ToArray();
        Assert.Equal(3, halves.Length);
        Assert.InRange(halves[0], 29, 31);
        Assert.InRange(halves[1] - halves[0], 59, 61);
        Assert.InRange(halves[2] - halves[1], 59, 61);
        // The start of the loop: on entry and at the start of each later cycle.
        Assert.Equal(3, receiver.Events.Count(e => e.Key == 3));

        receiver.Events.Clear();
        animator.SetTrigger("Once");
        host.Step(120);
        Assert.Equal([9], receiver.Events.Select(e => e.Key));
    }

    [Fact]
    public void A_crossfade_starts_from_the_shown_pose_and_ends_on_the_new_state()
    {
        var c = new AnimatorController("Fade");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        var a = c.AddState("A", Marker("A", 0f));
        var b = c.AddState("B", Marker("B", 1f));
        c.AddAnyStateTransition(b).When("Go").Fading(0.5f);
        var (animator, arm) = Spawn(c);
        host.Step();

        animator.SetTrigger("Go");
        Assert.True(animator.IsInTransition);
        host.Step(15);
        Assert.InRange(arm.LocalPosition.X, 0.2f, 0.8f);
        host.Step(16);
        Assert.False(animator.IsInTransition);
        Assert.Equal(1f, arm.LocalPosition.X);
    }

    [Fact]
    public void A_figure_posed_only_when_drawn_shows_at_every_draw_what_an_animator_posing_every_frame_shows()
    {
        var c = new AnimatorController("Fade");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        c.AddParameter("Back", AnimatorParameterType.Trigger);
        var a = c.AddState("A", new PoseClip("A", 1f, true).Move("Arm", 0f, Vector3.Zero).Move("Arm", 0.5f, new Vector3(0f, 1f, 0f)).Move("Arm", 1f, Vector3.Zero));
        var b = c.AddState("B", Marker("B", 2f));
        c.AddAnyStateTransition(b).When("Go").Fading(0.5f).CanTransitionToSelf = false;
        c.AddAnyStateTransition(a).When("Back").Fading(0.5f).CanTransitionToSelf = false;
        var (everyFrame, shown) = Spawn(c);
        Animator whenDrawn = null!;
        Transform drawn = null!;
        MeshBatch batch = null!;
        host.Engine.Scenes.CreateScene("Drawn", _ =>
        {
            var root = new GameObject("Figure");
            drawn = new GameObject("Arm", new GameObject("Body", root.Transform).Transform).Transform;
            drawn.GameObject.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().AddBox(Vector3.One).ToMesh("Arm");
            batch = root.AddComponent(new MeshBatch());
            whenDrawn = root.AddComponent(new Animator { Controller = c, PosesOnlyWhenDrawn = true });
        });
        var renderer = SceneRenderer.For(host.Engine);
        void Both(Action<Animator> act)
        {
            act(everyFrame);
            act(whenDrawn);
        }
        host.Step(20);
        var before = drawn.LocalPosition;
        host.Step(5);

        // Undrawn frames leave its bones alone; a draw shows the frame's pose.
        Assert.Equal(before, drawn.LocalPosition);
        Assert.NotEqual(before, shown.LocalPosition);
        renderer.PrepareDraw();
        Assert.Equal(shown.LocalPosition, drawn.LocalPosition);

        // A crossfade starts from the pose the undrawn frames reached, also when a second one cuts into the first.
        host.Step(7);
        Both(x => x.SetTrigger("Go"));
        host.Step(10);
        Both(x => x.SetTrigger("Back"));
        host.Step(9);
        Assert.True(whenDrawn.IsInTransition);
        renderer.PrepareDraw();
        Assert.Equal(shown.LocalPosition, drawn.LocalPosition);

        // A batch over the figure copies the current pose without a draw.
        host.Step(13);
        Assert.Equal(shown.Position.Y + 0.5f, batch.Mesh.Bounds.Max.Y, 5);

        // Switched off undrawn, it keeps the pose it had reached: the figure may still be seen.
        host.Step(6);
        Both(x => x.Enabled = false);
        Assert.Equal(shown.LocalPosition, drawn.LocalPosition);
    }

    public static TheoryData<bool, float, float> Samples => new()
    {
        // Played once: holds the first key before it and the last after it.
        { false, 0f, 10f }, { false, 0.2f, 10f }, { false, 0.5f, 15f }, { false, 0.8f, 20f }, { false, 1f, 20f }, { false, 5f, 20f },
        // Looped: the wrap from the last key back to the first takes the rest of the cycle.
        { true, 0.2f, 10f }, { true, 0.8f, 20f }, { true, 0.9f, 17.5f }, { true, 0f, 15f }, { true, 0.1f, 12.5f }, { true, 1.2f, 10f }, { true, -0.2f, 20f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_clip_samples_its_keys_at_the_ends_and_between_them(bool loop, float time, float expected)
    {
        var clip = new PoseClip("Clip", 1f, loop)
            .Move("Arm", 0.8f, new Vector3(20f, 0f, 0f), Ease.Linear)
            .Move("Arm", 0.2f, new Vector3(10f, 0f, 0f), Ease.Linear);
        var pose = new BonePose[1];

        clip.Sample(time, pose, [0]);

        Assert.Equal(expected, pose[0].Position.X, 3);
    }

    [Fact]
    public void A_segment_follows_the_ease_of_its_later_key_and_rotations_keep_untouched_channels()
    {
        var clip = new PoseClip("Clip", 1f, false)
            .Rotate("Arm", 0f, Vector3.Zero, Ease.Linear)
            .Rotate("Arm", 1f, new Vector3(90f, 0f, 0f), Ease.InQuad);
        var pose = new BonePose[] { new(Quaternion.Identity, new Vector3(0f, 7f, 0f)) };

        clip.Sample(0.5f, pose, [0]);

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f * 0.25f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, pose[0].Rotation)) > 0.9999f);
        Assert.Equal(new Vector3(0f, 7f, 0f), pose[0].Position);
    }

    [Fact]
    public void A_controller_in_use_cannot_change_and_a_transition_needs_a_reason_to_fire()
    {
        var c = Controller();
        Spawn(c);
        Assert.Throws<InvalidOperationException>(() => c.AddState("Late", Marker("Late", 0f)));
        Assert.Throws<InvalidOperationException>(() => c.States[0].Clip.Move("Arm", 0f, Vector3.One));

        var loose = new AnimatorController("Loose");
        var x = loose.AddState("X", Marker("X", 0f));
        x.AddTransition(loose.AddState("Y", Marker("Y", 1f)));
        Assert.Throws<InvalidOperationException>(loose.Freeze);
    }

    [Fact]
    public void Thirty_animators_switching_states_with_events_allocate_nothing_per_frame()
    {
        var c = Controller(recorded: false);
        c.FindState("A")!.AddEvent(0.5f, 1);
        var animators = new Animator[30];
        // The last one is left alone in its loop, taking events.
        for (int i = 0; i < animators.Length; i++) animators[i] = Spawn(c, withReceiver: i == animators.Length - 1).Animator;
        var receiver = animators[^1].GetComponent<Receiver>()!;
        receiver.Events.Capacity = 64;
        void Frames()
        {
            for (int f = 0; f < 120; f++)
            {
                var animator = animators[f % (animators.Length - 1)];
                if (f % 7 == 0) animator.SetTrigger("Go");
                if (f % 11 == 0) animator.SetBool("Fast", f % 22 == 0);
                if (f % 13 == 0) animator.SetTrigger("Hit");
                if (f % 17 == 0) animator.Play("A");
                host.Step();
            }
        }
        Frames();
        receiver.Events.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.NotEmpty(receiver.Events);
    }
}
