namespace Corvane.Platform.Imaging;

/// <summary>
/// The smaller copies of an RGBA picture that a minified repeating texture samples: each level half the last (at least
/// one pixel), each pixel the mean of the up-to-four pixels it covers, levels one after another down to 1 × 1.
/// </summary>
/// <remarks>
/// Made on the CPU rather than by the driver: a software renderer that draws its own mipmaps into a texture waits for
/// its whole queued frame every time that texture is bound afterwards.
/// </remarks>
public static class MipChain
{
    /// <summary>Levels of a <paramref name="width"/> × <paramref name="height"/> picture, the full-size one included.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>Every level of <paramref name="rgba"/>, rows from the top, the full-size level first.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("The pixels do not fill the picture.", nameof(rgba));
        int total = 0;
        for (int w = width, h = height, level = 0; level < LevelCount(width, height); level++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
            total += w * h * 4;
        var chain = new byte[total];
        rgba[..(width * height * 4)].CopyTo(chain);
        int source = 0, sw = width, sh = height;
        int target = width * height * 4;
        while (sw > 1 || sh > 1)
        {
            int tw = Math.Max(1, sw >> 1), th = Math.Max(1, sh >> 1);
            for (int y = 0; y < th; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = source + (y0 * sw + x0) * 4, b = source + (y0 * sw + x1) * 4;
                    int c = source + (y1 * sw + x0) * 4, d = source + (y1 * sw + x1) * 4;
                    int o = target + (y * tw + x) * 4;
                    for (int k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            source = target;
            target += tw * th * 4;
            (sw, sh) = (tw, th);
        }
        return chain;
    }
}
