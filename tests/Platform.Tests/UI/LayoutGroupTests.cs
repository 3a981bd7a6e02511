using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

public sealed class LayoutGroupTests
{
    [Fact]
    public void Grid_fills_rows_of_as_many_cells_as_fit_skipping_inactive_children()
    {
        using var ui = new UiFixture();
        var grid = ui.Rect("Grid", 100, 100, 340, 400);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 20);
        layout.Padding = new Padding(5, 5, 8, 0);
        var tiles = new List<RectTransform>();
        for (int i = 0; i < 6; i++) tiles.Add(new GameObject("Tile" + i, grid.Transform).AddComponent<RectTransform>());
        tiles[1].GameObject.SetActive(false);

        ui.Draw();

        Assert.Equal(new RectF(105, 108, 100, 50), tiles[0].GetWorldRect());
        Assert.Equal(new RectF(215, 108, 100, 50), tiles[2].GetWorldRect());
        Assert.Equal(new RectF(105, 178, 100, 50), tiles[4].GetWorldRect());
        Assert.Equal(new RectF(215, 178, 100, 50), tiles[5].GetWorldRect());
        Assert.Equal(8 + 50 + 20 + 50f, layout.ContentHeight);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 45, 25)]
    [InlineData(TextAnchor.LowerRight, 90, 50)]
    public void Horizontal_row_is_placed_by_child_alignment(TextAnchor alignment, float offsetX, float offsetY)
    {
        using var ui = new UiFixture();
        var row = ui.Rect("Row", 0, 0, 400, 100);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = alignment;
        var a = ui.Rect("A", 0, 0, 100, 50, row.Transform);
        var b = ui.Rect("B", 0, 0, 200, 50, row.Transform);
        b.Pivot = new Vector2(0.5f, 0.5f);

        ui.Draw();

        Assert.Equal(new RectF(offsetX, offsetY, 100, 50), a.GetWorldRect());
        Assert.Equal(new RectF(offsetX + 110, offsetY, 200, 50), b.GetWorldRect());
    }

    [Fact]
    public void Vertical_column_stacks_children_with_spacing_and_padding()
    {
        using var ui = new UiFixture();
        var column = ui.Rect("Column", 0, 0, 300, 600);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 5;
        layout.Padding = Padding.All(10);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var a = ui.Rect("A", 0, 0, 100, 40, column.Transform);
        var b = ui.Rect("B", 0, 0, 200, 60, column.Transform);

        Assert.Equal(new RectF(100, 10, 100, 40), a.GetWorldRect());
        Assert.Equal(new RectF(50, 55, 200, 60), b.GetWorldRect());
    }
}
