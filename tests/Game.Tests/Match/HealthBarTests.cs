using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class HealthBarTests : IDisposable
{
    private readonly GameHost host = new();

    public HealthBarTests() => host.Build(_ => new GameObject("Game Manager").AddComponent(new GameManager { Enabled = false }));

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_mirror_display_follows_every_change_of_its_bar()
    {
        HealthBar bar = null!;
        HealthBar3D mirror = null!;
        host.Build(_ =>
        {
            bar = new GameObject("Health").AddComponent<HealthBar>();
            mirror = new GameObject("Overhead").AddComponent<HealthBar3D>();
            mirror.transBar = new GameObject("Fill", mirror.Transform).Transform;
            mirror.anchoredMiddle = true;
            bar.mirrors.Add(mirror);
        });

        bar.Setup(2);
        bar.UpdateHealth(12.5f);
        Assert.Equal((50, 0.75f), (mirror.maxHealth, mirror.percentHealth));
        Assert.Equal(0.75f, mirror.transBar.LocalScale.X, 4);

        bar.SetDead();
        Assert.False(mirror.transBar.GameObject.ActiveSelf);
    }

    /// <summary>The bar object starts at local x 3 with scale (1, 0.2, 0.1).</summary>
    [Theory]
    [InlineData(false, false, 0.25f, 3f, 0.25f, true)]
    [InlineData(false, true, 0.5f, -0.25f, 0.5f, true)]
    [InlineData(false, true, 0f, -0.5f, 0f, false)]
    [InlineData(false, false, 0f, 3f, 0f, false)]
    [InlineData(true, false, 0f, 10f, 1f, true)]
    [InlineData(true, true, 0.75f, 2.5f, 1f, true)]
    public void The_3D_bar_scales_or_slides_and_hides_at_zero_unless_masked(bool masked, bool anchoredMiddle, float percent,
        float expectedX, float expectedScaleX, bool shown)
    {
        HealthBar3D bar = null!;
        host.Build(_ =>
        {
            bar = new GameObject("Health Bar").AddComponent<HealthBar3D>();
            bar.transBar = new GameObject("Fill", bar.Transform).Transform;
            bar.transBar.LocalPosition = new Vector3(3f, 0.5f, -1f);
            bar.transBar.LocalScale = new Vector3(1f, 0.2f, 0.1f);
            bar.masked = masked;
            bar.anchoredMiddle = anchoredMiddle;
        });
        bar.Setup(1);

        bar.UpdateHealth((1f - percent) * 25f);

        Assert.Equal(new Vector3(expectedX, 0.5f, -1f), bar.transBar.LocalPosition);
        Assert.Equal(new Vector3(expectedScaleX, 0.2f, 0.1f), bar.transBar.LocalScale);
        Assert.Equal(shown, bar.transBar.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hidden_3D_bar_shows_again_when_refilled()
    {
        HealthBar3D bar = null!;
        host.Build(_ =>
        {
            bar = new GameObject("Health Bar").AddComponent<HealthBar3D>();
            bar.transBar = new GameObject("Fill", bar.Transform).Transform;
        });
        bar.Setup(1);
        bar.SetDead();

        bar.Setup(2);

        Assert.True(bar.transBar.GameObject.ActiveSelf);
        Assert.Equal(1f, bar.transBar.LocalScale.X);
    }

    [Fact]
    public void The_2D_bar_fill_shrinks_at_once_and_its_trails_follow_a_quarter_and_a_half_second_later()
    {
        HealthBar2D bar = null!;
        host.Build(_ =>
        {
            var holder = new GameObject("Health Bar");
            bar = holder.AddComponent<HealthBar2D>();
            bar.animateBars = true;
            bar.baseBar = new GameObject("Base", holder.Transform).AddComponent<RectTransform>();
            bar.baseBar.SizeDelta = new Vector2(200, 20);
            bar.greenBar = new GameObject("Green", holder.Transform).AddComponent<RectTransform>();
            for (int i = 0; i < 2; i++) bar.redBars.Add(new GameObject($"Red {i}", holder.Transform).AddComponent<RectTransform>());
            bar.textHealth = new GameObject("Health", holder.Transform).AddComponent<Label>();
        });
        bar.Setup(1);
        host.Step(60);
        Assert.All([bar.greenBar, .. bar.redBars], r => Assert.Equal(new Vector2(200, 20), r.SizeDelta));

        bar.UpdateHealth(12.5f);
        Assert.Equal("12", bar.textHealth.Text);
        var samples = new List<(float Green, float Red0, float Red1)>();
        for (int frame = 1; frame <= 66; frame++)
        {
            host.Step();
            samples.Add((bar.greenBar.SizeDelta.X, bar.redBars[0].SizeDelta.X, bar.redBars[1].SizeDelta.X));
        }

        // Frame n ends n / 60 s after the hit.
        (float Green, float Red0, float Red1) At(int frame) => samples[frame - 1];
        Assert.InRange(At(1).Green, 100f, 199.99f);
        Assert.Equal((200f, 200f), (At(14).Red0, At(14).Red1));
        Assert.InRange(At(17).Red0, 100f, 199.99f);
        Assert.Equal(200f, At(29).Red1);
        Assert.Equal(100f, At(30).Green);
        Assert.InRange(At(32).Red1, 100f, 199.99f);
        Assert.InRange(At(44).Red0, 100.01f, 200f);
        Assert.Equal(100f, At(45).Red0);
        Assert.InRange(At(59).Red1, 100.01f, 200f);
        Assert.Equal(100f, At(60).Red1);
    }
}
