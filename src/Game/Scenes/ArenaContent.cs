using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>The arenas: ground colours, sky, fog and the fall trigger of their figures.</summary>
public static class ArenaContent
{
    public enum Scenery { Meadow, FloatingIslands, Desert, Snow, Beach }

    public sealed record Entry(string Key, Scenery Kind, bool StartsUnlocked, Color Ground, Color GroundEdge, Color Accent,
        GradientSky Sky, Color Fog, string FallTrigger);

    private static Color C(string hex) => Color.FromHex(hex);

    public static readonly Entry[] All =
    [
        new("enviro_meadow", Scenery.Meadow, true, C("#7CCB5B"), C("#5DA547"), C("#3F8C3A"),
            new GradientSky(C("#4BA3F5"), C("#CFEFFF"), C("#9BD27D")), C("#CFEFFF"), "Fall Grass"),
        new("enviro_floatingislands", Scenery.FloatingIslands, true, C("#8EE06B"), C("#9C6B43"), C("#F7F3E3"),
            new GradientSky(C("#6A8CFF"), C("#FFD9F2"), C("#B8C8FF")), C("#FFE3F4"), "Fall Island"),
        new("enviro_desert", Scenery.Desert, false, C("#F2C879"), C("#D9A55B"), C("#5FAE4E"),
            new GradientSky(C("#F59E42"), C("#FFE8B8"), C("#F2C879")), C("#FFE3B0"), "Fall Sand"),
        new("enviro_snow", Scenery.Snow, false, C("#F4FAFF"), C("#CFE3F2"), C("#2F7D5B"),
            new GradientSky(C("#7FB2E5"), C("#EAF4FF"), C("#DCEBF7")), C("#EAF4FF"), "Fall Snow"),
        new("enviro_beach", Scenery.Beach, false, C("#F7E2A8"), C("#36C5E0"), C("#2FA84F"),
            new GradientSky(C("#2FB5F5"), C("#D6FBFF"), C("#7FE0F0")), C("#D6FBFF"), "Fall Water"),
    ];
}
