using System.Numerics;

namespace Corvane.Platform.Core;

/// <summary>
/// One pointer, key or gamepad event in window pixels. <see cref="Key"/> only means something for key events;
/// <see cref="Pad"/>, <see cref="Button"/>, <see cref="Axis"/> and <see cref="Value"/> only for gamepad events.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key, int Pad = 0,
    GamepadButton Button = default, GamepadAxis Axis = default, float Value = 0f);
