using Corvane.Platform.Core;

namespace Corvane.Platform.Imaging;

/// <summary>
/// A picture kept as CPU pixels, 8-bit RGBA, rows from the top. The backend uploads it to the GPU when
/// <see cref="Version"/> changes. Filtering is a hint for drawing.
/// </summary>
public sealed class Texture2D
{
    private byte[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}×{height} must be positive.");
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Bumped on every change of size or pixels.</summary>
    public int Version { get; private set; }

    public string Name { get; set; } = "";

    public bool PointFiltering { get; set; }

    /// <summary>Texture coordinates past 0..1 repeat the picture (a pattern tiled along a stretched surface) instead of holding its edge; such textures
    /// are drawn with mipmaps, so fine patterns stay calm when small on screen.</summary>
    public bool Repeats { get; set; }

    /// <summary>RGBA bytes, row-major from the top; call <see cref="Apply"/> after writing into it.</summary>
    public byte[] Pixels => pixels;

    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8;
    }

    public void Fill(Color c)
    {
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8; }
        Version++;
    }

    /// <summary>Replaces size and pixels (decoders use it).</summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        pixels = rgba;
        Version++;
    }
}
