using System.Numerics;

namespace Corvane.Platform.UI;

/// <summary>
/// Lays the children out in cells of <see cref="CellSize"/>, row by row from the top left. The column count is
/// <see cref="ColumnCount"/> when positive, else as many as fit the width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public int ColumnCount { get; set; }

    /// <summary>Height the rows take, padding included (for sizing a scrolled content rectangle).</summary>
    public float ContentHeight { get; private set; }

    internal override void Arrange(RectTransform self)
    {
        var inner = InnerSize(self, Padding);
        var align = AlignmentFactors();
        int count = 0;
        for (int i = 0; i < self.Transform.ChildCount; i++) if (ChildRect(self, i) is not null) count++;
        int columns = ColumnCount > 0 ? ColumnCount : Math.Max(1, (int)MathF.Floor((inner.X + Spacing.X) / (CellSize.X + Spacing.X)));
        columns = Math.Max(1, Math.Min(columns, count));
        int rows = count == 0 ? 0 : (count + columns - 1) / columns;
        var block = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        ContentHeight = block.Y + Padding.Top + Padding.Bottom;
        var origin = new Vector2(Padding.Left + (inner.X - block.X) * align.X, Padding.Top + (inner.Y - block.Y) * align.Y);
        int n = 0;
        for (int i = 0; i < self.Transform.ChildCount; i++)
        {
            if (ChildRect(self, i) is not { } c) continue;
            var cell = new Vector2(n % columns, n / columns);
            Place(c, origin + cell * (CellSize + Spacing), CellSize);
            n++;
        }
    }
}
