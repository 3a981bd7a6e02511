namespace Corvane.Platform.Tweening;

/// <summary>
/// How a rotation to Euler angles travels: <see cref="Fast"/> turns each axis the shortest way (never more than 180°),
/// <see cref="FastBeyond360"/> turns by the full difference of the angles (0 → 720 spins twice).
/// </summary>
public enum RotateMode { Fast, FastBeyond360 }
