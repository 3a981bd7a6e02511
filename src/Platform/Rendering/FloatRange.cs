using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>A value drawn uniformly between two bounds (both reachable).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public float Sample(RandomSource random) => random.Range(Min, Max);
}
