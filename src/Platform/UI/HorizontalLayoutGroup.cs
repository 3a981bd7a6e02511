namespace Corvane.Platform.UI;

/// <summary>Lays the children out left to right, <see cref="Spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    internal override void Arrange(RectTransform self) => ArrangeLine(self, Spacing, vertical: false);
}
