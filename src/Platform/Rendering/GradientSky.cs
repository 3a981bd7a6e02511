using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// A sky of three colours: straight up, at the horizon and straight down, with the haze that goes with it (the fog
/// that fades distant things toward the horizon). Without a haze colour, the fog stays as it was.
/// </summary>
public sealed record GradientSky(Color Top, Color Horizon, Color Bottom)
{
    public Color? Haze { get; init; }

    /// <summary>Distance from the camera where the haze begins.</summary>
    public float HazeStart { get; init; } = 25f;

    /// <summary>Distance where the haze hides everything.</summary>
    public float HazeEnd { get; init; } = 90f;
}
