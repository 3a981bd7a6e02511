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

    private readonly bool ownsRegular, ownsBold;

    public RaylibFonts()
    {
        var codepoints = Codepoints();
        foreach (var (regular, bold) in Candidates)
        {
            if (!File.Exists(regular)) continue;
            Regular = Load(regular, codepoints);
            ownsRegular = true;
            if (File.Exists(bold)) { Bold = Load(bold, codepoints); ownsBold = true; }
            else Bold = Regular;
            IsTrueType = true;
            return;
        }
        Regular = Bold = Raylib.GetFontDefault();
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
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold) Raylib.UnloadFont(Bold);
    }
}
