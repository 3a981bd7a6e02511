using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>
/// Places the active children of its object in the UI pass, before they are laid out: each child is anchored at the
/// parent's top-left corner and keeps its <see cref="RectTransform.SizeDelta"/> as its size (grids set it to the cell).
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Positions the children inside <paramref name="self"/>'s resolved rectangle.</summary>
    internal abstract void Arrange(RectTransform self);

    /// <summary>Horizontal (x) and vertical (y) share of the free space that goes before the content.</summary>
    protected Vector2 AlignmentFactors() => new((int)ChildAlignment % 3 * 0.5f, (int)ChildAlignment / 3 * 0.5f);

    /// <summary>The inner rectangle's size after padding, in canvas units.</summary>
    protected static Vector2 InnerSize(RectTransform self, Padding padding) =>
        new(self.LocalRect.Width - padding.Left - padding.Right, self.LocalRect.Height - padding.Top - padding.Bottom);

    protected static RectTransform? ChildRect(RectTransform self, int index)
    {
        var child = self.Transform.GetChild(index).GameObject;
        return child.ActiveSelf ? child.GetComponent<RectTransform>() : null;
    }

    /// <summary>Puts the child's top-left corner at <paramref name="topLeft"/> (relative to the parent's top-left).</summary>
    /// <summary>Lays the children out in one line along x (or y when <paramref name="vertical"/>), aligned across it.</summary>
    protected void ArrangeLine(RectTransform self, float spacing, bool vertical)
    {
        var inner = InnerSize(self, Padding);
        var align = AlignmentFactors();
        float total = 0;
        int count = 0;
        for (int i = 0; i < self.Transform.ChildCount; i++)
        {
            if (ChildRect(self, i) is not { } c) continue;
            total += vertical ? c.SizeDelta.Y : c.SizeDelta.X;
            count++;
        }
        if (count == 0) return;
        total += spacing * (count - 1);
        float along = vertical ? Padding.Top + (inner.Y - total) * align.Y : Padding.Left + (inner.X - total) * align.X;
        for (int i = 0; i < self.Transform.ChildCount; i++)
        {
            if (ChildRect(self, i) is not { } c) continue;
            var size = c.SizeDelta;
            var topLeft = vertical
                ? new Vector2(Padding.Left + (inner.X - size.X) * align.X, along)
                : new Vector2(along, Padding.Top + (inner.Y - size.Y) * align.Y);
            Place(c, topLeft, size);
            along += (vertical ? size.Y : size.X) + spacing;
        }
    }

    protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = topLeft + size * child.Pivot;
    }
}
