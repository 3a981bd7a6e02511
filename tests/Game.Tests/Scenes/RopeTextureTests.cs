using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

public sealed class RopeTextureTests
{
    private static readonly Corvane.Platform.Imaging.Texture2D Picture = RopeTexture.Paint();

    private static int Grey(int x, int y) => Picture.Pixels[(y * RopeTexture.Size + x) * 4];

    /// <summary>Across each edge the step in brightness is no larger than the largest step inside: no seam on the rope.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tiles_without_a_seam(bool around)
    {
        int n = RopeTexture.Size, inside = 0, across = 0;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n - 1; j++)
            {
                int step = around ? Math.Abs(Grey(j, i) - Grey(j + 1, i)) : Math.Abs(Grey(i, j) - Grey(i, j + 1));
                inside = Math.Max(inside, step);
            }
        for (int i = 0; i < n; i++)
            across = Math.Max(across, around ? Math.Abs(Grey(n - 1, i) - Grey(0, i)) : Math.Abs(Grey(i, n - 1) - Grey(i, 0)));

        Assert.InRange(across, 0, inside);
    }

    /// <summary>Along the helix the grooves stay dark and the crowns bright, so the strands read as twisted.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void Grooves_wind_round_as_a_helix(float v)
    {
        float turn = RopeTexture.TurnsPerTile * v;
        for (int s = 0; s < RopeTexture.Strands; s++)
        {
            // Strand s's groove and crown at this point along the rope.
            float groove = (s - turn) / RopeTexture.Strands, crown = (s + 0.5f - turn) / RopeTexture.Strands;
            float dark = RopeTexture.Shade(Wrap(groove), v), bright = RopeTexture.Shade(Wrap(crown), v);
            Assert.True(bright - dark > 0.2f, $"strand {s} at v={v}: groove {dark}, crown {bright}");
        }
    }

    private static float Wrap(float u) => u - MathF.Floor(u);
}
