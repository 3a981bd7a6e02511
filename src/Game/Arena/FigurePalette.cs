using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>The look of one avatar's figures: colours, headwear, body shape and proportions.</summary>
/// <param name="Accent">Headwear, shoes and belt.</param>
/// <param name="Height">Scale of the body and limbs' length; the head keeps its size.</param>
/// <param name="Girth">Scale of the body's and limbs' thickness.</param>
/// <param name="HeadSize">Scale of the head and what it wears.</param>
/// <param name="HairColor">Hair showing under a hat and facial hair; null shows none under hats and dark brown facial hair.</param>
public sealed record FigurePalette(Color Shirt, Color Trousers, Color Skin, Color Accent, FigureHeadwear Headwear = FigureHeadwear.None,
    float Height = 1f, float Girth = 1f, float HeadSize = 1f, FigureBuild Build = FigureBuild.Regular,
    FigureFacialHair FacialHair = FigureFacialHair.None, FigureTrim Trim = FigureTrim.None, Color? HairColor = null);
