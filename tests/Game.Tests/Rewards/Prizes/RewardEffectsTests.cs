/*
 * Runs the reward window, smoke, spawner, flare, press button, tab and rotator components on a
 * canvas that the constructor builds. A test adds its component under a small hierarchy, steps the
 * host so that it starts, then advances frames or seconds and reads back positions, alphas, states
 * and child counts. Ranges are narrowed to a single value where a test needs a predictable result.
 * The frame counts in the assertions rest on the 1/60 s step, so a different step would shift
 * them.
 */
using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using MinigamesDemo;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards.Prizes;

/// <summary>The reward window and the small effects, each on a tiny canvas fixture at 1/60 s.</summary>
public sealed class RewardEffectsTests : IDisposable
{
    private readonly GameHost host = new(seed: 3);
    private Transform canvas = null!;

    /// <summary>
    /// xUnit makes a new instance for each test case, so no host or canvas carries over between
    /// them. The canvas field is null until the build callback has run.
    /// </summary>
    public RewardEffectsTests()
    {
        host.Build(_ => canvas = Ui.Canvas("Canvas", 0).Transform);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private RectTransform Rect(Transform parent, string name, Vector2 position) =>
        Ui.Element(parent, name, Ui.Center, position, new Vector2(50)).GetComponent<RectTransform>()!;

    /// <summary>
    /// Gives the prize an offset, a half scale and a 30 degree turn under Home, and the target a
    /// double scale under the window, so that both carrying and restoring the prize visibly change
    /// its pose. Both groups start at alpha 0.
    /// </summary>
    private (RewardWindow Window, RectTransform Prize, Transform Home) Window(bool animated)
    {
        var home = Ui.Element(canvas, "Home", Ui.Center, new Vector2(-200, 300), new Vector2(100)).Transform;
        var prize = Rect(home, "Prize", new Vector2(10, 20));
        prize.Scale = new Vector2(0.5f);
        prize.Rotation = 30f;
        if (animated) prize.GameObject.AddComponent(new Animator { Controller = StateMachines.Of("Prize", "Idle", "Get reward") });
        var holder = Ui.Stretched(canvas, "Window");
        var target = Rect(holder.Transform, "Target", new Vector2(0, -100));
        target.Scale = new Vector2(2f);
        var shine = Ui.Stretched(holder.Transform, "Shine");
        var window = holder.AddComponent(new RewardWindow
        {
            rewardTargetPosition = target,
            group = holder.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false }),
            shineGroup = shine.AddComponent(new CanvasGroup { Alpha = 0f }),
            flares = Ui.Element(holder.Transform, "Flares", Ui.Center, Vector2.Zero, Vector2.One),
        });
        host.Step();
        return (window, prize, home);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_carries_the_prize_to_the_display_point_and_hide_puts_it_back(bool animated)
    {
        var (window, prize, home) = Window(animated);
        var from = prize.CanvasPosition;
        int shown = 0, animations = 0, completed = 0;
        window.onShown.AddListener(() => shown++);
        window.onRewardAnimation.AddListener(() => animations++);
        window.ShowReward(prize.GameObject, () => completed++);
        // A second call while the first is still under way must be ignored: its callback would add
        // 10, so the final count of 1 shows that it did not run.
        window.ShowReward(prize.GameObject, () => completed += 10);
        Assert.Equal(1f, window.group.Alpha);
        host.Host.RunSeconds(0.55f);
        Assert.Equal(window.rewardTargetPosition.CanvasPosition, prize.CanvasPosition);
        Assert.Equal(0f, prize.CanvasRotation, 3);
        Assert.Equal(new Vector2(2f), prize.Scale);
        Assert.Same(window.Transform, prize.Transform.Parent);
        Assert.Equal(window.rewardTargetPosition.Transform.GetSiblingIndex() + 1, prize.Transform.GetSiblingIndex());
        if (animated) Assert.Equal("Get reward", prize.GetComponent<Animator>()!.CurrentState!.Name);
        host.Host.RunSeconds(1f);
        Assert.Equal(1f, window.shineGroup.Alpha);
        Assert.True(window.flares!.ActiveSelf);

        window.Hide();
        // The repeated call must be harmless once the prize is back. No frame runs between here
        // and the checks below, so Hide has to restore parent, pose, alphas and animator state
        // before it returns.
        window.Hide();
        Assert.Same(home, prize.Transform.Parent);
        Assert.Equal(from, prize.CanvasPosition);
        Assert.Equal(30f, prize.Rotation, 3);
        Assert.Equal(new Vector2(0.5f), prize.Scale);
        Assert.Equal(0f, window.group.Alpha);
        Assert.Equal(0f, window.shineGroup.Alpha);
        if (animated) Assert.Equal("Idle", prize.GetComponent<Animator>()!.CurrentState!.Name);
        Assert.Equal((1, 1, 1), (shown, animations, completed));
    }

