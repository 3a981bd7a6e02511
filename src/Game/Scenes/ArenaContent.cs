using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The arenas: ground colours, sky and its haze, the fall trigger of their figures and the colours of their stands.
/// </summary>
/// <remarks>The sun adds about a third to a lit ground, so ground colours sit that much darker than they show.</remarks>
public static class ArenaContent
{
    public enum Scenery { Meadow, FloatingIslands, Desert, Snow, Beach }

    public sealed record Entry(string Key, Scenery Kind, bool StartsUnlocked, Color Ground, Color GroundEdge, Color Accent,
        GradientSky Sky, string FallTrigger, Color Stands, Color StandsTrim);

    private static Color C(string hex) => Color.FromHex(hex);

    // The haze is near the horizon's colour, so the distant hills melt into the sky instead of ending at a line.
    private static GradientSky Sky(string top, string horizon, string bottom, string haze, float start, float end) =>
        new(C(top), C(horizon), C(bottom)) { Haze = C(haze), HazeStart = start, HazeEnd = end };

    public static readonly Entry[] All =
    [
        // A clear summer day: the haze starts late, the hills stay green.
        new("enviro_meadow", Scenery.Meadow, true, C("#74BE56"), C("#579D43"), C("#3F8C3A"),
            Sky("#3D95EE", "#D3F0FF", "#9BD27D", "#C9E9F7", 30f, 120f), "Fall Grass", C("#3B7DD8"), C("#F4F1E8")),
        // Pink dusk above a bottomless pale void.
        new("enviro_floatingislands", Scenery.FloatingIslands, true, C("#7DC65E"), C("#9C6B43"), C("#F7F3E3"),
            Sky("#5A78F0", "#FFD6EE", "#9FB2FF", "#F6D6F0", 18f, 85f), "Fall Island", C("#B072E0"), C("#FFF6D6")),
        // Hot and dusty: warm haze close in.
        new("enviro_desert", Scenery.Desert, false, C("#CDA565"), C("#B5864C"), C("#5FAE4E"),
            Sky("#F08A3A", "#FFE3AE", "#F2C879", "#F8DDAA", 20f, 95f), "Fall Sand", C("#C8553D"), C("#F6D7A7")),
        // Cold mist: the mountains are pale shapes.
        new("enviro_snow", Scenery.Snow, false, C("#B9BFC7"), C("#A2ADBD"), C("#2F7D5B"),
            Sky("#6FA3DA", "#EEF5FF", "#DCEBF7", "#E4EEF8", 16f, 90f), "Fall Snow", C("#2E5E8C"), C("#E9F1F8")),
        // Bright and far: the sea runs to the horizon.
        new("enviro_beach", Scenery.Beach, false, C("#CDB886"), C("#36C5E0"), C("#2FA84F"),
            Sky("#1FA8F2", "#D6FBFF", "#7FE0F0", "#C4F1F8", 32f, 140f), "Fall Water", C("#F28C28"), C("#FFFFFF")),
    ];
}
