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
    private static Task<(Rasterized? Regular, Rasterized? Bold)>? rasterizing;

    /// <summary>
    /// Starts drawing both faces' glyphs on a worker while the window opens: that half needs no window and takes
    /// about as long as opening one. The constructor uploads the result.
    /// </summary>
    public static void BeginLoading() => rasterizing ??= Task.Run(RasterizeFaces);

    public RaylibFonts()
    {
        var pending = rasterizing;
        rasterizing = null;
        var (regularPixels, boldPixels) = Finished(pending);
        foreach (var (regular, bold) in Candidates)
        {
            if (!File.Exists(regular)) continue;
            var codepoints = Codepoints();
            Regular = regularPixels is { } r && r.Path == regular ? Upload(r) : Load(regular, codepoints);
            ownsRegular = true;
            if (File.Exists(bold)) { Bold = boldPixels is { } b && b.Path == bold ? Upload(b) : Load(bold, codepoints); ownsBold = true; }
            else Bold = Regular;
            IsTrueType = true;
            return;
        }
        Regular = Bold = Raylib.GetFontDefault();
    }

    private static (Rasterized?, Rasterized?) Finished(Task<(Rasterized?, Rasterized?)>? pending)
    {
        if (pending is null) return (null, null);
        try { return pending.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A face that cannot be read now is read again below, the usual way.
            return (null, null);
        }
    }

    /// <summary>A face's glyphs and atlas in CPU memory, owned by whoever uploads them.</summary>
    private sealed record Rasterized(string Path, nint Glyphs, nint Recs, Image Atlas, int Count);

    private static (Rasterized?, Rasterized?) RasterizeFaces()
    {
        foreach (var (regular, bold) in Candidates)
        {
            if (!File.Exists(regular)) continue;
            var codepoints = Codepoints();
            return (Rasterize(regular, codepoints), File.Exists(bold) ? Rasterize(bold, codepoints) : null);
        }
        return (null, null);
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
            // Each glyph keeps its piece of the atlas, as Raylib's own loader leaves them.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Rasterized(path, (nint)glyphs, (nint)recs, atlas, codepoints.Length);
        }
    }

    private static Font Upload(Rasterized face)
    {
        var font = new Font
        {
            BaseSize = GlyphSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)face.Glyphs,
            Recs = (Rectangle*)face.Recs,
            Texture = Raylib.LoadTextureFromImage(face.Atlas),
        };
        Raylib.UnloadImage(face.Atlas);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>False when only Raylib's bitmap font was found.</summary>
    public bool IsTrueType { get; }

    /// <summary>Extra pixels between letters: the bitmap font needs some, TrueType advances already hold it.</summary>
    public float Spacing(float fontSize) => IsTrueType ? 0f : fontSize / 10f;

    public Font Face(bool bold) => bold ? Bold : Regular;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (text.Length == 0) return new Vector2(0, fontSize);
        var bytes = RaylibConvert.Utf8(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(Face(bold), (sbyte*)p, fontSize, Spacing(fontSize));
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
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold) Raylib.UnloadFont(Bold);
    }
}
