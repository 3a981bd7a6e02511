using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Corvane.Platform.Tests.Imaging;

public sealed class TextureUtilTests
{
    // Each pixel's red holds its x and green its y, so any misplaced copy shows.
    private static Texture2D Coordinates(int width, int height)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++) t.SetPixel(x, y, new Color(x / 255f, y / 255f, 1f));
        return t;
    }

    private static (int X, int Y) At(Texture2D t, int x, int y) => (t.Pixels[(y * t.Width + x) * 4], t.Pixels[(y * t.Width + x) * 4 + 1]);

    [Fact]
    public void Copying_a_render_texture_takes_its_last_frame_with_rows_from_the_top()
    {
        var render = new RenderTexture(5, 3);
        TextureUtil.CopyPixels(Coordinates(5, 3), 0, 0, 5, 3, render.ColorBuffer, 0, 0);
        var target = new Texture2D(5, 3);
        int version = target.Version;

        target.CopyFrom(render);

        Assert.Equal(render.ColorBuffer.Pixels, target.Pixels);
        Assert.NotEqual(version, target.Version);
    }

    [Theory]
    [InlineData(1, 1, 2, 2, 0, 0)]
    [InlineData(0, 0, 4, 4, -2, -1)]
    [InlineData(0, 0, 4, 4, 3, 2)]
    [InlineData(-1, 0, 3, 3, 1, 1)]
    public void A_block_copy_moves_pixels_by_the_offset_and_skips_what_falls_outside(int sx, int sy, int w, int h, int dx, int dy)
    {
        var source = Coordinates(4, 4);
        var target = new Texture2D(4, 4);

        TextureUtil.CopyPixels(source, sx, sy, w, h, target, dx, dy);

        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
        {
            int fromX = x - dx + sx, fromY = y - dy + sy;
            bool inside = x - dx >= 0 && x - dx < w && y - dy >= 0 && y - dy < h && fromX >= 0 && fromX < 4 && fromY >= 0 && fromY < 4;
            Assert.Equal(inside ? (fromX, fromY) : (0, 0), At(target, x, y));
        }
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(2, 5)]
    [InlineData(1, 1)]
    public void Flipping_turns_the_rows_upside_down(int width, int height)
    {
        var t = Coordinates(width, height);
        TextureUtil.FlipVertical(t);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++) Assert.Equal((x, height - 1 - y), At(t, x, y));
    }
}
