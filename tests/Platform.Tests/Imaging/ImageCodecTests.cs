using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Corvane.Platform.Tests.Imaging;

public sealed class ImageCodecTests
{
    private static Texture2D Pattern(int width, int height, bool opaque)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            texture.Pixels[i] = (byte)(x * 255 / Math.Max(1, width - 1));
            texture.Pixels[i + 1] = (byte)(y * 255 / Math.Max(1, height - 1));
            texture.Pixels[i + 2] = (byte)((x + y) * 37);
            texture.Pixels[i + 3] = opaque ? (byte)255 : (byte)((x * 61 + y * 17) % 256);
        }
        return texture;
    }

    [Fact]
    public void Png_round_trip_keeps_every_byte_including_colour_under_zero_alpha()
    {
        var original = Pattern(7, 5, opaque: false);
        original.Pixels[0] = 200; original.Pixels[3] = 0;

        var decoded = ImageCodec.Decode(ImageCodec.EncodePng(original));

        Assert.Equal((7, 5), (decoded.Width, decoded.Height));
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Jpeg_round_trip_keeps_the_size_and_stays_close_to_a_smooth_picture()
    {
        var original = Pattern(40, 24, opaque: true);
        for (int i = 2; i < original.Pixels.Length; i += 4) original.Pixels[i] = 90;

        var decoded = ImageCodec.Decode(ImageCodec.EncodeJpeg(original, 95));

        Assert.Equal((40, 24), (decoded.Width, decoded.Height));
        long error = 0;
        int worst = 0;
        for (int i = 0; i < original.Pixels.Length; i++)
        {
            int d = Math.Abs(original.Pixels[i] - decoded.Pixels[i]);
            error += d;
            worst = Math.Max(worst, d);
        }
        Assert.True(error / (double)original.Pixels.Length < 4, $"mean error {error / (double)original.Pixels.Length:F2}");
        Assert.True(worst < 40, $"worst channel error {worst}");
    }

    [Fact]
    public void Load_into_replaces_size_and_pixels_and_bumps_the_version()
    {
        var target = new Texture2D(2, 2);
        int version = target.Version;

        ImageCodec.LoadInto(target, ImageCodec.EncodePng(Pattern(9, 3, opaque: false)));

        Assert.Equal((9, 3), (target.Width, target.Height));
        Assert.Equal(Pattern(9, 3, opaque: false).Pixels, target.Pixels);
        Assert.NotEqual(version, target.Version);
    }

    public static TheoryData<string, byte[]> NotPictures()
    {
        var png = ImageCodec.EncodePng(Pattern(16, 16, opaque: false));
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "text", "definitely not a picture"u8.ToArray() },
            { "PNG signature only", png[..8] },
            { "header without pixel data", png[..33] },
            { "cut in the middle", png[..(png.Length / 2)] },
            { "pixel data corrupted", Corrupt(png) },
        };
    }

    private static byte[] Corrupt(byte[] png)
    {
        var copy = (byte[])png.Clone();
        for (int i = 41; i < copy.Length - 12; i++) copy[i] ^= 0x5A;
        return copy;
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Decoding_bytes_that_are_no_picture_throws_invalid_data(string caseName, byte[] data)
    {
        var e = Record.Exception(() => ImageCodec.Decode(data));
        Assert.True(e is InvalidDataException, $"{caseName}: {e?.GetType().Name ?? "no exception"}");
    }

    [Fact]
    public void A_failed_load_leaves_the_texture_as_it_was()
    {
        var target = new Texture2D(3, 2);
        target.Fill(Color.Red);
        var before = (byte[])target.Pixels.Clone();

        Assert.Throws<InvalidDataException>(() => ImageCodec.LoadInto(target, [1, 2, 3]));

        Assert.Equal((3, 2), (target.Width, target.Height));
        Assert.Equal(before, target.Pixels);
    }
}
