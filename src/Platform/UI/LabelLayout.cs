using System.Numerics;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>
/// A label's parsed text and its last line layout, kept until the text, the style, the rectangle's size or the canvas
/// scale changes; drawing then only walks <see cref="Runs"/>. Sizes and positions are canvas units from the rectangle's
/// top-left corner.
/// </summary>
internal sealed class LabelLayout
{
    private readonly RichTextParser parser = new();
    private readonly List<TextPiece> pieces = new();
    private readonly List<float> widths = new();
    private readonly List<Line> lines = new();
    private char[] joined = new char[64];
    private int parsedVersion = -1;
    private int laidVersion = -1;
    private Vector2 laidSize;
    private float laidScale;

    public LabelLayout(Label owner) => Owner = owner;

    public Label Owner { get; }

    public List<LabelRun> Runs { get; } = new();

    /// <summary>The font size the last layout used (the best fit when auto-sizing).</summary>
    public float FontSize { get; private set; }

    /// <summary>Parses when the text changed; cheap otherwise.</summary>
    public void EnsureParsed(Label label, int textVersion)
    {
        if (parsedVersion == textVersion) return;
        parser.Parse(label.Text ?? "", label.RichText, pieces);
        parsedVersion = textVersion;
        laidVersion = -1;
    }

    public void EnsureLaidOut(Label label, int version, Vector2 size, float scale, ITextMetrics metrics)
    {
        if (laidVersion == version && laidSize == size && laidScale == scale) return;
        laidVersion = version;
        laidSize = size;
        laidScale = scale;
        float wrap = label.WordWrap ? size.X : float.PositiveInfinity;
        float fontSize = label.FontSize;
        if (label.AutoSize)
        {
            int lo = (int)MathF.Ceiling(label.MinFontSize), hi = Math.Max(lo, (int)MathF.Floor(label.MaxFontSize));
            fontSize = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var extent = Flow(label, mid, wrap, scale, metrics, store: false);
                if (extent.X <= size.X + 0.01f && extent.Y <= size.Y + 0.01f) { fontSize = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        FontSize = fontSize;
        Flow(label, fontSize, wrap, scale, metrics, store: true);
        BuildRuns(label, size);
    }

    /// <summary>Width of the widest line and total height when wrapped at <paramref name="wrap"/> canvas units.</summary>
    public Vector2 Measure(Label label, float fontSize, float wrap, float scale, ITextMetrics metrics) =>
        Flow(label, fontSize, wrap, scale, metrics, store: false);

    private Vector2 Flow(Label label, float fontSize, float wrap, float scale, ITextMetrics metrics, bool store)
    {
        if (store) { lines.Clear(); widths.Clear(); }
        float maxWidth = 0, height = 0;
        float x = 0, contentEnd = 0, lineSize = 0;
        int lineStart = 0;
        bool hasContent = false, wrapped = false, truncated = false;

        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Kind == TextPieceKind.LineBreak)
            {
                if (store) widths.Add(0);
                EndLine(i, false);
                lineStart = i + 1;
                continue;
            }
            if (p.Kind == TextPieceKind.Space)
            {
                float sw = Width(label, p, fontSize, scale, metrics);
                // Spaces at the start of a wrapped line are dropped, as the break replaced them.
                if (!hasContent && wrapped) sw = -1;
                if (store) widths.Add(sw);
                if (sw > 0) x += sw;
                lineSize = MathF.Max(lineSize, p.SizeFor(fontSize));
                continue;
            }
            int end = i;
            while (end + 1 < pieces.Count && pieces[end + 1].Glued) end++;
            float wordWidth = 0;
            for (int k = i; k <= end; k++) wordWidth += Width(label, pieces[k], fontSize, scale, metrics);
            if (hasContent && x + wordWidth > wrap + 0.01f)
            {
                EndLine(i, true);
                lineStart = i;
            }
            for (int k = i; k <= end; k++)
            {
                if (store) widths.Add(Width(label, pieces[k], fontSize, scale, metrics));
                lineSize = MathF.Max(lineSize, pieces[k].SizeFor(fontSize));
            }
            x += wordWidth;
            contentEnd = x;
            hasContent = true;
            i = end;
        }
        EndLine(pieces.Count, false);
        return new Vector2(maxWidth, height);

        void EndLine(int next, bool byWrap)
        {
            float size = lineSize > 0 ? lineSize : fontSize;
            float advance = size * label.LineSpacing;
            truncated |= store && label.Overflow == TextOverflow.Truncate && height + size > laidSize.Y + 0.01f;
            if (!truncated)
            {
                if (store) lines.Add(new Line(lineStart, next, contentEnd, size, height));
                maxWidth = MathF.Max(maxWidth, contentEnd);
                height += advance;
            }
            else if (store) lines.Add(new Line(lineStart, next, contentEnd, size, float.NaN));
            x = contentEnd = lineSize = 0;
            hasContent = false;
            wrapped = byWrap;
        }
    }

