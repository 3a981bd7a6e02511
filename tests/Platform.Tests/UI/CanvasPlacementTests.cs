using System.Numerics;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

/// <summary>Where a rectangle sits on the canvas, whatever its parents do, and moving it between parents in place.</summary>
public sealed class CanvasPlacementTests : IDisposable
{
    private readonly UiFixture f = new();

    public void Dispose() => f.Dispose();

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(90f, 1f)]
    [InlineData(30f, 2f)]
    [InlineData(-45f, 0.5f)]
    public void The_canvas_position_follows_the_parents_turn_and_scale_and_setting_it_lands_the_pivot_there(float turn, float scale)
    {
        // A 200 × 200 parent turned about its centre at (500, 600); the child's pivot 50 to the right of that centre.
        var parent = f.Rect("parent", 400, 500, 200, 200);
        parent.Pivot = new Vector2(0.5f);
        parent.AnchoredPosition = new Vector2(500, 600);
        parent.Rotation = turn;
        parent.Scale = new Vector2(scale);
        var child = f.Rect("child", 0, 0, 20, 20, parent.Transform);
        child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0.5f);
        child.AnchoredPosition = new Vector2(50, 0);

        float r = turn * MathF.PI / 180f;
        Near(new Vector2(500, 600) + scale * 50 * new Vector2(MathF.Cos(r), MathF.Sin(r)), child.CanvasPosition);
        Assert.Equal(turn, child.CanvasRotation, 3);
        Assert.Equal(new Vector2(scale), child.CanvasScale);

        child.CanvasPosition = new Vector2(100, 150);
        Near(new Vector2(100, 150), child.CanvasPosition);
        child.CanvasRotation = 10f;
        Assert.Equal(10f - turn, child.Rotation, 3);
        child.CanvasScale = new Vector2(3f);
        Near(new Vector2(3f / scale), child.Scale);
    }

    [Fact]
    public void Moving_to_another_parent_keeps_the_rectangle_where_it_is_on_screen()
    {
        var from = f.Rect("from", 100, 100, 300, 300);
        from.Rotation = 20f;
        from.Scale = new Vector2(1.5f);
        var to = f.Rect("to", 700, 900, 100, 100);
        var item = f.Rect("item", 40, 60, 50, 50, from.Transform);
        var screen = item.GetWorldRect();

        item.SetParentKeepingPlacement(to.Transform);

        Assert.Same(to.Transform, item.Transform.Parent);
        var now = item.GetWorldRect();
        Near(new Vector2(screen.X, screen.Y), new Vector2(now.X, now.Y));
        Near(new Vector2(screen.Width, screen.Height), new Vector2(now.Width, now.Height));
    }
}
