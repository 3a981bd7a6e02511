namespace Corvane.Platform.Tweening;

/// <summary>A nested tween or a callback placed on a sequence's timeline.</summary>
internal readonly record struct SequenceItem(float Start, TweenRecord? Tween, int Generation, Action? Callback);
