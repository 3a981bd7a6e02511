using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle, whose anchors it sets.
/// While interactable, a press on a raycast graphic of the slider's object or its children (the track, the handle), and
/// the drag that follows, set the value from the pointer's place along the slider's own rectangle.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private UiEvent<float> onValueChanged = new();
    private float minValue, maxValue = 1f, value;
    private bool wholeNumbers;
    private SliderDirection direction;
    private RectTransform? fillRect, handleRect;

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public UiEvent<float> OnValueChanged => UiEvent<float>.Of(ref onValueChanged, this);

    public bool Interactable { get; set; } = true;

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: true, force: true); } }

    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: true, force: true); } }

    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, notify: true, force: true); } }

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    /// <summary>Clamped to the range and rounded when <see cref="WholeNumbers"/> is set.</summary>
    public float Value { get => value; set => Set(value, notify: true, force: false); }

    /// <summary>The value as a fraction of the range, 0 at <see cref="MinValue"/>.</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(minValue, maxValue, value);
        set => Value = MathUtil.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false, force: false);

    internal bool IsHorizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    /// <summary>Moves a tenth of the range (at least one for whole numbers) towards the end <paramref name="sign"/> points at on screen.</summary>
    internal void Step(int sign)
    {
        if (!IsInteractable()) return;
        float step = (maxValue - minValue) * 0.1f;
        if (wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) sign = -sign;
        Value = value + sign * step;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        eventData.UseDragThreshold = false;
        SetFromPointer(eventData.ScreenPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.ScreenPosition);
    }

    protected override void OnEnable() => UpdateVisuals();

    private bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    private void SetFromPointer(Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        rt.EnsureLayout();
        var local = rt.ScreenToLocal(screenPoint);
        var r = rt.LocalRect;
        float t = direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => (r.XMax - local.X) / r.Width,
            SliderDirection.TopToBottom => (local.Y - r.Y) / r.Height,
            _ => (r.YMax - local.Y) / r.Height,
        };
        if (float.IsFinite(t)) NormalizedValue = MathUtil.Clamp01(t);
    }

    private void Set(float input, bool notify, bool force)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = Math.Clamp(input, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value && !force) return;
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (notify && changed) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Canvas y points down, so "bottom to top" grows from anchor y = 1.
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        float lo = reversed ? 1f - n : 0f, hi = reversed ? 1f : n, at = reversed ? 1f - n : n;
        if (fillRect is not null)
        {
            fillRect.AnchorMin = horizontal ? new Vector2(lo, 0) : new Vector2(0, lo);
            fillRect.AnchorMax = horizontal ? new Vector2(hi, 1) : new Vector2(1, hi);
        }
        if (handleRect is not null)
        {
            handleRect.AnchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            handleRect.AnchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }
}
