using System.Globalization;
using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>
/// Splits label text into styled pieces. Tags: &lt;sprite=N&gt;, &lt;size=N%&gt; (of the label's size), &lt;size=N&gt;
/// (canvas units), &lt;color=#RRGGBB[AA]&gt;, &lt;b&gt;, their closing forms and &lt;br&gt;. Anything else between angle
/// brackets stays text; unclosed tags run to the end.
/// </summary>
internal sealed class RichTextParser
{
    private char[] word = new char[32];
    private int wordLength;
    private char[] spaces = new char[8];
    private int spacesLength;
    private readonly List<(float Size, bool Relative)> sizes = new();
    private readonly List<Color> colors = new();
    private List<TextPiece> output = null!;
    private string source = "";
    private int bold;

    public void Parse(string text, bool rich, List<TextPiece> pieces)
    {
        output = pieces;
        source = text;
        pieces.Clear();
        sizes.Clear();
        colors.Clear();
        bold = 0;
        wordLength = 0;
        spacesLength = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { Flush(); Add(TextPieceKind.LineBreak, "", -1); continue; }
            if (c == '\r') continue;
            if (c == ' ' || c == '\t')
            {
                FlushWord();
                Append(ref spaces, ref spacesLength, c);
                continue;
            }
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close;
                    continue;
                }
            }
            FlushSpaces();
            Append(ref word, ref wordLength, c);
        }
        Flush();
    }

    private bool TryTag(ReadOnlySpan<char> tag)
    {
        var t = tag.Trim();
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); bold++; return true; }
        if (t.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(); if (bold > 0) bold--; return true; }
        if (t.Equals("br", StringComparison.OrdinalIgnoreCase) || t.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            Flush();
            Add(TextPieceKind.LineBreak, "", -1);
            return true;
        }
        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase)) { Flush(); if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true; }
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase)) { Flush(); if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true; }
        if (Value(t, "size") is { IsEmpty: false } size)
        {
            bool relative = size[^1] == '%';
            if (relative) size = size[..^1];
            if (!float.TryParse(size, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v < 0) return false;
            Flush();
            sizes.Add(relative ? (v / 100f, true) : (v, false));
            return true;
        }
        if (Value(t, "color") is { IsEmpty: false } hex)
        {
            if (hex[0] != '#' || (hex.Length != 7 && hex.Length != 9)
                || !uint.TryParse(hex[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            Flush();
            // Read here rather than through a copy of the tag's text: a label laid out again makes no string.
            if (hex.Length == 7) v = (v << 8) | 0xFF;
            colors.Add(new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f));
            return true;
        }
        if (Value(t, "sprite") is { IsEmpty: false } index)
        {
            if (!int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0) return false;
            FlushWord();
            FlushSpaces();
            Add(TextPieceKind.Sprite, "", n);
            return true;
        }
        return false;
    }

    /// <summary>The value of "name=value" (quotes removed), or empty when the tag is not that one.</summary>
    private static ReadOnlySpan<char> Value(ReadOnlySpan<char> tag, string name)
    {
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=') return default;
        var v = tag[(name.Length + 1)..].Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    private void Flush()
    {
        FlushWord();
        FlushSpaces();
    }

    private void FlushWord()
    {
        if (wordLength == 0) return;
        // A word as long as the whole text is the whole text (a number, a count): no copy is made of it.
        Add(TextPieceKind.Word, wordLength == source.Length ? source : TextInterner.Of(word.AsSpan(0, wordLength)), -1);
        wordLength = 0;
    }

    private void FlushSpaces()
    {
        if (spacesLength == 0) return;
        Add(TextPieceKind.Space, spacesLength == 1 && spaces[0] == ' ' ? " " : TextInterner.Of(spaces.AsSpan(0, spacesLength)), -1);
        spacesLength = 0;
    }

    private static void Append(ref char[] buffer, ref int length, char c)
    {
        if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[length++] = c;
    }

    private void Add(TextPieceKind kind, string text, int sprite)
    {
        var (size, relative) = sizes.Count > 0 ? sizes[^1] : (1f, true);
        bool glued = kind is TextPieceKind.Word or TextPieceKind.Sprite && output.Count > 0
            && output[^1].Kind is TextPieceKind.Word or TextPieceKind.Sprite;
        output.Add(new TextPiece
        {
            Kind = kind,
            Text = text,
            SpriteIndex = sprite,
            Size = size,
            SizeIsRelative = relative,
            HasColor = colors.Count > 0,
            Color = colors.Count > 0 ? colors[^1] : Color.White,
            Bold = bold > 0,
            Glued = glued,
        });
    }
}
