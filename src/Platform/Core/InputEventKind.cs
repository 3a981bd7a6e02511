namespace Corvane.Platform.Core;

public enum InputEventKind
{
    PointerMove, PointerDown, PointerUp, KeyDown, KeyUp,
    GamepadConnected, GamepadDisconnected, GamepadButtonDown, GamepadButtonUp, GamepadAxisMove,
}
