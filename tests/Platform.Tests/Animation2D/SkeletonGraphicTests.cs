using System.Numerics;
using Corvane.Platform.Animation2D;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.Animation2D;

/// <summary>
/// A two-bone skeleton on a canvas of a headless engine on the fixed 1/60 s clock: "Body" at (100, 50) holding a
/// picture, "Lid" below it holding another.
/// </summary>
public sealed class SkeletonGraphicTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();
    private readonly SkeletonGraphic skeleton;
    private readonly RectTransform body, lid;
    private readonly Image bodyImage, lidImage;

    public SkeletonGraphicTests()
    {
        SkeletonGraphic s = null!;
        RectTransform b = null!, l = null!;
        host.Engine.Scenes.CreateScene("Skeleton", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var root = new GameObject("Gift", canvas.Transform);
            root.AddComponent<RectTransform>();
            b = new GameObject("Body", root.Transform).AddComponent<RectTransform>();
            b.AnchoredPosition = new Vector2(100, 50);
            b.Rotation = 10f;
            b.Scale = new Vector2(2f, 1f);
            b.GameObject.AddComponent<Image>().Color = new Color(1f, 0.5f, 0.5f);
            l = new GameObject("Lid", b.Transform).AddComponent<RectTransform>();
            l.GameObject.AddComponent<Image>();
            s = root.AddComponent<SkeletonGraphic>();
        });
        (skeleton, body, lid) = (s, b, l);
        (bodyImage, lidImage) = (body.GameObject.GetComponent<Image>()!, lid.GameObject.GetComponent<Image>()!);
        skeleton.AnimationState.Event += (entry, e) => _ = recording && Record(entry.Animation.Name + ":" + e.Name + "@" + entry.TrackTime.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        skeleton.AnimationState.Complete += entry => _ = recording && Record(entry.Animation.Name + ":complete");
    }

    private bool recording = true;

    private bool Record(string line)
    {
        log.Add(line);
        return true;
    }

    public void Dispose() => host.Dispose();

    private void Play(SkeletonClip clip, bool loop, int track = 0)
    {
        skeleton.AddAnimation(clip);
        skeleton.AnimationState.SetAnimation(track, clip.Name, loop);
    }

    /// <summary>Moves the state on directly, as one frame of any length would, and poses the bones.</summary>
    private void Advance(float seconds)
    {
        skeleton.AnimationState.Update(seconds);
        skeleton.ApplyPose();
    }

    [Theory]
    [InlineData(0.0f, 0f, 0f)]
    [InlineData(0.5f, 20f, 45f)]
    [InlineData(1.0f, 40f, 90f)]
    [InlineData(1.5f, 45f, 90f)]
    [InlineData(2.0f, 60f, 90f)]
    public void Keys_interpolate_along_the_later_keys_ease_relative_to_the_setup_pose(float time, float x, float degrees)
    {
        // Linear to 40 at 1 s, then an in-quad ease to 60 at 2 s: a quarter of the way at half time.
        var clip = new SkeletonClip("move", 2f)
            .Move("Body", 0f, Vector2.Zero).Move("Body", 1f, new Vector2(40, -40)).Move("Body", 2f, new Vector2(60, -60), Ease.InQuad)
            .Rotate("Body", 0f, 0f).Rotate("Body", 1f, 90f);
        Play(clip, loop: false);

        Advance(time);

        Assert.Equal(100f + x, body.AnchoredPosition.X, 3);
        Assert.Equal(50f - x, body.AnchoredPosition.Y, 3);
        Assert.Equal(10f + degrees, body.Rotation, 3);
    }

    [Fact]
    public void Scale_multiplies_the_setup_scale_and_colour_and_alpha_pass_down_to_the_bones_below()
    {
        var clip = new SkeletonClip("fade", 1f)
            .Scale("Body", 1f, 1.5f)
            .Tint("Body", 1f, new Color(0.5f, 1f, 1f))
            .Fade("Body", 0f, 1f).Fade("Body", 1f, 0.5f)
            .Fade("Lid", 1f, 0.5f);
        Play(clip, loop: false);

        Advance(1f);

        Assert.Equal(new Vector2(3f, 1.5f), body.Scale);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), bodyImage.Color);
        Assert.Equal(new Color(0.5f, 1f, 1f, 0.25f), lidImage.Color);
        // Untouched channels stay in the setup pose.
        Assert.Equal(Vector2.Zero, lid.AnchoredPosition);
        Assert.Equal(0f, lid.Rotation);
    }

    [Fact]
    public void A_loop_wraps_its_time_and_completes_at_the_end_of_every_pass()
    {
        Play(new SkeletonClip("wobble", 1f).Rotate("Body", 0f, 0f).Rotate("Body", 1f, 100f), loop: true);

        host.Step(75);

        var entry = skeleton.AnimationState.GetCurrent(0)!;
        Assert.Equal(75 * Frame, entry.TrackTime, 4);
        Assert.Equal(0.25f, entry.AnimationTime, 3);
        Assert.Equal(10f + 25f, body.Rotation, 1);
        Assert.Equal(["wobble:complete"], log);
        Assert.True(entry.IsComplete);
    }

    [Fact]
    public void A_one_shot_holds_its_last_pose_and_completes_once()
    {
        Play(new SkeletonClip("open", 0.5f).Move("Lid", 0.5f, new Vector2(0, -300)), loop: false);
        int completions = 0;
        skeleton.AnimationState.GetCurrent(0)!.Complete += _ => completions++;

        host.Step(180);

        Assert.Equal(new Vector2(0, -300), lid.AnchoredPosition);
        Assert.Equal(1, completions);
        Assert.Equal(["open:complete"], log);
        Assert.Equal(0.5f, skeleton.AnimationState.GetCurrent(0)!.AnimationTime);
    }

    public static TheoryData<bool, float, string[]> BigSteps => new()
    {
        // One step over the whole one-shot: every event once, in order, then the completion.
        { false, 5f, ["pop:start@5", "pop:half@5", "pop:end@5", "pop:complete"] },
        // One step over two and a half passes of the loop: each pass's events, each pass's end.
        { true, 2.6f, ["pop:start@2.6", "pop:half@2.6", "pop:end@2.6", "pop:complete", "pop:start@2.6", "pop:half@2.6", "pop:end@2.6", "pop:complete", "pop:start@2.6", "pop:half@2.6"] },
    };

    [Theory]
    [MemberData(nameof(BigSteps))]
    public void Events_fire_once_per_pass_however_long_the_step(bool loop, float step, string[] expected)
    {
        Play(new SkeletonClip("pop", 1f).Event(1f, "end").Event(0f, "start").Event(0.5f, "half"), loop);

        Advance(step);
        Assert.Equal(expected, log);

        // Nothing passed again: a zero step and a step inside the same pass raise nothing more.
        log.Clear();
        Advance(0f);
        Advance(loop ? 0.3f : 2f);
        Assert.Empty(log);
    }

    [Fact]
    public void Events_at_the_start_and_the_end_of_a_loop_fire_once_per_pass_on_the_frame_clock()
    {
        Play(new SkeletonClip("tick", 0.5f).Event(0f, "start").Event(0.5f, "end"), loop: true);

        host.Step(100);

        // 1.67 s: passes start at 0, 0.5, 1 and 1.5 and end at 0.5, 1 and 1.5.
        Assert.Equal(4, log.Count(l => l.StartsWith("tick:start", StringComparison.Ordinal)));
        Assert.Equal(3, log.Count(l => l.StartsWith("tick:end", StringComparison.Ordinal)));
        Assert.Equal(3, log.Count(l => l == "tick:complete"));
    }

    [Fact]
    public void An_ended_entry_played_again_starts_over_as_a_new_one_would_and_allocates_nothing()
    {
        var tilt = new SkeletonClip("tilt", 1f).Rotate("Body", 0f, 30f).Event(0.25f, "beat");
        var open = new SkeletonClip("open", 1f).Move("Lid", 0f, Vector2.Zero).Move("Lid", 1f, new Vector2(0, -100));
        skeleton.AddAnimation(tilt);
        skeleton.AddAnimation(open);
        var state = skeleton.AnimationState;
        var tilting = state.SetAnimation(0, "tilt", true);
        var opening = state.SetAnimation(0, "open", false);
        Advance(1.5f);
        Assert.True(opening.IsComplete);
        // The current entry is not taken over: playing it again is a new entry.
        Assert.NotSame(opening, state.Replay(opening));
        opening = state.GetCurrent(0)!;
        // The test's own event lines are texts: not written while measuring.
        recording = false;

        long allocated = ThreadAllocations.Fewest(3, _ =>
        {
            tilting = state.Replay(tilting);
            Advance(0.5f);
            opening = state.Replay(opening);
            Advance(0.5f);
        });

        Assert.Equal(0, allocated);
        Assert.Same(opening, state.GetCurrent(0));
        Assert.True(tilting.IsEnded);
        Assert.False(opening.IsEnded);
        Assert.False(opening.IsComplete);
        Assert.Equal(0.5f, opening.TrackTime, 3);
        Assert.Equal(-50f, lid.AnchoredPosition.Y, 1);

        // The loop taken up again is heard from its start.
        recording = true;
        log.Clear();
        Assert.Same(tilting, state.Replay(tilting));
        Advance(0.5f);
        Assert.Equal(["tilt:beat@0.5"], log);
    }

    [Fact]
    public void Switching_the_track_ends_the_old_entry_restarts_from_zero_and_returns_unkeyed_channels_to_setup()
    {
        Play(new SkeletonClip("tilt", 1f).Rotate("Body", 0f, 30f).Event(0.9f, "late"), loop: true);
        host.Step(30);
        var old = skeleton.AnimationState.GetCurrent(0)!;
        Assert.Equal(40f, body.Rotation, 3);

        var clip = new SkeletonClip("open", 1f).Move("Lid", 0f, Vector2.Zero).Move("Lid", 1f, new Vector2(0, -100));
        skeleton.AddAnimation(clip);
        var entry = skeleton.AnimationState.SetAnimation(0, "open", false);
        host.Step(30);

        Assert.True(old.IsEnded);
        Assert.Same(entry, skeleton.AnimationState.GetCurrent(0));
        Assert.Equal(0.5f, entry.TrackTime, 3);
        Assert.Equal(10f, body.Rotation, 3);
        Assert.Equal(-50f, lid.AnchoredPosition.Y, 1);
        Assert.Empty(log);
    }

    [Fact]
    public void A_mix_blends_the_new_entry_in_from_the_pose_on_screen()
    {
        Play(new SkeletonClip("left", 1f).Move("Body", 0f, new Vector2(-100, 0)), loop: true);
        host.Step();
        skeleton.AddAnimation(new SkeletonClip("right", 1f).Move("Body", 0f, new Vector2(100, 0)));
        skeleton.AnimationState.SetAnimation(0, "right", true).MixDuration = 0.5f;

        Advance(0.25f);
        Assert.Equal(100f, body.AnchoredPosition.X, 3);
        Advance(0.25f);
        Assert.Equal(200f, body.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_handler_that_switches_the_track_stops_the_old_entrys_later_events()
    {
        skeleton.AddAnimation(new SkeletonClip("next", 1f).Event(0f, "begin"));
        Play(new SkeletonClip("first", 1f).Event(0.2f, "switch").Event(0.4f, "never"), loop: false);
        skeleton.AnimationState.Event += (_, e) =>
        {
            if (e.Name == "switch") skeleton.AnimationState.SetAnimation(0, "next", false);
        };

        Advance(2f);
        Assert.Equal(["first:switch@2"], log);
        Advance(0.1f);
        Assert.Equal(["first:switch@2", "next:begin@0.1"], log);
    }

    [Fact]
    public void Unknown_names_and_keys_outside_the_animation_are_refused_and_unknown_bones_ignored()
    {
        Assert.Throws<ArgumentException>(() => skeleton.AnimationState.SetAnimation(0, "nothing", false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SkeletonClip("short", 1f).Move("Body", 1.5f, Vector2.One));
        Play(new SkeletonClip("ghost", 1f).Move("Nobody", 0f, new Vector2(5, 5)).Move("Body", 0f, new Vector2(1, 0)), loop: true);
        host.Step();
        Assert.Equal(101f, body.AnchoredPosition.X);
        Assert.Equal(["Body", "Lid"], skeleton.Bones.Select(b => b.Name));
    }

    [Fact]
    public void Frames_of_a_playing_skeleton_with_events_allocate_nothing_after_warm_up()
    {
        int events = 0;
        Action<TrackEntry, SkeletonEvent> count = (_, _) => events++;
        skeleton.AnimationState.Event += count;
        Play(new SkeletonClip("busy", 0.25f).Move("Body", 0.25f, Vector2.One, Ease.OutBack).Tint("Lid", 0.2f, Color.Red).Event(0.1f, "beat"), loop: true);
        Play(new SkeletonClip("over", 0.5f).Rotate("Lid", 0.5f, 90f, Ease.InOutSine), loop: true, track: 1);
        host.Step(30);
        events = 0;
        recording = false;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(8, events);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_starting_animation_plays_from_its_start_each_time_the_skeleton_is_shown_posed_at_once()
    {
        skeleton.AddAnimation(new SkeletonClip("appear", 1f).Scale("Body", 0f, 0f).Scale("Body", 1f, 1f));
        skeleton.StartingAnimation = "appear";
        var holder = skeleton.GameObject;
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(Vector2.Zero, body.Scale);

        host.Step(90);
        Assert.Equal(new Vector2(2f, 1f), body.Scale);
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(0f, skeleton.AnimationState.GetCurrent(0)!.TrackTime);
        Assert.Equal(Vector2.Zero, body.Scale);
    }
}
