using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class RectTransformLayoutTests
{
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta => world rect on the 1080 × 1920 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 490, 935, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 970, 1850, 100, 50)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 1060, 1880)]
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 30, -100, 80, 50, 30, 980, 80)]
    [InlineData(0, 0, 1, 1, 0, 1, 5, -5, 0, 0, 5, -5, 1080, 1920)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 100, 270, 910, 540, 100)]
    public void Rect_follows_anchors_pivot_position_and_size_delta(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var rt = new GameObject("R", ui.Root).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        Assert.Equal(new RectF(x, y, w, h), rt.GetWorldRect());
        Assert.Equal(new RectF(-pivotX * w, -pivotY * h, w, h), rt.Rect);
    }

    [Fact]
    public void Child_is_placed_in_its_parent_and_moves_with_it()
    {
        using var ui = new UiFixture(540, 960);
        var parent = ui.Rect("Parent", 100, 100, 400, 200);
        var child = new GameObject("Child", parent.Transform).AddComponent<RectTransform>();
        child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0.5f, 1);
        child.AnchoredPosition = new Vector2(0, -10);
        child.SizeDelta = new Vector2(50, 20);

        Assert.Equal(new RectF(275, 270, 50, 20), child.GetWorldRect());
        Assert.Equal(new RectF(137.5f, 135, 25, 10), child.GetScreenRect());

        parent.AnchoredPosition = new Vector2(0, 0);
        Assert.Equal(new RectF(175, 170, 50, 20), child.GetWorldRect());
    }

    [Fact]
    public void Size_with_current_anchors_accounts_for_the_anchor_span()
    {
        using var ui = new UiFixture();
        var rt = ui.Rect("Bar", 0, 0, 0, 40);
        rt.AnchorMax = new Vector2(0.5f, 0);

        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, 60);

        Assert.Equal(new Vector2(-240, 60), rt.SizeDelta);
        Assert.Equal(new Vector2(300, 60), rt.GetWorldRect().Size);
    }

    [Fact]
    public void Scale_and_rotation_of_parents_apply_to_drawing_and_hit_testing()
    {
        // Half-size screen: 0.5 pixels per canvas unit.
        using var ui = new UiFixture(540, 960);
        var parent = new GameObject("Parent", ui.Root).AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(200, 200);
        parent.Scale = new Vector2(2, 2);
        var parentImage = parent.GameObject.AddComponent<Image>();
        // A 100 × 20 bar at the parent's top-left corner, turned a quarter clockwise about that corner.
        var bar = ui.Add<Image>("Bar", 0, 0, 100, 20, parent.Transform);
        bar.RectTransform.Rotation = 90;

        var hits = new List<Graphic>();
        ui.Ui.RaycastAll(new Vector2(160, 430), hits);
        Assert.Equal([bar], hits);
        // Where the bar would be without its rotation only the parent is hit.
        ui.Ui.RaycastAll(new Vector2(220, 390), hits);
        Assert.Equal([parentImage], hits);

        var drawn = UiFixture.Commands(ui.Draw());
        Assert.Equal(2, drawn.Count);
        Assert.Equal(new RectF(170, 380, 200, 200), drawn[0].Rect);
        Assert.Equal(90f, drawn[1].Rotation, 3);
        Assert.Equal(160f, drawn[1].Rect.Center.X, 3);
        Assert.Equal(430f, drawn[1].Rect.Center.Y, 3);
        Assert.Equal(new Vector2(100, 20), drawn[1].Rect.Size);
        Assert.Equal(new RectF(150, 380, 20, 100), bar.RectTransform.GetScreenRect());
    }
}
