namespace Vantorel.Games.Corvane;

/// <summary>The shape of a figure's body, on top of its height and girth.</summary>
public enum FigureBuild
{
    Regular,
    /// <summary>A wide chest and shoulders over a narrow waist.</summary>
    Broad,
    /// <summary>A round belly.</summary>
    Round,
}
