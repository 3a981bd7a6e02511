using Corvane.Platform.Core;

namespace Corvane.Platform.Imaging;

/// <summary>
/// A picture kept as CPU pixels, 8-bit RGBA, rows from the top. The backend uploads it to the GPU when
/// <see cref="Version"/> changes. Filtering is a hint for drawing.
/// </summary>
/// <remarks>
/// A texture made with a painter has no pixels until they are first read (a window's upload, or code that looks at
/// them), so a headless run never paints it; once uploaded, the backend may <see cref="ReleasePixels">let go</see> of
/// them, and a later read paints the same picture again. Writing into such a texture and calling <see cref="Apply"/>
/// makes the pixels its own: they are kept from then on.
/// </remarks>
public sealed class Texture2D
{
    private readonly object paintGate = new();
    // Published only once whole: a painting on a worker is never seen half done.
    private byte[]? pixels;
    private byte[]? painted;
    private Action<Texture2D>? paint;
    private bool painting;
    private int paintings;

    public Texture2D(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    /// <param name="paint">Draws the whole picture into the texture's pixels; called on the first read of <see cref="Pixels"/>
    /// and again after <see cref="ReleasePixels"/>, so it must paint the same picture every time.</param>
    public Texture2D(int width, int height, Action<Texture2D> paint)
    {
        CheckSize(width, height);
        ArgumentNullException.ThrowIfNull(paint);
        Width = width;
        Height = height;
        this.paint = paint;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}×{height} must be positive.");
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Bumped on every change of size or pixels (painting the same picture again is no change).</summary>
    public int Version { get; private set; }

    public string Name { get; set; } = "";

    public bool PointFiltering { get; set; }

    /// <summary>Texture coordinates past 0..1 repeat the picture (a pattern tiled along a stretched surface) instead of holding its edge; such textures
    /// are drawn with mipmaps, so fine patterns stay calm when small on screen.</summary>
    public bool Repeats { get; set; }

    /// <summary>
    /// A window keeps the GPU copy once made even while the picture is not drawn, instead of letting it go after a
    /// while: for a painted picture that is slow to paint again and comes back often (a shop's portraits, a panel's art).
    /// </summary>
    public bool KeepUploaded { get; set; }

    /// <summary>RGBA bytes, row-major from the top; call <see cref="Apply"/> after writing into it. Paints a painted
    /// texture that has no pixels now.</summary>
    public byte[] Pixels => Volatile.Read(ref pixels) ?? PaintPixels();

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool HasPixels => pixels is not null;

    /// <summary>Whether the picture comes from a painter that can make it again, so its pixels need not be kept.</summary>
    public bool Repaintable => paint is not null;

    /// <summary>
    /// Drops the pixels of a <see cref="Repaintable"/> texture (the backend does once it holds the GPU copy); the next
    /// read of <see cref="Pixels"/> paints them again. Returns false, keeping them, for any other texture.
    /// </summary>
    public bool ReleasePixels()
    {
        lock (paintGate)
        {
            if (paint is null || painting) return false;
            pixels = null;
            return true;
        }
    }

    public void Apply()
    {
        if (painting) return;
        Version++;
        // Written by hand: the painter no longer describes these pixels.
        if (pixels is not null) paint = null;
    }

    public Color GetPixel(int x, int y)
    {
        var p = Pixels;
        int i = (y * Width + x) * 4;
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var p = Pixels;
        int i = (y * Width + x) * 4;
        p[i] = c.R8; p[i + 1] = c.G8; p[i + 2] = c.B8; p[i + 3] = c.A8;
    }

    public void Fill(Color c)
    {
        var p = Pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = c.R8; p[i + 1] = c.G8; p[i + 2] = c.B8; p[i + 3] = c.A8; }
        Apply();
    }

    /// <summary>Replaces size and pixels (decoders use it).</summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        lock (paintGate)
        {
            Width = width;
            Height = height;
            pixels = rgba;
            paint = null;
            Version++;
        }
    }

    /// <summary>
    /// Paints a <see cref="Repaintable"/> texture that has no pixels on a worker thread, so that its first read finds
    /// them ready; a read meanwhile waits for the painting. Does nothing for any other texture, and the worker paints
    /// nothing once a read has painted it first.
    /// </summary>
    public void PaintAhead()
    {
        if (paint is null || Volatile.Read(ref pixels) is not null) return;
        ThreadPool.UnsafeQueueUserWorkItem(static ahead => ahead.Texture.PaintUnlessPainted(ahead.Paintings), (Texture: this, Paintings: paintings), preferLocal: false);
    }

    private void PaintUnlessPainted(int paintingsBefore)
    {
        lock (paintGate)
        {
            // Painted, and perhaps let go, since it was asked for: a second painting would only be held for nothing.
            if (paintings != paintingsBefore || pixels is not null || paint is null) return;
            // A failure shows again, with its message, at the first read on the game thread.
            try { PaintPixels(); }
            catch (Exception) { }
        }
    }

    private byte[] PaintPixels()
    {
        lock (paintGate)
        {
            if (pixels is not null) return pixels;
            // Only the painter itself gets here while it paints: it holds the gate.
            if (painting) return painted!;
            var painter = paint!;
            painted = new byte[Width * Height * 4];
            painting = true;
            try { painter(this); }
            finally { painting = false; }
            var done = painted;
            painted = null;
            paintings++;
            Volatile.Write(ref pixels, done);
            return done;
        }
    }
}
