using System.Numerics;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

public sealed class GroundTextureTests
{
    private static ArenaContent.Entry Arena(ArenaContent.Scenery kind) => ArenaContent.All.First(a => a.Kind == kind);

    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Fact]
    public void The_meadow_is_mown_in_alternate_stripes_with_chalk_lines_round_the_pitch()
    {
        var meadow = Arena(ArenaContent.Scenery.Meadow);
        float Mean(float x) => Enumerable.Range(0, 40).Average(i => Luma(GroundTexture.Sample(meadow, new Vector2(x, -12f + i * 0.31f), 0.06f)));

        float light = Mean(0f), dark = Mean(GroundTexture.StripeWidth), lightAgain = Mean(2 * GroundTexture.StripeWidth);
        Assert.True(light - dark > 0.04f, $"stripes {light} / {dark}");
        Assert.True(lightAgain - dark > 0.04f, $"stripes {lightAgain} / {dark}");

        float onLine = Luma(GroundTexture.Sample(meadow, new Vector2(1f, 2.6f), 0.06f));
        float offLine = Luma(GroundTexture.Sample(meadow, new Vector2(1f, 3.2f), 0.06f));
        float pastEnd = Luma(GroundTexture.Sample(meadow, new Vector2(7f, 2.6f), 0.06f));
        Assert.True(onLine - offLine > 0.2f, $"line {onLine} / {offLine}");
        Assert.True(onLine - pastEnd > 0.2f, $"line end {onLine} / {pastEnd}");
    }

    [Theory]
    [InlineData(ArenaContent.Scenery.Meadow, true)]
    [InlineData(ArenaContent.Scenery.Desert, true)]
    [InlineData(ArenaContent.Scenery.Snow, true)]
    [InlineData(ArenaContent.Scenery.Beach, false)]
    [InlineData(ArenaContent.Scenery.FloatingIslands, false)]
    public void Painted_grounds_are_the_same_every_time_and_keep_to_the_arena_colours(ArenaContent.Scenery kind, bool painted)
    {
        var arena = Arena(kind);
        var first = GroundTexture.Paint(arena, 15.6f);
        Assert.Equal(painted, first is not null);
        if (first is null) return;
        Assert.Equal(first.Pixels, GroundTexture.Paint(arena, 15.6f)!.Pixels);
        Assert.Equal(first.Pixels, GroundTexture.For(arena, 15.6f)!.Pixels);
        // Away from the chalk, every pixel lies near the ground's own colour.
        var centre = first.GetPixel(GroundTexture.Size / 2 + 20, GroundTexture.Size / 2 + 90);
        Assert.True(MathF.Abs(Luma(centre) - Luma(arena.Ground)) < 0.25f, $"{centre} vs {arena.Ground}");
    }
}
