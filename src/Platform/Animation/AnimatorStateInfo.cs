namespace Corvane.Platform.Animation;

/// <summary>Where an animator stands in a state.</summary>
/// <param name="NormalizedTime">Cycles played since the state was entered: 0.5 is half the clip; a loop keeps counting past 1.</param>
/// <param name="Length">Seconds of one cycle at speed 1.</param>
public readonly record struct AnimatorStateInfo(string Name, string Tag, float NormalizedTime, float Length, bool IsLooping);
