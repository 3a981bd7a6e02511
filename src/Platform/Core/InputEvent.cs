using System.Numerics;

namespace Corvane.Platform.Core;

/// <summary>One pointer or key event in window pixels; <see cref="Key"/> only means something for key events.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key);
