namespace Corvane.Platform.Animation;

/// <summary>Calls the animator's receiver with <paramref name="EventKey"/> when its state passes <paramref name="NormalizedTime"/> (0 to 1 of one cycle).</summary>
public readonly record struct AnimationEvent(float NormalizedTime, int EventKey);
