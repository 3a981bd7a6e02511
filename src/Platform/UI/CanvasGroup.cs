using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>Opacity and input switch for a UI subtree; nested groups multiply their alphas.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
