/*
 * Checks the painted grounds by colour in two ways: Sample gives the colour at a point of the
 * ground plane, and Paint a whole picture that is read by pixel. Most checks compare brightness,
 * or one channel with another, and average many points where local variation could mislead a
 * single one. Stripe, shore and pitch positions taken from constants follow the painting when it
 * changes; sample points written as plain numbers do not.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

public sealed class GroundTextureTests
{
    private static ArenaContent.Entry Arena(ArenaContent.Scenery kind) => ArenaContent.All.First(a => a.Kind == kind);

    /// <summary>
    /// The weights add up to 1, so a grey's brightness equals its channel value and the limits
    /// below are fractions of the range from black to white.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Fact]
    public void The_meadow_is_mown_in_alternate_stripes_with_chalk_lines_round_the_pitch()
    {
        var meadow = Arena(ArenaContent.Scenery.Meadow);
        // Averages 40 points along one line of constant x, with z running from -12 to about 0.09,
        // to smooth out variation within a stripe.
        float Mean(float x) => Enumerable.Range(0, 40).Average(i => Luma(GroundTexture.Sample(meadow, new Vector2(x, -12f + i * 0.31f), 0.06f, 15.6f)));

        // One stripe width over must be darker, and two widths over light again. The third mean
        // rules out a plain gradient across the ground, which could pass the first comparison
        // alone.
        float light = Mean(0f), dark = Mean(GroundTexture.StripeWidth), lightAgain = Mean(2 * GroundTexture.StripeWidth);
        Assert.True(light - dark > 0.04f, $"stripes {light} / {dark}");
        Assert.True(lightAgain - dark > 0.04f, $"stripes {lightAgain} / {dark}");

        // The first point lies on a chalk line, the second beside it. The third keeps the same
        // depth but moves to x = 7, past the line's end, so a line crossing the whole ground would
        // fail.
        float onLine = Luma(GroundTexture.Sample(meadow, new Vector2(1f, 2.6f), 0.06f, 15.6f));
        float offLine = Luma(GroundTexture.Sample(meadow, new Vector2(1f, 3.2f), 0.06f, 15.6f));
        float pastEnd = Luma(GroundTexture.Sample(meadow, new Vector2(7f, 2.6f), 0.06f, 15.6f));
        Assert.True(onLine - offLine > 0.2f, $"line {onLine} / {offLine}");
        Assert.True(onLine - pastEnd > 0.2f, $"line end {onLine} / {pastEnd}");
    }

    [Theory]
    [InlineData(ArenaContent.Scenery.Meadow)]
    [InlineData(ArenaContent.Scenery.Desert)]
    [InlineData(ArenaContent.Scenery.Snow)]
    [InlineData(ArenaContent.Scenery.Beach)]
    [InlineData(ArenaContent.Scenery.FloatingIslands)]
    public void Painted_grounds_are_the_same_every_time_and_keep_to_the_arena_colours(ArenaContent.Scenery kind)
    {
        var arena = Arena(kind);
        var first = GroundTexture.Paint(arena, 15.6f);
        // Two separate paintings must agree pixel for pixel, and the picture that For hands out
        // must equal a direct painting.
        Assert.Equal(first.Pixels, GroundTexture.Paint(arena, 15.6f).Pixels);
        Assert.Equal(first.Pixels, GroundTexture.For(arena, 15.6f).Pixels);
        // Away from the chalk, every pixel lies near the ground's own colour.
        var centre = first.GetPixel(GroundTexture.Size / 2 + 20, GroundTexture.Size / 2 + 90);
        Assert.True(MathF.Abs(Luma(centre) - Luma(arena.Ground)) < 0.25f, $"{centre} vs {arena.Ground}");
    }

    /// <summary>
    /// Averages Sample over 48 points around the centre, at distances running from the first bound
    /// up to, but not including, the second.
    /// </summary>
    private static Color Mean(ArenaContent.Entry arena, float radius, float from, float to)
    {
        float r = 0, g = 0, b = 0;
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            // Round the shore, so its wander averages out.
            float angle = i / (float)n * MathF.Tau;
            // Since 7 and 48 share no factor, each of the 48 distances is used once, while
            // neighbouring angles get distances far apart. From 2 to 7, i = 1 gives 2 + 5 * 7 / 48
            // = 2.73, and i = 7 wraps to 1 and gives 2.10.
            float d = from + (to - from) * ((i * 7) % n) / n;
            var c = GroundTexture.Sample(arena, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * d, 0.06f, radius);
            r += c.R; g += c.G; b += c.B;
        }
        return new Color(r / n, g / n, b / n);
    }

    [Fact]
    public void The_beach_runs_from_dry_sand_through_a_wet_edge_into_blue_shallows()
    {
        var beach = Arena(ArenaContent.Scenery.Beach);
        const float radius = 13.6f;
        var dry = Mean(beach, radius, 2f, 7f);
        // The wet band ends 0.5 inside the shore and the water band begins 1.2 beyond it. The gap
        // keeps the wandering shoreline from mixing sand and water in either mean.
        var wet = Mean(beach, radius, GroundTexture.BeachShore - 0.9f, GroundTexture.BeachShore - 0.5f);
        var water = Mean(beach, radius, GroundTexture.BeachShore + 1.2f, radius);
        Assert.True(MathF.Abs(Luma(dry) - Luma(beach.Ground)) < 0.08f, $"dry {dry} vs {beach.Ground}");
        Assert.True(Luma(dry) - Luma(wet) > 0.05f, $"dry {dry} / wet {wet}");
        // Sand is warm (red over blue), water cool.
        Assert.True(dry.R > dry.B && wet.R > wet.B, $"sand {dry} {wet}");
        Assert.True(water.B - water.R > 0.2f, $"water {water}");
    }

    [Fact]
    public void The_floating_island_darkens_into_a_lip_at_its_edge()
    {
        var island = Arena(ArenaContent.Scenery.FloatingIslands);
        const float radius = ArenaScenery.IslandRadius;
        var inside = Mean(island, radius, 1f, radius - 1.5f);
        // The lip band is only 0.1 wide and stops just short of the rim, while the inside mean
        // ends 1.5 before it, so the darkening does not pull that mean down.
        var lip = Mean(island, radius, radius - 0.12f, radius - 0.02f);
        Assert.True(Luma(inside) - Luma(lip) > 0.1f, $"inside {inside} / lip {lip}");
        Assert.True(inside.G > inside.R && inside.G > inside.B, $"grass {inside}");
    }

    [Fact]
    public void Snow_shows_shaded_drifts_and_a_marked_pitch_rather_than_a_blank()
    {
        var snow = Arena(ArenaContent.Scenery.Snow);
        var picture = GroundTexture.Paint(snow, 15.6f);
        // Over the ground in front of the camera: lit, it must stay below white and vary like drifted snow.
        var lumas = new List<float>();
        // Every third pixel each way gives 54 rows of 130, or 7020 samples.
        for (int y = 40; y < 200; y += 3)
            for (int x = 60; x < 450; x += 3)
                lumas.Add(Luma(picture.GetPixel(x, y)));
        float mean = lumas.Average();
        // This is the standard deviation of the brightness; a uniform sheet would give 0.
        float spread = MathF.Sqrt(lumas.Average(l => (l - mean) * (l - mean)));
        // The sun adds about a third: a mean over 0.74 would show as a white sheet.
        Assert.InRange(mean, 0.5f, 0.74f);
        Assert.True(spread > 0.025f, $"spread {spread}");
        // The hollows are cold, not grey.
        var hollow = picture.GetPixel(0, 0);
        // Searches the whole picture, not just the part in view, for the darkest pixel on a grid
        // of every fourth one.
        for (int y = 0; y < Size; y += 4)
            for (int x = 0; x < Size; x += 4)
                if (Luma(picture.GetPixel(x, y)) < Luma(hollow)) hollow = picture.GetPixel(x, y);
        Assert.True(hollow.B - hollow.R > 0.08f, $"darkest {hollow}");

        // The mark must be clearly warm and the pitch edge clearly blue. The margin of 0.2 is well
        // above the 0.08 asked of the hollows, so a faint blue shadow does not pass for the edge.
        var mark = GroundTexture.Sample(snow, new Vector2(GroundTexture.SnowMarkX, 0.3f), 0.06f, 15.6f);
        var edge = GroundTexture.Sample(snow, new Vector2(0.5f, GroundTexture.PitchHalfWidth * 0.85f), 0.06f, 15.6f);
        Assert.True(mark.R - mark.B > 0.2f, $"mark {mark}");
        Assert.True(edge.B - edge.R > 0.2f, $"edge {edge}");
    }

    private const int Size = GroundTexture.Size;

    /// <summary>
    /// Seen from the camera, crests running toward it converge on the pitch like rays; the sand's ripples must run across
    /// the view, so the ground changes far more along the view (z) than across it (x).
    /// </summary>
    [Theory]
    [InlineData(ArenaContent.Scenery.Beach, 13.6f)]
    [InlineData(ArenaContent.Scenery.Desert, 15.6f)]
    public void Sand_ripples_run_across_the_view_in_front_of_the_camera(ArenaContent.Scenery kind, float radius)
    {
        var arena = Arena(kind);
        float along = 0, across = 0;
        for (float x = -3f; x <= 3f; x += 0.5f)
            for (float z = -6f; z <= -2f; z += 0.5f)
            {
                const float step = 0.05f;
                float here = Luma(GroundTexture.Sample(arena, new Vector2(x, z), 0.03f, radius));
                // Absolute differences are summed so that the rising and falling sides of a ripple
                // do not cancel out.
                along += MathF.Abs(Luma(GroundTexture.Sample(arena, new Vector2(x, z + step), 0.03f, radius)) - here);
                across += MathF.Abs(Luma(GroundTexture.Sample(arena, new Vector2(x + step, z), 0.03f, radius)) - here);
            }
        // Comparing the two sums as a ratio leaves the ripples' strength out of it. A flat colour
        // fails as well, since 0 is not greater than 0.
        Assert.True(along > 2.5f * across, $"change along the view {along}, across it {across}");
    }
}
