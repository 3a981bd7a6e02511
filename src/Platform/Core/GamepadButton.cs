namespace Corvane.Platform.Core;

/// <summary>
/// A gamepad's buttons by place, whatever the pad prints on them: <see cref="FaceDown"/> is A on an Xbox pad and the
/// cross on a PlayStation one. The trigger and stick entries are read from their axes with some hysteresis, so a
/// trigger pull or a stick flick is one press like a button's.
/// </summary>
public enum GamepadButton
{
    FaceDown, FaceRight, FaceLeft, FaceUp,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftStickPress, RightStickPress,
    StickUp, StickDown, StickLeft, StickRight,
}
