using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>
/// The pointer as UI handlers see it. One instance is reused for every event, so handlers must copy what they keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin top left.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Canvas units of the canvas that holds the receiving object.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Window pixels moved since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Window pixels where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>0 for the primary pointer (mouse or first touch), the only one read.</summary>
    public int PointerId { get; internal set; }

    /// <summary>The object under the pointer at this event (the hit graphic's object), or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press, or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drag events of this press, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>When false, dragging starts at the first move instead of after the drag threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;
}