    private void BuildRuns(Label label, Vector2 size)
    {
        Runs.Clear();
        float total = 0;
        for (int l = 0; l < lines.Count; l++)
            if (!float.IsNaN(lines[l].Top)) total += lines[l].Size * label.LineSpacing;
        int anchor = (int)label.Alignment;
        float alignX = anchor % 3 * 0.5f, alignY = anchor / 3 * 0.5f;
        float top = (size.Y - total) * alignY;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (float.IsNaN(line.Top)) continue;
            float x = (size.X - line.Width) * alignX;
            int i = line.Start;
            while (i < line.End)
            {
                var p = pieces[i];
                float w = widths[i];
                if (p.Kind == TextPieceKind.LineBreak || w < 0 || p.Kind == TextPieceKind.Space && IsTrailing(i, line.End)) { i++; continue; }
                float pieceSize = p.SizeFor(FontSize);
                float y = top + line.Top + line.Size - pieceSize;
                if (p.Kind == TextPieceKind.Sprite)
                {
                    Runs.Add(new LabelRun(null, p.SpriteIndex, new Vector2(x, y), w, pieceSize, p.Bold || label.Bold, p.HasColor, p.Color));
                    x += w;
                    i++;
                    continue;
                }
                // Neighbouring words and spaces of one style share a run, so a line is a few text commands.
                int end = i + 1;
                float runWidth = w;
                while (end < line.End && pieces[end].Kind is TextPieceKind.Word or TextPieceKind.Space && pieces[end].SameStyle(p)
                    && widths[end] >= 0 && !(pieces[end].Kind == TextPieceKind.Space && IsTrailing(end, line.End)))
                {
                    runWidth += widths[end];
                    end++;
                }
                string text = p.Text;
                if (end - i > 1)
                {
                    int length = 0;
                    for (int k = i; k < end; k++) length += pieces[k].Text.Length;
                    if (length > joined.Length) joined = new char[Math.Max(length, joined.Length * 2)];
                    length = 0;
                    for (int k = i; k < end; k++)
                    {
                        pieces[k].Text.CopyTo(joined.AsSpan(length));
                        length += pieces[k].Text.Length;
                    }
                    text = TextInterner.Of(joined.AsSpan(0, length));
                }
                Runs.Add(new LabelRun(text, -1, new Vector2(x, y), runWidth, pieceSize, p.Bold || label.Bold, p.HasColor, p.Color));
                x += runWidth;
                i = end;
            }
        }
    }

    private bool IsTrailing(int index, int lineEnd)
    {
        for (int k = index + 1; k < lineEnd; k++)
            if (pieces[k].Kind is TextPieceKind.Word or TextPieceKind.Sprite) return false;
        return true;
    }

    private static float Width(Label label, in TextPiece p, float fontSize, float scale, ITextMetrics metrics)
    {
        float size = p.SizeFor(fontSize);
        if (p.Kind == TextPieceKind.Sprite)
        {
            var sprite = label.SpriteSheet?.Get(p.SpriteIndex);
            return sprite is null || sprite.Rect.Height <= 0 ? 0 : size * sprite.Rect.Width / sprite.Rect.Height;
        }
        return metrics.Measure(p.Text, size * scale).X / scale;
    }

    /// <summary>Pieces [Start, End) of one line; <see cref="Top"/> is NaN for a line cut off by truncation.</summary>
    private readonly record struct Line(int Start, int End, float Width, float Size, float Top);
}
