namespace Vantorel.Games.Corvane;

/// <summary>One region of a hand-made layout.</summary>
public sealed class StaticRegion
{
    public PowerMeterRegion region;

    /// <summary>Fraction of the bar.</summary>
    public float scale;
}
