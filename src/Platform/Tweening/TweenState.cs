namespace Corvane.Platform.Tweening;

/// <summary>Free records wait in the pool; dead ones are still in the running list until the next pass drops them.</summary>
internal enum TweenState : byte { Free, Running, Dead }
