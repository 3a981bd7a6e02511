using System.Numerics;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class PopInTests
{
    /// <summary>
    /// A panel shown again over a paused game or during slow motion (a quarter of real time): it grows from its start
    /// scale, overshoots, and rests exactly at its own scale.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0.6f)]
    [InlineData(true, 1.5f)]
    public void Shown_panel_grows_past_its_scale_and_settles_on_real_time(bool paused, float restScale)
    {
        using var ui = new UiFixture();
        var panel = ui.Rect("Panel", 0, 0, 400, 300);
        panel.Scale = new Vector2(restScale);
        var pop = panel.GameObject.AddComponent<PopIn>();
        ui.Host.Step();
        panel.GameObject.SetActive(false);
        ui.Host.Step();
        ui.Host.Engine.Clock.Paused = paused;
        if (!paused) ui.Host.Engine.Clock.TimeScale = 0.25f;

        panel.GameObject.SetActive(true);
        float first = panel.Scale.X;
        float largest = first;
        int frames = (int)MathF.Ceiling(pop.DurationSeconds * 60f) + 2;
        for (int i = 0; i < frames; i++)
        {
            ui.Host.Step();
            largest = MathF.Max(largest, panel.Scale.X);
        }

        Assert.Equal(pop.FromScale * restScale, first, 4);
        Assert.True(largest > restScale * 1.01f, $"no overshoot: {largest}");
        Assert.Equal(new Vector2(restScale), panel.Scale);
    }

    [Fact]
    public void Panel_hidden_mid_way_rests_at_its_full_scale()
    {
        using var ui = new UiFixture();
        var panel = ui.Rect("Panel", 0, 0, 400, 300);
        panel.GameObject.AddComponent<PopIn>();
        ui.Host.Step();
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        ui.Host.Step(3);

        panel.GameObject.SetActive(false);
        ui.Host.Step(30);

        Assert.Equal(Vector2.One, panel.Scale);
    }
}
