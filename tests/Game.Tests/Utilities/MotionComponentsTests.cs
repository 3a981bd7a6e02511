using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Utilities;

/// <summary>The UI motion components on a fixture canvas, stepped at 1/60 s.</summary>
public sealed class MotionComponentsTests : IDisposable
{
    private readonly GameHost host = new();
    private Transform canvas = null!;

    public MotionComponentsTests() => host.Build(_ => canvas = Ui.Canvas("Canvas", 10).Transform);

    public void Dispose()
    {
        ShopManager.newUnloackedAvatar = false;
        host.Dispose();
    }

    private GameObject Element(string name = "Element") => Ui.Element(canvas, name, Ui.Center, Vector2.Zero, new Vector2(100));

    private static RectTransform Rect(GameObject o) => o.GetComponent<RectTransform>()!;

    /// <summary>Adds <paramref name="component"/> to an inactive element and then shows it, as a scene enables it.</summary>
    private T Enabled<T>(GameObject o, T component) where T : Component
    {
        o.SetActive(false);
        o.AddComponent(component);
        o.SetActive(true);
        return component;
    }

    [Theory]
    [InlineData(0.5f, 0f)]   // the delay, waited once
    [InlineData(1.0f, 50f)]
    [InlineData(1.5f, 100f)]
    [InlineData(2.0f, 50f)]
    [InlineData(2.5f, 0f)]
    [InlineData(3.5f, 100f)]
    [InlineData(4.5f, 0f)]
    public void A_yoyo_mover_goes_up_for_a_second_and_down_for_a_second_after_its_delay(float seconds, float expectedY)
    {
        var o = Element();
        Enabled(o, new Mover { target = Rect(o), from = Vector3.Zero, to = new Vector3(0, 100, 0), duration = 1f, delay = 0.5f, loopWhenEnabled = true });
        host.Host.RunSeconds(seconds);
        Assert.Equal(expectedY, Rect(o).AnchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void Loop_twice_starts_one_loop_and_stop_leaves_the_target_where_it_stood()
    {
        var o = Element();
        var mover = Enabled(o, new Mover { target = Rect(o), from = Vector3.Zero, to = new Vector3(200, 0, 0), duration = 1f, loopType = LoopType.Restart });
        mover.Loop();
        var first = mover.loopTween;
        mover.Loop();
        Assert.Equal(first, mover.loopTween);
        host.Host.RunSeconds(0.25f);
        mover.StopLoop();
        float stood = Rect(o).AnchoredPosition.X;
        Assert.InRange(stood, 30f, 70f);
        host.Host.RunSeconds(0.5f);
        Assert.Equal(stood, Rect(o).AnchoredPosition.X);
        Assert.Null(mover.loopTween);
    }

    [Fact]
    public void Disabling_ends_the_loop_and_enabling_again_starts_over_from_the_start_value()
    {
        var o = Element();
        var scaler = Enabled(o, new Scaler { target = Rect(o), from = Vector3.One, to = new Vector3(2, 2, 1), duration = 1f, loopWhenEnabled = true });
        host.Host.RunSeconds(0.5f);
        o.SetActive(false);
        Assert.Null(scaler.loopTween);
        Vector2 stood = Rect(o).Scale;
        host.Host.RunSeconds(0.5f);
        Assert.Equal(stood, Rect(o).Scale);

        o.SetActive(true);
        host.Step();
        Assert.Equal(1f, Rect(o).Scale.X, 0.05f);
        Assert.NotNull(scaler.loopTween);
    }

    [Fact]
    public void A_silent_scaler_shows_its_target_at_the_end_value_right_after_being_enabled()
    {
        var o = Element();
        Enabled(o, new Scaler { target = Rect(o), from = Vector3.One, to = new Vector3(0.5f, 1.5f, 1), duration = 3f, delay = 1f, silentWhenEnabled = true });
        host.Step();
        Assert.Equal(new Vector2(0.5f, 1.5f), Rect(o).Scale);
    }

    [Fact]
    public void A_run_always_starts_from_the_start_value_and_runs_on_when_the_component_is_disabled()
    {
        var o = Element();
        var mover = Enabled(o, new Mover { target = Rect(o), from = new Vector3(10, 0, 0), to = new Vector3(110, 0, 0), duration = 1f });
        Rect(o).AnchoredPosition = new Vector2(500, 0);
        mover.Tween();
        host.Step();
        Assert.InRange(Rect(o).AnchoredPosition.X, 10f, 13f);
        mover.Enabled = false;
        host.Host.RunSeconds(1f);
        Assert.Equal(110f, Rect(o).AnchoredPosition.X, 0.01f);
    }

    [Theory]
    [InlineData(RotateMode.FastBeyond360, 135f)]
    [InlineData(RotateMode.Fast, -45f)]
    public void A_rotator_turns_in_its_mode(RotateMode mode, float halfway)
    {
        var o = Element();
        var rotator = Enabled(o, new Rotator { target = Rect(o), to = new Vector3(0, 0, 270), rotateMode = mode, duration = 1f });
        rotator.Tween();
        host.Host.RunSeconds(0.5f);
        float angle = Rect(o).Rotation;
        Assert.Equal(0f, MathF.IEEERemainder(angle - halfway, 360f), 1f);
    }

    [Fact]
    public void A_transform_mover_moves_any_placement()
    {
        var o = new GameObject("Prop");
        var mover = Enabled(o, new MoverTransform { target = o.Transform, from = new Vector3(1, 2, 3), to = new Vector3(1, 2, 13), duration = 2f, easing = Ease.Linear });
        mover.Tween();
        host.Host.RunSeconds(1f);
        Assert.Equal(8f, o.Transform.LocalPosition.Z, 0.2f);
    }

    [Theory]
    [InlineData(1.5f, 90f)]
    [InlineData(3f, 180f)]
    [InlineData(7.5f, 450f)]
    public void RotateUI_spins_a_quarter_turn_every_one_and_a_half_seconds(float seconds, float degrees)
    {
        var o = Element();
        o.AddComponent<RotateUI>();
        host.Host.RunSeconds(seconds);
        Assert.Equal(0f, MathF.IEEERemainder(Rect(o).Rotation - degrees, 360f), 1.5f);
    }

    [Fact]
    public void EnableActions_runs_its_actions_in_order_its_delay_after_each_enabling()
    {
        var o = Element();
        var ran = new List<string>();
        var actions = new UiEvent();
        actions.AddListener(() => ran.Add("first"));
        actions.AddListener(() => ran.Add("second"));
        Enabled(o, new EnableActions { delay = 1f, actions = actions });
        host.Host.RunSeconds(0.9f);
        Assert.Empty(ran);
        host.Host.RunSeconds(0.2f);
        Assert.Equal(["first", "second"], ran);

        o.SetActive(false);
        o.SetActive(true);
        host.Host.RunSeconds(1.1f);
        Assert.Equal(4, ran.Count);
        Enabled(Element("Nothing"), new EnableActions { delay = 0f });
        host.Step();
    }

    [Fact]
    public void DisableAfter_two_seconds_under_slow_motion_takes_eight_seconds_of_real_time()
    {
        var toggler = Element("Slow Motion").AddComponent<SlowmoToggler>();
        toggler.Slowmo(true);
        var o = Element();
        Enabled(o, new DisableAfter { duration = 2f });
        host.Host.RunSeconds(7.9f);
        Assert.True(o.ActiveSelf);
        host.Host.RunSeconds(0.2f);
        Assert.False(o.ActiveSelf);
        toggler.Slowmo(false);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_hints_follow_the_buttons_interactable_state_in_the_same_frame_and_the_badge_the_shop_flag()
    {
        Button Upgrade(string name) => Ui.Button(canvas, name, Ui.Center, Vector2.Zero, new Vector2(200), Color.White);
        var health = Upgrade("Health");
        var power = Upgrade("Power");
        var handHealth = Element("Hand Health");
        var handPower = Element("Hand Power");
        var badge = Element("Badge");
        health.Interactable = false;
        power.Interactable = false;
        Element("Hints").AddComponent(new NewUI_Manager
        {
            NotImage = badge, UpgradeBtnHealth = health.GameObject, UpgradeBtnPower = power.GameObject,
            TappingHand_Health = handHealth, TappingHand_Power = handPower,
        });
        host.Step();
        Assert.False(handHealth.ActiveSelf || handPower.ActiveSelf || badge.ActiveSelf);

        power.Interactable = true;
        host.Step();
        Assert.True(handPower.ActiveSelf);
        Assert.False(handHealth.ActiveSelf);
        power.Interactable = false;
        health.Interactable = true;
        host.Step();
        Assert.False(handPower.ActiveSelf);
        Assert.True(handHealth.ActiveSelf);

        ShopManager.newUnloackedAvatar = true;
        host.Step();
        Assert.True(badge.ActiveSelf);
    }
}
