using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.UI;

/// <summary>
/// Rich text in a rectangle: wrapped to its width, aligned, optionally shrunk to fit. Tags are read once per text change
/// (see <see cref="RichText"/>); the layout is kept until the text, the style, the size or the canvas scale changes.
/// Text is positioned with the element's rotation but drawn upright. Bold has no font of its own: it is drawn twice,
/// a pixel or so apart.
/// </summary>
public sealed class Label : Graphic
{
    private LabelLayout layout = null!;
    private string text = "";
    private OwnText? ownText;
    private float fontSize = 36f, minFontSize = 10f, maxFontSize = 72f, lineSpacing = 1f;
    private TextAnchor alignment;
    private TextOverflow overflow;
    private bool wordWrap = true, autoSize, bold, richText = true;
    private SpriteSheet? spriteSheet;
    private int textVersion, styleVersion;

    public string Text { get => text; set { if (text != value) { text = value ?? ""; textVersion++; } } }

    /// <summary>
    /// For a text that changes often, such as a countdown: written into a string this label made for itself, one per
    /// length, so a new value of a length shown before costs no new string. <see cref="Text"/> then returns that string, which the
    /// next call overwrites: a caller who keeps the text copies it.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(text)) return;
        // A copied label shares its original's holder (copying leaves the holder's owner alone) and makes its own.
        if (ownText is null || ownText.Owner != this) ownText = new OwnText(this);
        string own;
        if (value.Length >= OwnText.KeptLengths) own = new string(value);
        else if (ownText.ByLength[value.Length] is { } kept)
        {
            value.CopyTo(MemoryMarshal.AsMemory(kept.AsMemory()).Span);
            own = kept;
        }
        else own = ownText.ByLength[value.Length] = new string(value);
        text = own;
        textVersion++;
    }

    /// <summary>The label's own strings, one per length (a number that gains a digit keeps its shorter string).</summary>
    private sealed class OwnText(Label owner)
    {
        public const int KeptLengths = 48;
        public readonly Label Owner = owner;
        public readonly string?[] ByLength = new string?[KeptLengths];
    }

    /// <summary>Canvas units; the base of &lt;size=N%&gt; tags. Ignored while <see cref="AutoSize"/> is on.</summary>
    public float FontSize { get => fontSize; set => SetStyle(ref fontSize, value); }

    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; styleVersion++; } } }

    /// <summary>Breaks lines between words at the rectangle's width.</summary>
    public bool WordWrap { get => wordWrap; set => SetStyle(ref wordWrap, value); }

    public TextOverflow Overflow { get => overflow; set { if (overflow != value) { overflow = value; styleVersion++; } } }

    /// <summary>Picks the largest whole font size in [<see cref="MinFontSize"/>, <see cref="MaxFontSize"/>] that fits the rectangle.</summary>
    public bool AutoSize { get => autoSize; set => SetStyle(ref autoSize, value); }

    public float MinFontSize { get => minFontSize; set => SetStyle(ref minFontSize, value); }

    public float MaxFontSize { get => maxFontSize; set => SetStyle(ref maxFontSize, value); }

    /// <summary>Line advance as a multiple of the line's largest font size.</summary>
    public float LineSpacing { get => lineSpacing; set => SetStyle(ref lineSpacing, value); }

    public bool Bold { get => bold; set => SetStyle(ref bold, value); }

    /// <summary>When false, angle-bracket tags are shown as text.</summary>
    public bool RichText { get => richText; set { if (richText != value) { richText = value; textVersion++; } } }

    public SpriteSheet? SpriteSheet { get => spriteSheet; set { if (spriteSheet != value) { spriteSheet = value; styleVersion++; } } }

    /// <summary>
    /// A copy of each text run drawn under it, down and to the right by <see cref="ShadowOffset"/> of its size, so a
    /// light text reads on a light or busy background; clear (the default) draws none. Fades with the text.
    /// </summary>
    public Color ShadowColor { get; set; }

    /// <summary>The shadow's offset as a fraction of the font size in pixels (at least one pixel).</summary>
    public const float ShadowOffset = 0.06f;

    /// <summary>The font size of the last layout: <see cref="FontSize"/>, or the best fit while auto-sizing.</summary>
    public float ResolvedFontSize
    {
        get
        {
            Prepare(out _);
            return Layout.FontSize;
        }
    }

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            float scale = Prepare(out _);
            return Layout.Measure(this, fontSize, float.PositiveInfinity, scale, Engine.Backend.TextMetrics).X;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            float scale = Prepare(out var size);
            float wrap = wordWrap ? size.X : float.PositiveInfinity;
            return Layout.Measure(this, fontSize, wrap, scale, Engine.Backend.TextMetrics).Y;
        }
    }

    // A copied label must not share its original's caches.
    private LabelLayout Layout => layout is not null && layout.Owner == this ? layout : layout = new LabelLayout(this);

    internal override void Draw(DrawList2D list, RectTransform rt, float scaleFactor, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0 || text.Length == 0) return;
        var local = rt.LocalRect;
        var l = Layout;
        l.EnsureParsed(this, textVersion);
        l.EnsureLaidOut(this, styleVersion, local.Size, scaleFactor, Engine.Backend.TextMetrics);
        var place = new UiPlacement(rt, scaleFactor);
        var runs = l.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var at = place.ToScreen(new Vector2(local.X + run.Position.X, local.Y + run.Position.Y));
            if (run.Text is null)
            {
                if (spriteSheet?.Get(run.SpriteIndex) is not { } sprite) continue;
                var icon = place.ToScreen(new RectF(local.X + run.Position.X, local.Y + run.Position.Y, run.Width, run.Size));
                list.Texture(sprite.Texture, sprite.Rect, icon, (Color.White * StateTint) with { A = color.A }, place.RotationDegrees);
                continue;
            }
            var runColor = run.HasColor ? run.Color with { A = run.Color.A * color.A } : color;
            float pixels = run.Size * place.ScaleY;
            if (ShadowColor.A > 0)
            {
                var shadow = ShadowColor with { A = ShadowColor.A * runColor.A };
                var under = at + new Vector2(MathF.Max(1f, pixels * ShadowOffset));
                list.Text(run.Text, under, pixels, shadow);
                if (run.Bold) list.Text(run.Text, under + new Vector2(MathF.Max(1f, pixels * 0.04f), 0), pixels, shadow);
            }
            list.Text(run.Text, at, pixels, runColor);
            if (run.Bold) list.Text(run.Text, at + new Vector2(MathF.Max(1f, pixels * 0.04f), 0), pixels, runColor);
        }
    }

    /// <summary>Brings parse and layout up to date for the current rectangle; returns the canvas scale.</summary>
    private float Prepare(out Vector2 size)
    {
        var rt = RectTransform;
        float scale = rt.Canvas?.ScaleFactor ?? 1f;
        size = rt.LocalRect.Size;
        Layout.EnsureParsed(this, textVersion);
        Layout.EnsureLaidOut(this, styleVersion, size, scale, Engine.Backend.TextMetrics);
        return scale;
    }

    private void SetStyle<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        styleVersion++;
    }
}
