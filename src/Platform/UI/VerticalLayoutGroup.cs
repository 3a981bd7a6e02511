using System.Numerics;

namespace Corvane.Platform.UI;

/// <summary>Lays the children out top to bottom, <see cref="Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    internal override void Arrange(RectTransform self)
    {
        var inner = InnerSize(self, Padding);
        var align = AlignmentFactors();
        float total = 0;
        int count = 0;
        for (int i = 0; i < self.Transform.ChildCount; i++)
        {
            if (ChildRect(self, i) is not { } c) continue;
            total += c.SizeDelta.Y;
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);
        float y = Padding.Top + (inner.Y - total) * align.Y;
        for (int i = 0; i < self.Transform.ChildCount; i++)
        {
            if (ChildRect(self, i) is not { } c) continue;
            var size = c.SizeDelta;
            Place(c, new Vector2(Padding.Left + (inner.X - size.X) * align.X, y), size);
            y += size.Y + Spacing;
        }
    }
}
