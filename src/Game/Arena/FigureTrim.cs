namespace Vantorel.Games.Corvane;

/// <summary>Small things a figure wears besides its headwear; any combination.</summary>
[Flags]
public enum FigureTrim
{
    None = 0,
    /// <summary>A scarf in the accent colour, its end hanging down the chest.</summary>
    Scarf = 1,
    /// <summary>A bow tie in the accent colour.</summary>
    BowTie = 2,
    /// <summary>A cape in the trousers' colour down the back.</summary>
    Cape = 4,
    /// <summary>A sprout of two leaves on the crown.</summary>
    Leaf = 8,
    /// <summary>Sleeves down to the wrists instead of the elbows.</summary>
    LongSleeves = 16,
}
