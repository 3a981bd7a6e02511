using System.Numerics;

namespace Corvane.Platform.Core;

/// <summary>Short access to the current engine's input.</summary>
public static class Input
{
    public static InputState State => Engine.Current.Backend.Input;
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool GetKeyDown(Key key) => State.WasKeyPressed(key);
    public static bool GetKey(Key key) => State.IsKeyDown(key);
}
