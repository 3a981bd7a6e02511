using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Turns a horizontal drag across its object (which needs a graphic that catches the pointer) into a swipe: a drag
/// that ends more than <see cref="threshold"/> canvas units to the left raises <see cref="OnSwipeLeft"/>, to the right
/// <see cref="OnSwipeRight"/>. Mostly vertical drags raise nothing.
/// </summary>
public sealed class SwipeArea : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Canvas units the pointer must travel sideways.</summary>
    public float threshold = 80f;

    public UiEvent OnSwipeLeft { get; } = new();
    public UiEvent OnSwipeRight { get; } = new();

    private bool dragging;

    public void OnBeginDrag(PointerEventData eventData) => dragging = true;

    // Needed for the drag to be routed here; the swipe is judged at its end.
    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        float scale = GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 1f;
        var moved = (eventData.ScreenPosition - eventData.PressPosition) / scale;
        if (MathF.Abs(moved.X) <= threshold || MathF.Abs(moved.X) < MathF.Abs(moved.Y)) return;
        if (moved.X < 0) OnSwipeLeft.Invoke();
        else OnSwipeRight.Invoke();
    }

    protected override void OnDisable() => dragging = false;
}
