namespace Vantorel.Games.Corvane;

/// <summary>A hand-made layout for one game level.</summary>
public sealed class StaticMeter
{
    public bool pullLeft;

    /// <summary>The regions from left to right; their scales should add up to 1, which nothing checks.</summary>
    public List<StaticRegion> regions = new();
}
