using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>The avatars of the game: key, display name, price and the look of their figures (colours, headwear, build, trims, proportions): each
/// avatar's own silhouette.</summary>
public static class AvatarContent
{
    public sealed record Entry(string Key, string Name, int Price, FigurePalette Palette);

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>Regular avatars in shop order; the first is free and owned by every new player.</summary>
    public static readonly Entry[] Regular =
    [
        new("male_figure_1", "Rookie", 0, new(C("#3D8BFF"), C("#2B3A67"), C("#F2C6A0"), C("#6B3E26"), FigureHeadwear.Hair)),
        new("male_figure_2", "Brick", 150, new(C("#FF6B4A"), C("#3B3355"), C("#E0A878"), C("#FFD23F"), FigureHeadwear.Cap, Height: 1.02f, Girth: 1.18f, HeadSize: 0.96f,
            Build: FigureBuild.Broad, HairColor: C("#3A2A1E"))),
        new("female_figure_1", "Sprout", 300, new(C("#5ED36A"), C("#2F6B3A"), C("#F5D0B0"), C("#FF8FB1"), FigureHeadwear.Ponytail, Height: 0.94f, Girth: 0.92f, HeadSize: 1.05f,
            Trim: FigureTrim.Leaf)),
        new("male_figure_3", "Dusty", 500, new(C("#E8B04B"), C("#6B4A2B"), C("#C68B5E"), C("#7A4B2A"), FigureHeadwear.Cowboy, Height: 1.05f, Girth: 1.05f,
            FacialHair: FigureFacialHair.Moustache, Trim: FigureTrim.Scarf, HairColor: C("#4A2E1A"))),
        new("female_figure_2", "Violet", 800, new(C("#9B6BFF"), C("#40306B"), C("#F2C6A0"), C("#2B2B2B"), FigureHeadwear.Buns, Height: 0.97f, Girth: 0.9f, HeadSize: 1.04f,
            Trim: FigureTrim.LongSleeves)),
        new("male_figure_4", "Frost", 1200, new(C("#7FD6F5"), C("#FFFFFF"), C("#F5D6C0"), C("#2E86DE"), FigureHeadwear.Beanie, Height: 1.03f, Girth: 1.08f,
            Build: FigureBuild.Round, Trim: FigureTrim.Scarf | FigureTrim.LongSleeves, HairColor: C("#E8C872"))),
        new("male_figure_5", "Gent", 1800, new(C("#2D2D3A"), C("#1E1E28"), C("#E8B890"), C("#C0392B"), FigureHeadwear.TopHat, Height: 1.08f, Girth: 0.94f, HeadSize: 0.95f,
            FacialHair: FigureFacialHair.Moustache, Trim: FigureTrim.BowTie | FigureTrim.LongSleeves, HairColor: C("#8A8A92"))),
        new("female_figure_3", "Blaze", 2500, new(C("#FF3B3B"), C("#FFB400"), C("#D99A6C"), C("#FFE66D"), FigureHeadwear.Helmet, Height: 0.98f, Girth: 1.02f, HeadSize: 1.02f,
            Trim: FigureTrim.LongSleeves, HairColor: C("#FF7A1A"))),
    ];

    /// <summary>The bosses; they never pull in a regular bout.</summary>
    public static readonly Entry[] Bosses =
    [
        new("boss_brute", "The Brute", 5000, new(C("#5A5A5A"), C("#2A2A2A"), C("#9AD17A"), C("#FF3B3B"), FigureHeadwear.Horns, Height: 1.2f, Girth: 1.45f, HeadSize: 0.92f,
            Build: FigureBuild.Broad, FacialHair: FigureFacialHair.Beard, HairColor: C("#3B2A1A"))),
        new("boss_titan", "The Titan", 9000, new(C("#FFD23F"), C("#8E44AD"), C("#F2C6A0"), C("#FFC83D"), FigureHeadwear.Crown, Height: 1.25f, Girth: 1.3f, HeadSize: 1.05f,
            Build: FigureBuild.Round, FacialHair: FigureFacialHair.Beard, Trim: FigureTrim.Cape, HairColor: C("#F2F2F2"))),
    ];
}
