namespace Corvane.Platform.Imaging;

/// <summary>
/// A drawing target that cameras render into and UI raw images show. The backend keeps the GPU side; with
/// <see cref="CpuReadback"/> it copies each drawn frame into <see cref="ColorBuffer"/> so that code can read the pixels.
/// Headless, the buffer keeps whatever was written into it.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        ColorBuffer = new Texture2D(width, height);
    }

    public int Width => ColorBuffer.Width;
    public int Height => ColorBuffer.Height;

    /// <summary>The last drawn content as CPU pixels (rows from the top).</summary>
    public Texture2D ColorBuffer { get; }

    /// <summary>Asks the backend to copy every drawn frame back to <see cref="ColorBuffer"/> (costly; off by default).</summary>
    public bool CpuReadback { get; set; }

    /// <summary>The render texture that pixel reads come from; null means the screen.</summary>
    public static RenderTexture? Active { get; set; }
}
