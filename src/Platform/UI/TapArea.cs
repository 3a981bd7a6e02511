using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.UI;

/// <summary>
/// An invisible control that catches the pointer over its rectangle (usually stretched over the canvas, beneath the
/// buttons) and raises <see cref="OnTap"/> once per press on it, once per press of any of <see cref="Keys"/> and once
/// per press of any of <see cref="GamepadButtons"/> on <see cref="Gamepad"/> (every connected pad when negative).
/// A press that lands on anything drawn above it that catches the pointer (a button, or a label left as a raycast
/// target) is not a tap.
/// </summary>
public sealed class TapArea : Graphic, IPointerDownHandler
{
    private UiEvent onTap = new();

    public UiEvent OnTap => UiEvent.Of(ref onTap, this);

    /// <summary>Keys whose press counts as a tap; holding one gives a single tap.</summary>
    public List<Key> Keys { get; set; } = [Key.Space];

    /// <summary>Pad buttons whose press counts as a tap: any face button and the right trigger unless changed.</summary>
    public List<GamepadButton> GamepadButtons { get; set; } =
        [GamepadButton.FaceDown, GamepadButton.FaceRight, GamepadButton.FaceLeft, GamepadButton.FaceUp, GamepadButton.RightTrigger];

    /// <summary>The pad whose buttons tap; negative for any pad.</summary>
    public int Gamepad { get; set; } = -1;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (CanvasGroup.AllowsInteraction(GameObject)) OnTap.Invoke();
    }

    protected override void Update()
    {
        var input = Engine.Backend.Input;
        var keys = Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            // Two quick presses inside one frame are two taps.
            for (int n = input.KeyPressCount(keys[i]); n > 0; n--)
                if (CanvasGroup.AllowsInteraction(GameObject)) OnTap.Invoke();
        }
        var buttons = GamepadButtons;
        for (int i = 0; i < buttons.Count; i++)
        {
            int presses = Gamepad < 0 ? input.AnyGamepadButtonPressCount(buttons[i]) : input.GamepadButtonPressCount(Gamepad, buttons[i]);
            for (; presses > 0; presses--)
                if (CanvasGroup.AllowsInteraction(GameObject)) OnTap.Invoke();
        }
    }

    internal override void Draw(DrawList2D list, RectTransform rt, float scaleFactor, float groupAlpha) { }
}
