using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>A clickable control: raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Component
{
    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that is hit-tested and tinted; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Raises the click as the pointer would (scripts and tests); ignored while not interactable or inactive.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}
