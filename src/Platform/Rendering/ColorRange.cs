using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>A colour drawn between two colours (one random blend of all channels).</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static ColorRange Constant(Color color) => new(color, color);

    public Color Sample(RandomSource random) => Color.Lerp(A, B, random.Value());
}
