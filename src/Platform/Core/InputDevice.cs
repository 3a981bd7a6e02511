namespace Corvane.Platform.Core;

/// <summary>The kind of device that made the latest press.</summary>
public enum InputDevice { Keyboard, Pointer, Gamepad }
