namespace Vantorel.Games.Corvane;

/// <summary>The faces a figure can make; each is a head mesh of its own.</summary>
public enum FigureExpression
{
    Calm,
    Blink,
    /// <summary>Eyes squeezed shut, brows down, teeth gritted.</summary>
    Strain,
    /// <summary>Happy closed eyes and a wide open smile.</summary>
    Joy,
    /// <summary>Raised inner brows, a frown and a tear.</summary>
    Sad,
    /// <summary>Crossed-out eyes and a wobbly mouth.</summary>
    Dizzy,
    /// <summary>Round eyes and an open mouth.</summary>
    Surprise,
}
