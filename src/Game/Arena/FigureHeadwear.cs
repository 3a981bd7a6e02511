namespace Vantorel.Games.Corvane;

/// <summary>What a figure wears on its head.</summary>
public enum FigureHeadwear
{
    None,
    Hair,
    Ponytail,
    Cap,
    Beanie,
    TopHat,
    Helmet,
    Crown,
}
