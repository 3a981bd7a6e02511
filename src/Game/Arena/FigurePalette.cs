using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>The look of one avatar's figures: colours, headwear and proportions.</summary>
/// <param name="Accent">Headwear, shoes and belt.</param>
/// <param name="Height">Scale of the body and limbs' length; the head keeps its size.</param>
/// <param name="Girth">Scale of the body's and limbs' thickness.</param>
/// <param name="HeadSize">Scale of the head and what it wears.</param>
public sealed record FigurePalette(Color Shirt, Color Trousers, Color Skin, Color Accent, FigureHeadwear Headwear = FigureHeadwear.None,
    float Height = 1f, float Girth = 1f, float HeadSize = 1f);
