using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class TapPowerMeterTests : IDisposable
{
    private const float FillSeconds = 0.1f;

    private readonly GameHost host = new();
    private TapPowerMeter bar = null!;
    private readonly List<MeshRenderer> regionRenderers = new();

    public TapPowerMeterTests()
    {
        host.Build(_ =>
        {
            var holder = new GameObject("Power Bar");
            var meter = bar = holder.AddComponent<TapPowerMeter>();
            meter.powerBar = new GameObject("Bar", holder.Transform);
            meter.powerBar.SetActive(false);
            meter.maxPowerSlider = new GameObject("Slider", meter.powerBar.Transform).AddComponent<Slider>();
            meter.tappingPowerBar = new GameObject("Fill", meter.powerBar.Transform).AddComponent<Image>();
            meter.regionsMesh = new GameObject("Regions").Transform;
            for (int i = 0; i < 3; i++)
                regionRenderers.Add(new GameObject("Region " + i, meter.regionsMesh).AddComponent<MeshRenderer>());
            meter.cursorMesh = new GameObject("Cursor").AddComponent<MeshRenderer>();
            meter.playerSmokeEffect = Effect("Player Dust");
            meter.opponentSmokeEffect = Effect("Opponent Dust");
            meter.playerPerfectTapEffect = Effect("Perfect Tap");
            meter.meterFrame = [new GameObject("Frame Left"), new GameObject("Frame Right")];
        });
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static ParticleSystem Effect(string name)
    {
        var effect = new GameObject(name).AddComponent<ParticleSystem>();
        effect.PlayOnAwake = false;
        return effect;
    }

    private float Fill => bar.tappingPowerBar.FillAmount;

    private void Seconds(float seconds) => host.Host.RunSeconds(seconds);

    [Fact]
    public void Each_pull_adds_a_fifth_of_the_ratio_up_to_a_cap_near_the_slider_mark()
    {
        bar.SetupPowerBar(true, 0.5f, PowerMeterRegion.Yellow);
        Assert.Equal(0.5f, bar.maxPowerSlider.Value);

        for (int pull = 1; pull <= 4; pull++)
        {
            bar.UpdatePowerBar();
            host.Step();
            Assert.Equal(0.1f * pull, bar.powerBarValue, 1e-4f);
        }
        bar.UpdatePowerBar();
        Seconds(FillSeconds);

        Assert.InRange(bar.powerBarValue, 0.39f, 0.51f);
        Assert.Equal(bar.powerBarValue, Fill, 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void A_region_too_weak_for_a_cap_keeps_the_bar_empty(float ratio)
    {
        host.Engine.Random.Reseed(3);
        bar.SetupPowerBar(true, ratio, PowerMeterRegion.Red);

        for (int pull = 0; pull < 5; pull++) bar.UpdatePowerBar();
        Seconds(1f);

        Assert.InRange(bar.powerBarValue, 0f, ratio + 0.01f);
        Assert.Equal(bar.powerBarValue, Fill);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Five_quick_pulls_end_between_the_caps_whatever_is_drawn(int seed)
    {
        host.Engine.Random.Reseed(seed);
        bar.SetupPowerBar(true, 0.5f, PowerMeterRegion.Red);

        for (int pull = 0; pull < 8; pull++) bar.UpdatePowerBar();

        Assert.InRange(bar.powerBarValue, 0.39f, 0.51f);
    }

    [Fact]
    public void After_the_fill_the_bar_drains_linearly_at_half_a_unit_per_second()
    {
        bar.SetupPowerBar(true, 1f, PowerMeterRegion.Red);
        bar.UpdatePowerBar();
        bar.UpdatePowerBar();
        Seconds(FillSeconds + 1f / 60f);
        float peak = bar.powerBarValue;
        Assert.InRange(peak, 0.35f, 0.41f);

        var samples = new List<float>();
        for (int frame = 0; frame < 12; frame++)
        {
            host.Step();
            samples.Add(bar.powerBarValue);
            Assert.Equal(bar.powerBarValue, Fill);
        }
        for (int i = 1; i < samples.Count; i++) Assert.Equal(0.5f / 60f, samples[i - 1] - samples[i], 1e-4f);

        Seconds(2f * peak);
        Assert.Equal(0f, bar.powerBarValue);
        Assert.Equal(0f, Fill);
    }

    [Theory]
    [InlineData(0.06f, 0.2f)]
    [InlineData(0.1f, 0.2f)]
    [InlineData(0.16f, 0.2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.8f, 1f)]
    public void A_steady_four_taps_a_second_holds_the_fill_near_the_mark_in_any_region(float ratio, float fullScale)
    {
        bar.fullScale = fullScale;
        bar.SetupPowerBar(true, ratio, PowerMeterRegion.Yellow);
        float mark = bar.maxPowerSlider.NormalizedValue;
        Assert.Equal(ratio / fullScale, mark, 1e-4f);

        // Four seconds to build up, then one second watched.
        for (int tap = 0; tap < 16; tap++)
        {
            bar.UpdatePowerBar();
            host.Step(15);
        }
        float low = 1f, high = 0f;
        for (int tap = 0; tap < 4; tap++)
        {
            bar.UpdatePowerBar();
            for (int frame = 0; frame < 15; frame++)
            {
                host.Step();
                low = Math.Min(low, Fill);
                high = Math.Max(high, Fill);
            }
        }

        Assert.InRange(low, 0.5f * mark, mark);
        Assert.InRange(high, 0.7f * mark, mark + 0.02f);
        Assert.Equal(bar.powerBarValue / fullScale, Fill, 1e-4f);
    }

    [Fact]
    public void The_stopped_meter_stays_in_view_for_its_delay_unless_the_bout_ends_first()
    {
        bar.meterHideDelaySeconds = 0.45f;
        bar.SetupPowerBar(true, 0.5f, PowerMeterRegion.Green);
        Assert.True(bar.powerBar.ActiveSelf);
        host.Step(26);
        Assert.True(bar.cursorMesh.Enabled);
        Assert.All(regionRenderers, r => Assert.True(r.Enabled));
        host.Step(2);
        Assert.False(bar.cursorMesh.Enabled);
        Assert.All(regionRenderers, r => Assert.False(r.Enabled));
        Assert.All(bar.meterFrame, f => Assert.False(f.ActiveSelf));

        bar.SetupPowerBar(false, 0f, PowerMeterRegion.DeadlyRed);
        bar.SetupPowerBar(true, 0.5f, PowerMeterRegion.Green);
        host.Step(10);
        bar.SetupPowerBar(false, 0f, PowerMeterRegion.DeadlyRed);
        host.Step(30);

        Assert.True(bar.cursorMesh.Enabled);
        Assert.All(regionRenderers, r => Assert.True(r.Enabled));
        Assert.All(bar.meterFrame, f => Assert.True(f.ActiveSelf));
    }

    [Fact]
    public void A_pull_during_the_drain_fills_on_from_the_drained_value()
    {
        bar.SetupPowerBar(true, 1f, PowerMeterRegion.Red);
        for (int pull = 0; pull < 3; pull++) bar.UpdatePowerBar();
        Seconds(FillSeconds + 0.4f);
        float drained = bar.powerBarValue;
        Assert.InRange(drained, 0.35f, 0.45f);

        bar.UpdatePowerBar();
        Seconds(FillSeconds);

        Assert.Equal(drained + 0.2f, bar.powerBarValue, 0.01f);
        Assert.Equal(bar.powerBarValue, Fill, 0.01f);
    }

    [Fact]
    public void Dust_starts_with_the_eleventh_pull_of_each_bout()
    {
        for (int bout = 0; bout < 2; bout++)
        {
            bar.playerSmokeEffect.Stop();
            bar.opponentSmokeEffect.Stop();
            bar.SetupPowerBar(true, 0.5f, PowerMeterRegion.Yellow);
            for (int pull = 1; pull <= 10; pull++) bar.UpdatePowerBar();
            Assert.False(bar.playerSmokeEffect.IsPlaying);
            Assert.False(bar.opponentSmokeEffect.IsPlaying);

            bar.UpdatePowerBar();

            Assert.True(bar.playerSmokeEffect.IsPlaying);
            Assert.True(bar.opponentSmokeEffect.IsPlaying);
        }
    }

    [Theory]
    [InlineData(PowerMeterRegion.Green, true)]
    [InlineData(PowerMeterRegion.Yellow, false)]
    [InlineData(PowerMeterRegion.Red, false)]
    public void Only_a_green_first_tap_plays_the_perfect_tap_effect(PowerMeterRegion region, bool perfect)
    {
        bar.SetupPowerBar(true, 0.5f, region);

        Assert.Equal(perfect, bar.playerPerfectTapEffect.IsPlaying);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.91f, 0.91f)]
    [InlineData(1.5f, 0.91f)]
    public void The_slider_mark_stops_at_point_nine_one_but_the_fill_follows_the_ratio(float ratio, float mark)
    {
        bar.SetupPowerBar(true, ratio, PowerMeterRegion.Green);

        Assert.Equal(mark, bar.maxPowerSlider.Value);
        Assert.Equal(ratio / 5f, bar.powerBarIncrementer, 1e-6f);
        for (int pull = 0; pull < 5; pull++) bar.UpdatePowerBar();
        Assert.InRange(bar.powerBarValue, ratio - 0.11f, ratio);
    }

    [Fact]
    public void Setting_up_swaps_the_3D_meter_for_the_bar_and_resets_it_and_ending_swaps_back()
    {
        bar.SetupPowerBar(true, 0.5f, PowerMeterRegion.Red);
        for (int pull = 0; pull < 3; pull++) bar.UpdatePowerBar();
        Seconds(FillSeconds);

        bar.SetupPowerBar(true, 0.8f, PowerMeterRegion.Yellow);

        Assert.True(bar.powerBar.ActiveSelf);
        Assert.All(regionRenderers, r => Assert.False(r.Enabled));
        Assert.False(bar.cursorMesh.Enabled);
        Assert.All(bar.meterFrame, f => Assert.False(f.ActiveSelf));
        Assert.Equal(0f, bar.powerBarValue);
        Assert.Equal(0f, Fill);
        Assert.Equal(0, bar.taps);
        Assert.Equal(0.8f, bar.maxPowerSlider.Value);

        bar.SetupPowerBar(false, 0f, PowerMeterRegion.DeadlyRed);

        Assert.False(bar.powerBar.ActiveSelf);
        Assert.All(regionRenderers, r => Assert.True(r.Enabled));
        Assert.True(bar.cursorMesh.Enabled);
        Assert.All(bar.meterFrame, f => Assert.True(f.ActiveSelf));
    }

    [Fact]
    public void The_bar_is_the_instance_until_it_is_destroyed()
    {
        Assert.Same(bar, TapPowerMeter.Instance);

        GameObject.Destroy(bar.GameObject);
        host.Step();

        Assert.Null(TapPowerMeter.Instance);
    }

    [Fact]
    public void A_pull_allocates_nothing_once_warm()
    {
        bar.SetupPowerBar(true, 0.5f, PowerMeterRegion.Red);
        for (int round = 0; round < 3; round++)
        {
            for (int pull = 0; pull < 5; pull++) bar.UpdatePowerBar();
            host.Step(10);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int pull = 0; pull < 5; pull++) bar.UpdatePowerBar();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
