using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.UI;

/// <summary>
/// A clickable control: raises <see cref="OnClick"/> when pressed and released over it while interactable (its own flag
/// and every <see cref="CanvasGroup"/> above it). Tints its target graphic by state and may shrink or grow while pressed.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private UiEvent onClick = new();
    private UiEvent onRefusedClick = new();
    private Graphic? tinted;
    private RectTransform? scaled;
    private bool pointerDown, pointerInside;
    // The squash: 0 at rest, 1 fully pressed. It eases in on a press and springs back past rest on the release.
    private float squashFrom, squashTo;
    private double squashStart = double.NegativeInfinity;
    private float squashAge;

    public UiEvent OnClick => UiEvent.Of(ref onClick, this);

    /// <summary>
    /// Raised instead of <see cref="OnClick"/> when the pointer clicks the button while its own
    /// <see cref="Interactable"/> is off (a dimmed offer that can say why it cannot be taken). Not raised while a
    /// <see cref="CanvasGroup"/> above holds the button's interaction off.
    /// </summary>
    public UiEvent OnRefusedClick => UiEvent.Of(ref onRefusedClick, this);

    public bool Interactable { get; set; } = true;

    /// <summary>Takes the keyboard and gamepad focus first when it can be pressed (a screen's main action).</summary>
    public bool FocusFirst { get; set; }

    /// <summary>The graphic that is tinted; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>
    /// Height of the button's rectangle while pressed, as a share of its own (1 keeps it). The button squashes: it
    /// grows half as much wider as it shrinks in height, and stretches briefly past its size on the release.
    /// </summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Seconds the squash takes to set in on a press.</summary>
    public const float SquashInSeconds = 0.06f;

    /// <summary>Seconds the spring back takes after a release.</summary>
    public const float SquashOutSeconds = 0.28f;

    /// <summary>True while the pointer that pressed it is held over it.</summary>
    public bool IsPressed => pointerDown && pointerInside;

    /// <summary>
    /// Raises the click as a player's press would (scripts and tests): ignored while the button is inactive or not
    /// interactable, or while a <see cref="CanvasGroup"/> above it holds interaction off or lets the pointer through.
    /// </summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (!CanvasGroup.AllowsInteraction(GameObject) || !CanvasGroup.CatchesPointer(GameObject)) return;
        OnClick.Invoke();
    }

    /// <summary>A press from the keyboard or a gamepad: what a pointer click would do, refusal included.</summary>
    internal void Submit()
    {
        if (!IsActiveAndEnabled || !CanvasGroup.AllowsInteraction(GameObject)) return;
        if (Interactable) OnClick.Invoke();
        else OnRefusedClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        pointerInside = true;
    }

    public void OnPointerUp(PointerEventData eventData) => pointerDown = false;

    public void OnPointerEnter(PointerEventData eventData) => pointerInside = true;

    public void OnPointerExit(PointerEventData eventData) => pointerInside = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!CanvasGroup.AllowsInteraction(GameObject)) return;
        if (Interactable) OnClick.Invoke();
        else OnRefusedClick.Invoke();
    }

    protected override void OnDisable()
    {
        pointerDown = pointerInside = false;
        if (tinted is not null) tinted.StateTint = Color.White;
        if (scaled is not null) scaled.PressScale = Vector2.One;
        squashFrom = squashTo = 0f;
        squashStart = double.NegativeInfinity;
        tinted = null;
        scaled = null;
    }

    /// <summary>Applies the state's tint and press scale; the UI pass calls it before drawing the button's object.</summary>
    internal void RefreshTransition()
    {
        var target = TargetGraphic ?? GetComponent<Graphic>();
        if (target != tinted && tinted is not null) tinted.StateTint = Color.White;
        tinted = target;
        bool enabled = Interactable && CanvasGroup.AllowsInteraction(GameObject);
        var tint = !enabled ? DisabledColor : IsPressed ? PressedColor : pointerInside ? HighlightedColor : NormalColor;
        if (target is not null) target.StateTint = tint;
        scaled ??= GetComponent<RectTransform>();
        if (!enabled)
        {
            // A button switched off under the finger drops its squash at once rather than springing.
            squashFrom = squashTo = 0f;
            squashStart = double.NegativeInfinity;
        }
        if (scaled is not null) scaled.PressScale = Squash(enabled && IsPressed);
    }

    /// <summary>
    /// This frame's press scale. Runs on real time, so that the buttons of a pause screen squash while game time
    /// stands still.
    /// </summary>
    private Vector2 Squash(bool pressed)
    {
        double now = Engine.Clock.RealTime;
        squashAge = (float)(now - squashStart);
        float target = pressed ? 1f : 0f;
        if (target != squashTo)
        {
            squashFrom = SquashAmount();
            squashTo = target;
            squashStart = now;
            squashAge = 0f;
        }
        float depth = 1f - PressedScale;
        if (depth == 0f) return Vector2.One;
        float s = SquashAmount();
        return new Vector2(1f + 0.5f * depth * s, 1f - depth * s);
    }

    private float SquashAmount()
    {
        if (squashTo > 0f)
        {
            float t = MathUtil.Clamp01(squashAge / SquashInSeconds);
            return MathUtil.Lerp(squashFrom, 1f, Easing.Evaluate(Ease.OutQuad, t));
        }
        if (squashAge >= SquashOutSeconds) return 0f;
        // Past rest and back: the amount dips below zero, which stretches the button for a moment.
        return MathUtil.Lerp(squashFrom, 0f, Easing.Evaluate(Ease.OutBack, squashAge / SquashOutSeconds, 3f, 0f));
    }
}
