using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class CanvasScaleTests
{
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    [InlineData(720, 1280, 1f, 0.6666667f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    public void Scale_factor_blends_width_and_height_ratios_in_log_space(float width, float height, float match, float expected)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var rect = ui.Canvas.GetComponent<RectTransform>()!.GetWorldRect();
        Assert.Equal(width / expected, rect.Width, 2);
        Assert.Equal(height / expected, rect.Height, 2);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 0.375f)]
    [InlineData(1080, 3840, 1f)]
    public void An_expanding_canvas_keeps_the_whole_reference_layout_in_view(float width, float height, float expected)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.Expand = true;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var size = ui.Canvas.Size;
        Assert.True(size.X >= 1080 - 0.01f && size.Y >= 1920 - 0.01f, $"canvas {size}");
    }

    [Fact]
    public void Canvas_follows_a_screen_resize_and_children_relayout()
    {
        using var ui = new UiFixture(540, 960);
        var full = ui.Rect("Full", 0, 0, 0, 0);
        full.AnchorMax = Vector2.One;
        Assert.Equal(new RectF(0, 0, 540, 960), full.GetScreenRect());

        ui.Host.Backend.ScreenSize = new Vector2(1080, 1080);

        Assert.Equal(0.75f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(1080f, full.GetScreenRect().Width, 2);
        Assert.Equal(1440f, full.GetWorldRect().Width, 2);
    }
}
