using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>
/// Opacity and input switch for a UI subtree; nested groups multiply their alphas. A group that does not block raycasts
/// lets the pointer through its whole subtree; a non-interactable group keeps buttons and sliders below it from reacting.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    internal static bool AllowsInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { Interactable: false } g && g.IsActiveAndEnabled) return false;
        }
        return true;
    }

    /// <summary>
    /// False when an enabled group on the object or above it lets the pointer through. Stops at the object's canvas, as
    /// hit testing does: a canvas further down is tested as a root of its own.
    /// </summary>
    internal static bool CatchesPointer(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            bool canvas = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { BlocksRaycasts: false } g && g.IsActiveAndEnabled) return false;
                canvas |= components[i] is Canvas;
            }
            if (canvas) break;
        }
        return true;
    }
}