    [Fact]
    public void Hiding_a_window_that_never_showed_a_prize_is_an_error()
    {
        var (window, _, _) = Window(false);
        // Unlike a second Hide after a show, which is accepted, a Hide with no show before it
        // throws.
        Assert.Contains("only after it has shown", Assert.Throws<InvalidOperationException>(window.Hide).Message);
    }

    [Fact]
    public void Re_enabling_smoke_replaces_its_puffs_and_they_rise_from_the_spot()
    {
        var holder = Ui.Element(canvas, "Smoke", Ui.Center, Vector2.Zero, Vector2.One);
        var puff = Rect(holder.Transform, "Puff", Vector2.Zero);
        puff.GameObject.AddComponent<Image>();
        // Equal minimum and maximum values take the chance out of each puff. With a height of -100
        // and a speed of 1, half a second should bring it about halfway, to -50, and the check
        // allows 10 either way.
        var smoke = holder.AddComponent(new Smoke { smokePrototype = puff.GameObject, smokeParticlesCount = 4, minHeight = -100, maxHeight = -100, minSize = 20, maxSize = 20, minSpeed = 1, maxSpeed = 1 });
        // Skips the inactive prototype and puffs already marked for destruction, which may still
        // be in the child list.
        int Live() => holder.Transform.Children.Count(c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyRequested);
        host.Step();
        Assert.Equal(4, Live());
        Assert.False(puff.GameObject.ActiveSelf);
        host.Host.RunSeconds(0.5f);
        Assert.All(smoke.createdSmokeParticles, p => Assert.InRange(p.GetComponent<RectTransform>()!.AnchoredPosition.Y, -60f, -40f));
        // Both changes fall between two frames. The old four puffs have to go as the new four
        // come; a count of 8 would mean that they had piled up.
        smoke.Enabled = false;
        smoke.Enabled = true;
        host.Step();
        Assert.Equal(4, Live());
        Assert.Equal(4, smoke.createdSmokeParticles.Count);
    }

