using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Olvenmark.Utilities;

/// <summary>Pictures as Base64 text of their PNG or JPEG bytes, and back: the image cache's file format.</summary>
public static class SpriteConvertUtils
{
    /// <summary>The sprite's whole texture as PNG, or JPEG at the encoder's default quality, in padded Base64.</summary>
    public static string SpriteToString(Sprite sprite, bool encodePNG) => Texture2DToBase64(sprite.Texture, encodePNG);

    private static string Texture2DToBase64(Texture2D texture, bool encodePNG) =>
        Convert.ToBase64String(encodePNG ? ImageCodec.EncodePng(texture) : ImageCodec.EncodeJpeg(texture));

    /// <summary>A sprite over the whole decoded texture, pivot at its centre.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="InvalidDataException">The bytes are not a PNG or JPEG picture.</exception>
    public static Sprite StringToSprite(string text)
    {
        var texture = Base64ToTexture2D(text);
        return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit);
    }

    /// <summary>A new point-filtered texture that the caller owns.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="InvalidDataException">The bytes are not a PNG or JPEG picture.</exception>
    public static Texture2D Base64ToTexture2D(string text)
    {
        byte[] bytes = Convert.FromBase64String(text);
        GetImageSize(bytes, out int width, out int height);
        // The header size is only a first guess (a JPEG has none there); decoding sets the real one.
        var texture = new Texture2D(Math.Max(1, width), Math.Max(1, height)) { PointFiltering = true };
        ImageCodec.LoadInto(texture, bytes);
        return texture;
    }

    /// <summary>The low 16 bits of a PNG header's width and height.</summary>
    private static void GetImageSize(byte[] bytes, out int width, out int height)
    {
        width = bytes.Length >= 20 ? ReadInt(bytes, 18) : 0;
        height = bytes.Length >= 24 ? ReadInt(bytes, 22) : 0;
    }

    /// <summary>Unsigned big-endian 16 bits at <paramref name="offset"/>.</summary>
    internal static int ReadInt(byte[] bytes, int offset) => bytes[offset] * 256 + bytes[offset + 1];
}
