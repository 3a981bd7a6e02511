namespace Corvane.Platform.Imaging;

/// <summary>Pixel copies between textures, render textures and readback buffers.</summary>
public static class TextureUtil
{
    /// <summary>
    /// Copies a <paramref name="width"/> × <paramref name="height"/> block of <paramref name="source"/> from
    /// (<paramref name="sourceX"/>, <paramref name="sourceY"/>) to (<paramref name="destinationX"/>, <paramref name="destinationY"/>)
    /// of <paramref name="destination"/>, rows from the top, replacing the pixels (no blending). Parts outside either texture are skipped.
    /// </summary>
    public static void CopyPixels(Texture2D source, int sourceX, int sourceY, int width, int height, Texture2D destination, int destinationX, int destinationY)
    {
        // Clip the block against both textures at once.
        int left = Math.Max(0, Math.Max(-sourceX, -destinationX));
        int top = Math.Max(0, Math.Max(-sourceY, -destinationY));
        int right = Math.Min(width, Math.Min(source.Width - sourceX, destination.Width - destinationX));
        int bottom = Math.Min(height, Math.Min(source.Height - sourceY, destination.Height - destinationY));
        if (right <= left || bottom <= top) return;

        int rowBytes = (right - left) * 4;
        for (int y = top; y < bottom; y++)
        {
            int from = ((sourceY + y) * source.Width + sourceX + left) * 4;
            int to = ((destinationY + y) * destination.Width + destinationX + left) * 4;
            Buffer.BlockCopy(source.Pixels, from, destination.Pixels, to, rowBytes);
        }
        destination.Apply();
    }

    /// <summary>Copies what <paramref name="source"/> last drew into <paramref name="destination"/> at (0, 0).</summary>
    public static void CopyFrom(this Texture2D destination, RenderTexture source) =>
        CopyPixels(source.ColorBuffer, 0, 0, source.Width, source.Height, destination, 0, 0);

    /// <summary>Turns the rows upside down in place: GPU readback gives rows from the bottom.</summary>
    public static void FlipVertical(Texture2D texture)
    {
        int rowBytes = texture.Width * 4;
        var pixels = texture.Pixels;
        var row = new byte[rowBytes];
        for (int top = 0, bottom = texture.Height - 1; top < bottom; top++, bottom--)
        {
            Buffer.BlockCopy(pixels, top * rowBytes, row, 0, rowBytes);
            Buffer.BlockCopy(pixels, bottom * rowBytes, pixels, top * rowBytes, rowBytes);
            Buffer.BlockCopy(row, 0, pixels, bottom * rowBytes, rowBytes);
        }
        texture.Apply();
    }
}
