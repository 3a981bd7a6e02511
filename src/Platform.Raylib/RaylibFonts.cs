using System.Numerics;
using Raylib_cs;

namespace Corvane.Platform.Backend;

/// <summary>
/// The regular and bold faces, loaded once from the system's TrueType fonts at a large glyph size with mipmaps, so that
/// text stays clean from small labels to big titles. Falls back to Raylib's built-in font.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    private const int GlyphSize = 64;

    private static readonly (string Regular, string Bold)[] Candidates =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
        ("/usr/share/fonts/noto/NotoSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        (@"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf"),
    ];

    /// <summary>Raylib's padding around each glyph in the atlas, as its own TrueType loader uses.</summary>
    private const int GlyphPadding = 4;

    private readonly bool ownsRegular, ownsBold;
    private static Task<Rasterized?>? rasterizingRegular, rasterizingBold;

    /// <summary>
    /// Starts drawing each face's glyphs on a worker of its own while the window opens: that half needs no window and
    /// takes about as long as opening one. The constructor uploads the result.
    /// </summary>
    public static void BeginLoading()
    {
        if (rasterizingRegular is not null) return;
        rasterizingRegular = Task.Run(() => RasterizeFace(bold: false));
        rasterizingBold = Task.Run(() => RasterizeFace(bold: true));
    }

    public RaylibFonts()
    {
        var regularPixels = Finished(rasterizingRegular);
        var boldPixels = Finished(rasterizingBold);
        rasterizingRegular = rasterizingBold = null;
        foreach (var (regularPath, boldPath) in Candidates)
        {
            if (!File.Exists(regularPath)) continue;
            var codepoints = Codepoints();
            (regular, regularAtlas) = regularPixels is { } r && r.Path == regularPath ? WithoutTexture(r) : (Load(regularPath, codepoints), null);
            ownsRegular = true;
            if (File.Exists(boldPath))
            {
                (bold, boldAtlas) = boldPixels is { } b && b.Path == boldPath ? WithoutTexture(b) : (Load(boldPath, codepoints), null);
                ownsBold = true;
            }
            IsTrueType = true;
            return;
        }
        regular = bold = Raylib.GetFontDefault();
    }

    // A face whose atlas is not uploaded yet measures text already: measuring reads the glyphs alone.
    private Font regular, bold;
    private Rasterized? regularAtlas, boldAtlas;

    private static Rasterized? Finished(Task<Rasterized?>? pending)
    {
        if (pending is null) return null;
        try { return pending.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A face that cannot be read now is read again below, the usual way.
            return null;
        }
    }

    /// <summary>A face's glyphs and atlas in CPU memory, owned by whoever uploads them.</summary>
    private sealed record Rasterized(string Path, nint Glyphs, nint Recs, Image Atlas, int Count);

    private static Rasterized? RasterizeFace(bool bold)
    {
        foreach (var (regularPath, boldPath) in Candidates)
        {
            if (!File.Exists(regularPath)) continue;
            string path = bold ? boldPath : regularPath;
            return File.Exists(path) ? Rasterize(path, Codepoints()) : null;
        }
        return null;
    }

    private static Rasterized? Rasterize(string path, int[] codepoints)
    {
        byte[] data = File.ReadAllBytes(path);
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, GlyphSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, GlyphSize, GlyphPadding, 0);
            // Raylib's own loader gives each glyph a copy of its piece of the atlas; drawing and measuring read only the
            // atlas and the glyphs' metrics, so the glyphs keep no picture (about 0.5 MB a face).
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            // Made here rather than by the driver, which on a software renderer draws them on the window's thread.
            Raylib.ImageMipmaps(&atlas);
            return new Rasterized(path, (nint)glyphs, (nint)recs, atlas, codepoints.Length);
        }
    }

    private static (Font, Rasterized) WithoutTexture(Rasterized face) => (new Font
    {
        BaseSize = GlyphSize,
        GlyphCount = face.Count,
        GlyphPadding = GlyphPadding,
        Glyphs = (GlyphInfo*)face.Glyphs,
        Recs = (Rectangle*)face.Recs,
    }, face);

    private static Texture2D Upload(Rasterized face)
    {
        var texture = Raylib.LoadTextureFromImage(face.Atlas);
        Raylib.UnloadImage(face.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public Font Regular
    {
        get
        {
            if (regularAtlas is { } atlas)
            {
                regularAtlas = null;
                regular.Texture = Upload(atlas);
            }
            return regular;
        }
    }

    /// <summary>The regular face where no bold one was found.</summary>
    public Font Bold
    {
        get
        {
            if (!ownsBold) return Regular;
            if (boldAtlas is { } atlas)
            {
                boldAtlas = null;
                bold.Texture = Upload(atlas);
            }
            return bold;
        }
    }

    /// <summary>
    /// Uploads the faces' atlases now (tens of milliseconds on a software renderer) rather than in the first frame that
    /// draws text; the window opens without them.
    /// </summary>
    public void UploadPending()
    {
        _ = Regular;
        _ = Bold;
    }

    /// <summary>False when only Raylib's bitmap font was found.</summary>
    public bool IsTrueType { get; }

    /// <summary>Extra pixels between letters: the bitmap font needs some, TrueType advances already hold it.</summary>
    public float Spacing(float fontSize) => IsTrueType ? 0f : fontSize / 10f;

    public Font Face(bool bold) => bold ? Bold : Regular;

    // Measuring needs no texture: the atlas stays where it is until something draws.
    private Font Metrics(bool bold) => bold && ownsBold ? this.bold : regular;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (text.Length == 0) return new Vector2(0, fontSize);
        var bytes = RaylibConvert.Utf8(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(Metrics(bold), (sbyte*)p, fontSize, Spacing(fontSize));
    }

    public void Draw(string text, Vector2 position, float fontSize, bool bold, Color color)
    {
        if (text.Length == 0) return;
        var bytes = RaylibConvert.Utf8(text);
        fixed (byte* p = bytes) Raylib.DrawTextEx(Face(bold), (sbyte*)p, position, fontSize, Spacing(fontSize), color);
    }

    private static Font Load(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, GlyphSize, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        // Raylib keeps each glyph's own picture beside the atlas; drawing and measuring read only the atlas and the
        // glyphs' metrics.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Punctuation, arrows and symbols that labels use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x25B6, 0x25C0]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (regularAtlas is { } r) Raylib.UnloadImage(r.Atlas);
        if (boldAtlas is { } b) Raylib.UnloadImage(b.Atlas);
        regularAtlas = boldAtlas = null;
        // A face whose atlas never went up has texture 0, which unloading skips.
        if (ownsRegular) Raylib.UnloadFont(regular);
        if (ownsBold) Raylib.UnloadFont(bold);
    }
}
