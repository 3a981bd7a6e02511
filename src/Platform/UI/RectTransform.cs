using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>
/// Layout rectangle of a UI object, in canvas units with y pointing down: anchors (0, 0) are the parent's top-left
/// corner, (1, 1) its bottom-right. <see cref="AnchoredPosition"/> places the pivot relative to the anchors' reference
/// point; <see cref="SizeDelta"/> is the size beyond the anchors' span (the plain size when both anchors are equal).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Rotation about the pivot in degrees, clockwise on screen.</summary>
    public float Rotation { get; set; }

    /// <summary>Scale about the pivot; children scale with it.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;
}
