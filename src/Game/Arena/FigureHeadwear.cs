namespace Vantorel.Games.Corvane;

/// <summary>What a figure wears on its head.</summary>
public enum FigureHeadwear
{
    None,
    Hair,
    Cap,
    TopHat,
    Helmet,
}
