using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.UI;

/// <summary>
/// A drawn UI element: colour tint, its own fade factor and whether it catches the pointer. Needs a
/// <see cref="UI.RectTransform"/> on its object and adds one when missing.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>The element's own fade factor, separate from the alpha of <see cref="Color"/>.</summary>
    public float RenderAlpha { get; set; } = 1f;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform =>
        rectTransform is { IsDestroyRequested: false } rt && rt.GameObject == GameObject
            ? rt
            : rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Multiplies <see cref="Color"/>; set by the button that targets this graphic.</summary>
    internal Color StateTint { get; set; } = Color.White;

    protected override void Awake() => _ = RectTransform;

    /// <summary>The colour to draw with: tint, own fade and the groups' alpha applied.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = Color * StateTint;
        return c with { A = c.A * RenderAlpha * groupAlpha };
    }

    /// <summary>Adds this element's commands in window pixels; <paramref name="rt"/> is resolved for this frame.</summary>
    internal abstract void Draw(DrawList2D list, RectTransform rt, float scaleFactor, float groupAlpha);
}
