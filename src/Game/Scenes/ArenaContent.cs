using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>The arenas: ground colours, sky, fog, the fall trigger of their figures and the colours of their stands.</summary>
public static class ArenaContent
{
    public enum Scenery { Meadow, FloatingIslands, Desert, Snow, Beach }

    public sealed record Entry(string Key, Scenery Kind, bool StartsUnlocked, Color Ground, Color GroundEdge, Color Accent,
        GradientSky Sky, Color Fog, string FallTrigger, Color Stands, Color StandsTrim);

    private static Color C(string hex) => Color.FromHex(hex);

    public static readonly Entry[] All =
    [
        new("enviro_meadow", Scenery.Meadow, true, C("#7CCB5B"), C("#5DA547"), C("#3F8C3A"),
            new GradientSky(C("#4BA3F5"), C("#CFEFFF"), C("#9BD27D")), C("#CFEFFF"), "Fall Grass", C("#3B7DD8"), C("#F4F1E8")),
        new("enviro_floatingislands", Scenery.FloatingIslands, true, C("#8EE06B"), C("#9C6B43"), C("#F7F3E3"),
            new GradientSky(C("#6A8CFF"), C("#FFD9F2"), C("#B8C8FF")), C("#FFE3F4"), "Fall Island", C("#B072E0"), C("#FFF6D6")),
        new("enviro_desert", Scenery.Desert, false, C("#F2C879"), C("#D9A55B"), C("#5FAE4E"),
            new GradientSky(C("#F59E42"), C("#FFE8B8"), C("#F2C879")), C("#FFE3B0"), "Fall Sand", C("#C8553D"), C("#F6D7A7")),
        new("enviro_snow", Scenery.Snow, false, C("#F4FAFF"), C("#CFE3F2"), C("#2F7D5B"),
            new GradientSky(C("#7FB2E5"), C("#EAF4FF"), C("#DCEBF7")), C("#EAF4FF"), "Fall Snow", C("#2E5E8C"), C("#E9F1F8")),
        new("enviro_beach", Scenery.Beach, false, C("#F7E2A8"), C("#36C5E0"), C("#2FA84F"),
            new GradientSky(C("#2FB5F5"), C("#D6FBFF"), C("#7FE0F0")), C("#D6FBFF"), "Fall Water", C("#F28C28"), C("#FFFFFF")),
    ];
}