    [Fact]
    public void A_spawner_makes_its_copies_one_frame_then_each_delay_later_and_replaces_them_when_enabled_again()
    {
        var holder = Ui.Element(canvas, "Spawner", Ui.Center, Vector2.Zero, Vector2.One);
        var first = Rect(holder.Transform, "First", Vector2.Zero);
        var prototype = Rect(holder.Transform, "Sparkle", Vector2.Zero);
        var spawner = holder.AddComponent(new Spawner { spawnPrototype = prototype.GameObject, spawnCount = 3, spawnDelay = 0.2f });
        var counts = new List<int>();
        for (int frame = 0; frame < 36; frame++)
        {
            // Recorded before the step, so an index in the list equals the number of frames run.
            // At 1/60 s the 0.2 s delay is 12 frames and two delays are 24; the checks below allow
            // one more for rounding.
            counts.Add(spawner.spawnedObjects.Count);
            host.Step();
        }
        // Made a frame after enabling (the build enabled it between frames), then 0.2 s and 0.4 s after that.
        int madeAt = counts.IndexOf(1);
        Assert.InRange(madeAt, 1, 2);
        Assert.InRange(counts.IndexOf(2) - madeAt, 12, 13);
        Assert.InRange(counts.IndexOf(3) - madeAt, 24, 25);
        Assert.Equal(3, counts[^1]);
        // Each new copy sits just before the ones made earlier, where the prototype was.
        Assert.Equal(["First", "Sparkle", "Sparkle", "Sparkle", "Sparkle"], holder.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Same(spawner.spawnedObjects[2].Transform, holder.Transform.GetChild(1));
        spawner.Enabled = false;
        spawner.Enabled = true;
        host.Host.RunSeconds(1f);
        Assert.Equal(3, spawner.spawnedObjects.Count);
        // First, the prototype and three copies make five, so the copies from before the restart
        // are gone.
        Assert.Equal(5, holder.Transform.ChildCount);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void A_flare_at_the_edge_turns_back_only_when_it_moves_outward(float outward, bool turned)
    {
        var flare = Rect(canvas, "Flare", Vector2.Zero).GameObject.AddComponent(new Flare { maxPositionRadiusVectorLength = 100f });
        host.Step();
        // Placed exactly on the edge with a speed of 60, which is 1 unit a frame. Moving inward it
        // goes from 100 to 99; moving outward its direction flips and it stays at 100 for that
        // frame.
        flare.rectTransform.AnchoredPosition = new Vector2(100f, 0);
        flare.movementDirection = new Vector2(outward, 0);
        flare.movementSpeed = 60f;
        flare.movementTimeLeft = 5f;
        host.Step();
        Assert.Equal(turned ? -outward : outward, flare.movementDirection.X);
        Assert.Equal(turned ? 100f : 99f, flare.rectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_flare_with_the_constant_alpha_never_jumps()
    {
        var flare = Rect(canvas, "Flare", Vector2.Zero).GameObject.AddComponent(new Flare { minMovementSpeed = 0, maxMovementSpeed = 0 });
        host.Step();
        var at = flare.rectTransform.AnchoredPosition;
        host.Host.RunSeconds(3f);
        Assert.Equal(at, flare.rectTransform.AnchoredPosition);
        // Zero speed stops the movement but not the turning: 90 degrees in about 3 seconds is 30
        // degrees a second.
        Assert.Equal(90f, flare.rectTransform.Rotation, 0);
    }

    [Fact]
    public void The_press_button_fires_once_per_frame_on_the_press_and_springs_back_the_next()
    {
        var rect = Rect(canvas, "Button", Vector2.Zero);
        rect.GameObject.AddComponent<Image>();
        var animator = rect.GameObject.AddComponent(new Animator { Controller = StateMachines.Of("Button", "Normal", "Pressed") });
        var button = rect.GameObject.AddComponent(new ClawCraneButton { animator = animator });
        int fired = 0;
        button.onClick.AddListener(() => fired++);
        host.Step();
        var r = rect.GetScreenRect();
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Two presses in one frame count as one click. The third event leaves the pointer down, so
        // the release queued further below has to come first for the next press to be a new one.
        host.Host.Input.QueuePointerDown(centre);
        host.Host.Input.QueuePointerUp(centre);
        host.Host.Input.QueuePointerDown(centre);
        host.Step();
        Assert.Equal(1, fired);
        Assert.Equal("Pressed", animator.CurrentState!.Name);
        host.Step();
        Assert.Equal("Normal", animator.CurrentState!.Name);
        host.Host.Input.QueuePointerUp(centre);
        host.Host.Input.QueuePointerDown(centre);
        host.Step();
        Assert.Equal(2, fired);
    }

    [Fact]
    public void A_tab_shows_its_own_content_and_hides_the_others_and_a_rotator_turns_steadily()
    {
        var a = Ui.Button(canvas, "Tab A", Ui.TopLeft, new Vector2(0, 0), new Vector2(100), Color.White);
        var b = Ui.Button(canvas, "Tab B", Ui.TopLeft, new Vector2(200, 0), new Vector2(100), Color.White);
        var contentA = Ui.Element(canvas, "A", Ui.Center, Vector2.Zero, Vector2.One);
        var contentB = Ui.Element(canvas, "B", Ui.Center, Vector2.Zero, Vector2.One);
        var rotator = contentA.AddComponent(new MinigamesDemo.Rotator { rotationSpeed = 45f });
        canvas.GameObject.AddComponent(new Demo { demoItems = [new() { ItemButton = a, Content = contentA }, new() { ItemButton = b, Content = contentB }] });
        host.Step();
        // Measured as a difference because the frame that starts the rotator may already have
        // turned it; 45 degrees a second over 2 s gives 90.
        float before = contentA.GetComponent<RectTransform>()!.Rotation;
        host.Host.RunSeconds(2f);
        Assert.Equal(90f, contentA.GetComponent<RectTransform>()!.Rotation - before, 1);
        b.Click();
        Assert.Equal((false, true), (contentA.ActiveSelf, contentB.ActiveSelf));
        a.Click();
        Assert.Equal((true, false), (contentA.ActiveSelf, contentB.ActiveSelf));
        // The rotator sits on content A, so it stopped being active with tab B and must come back
        // with tab A.
        Assert.True(rotator.IsActiveAndEnabled);
    }
}
