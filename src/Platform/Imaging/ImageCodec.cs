using StbImageSharp;
using StbImageWriteSharp;

namespace Corvane.Platform.Imaging;

/// <summary>PNG and JPEG of CPU textures. Decoding accepts any format the image library reads.</summary>
public static class ImageCodec
{
    public static byte[] EncodePng(Texture2D texture)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <param name="quality">1 to 100.</param>
    public static byte[] EncodeJpeg(Texture2D texture, int quality = 90)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(texture.Pixels, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>Decodes a PNG or JPEG into a new texture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture the decoder knows.</exception>
    public static Texture2D Decode(byte[] data)
    {
        var texture = new Texture2D(1, 1);
        LoadInto(texture, data);
        return texture;
    }

    /// <summary>Replaces the texture's size and pixels with the decoded picture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a picture the decoder knows.</exception>
    public static void LoadInto(Texture2D texture, byte[] data)
    {
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("The data is not a PNG or JPEG picture.", e);
        }
        if (result is null || result.Width <= 0 || result.Height <= 0) throw new InvalidDataException("The data is not a PNG or JPEG picture.");
        texture.Replace(result.Width, result.Height, result.Data);
    }
}
