namespace Corvane.Platform.UI;

/// <summary>Lays the children out top to bottom, <see cref="Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    internal override void Arrange(RectTransform self) => ArrangeLine(self, Spacing, vertical: true);
}
