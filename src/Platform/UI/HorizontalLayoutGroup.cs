using System.Numerics;

namespace Corvane.Platform.UI;

/// <summary>Lays the children out left to right, <see cref="Spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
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
            total += c.SizeDelta.X;
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);
        float x = Padding.Left + (inner.X - total) * align.X;
        for (int i = 0; i < self.Transform.ChildCount; i++)
        {
            if (ChildRect(self, i) is not { } c) continue;
            var size = c.SizeDelta;
            Place(c, new Vector2(x, Padding.Top + (inner.Y - size.Y) * align.Y), size);
            x += size.X + Spacing;
        }
    }
}
