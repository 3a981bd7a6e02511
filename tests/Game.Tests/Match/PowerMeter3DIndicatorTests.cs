using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.Audio;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class PowerMeter3DIndicatorTests : IDisposable
{
    private static readonly Vector2 Finger = new(120, 640);

    private MatchFixture f = new();

    public void Dispose() => f.Dispose();

    private void Rebuild(bool useArrows)
    {
        f.Dispose();
        f = new MatchFixture(useArrows);
    }

    /// <summary>Starts sliding and stops the indicator with a first tap.</summary>
    private void StopOn(PowerMeterRegion region)
    {
        f.Indicator.Setup(true);
        f.Indicator.Activate(true);
        f.Indicator.region = region;
        f.TapAt(Finger);
        Assert.False(f.Indicator.isMoving);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Crossing_the_bar_from_its_start_end_takes_two_seconds_and_then_it_stays_pinned(bool toRight)
    {
        float start = toRight ? 1f : -1f;
        f.Indicator.Setup(toRight);
        Assert.Equal(start, f.X);
        Assert.Equal(new Vector3(-start, 0, 0), f.Indicator.direction);

        f.Indicator.Activate(true);
        f.Step(119);
        Assert.InRange(f.X * start, -0.999f, -0.98f);
        f.Step();
        Assert.Equal(-start, f.X, 1e-4f);

        f.Seconds(1f);
        Assert.Equal(-start, f.X);
        Assert.Equal(Vector3.Zero, f.Indicator.Transform.LocalPosition with { X = 0 });
        Assert.True(f.Indicator.isMoving);
        Assert.Equal(PowerMeterRegion.Red, f.Indicator.region);
    }

    [Fact]
    public void A_deadly_region_turns_the_indicator_back_and_a_tap_on_it_locks_green()
    {
        f.Region(Consts.Tags_RegionDeadlyRed, -1.2f, -0.6f);
        f.Region(Consts.Tags_RegionGreen, -0.6f, -0.3f);
        f.Region(Consts.Tags_RegionYellow, -0.3f, 1.2f);
        f.Indicator.Setup(true);
        f.Indicator.Activate(true);

        f.Step(20);
        Assert.Equal(PowerMeterRegion.Yellow, f.Indicator.region);
        Assert.Equal(0, f.Bot.Activations);
        Assert.True(f.Host.Host.RunUntil(() => f.Indicator.direction.X > 0, 120));

        Assert.Equal(PowerMeterRegion.Green, f.Indicator.region);
        Assert.True(f.Bot.Activations > 0, "passing over green activates the opponent");
        Assert.InRange(f.X, -0.62f, -0.58f);
        f.Indicator.ProcessTap();
        float stoppedAt = f.X;
        f.Seconds(1f);

        Assert.Equal(PowerMeterRegion.Green, f.Indicator.region);
        Assert.Equal(stoppedAt, f.X);
        Assert.True(f.PowerBar.powerBar.ActiveSelf);
        Assert.Equal(0.8f, f.PowerBar.maxPowerSlider.Value);
    }

    [Fact]
    public void Turned_back_by_a_deadly_region_it_slides_over_the_others_to_the_far_edge()
    {
        f.Region(Consts.Tags_RegionDeadlyRed, -1.2f, -0.6f);
        f.Region(Consts.Tags_RegionGreen, -0.6f, 0.2f);
        f.Region(Consts.Tags_RegionRed, 0.2f, 1.2f);
        f.Indicator.Setup(true);
        f.Indicator.Activate(true);

        f.Seconds(4f);

        Assert.Equal(1f, f.X);
        Assert.Equal(PowerMeterRegion.Red, f.Indicator.region);
        Assert.True(f.Indicator.isMoving);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starting_inside_the_deadly_region_at_its_end_it_leaves_toward_the_other_end(bool toRight)
    {
        float end = toRight ? 1f : -1f;
        f.Region(Consts.Tags_RegionDeadlyRed, 0.5f * end, 1.2f * end);
        f.Region(Consts.Tags_RegionGreen, 0f, 0.5f * end);
        f.Region(Consts.Tags_RegionYellow, -1.2f * end, 0f);
        f.Indicator.Setup(toRight);
        f.Indicator.Activate(true);

        f.Seconds(0.25f);
        Assert.Equal(PowerMeterRegion.Green, f.Indicator.region);
        Assert.InRange(f.X * end, 0.7f, 0.8f);
        f.Seconds(2f);

        Assert.Equal(-end, f.X);
        Assert.Equal(PowerMeterRegion.Yellow, f.Indicator.region);
    }

    [Fact]
    public void Between_two_deadly_ends_it_keeps_bouncing()
    {
        f.Region(Consts.Tags_RegionDeadlyRed, 0.6f, 1.2f);
        f.Region(Consts.Tags_RegionRed, -0.6f, 0.6f);
        f.Region(Consts.Tags_RegionDeadlyRed, -1.2f, -0.6f);
        f.Indicator.Setup(true);
        f.Indicator.Activate(true);

        var turns = new List<float>();
        float heading = f.Indicator.direction.X;
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            f.Step();
            if (f.Indicator.direction.X == heading) continue;
            heading = f.Indicator.direction.X;
            turns.Add(f.X);
        }

        Assert.True(turns.Count >= 3, $"{turns.Count} turns");
        Assert.All(turns, x => Assert.InRange(MathF.Abs(x), 0.55f, 0.65f));
        Assert.True(f.Indicator.isMoving);
    }

    [Theory]
    [InlineData(Consts.Tags_RegionRed, PowerMeterRegion.Red, false, false)]
    [InlineData(Consts.Tags_RegionYellow, PowerMeterRegion.Yellow, false, false)]
    [InlineData(Consts.Tags_RegionGreen, PowerMeterRegion.Green, true, false)]
    [InlineData(Consts.Tags_RegionDeadlyRed, PowerMeterRegion.Green, false, true)]
    [InlineData("Untagged", PowerMeterRegion.Yellow, false, false)]
    public void An_overlap_sets_the_region_of_its_tag_only_while_sliding(string tag, PowerMeterRegion expected, bool activatesBot, bool reverses)
    {
        f.Indicator.Setup(false);
        f.Indicator.OverlapRegion(tag);
        Assert.Equal(PowerMeterRegion.Red, f.Indicator.region);

        f.Indicator.Activate(true);
        // Heading into the left end.
        f.Indicator.direction = -Vector3.UnitX;
        f.Indicator.region = PowerMeterRegion.Yellow;
        f.Indicator.OverlapRegion(tag);

        Assert.Equal(expected, f.Indicator.region);
        Assert.Equal(activatesBot ? 1 : 0, f.Bot.Activations);
        Assert.Equal(reverses ? Vector3.UnitX : -Vector3.UnitX, f.Indicator.direction);
        Assert.True(f.Indicator.active && f.Indicator.isMoving);

        f.Indicator.region = PowerMeterRegion.Yellow;
        f.Indicator.ProcessTap();
        f.Indicator.OverlapRegion(Consts.Tags_RegionRed);
        f.Indicator.OverlapRegion(Consts.Tags_RegionDeadlyRed);
        Assert.Equal(PowerMeterRegion.Yellow, f.Indicator.region);
    }

    [Theory]
    [InlineData(PowerMeterRegion.Red)]
    [InlineData(PowerMeterRegion.Yellow)]
    [InlineData(PowerMeterRegion.Green)]
    public void The_first_tap_stops_and_sets_up_the_power_bar_and_every_later_tap_pulls(PowerMeterRegion region)
    {
        f.Indicator.Setup(true);
        f.Indicator.Activate(true);
        Assert.True(f.Indicator.transHintStop.ActiveSelf);
        // One instruction at a time: "keep tapping" only once the indicator has stopped.
        Assert.False(f.Indicator.transHintKeepTapping.ActiveSelf);
        f.Indicator.region = region;

        f.TapAt(Finger);

        Assert.Equal(["transient:0.85/0.05"], f.Haptics);
        Assert.Empty(f.Pulls);
        Assert.Equal(1, f.Bot.Activations);
        Assert.False(f.Indicator.transHintStop.ActiveSelf);
        Assert.True(f.Indicator.transHintKeepTapping.ActiveSelf);
        Assert.True(f.Indicator.TappingHand.ActiveSelf);
        Assert.True(f.PowerBar.powerBar.ActiveSelf);
        float ratio = GameManager.Instance!.regionToSpecsMap[region].powerChangeRatio;
        Assert.Equal(ratio, f.PowerBar.maxPowerSlider.Value);
        Assert.Equal(region == PowerMeterRegion.Green, f.PowerBar.playerPerfectTapEffect.IsPlaying);

        f.TapAt(Finger);
        f.TapAt(Finger + new Vector2(30, 0));

        Assert.Equal([region, region], f.Pulls);
        float intensity = GameManager.Instance.regionToSpecsMap[region].intensityHaptic;
        string pulse = FormattableString.Invariant($"transient:{intensity}/0.7");
        Assert.Equal(["transient:0.85/0.05", pulse, pulse], f.Haptics);
        Assert.Equal(new Vector3(Finger.X + 30, Finger.Y, 0), f.Indicator.tapPos);
    }

    [Theory]
    [InlineData(PowerMeterRegion.Green, 10)]
    [InlineData(PowerMeterRegion.Yellow, 0)]
    [InlineData(PowerMeterRegion.Red, 0)]
    public void Only_green_pull_taps_pay_a_coin_each_when_its_effect_ends(PowerMeterRegion region, int coins)
    {
        StopOn(region);
        f.Seconds(3f);
        Assert.Equal(0, f.Store.GetCoins());

        for (int tap = 0; tap < 10; tap++) f.TapAt(Finger);
        f.Seconds(2.3f);
        Assert.Equal(0, f.Store.GetCoins());
        f.Seconds(0.3f);

        Assert.Equal(coins, f.Store.GetCoins());
        Assert.Equal(10, f.Pulls.Count);
    }

    [Fact]
    public void The_stop_flashes_over_the_indicator_and_clicks_once_and_pull_taps_do_neither()
    {
        var flash = new GameObject("Lock Flash", f.Indicator.Transform);
        flash.AddComponent<MeshRenderer>().Material = new Material("Flash") { Color = Color.White, Transparent = true };
        flash.SetActive(false);
        var click = new GameObject("Lock Sound").AddComponent(new AudioSource { Clip = new AudioClip("click", new short[64], 44100) });
        f.Indicator.lockFlash = flash;
        f.Indicator.audioSourceLock = click;
        f.Indicator.Setup(true);
        f.Indicator.Activate(true);
        f.Seconds(0.5f);
        Assert.False(flash.ActiveSelf);
        Assert.Equal(0, click.PlayCount);

        f.TapAt(Finger);
        Assert.True(flash.ActiveSelf);
        Assert.Equal(1, click.PlayCount);
        var material = flash.GetComponent<MeshRenderer>()!.Material!;
        f.Seconds(f.Indicator.lockFlashSeconds * 0.5f);
        Assert.InRange(material.Color.A, 0.2f, 0.95f);
        Assert.True(flash.Transform.LocalScale.X > 1f);
        f.Seconds(f.Indicator.lockFlashSeconds * 0.5f + 2f / 60f);
        Assert.False(flash.ActiveSelf);

        f.TapAt(Finger);
        f.TapAt(Finger);
        Assert.False(flash.ActiveSelf);
        Assert.Equal(1, click.PlayCount);
        Assert.Equal(2, f.Pulls.Count);
    }

    [Fact]
    public void Taps_while_idle_are_ignored()
    {
        f.TapAt(Finger);
        f.Indicator.Setup(false);
        f.TapAt(Finger);
        f.Indicator.Activate(true);
        f.Indicator.Activate(false);
        f.TapAt(Finger);

        Assert.Empty(f.Haptics);
        Assert.Empty(f.Pulls);
        Assert.False(f.PowerBar.powerBar.ActiveSelf);
        Assert.Equal(0, f.Bot.Activations);
        Assert.Equal(Vector3.Zero, f.Indicator.tapPos);
    }

    [Fact]
    public void Deactivating_mid_bout_hides_the_hints_and_the_hand_at_once()
    {
        StopOn(PowerMeterRegion.Yellow);
        Assert.True(f.Indicator.TappingHand.ActiveSelf);

        f.Indicator.Activate(false);

        Assert.False(f.Indicator.TappingHand.ActiveSelf);
        Assert.False(f.Indicator.transHintStop.ActiveSelf);
        Assert.False(f.Indicator.transHintKeepTapping.ActiveSelf);
        f.TapAt(Finger);
        Assert.Empty(f.Pulls);
    }

    [Fact]
    public void Hints_start_hidden_and_the_region_of_the_last_bout_carries_over()
    {
        Assert.False(f.Indicator.transHintStop.ActiveSelf);
        Assert.False(f.Indicator.transHintKeepTapping.ActiveSelf);
        StopOn(PowerMeterRegion.Yellow);
        f.Indicator.Activate(false);

        f.Indicator.Setup(false);
        f.Indicator.Activate(true);
        f.TapAt(Finger);
        f.TapAt(Finger);

        Assert.Equal([PowerMeterRegion.Yellow], f.Pulls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Arrows_point_the_pull_until_the_first_tap_and_blink(bool toRight)
    {
        Rebuild(useArrows: true);
        var left = f.Indicator.spriteRendererPullLeft!;
        var right = f.Indicator.spriteRendererPullRight!;

        f.Indicator.Setup(toRight);
        Assert.Equal(toRight, right.GameObject.ActiveSelf);
        Assert.Equal(!toRight, left.GameObject.ActiveSelf);

        f.Seconds(1f);
        Assert.Equal(0f, right.Material!.Color.A, 0.02f);
        f.Seconds(1f);
        Assert.Equal(1f, left.Material!.Color.A, 0.02f);
        Assert.Equal(MatchFixture.ArrowColour with { A = 0 }, left.Material.Color with { A = 0 });

        f.Indicator.Activate(true);
        f.TapAt(Finger);
        Assert.False(left.GameObject.ActiveSelf);
        Assert.False(right.GameObject.ActiveSelf);

        GameObject.Destroy(f.Indicator.GameObject);
        f.Seconds(0.5f);
        var stopped = right.Material!.Color;
        f.Seconds(0.5f);
        Assert.Equal(stopped, right.Material.Color);
    }

    [Fact]
    public void Without_arrows_in_use_they_stay_hidden()
    {
        f.Indicator.Setup(true);

        Assert.False(f.Indicator.spriteRendererPullLeft!.GameObject.ActiveSelf);
        Assert.False(f.Indicator.spriteRendererPullRight!.GameObject.ActiveSelf);
        f.Seconds(0.5f);
        Assert.Equal(1f, f.Indicator.spriteRendererPullRight.Material!.Color.A);
    }
}
