namespace Corvane.Platform.Core;

/// <summary>Sticks run from -1 to 1 (y grows downwards); triggers from 0 at rest to 1 fully pulled.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
