namespace Corvane.Platform.Tweening;

/// <summary>How a tween computes its value from its time.</summary>
internal enum TweenMotion : byte { Lerp, Slerp, Punch, Shake, Path, Sequence }
