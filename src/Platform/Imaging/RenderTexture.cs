namespace Corvane.Platform.Imaging;

/// <summary>
/// A drawing target that cameras render into and UI raw images show. The backend keeps the GPU side; with
/// <see cref="CpuReadback"/> it copies each drawn frame into <see cref="ColorBuffer"/> so that code can read the pixels.
/// Headless, the buffer keeps whatever was written into it. The buffer is made on first use: a target only shown on
/// screen never holds CPU pixels.
/// </summary>
public sealed class RenderTexture
{
    private Texture2D? colorBuffer;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}×{height} must be positive.");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The last drawn content as CPU pixels (rows from the top).</summary>
    public Texture2D ColorBuffer => colorBuffer ??= new Texture2D(Width, Height);

    /// <summary>Whether <see cref="ColorBuffer"/> has been made.</summary>
    public bool HasColorBuffer => colorBuffer is not null;

    /// <summary>Asks the backend to copy every drawn frame back to <see cref="ColorBuffer"/> (costly; off by default).</summary>
    public bool CpuReadback { get; set; }

    /// <summary>The render texture that pixel reads come from; null means the screen.</summary>
    public static RenderTexture? Active { get; set; }
}
