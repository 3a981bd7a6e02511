using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>A drawn UI element: colour tint, its own fade factor and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The element's own fade factor, separate from the alpha of <see cref="Color"/>.</summary>
    public float RenderAlpha { get; set; } = 1f;

    public bool RaycastTarget { get; set; } = true;
}
