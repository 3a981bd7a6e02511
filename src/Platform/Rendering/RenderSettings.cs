using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// The engine's lighting environment: ambient light, fog and sky. Scenes set it when they load; it belongs to the
/// engine, not to a scene, so the last scene to set it wins.
/// </summary>
public sealed class RenderSettings
{
    public static RenderSettings For(Engine engine) => engine.GetService(static _ => new RenderSettings());

    /// <summary>Light that reaches every surface, added to the directional light.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);

    public bool Fog { get; set; }

    /// <summary>
    /// Draws the outlines of materials that have one. Each outlined mesh is drawn twice, which on a software renderer
    /// costs about a quarter of a bout's frame rate: a quality setting can turn them off.
    /// </summary>
    public bool Outlines { get; set; } = true;
    /// <summary>How the 3D picture's edges are smoothed; a quality setting chooses.</summary>
    public Antialiasing Antialiasing { get; set; } = Antialiasing.Fxaa;

    /// <summary>Draws the darker contact spot under each blob shadow (a second quad per shadow).</summary>
    public bool ContactShadows { get; set; } = true;

    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Distance from the camera where linear fog begins.</summary>
    public float FogStart { get; set; } = 20f;

    /// <summary>Distance where linear fog hides everything.</summary>
    public float FogEnd { get; set; } = 120f;

    /// <summary>When above 0, fog is exponential-squared with this density instead of linear.</summary>
    public float FogDensity { get; set; }

    /// <summary>The sky behind cameras that clear to the sky; null clears to their colour.</summary>
    public GradientSky? Sky { get; set; } = new(new Color(0.36f, 0.62f, 0.95f), new Color(0.8f, 0.9f, 1f), new Color(0.62f, 0.7f, 0.78f));

    /// <summary>Shows <paramref name="sky"/> and, when it has a haze, turns the fog into that haze.</summary>
    public void UseSky(GradientSky? sky)
    {
        Sky = sky;
        if (sky?.Haze is not { } haze) return;
        Fog = true;
        FogColor = haze;
        FogStart = sky.HazeStart;
        FogEnd = sky.HazeEnd;
        FogDensity = 0;
    }
}
