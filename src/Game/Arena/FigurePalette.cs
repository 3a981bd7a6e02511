using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>The colours and headwear of one avatar's figures.</summary>
/// <param name="Accent">Headwear, shoes and belt.</param>
public sealed record FigurePalette(Color Shirt, Color Trousers, Color Skin, Color Accent, FigureHeadwear Headwear = FigureHeadwear.None);
