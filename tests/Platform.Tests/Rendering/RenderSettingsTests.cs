/*
 * Checks what RenderSettings.UseSky does to the fog: a sky with a haze turns fog on and brings its
 * colour and distances, while a sky without one replaces the sky alone.
 */
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

public sealed class RenderSettingsTests
{
    private static readonly Color Blue = new(0.2f, 0.4f, 0.9f), Pale = new(0.8f, 0.9f, 1f), Pink = new(1f, 0.85f, 0.95f);

    [Fact]
    public void A_sky_with_a_haze_brings_its_fog_and_one_without_keeps_the_fog_there_was()
    {
        var settings = new RenderSettings { Fog = false, FogDensity = 0.05f };
        var hazy = new GradientSky(Blue, Pale, Blue) { Haze = Pink, HazeStart = 12f, HazeEnd = 70f };
        settings.UseSky(hazy);
        Assert.Same(hazy, settings.Sky);
        // Linear haze: a density left from before would turn it exponential.
        Assert.Equal((true, Pink, 12f, 70f, 0f), (settings.Fog, settings.FogColor, settings.FogStart, settings.FogEnd, settings.FogDensity));

        var clear = new GradientSky(Pale, Pale, Pale);
        settings.UseSky(clear);
        Assert.Same(clear, settings.Sky);
        // Pink and the range from 12 to 70 still come from the hazy sky, as the clear one sets no
        // haze.
        Assert.Equal((true, Pink, 12f, 70f), (settings.Fog, settings.FogColor, settings.FogStart, settings.FogEnd));
    }
}
