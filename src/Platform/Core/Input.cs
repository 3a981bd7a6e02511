namespace Corvane.Platform.Core;

/// <summary>Short access to the current engine's input.</summary>
public static class Input
{
    public static InputState State => Engine.Current.Backend.Input;
    public static bool IsGamepadConnected(int pad) => State.IsGamepadConnected(pad);
    public static bool IsGamepadButtonPressed(int pad, GamepadButton button) => State.WasGamepadButtonPressed(pad, button);
    public static bool IsGamepadButtonDown(int pad, GamepadButton button) => State.IsGamepadButtonDown(pad, button);
    public static bool IsAnyGamepadButtonPressed(GamepadButton button) => State.WasAnyGamepadButtonPressed(button);
    public static float GetGamepadAxis(int pad, GamepadAxis axis) => State.GetGamepadAxis(pad, axis);
}
