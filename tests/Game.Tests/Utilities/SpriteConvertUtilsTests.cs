using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Olvenmark.Utilities;

namespace Corvane.Game.Tests.Utilities;

public class SpriteConvertUtilsTests
{
    private static Texture2D Pattern(int width, int height)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, new Color(x / (float)width, y / (float)height, (x + y) % 2, 1f - x * 0.1f));
        texture.Apply();
        return texture;
    }

    [Fact]
    public void A_png_round_trip_keeps_size_and_every_pixel()
    {
        var original = Pattern(7, 3);
        var sprite = Sprite.FromTexture(original);

        string text = SpriteConvertUtils.SpriteToString(sprite, encodePNG: true);
        var back = SpriteConvertUtils.StringToSprite(text);

        Assert.Equal(Convert.ToBase64String(ImageCodec.EncodePng(original)), text);
        Assert.Equal((7, 3), (back.Texture.Width, back.Texture.Height));
        Assert.Equal(original.Pixels, back.Texture.Pixels);
        Assert.Equal(new RectF(0, 0, 7, 3), back.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), back.Pivot);
        Assert.Equal(Sprite.DefaultPixelsPerUnit, back.PixelsPerUnit);
        Assert.True(back.Texture.PointFiltering);
    }

    [Fact]
    public void A_jpeg_round_trip_keeps_the_size_and_roughly_the_colour()
    {
        var original = new Texture2D(20, 12);
        original.Fill(new Color(0.2f, 0.6f, 0.8f));

        var back = SpriteConvertUtils.Base64ToTexture2D(SpriteConvertUtils.SpriteToString(Sprite.FromTexture(original), encodePNG: false));

        Assert.Equal((20, 12), (back.Width, back.Height));
        var pixel = back.GetPixel(10, 6);
        Assert.InRange(pixel.R, 0.15f, 0.25f);
        Assert.InRange(pixel.G, 0.55f, 0.65f);
        Assert.InRange(pixel.B, 0.75f, 0.85f);
    }

    [Fact]
    public void Bad_text_raises_ordinary_errors()
    {
        Assert.Throws<FormatException>(() => SpriteConvertUtils.StringToSprite("not base64!"));
        Assert.Throws<InvalidDataException>(() => SpriteConvertUtils.StringToSprite(Convert.ToBase64String(new byte[40])));
        Assert.Throws<InvalidDataException>(() => SpriteConvertUtils.StringToSprite(""));
    }

    [Theory]
    [InlineData(new byte[] { 0x01, 0x2C }, 0, 300)]
    [InlineData(new byte[] { 0xFF, 0x00, 0xFF, 0xFF }, 2, 65535)]
    public void ReadInt_reads_big_endian_16_bits(byte[] bytes, int offset, int expected)
    {
        Assert.Equal(expected, SpriteConvertUtils.ReadInt(bytes, offset));
    }
}
