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
    /// <summary>A wide-brimmed hat with a dented crown.</summary>
    Cowboy,
    /// <summary>Hair with two round buns on top.</summary>
    Buns,
    /// <summary>A helmet with two horns.</summary>
    Horns,
}
