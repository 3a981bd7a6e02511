using Corvane.Platform.Imaging;

namespace Corvane.Platform.Tests.Imaging;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(512, 512, 10)]
    [InlineData(8, 2, 4)]
    [InlineData(5, 3, 3)]
    public void LevelsGoDownToOnePixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        int bytes = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void EachLevelIsTheRoundedMeanOfTheBlockItCovers()
    {
        // 4 × 2: red counts the pixels, green marks the left half, blue the top row, alpha stays opaque.
        var pixels = new byte[4 * 2 * 4];
        for (int i = 0; i < 8; i++)
        {
            int x = i % 4, y = i / 4;
            pixels[i * 4] = (byte)(i * 10);
            pixels[i * 4 + 1] = (byte)(x < 2 ? 255 : 0);
            pixels[i * 4 + 2] = (byte)(y == 0 ? 200 : 0);
            pixels[i * 4 + 3] = 255;
        }
        var chain = MipChain.Build(pixels, 4, 2);
        Assert.Equal(pixels, chain[..32]);
        // Level 1 is 2 × 1: the left block holds pixels 0, 1, 4, 5 and the right 2, 3, 6, 7.
        Assert.Equal(new byte[] { 25, 255, 100, 255, 45, 0, 100, 255 }, chain[32..40]);
        // Level 2 is 1 × 1: the mean of level 1's two pixels (the block runs off the bottom, so its row is taken twice).
        Assert.Equal(new byte[] { 35, 128, 100, 255 }, chain[40..44]);
    }

    [Fact]
    public void TooFewPixelsAreRefused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
}
