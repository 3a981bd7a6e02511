using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Imaging;

/// <summary>
/// The game's icons, made on first request and kept for the engine's life: one texture each, 128 × 128 pixels (the
/// nine-slice panels and bars are smaller and carry their borders), painted when its pixels are first read (a window's
/// upload; a window then keeps the GPU copy only, and a headless run paints none). Plain UI symbols are white, to be
/// tinted; coins, hearts and the like carry their own colours.
/// </summary>
public sealed class IconFactory
{
    public const int IconSize = 128;

    public static readonly IReadOnlyList<string> Names =
    [
        "coin", "heart", "bolt", "gear", "sound_on", "sound_off", "vibration_on", "vibration_off", "play", "close",
        "star", "lock", "hand", "arrow", "gift", "check", "circle_soft", "rounded_panel", "bar_bg", "bar_fill", "shop", "shirt", "crown", "calendar",
    ];

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>The factory of <paramref name="engine"/>, made on first use.</summary>
    public static IconFactory For(Engine engine) => engine.GetService(static _ => new IconFactory());

    /// <exception cref="ArgumentException">No icon has that name.</exception>
    public Sprite Get(string name)
    {
        if (sprites.TryGetValue(name, out var sprite)) return sprite;
        sprite = Draw(name) ?? throw new ArgumentException($"No icon named '{name}'; known: {string.Join(", ", Names)}.", nameof(name));
        sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Whether the icon has been made already, so that <see cref="Get"/> only looks it up.</summary>
    public bool IsDrawn(string name) => sprites.ContainsKey(name);

    /// <summary>Makes and paints every icon now (behind a loading cover) so that none is painted mid-game.</summary>
    public void DrawAll()
    {
        foreach (var name in Names) _ = Get(name).Texture.Pixels;
    }

    private static Sprite? Draw(string name)
    {
        switch (name)
        {
            case "rounded_panel":
                return NineSlice(name, IconArt.RoundedPanel, 64, 64, 24);
            case "bar_bg":
                return NineSlice(name, IconArt.BarBackground, 64, 48, 22);
            case "bar_fill":
                return NineSlice(name, IconArt.BarFill, 64, 48, 22);
        }
        if (!IconArt.Has(name)) return null;
        return Sprite.FromTexture(new Texture2D(IconSize, IconSize, texture => IconArt.TryDraw(name, new Painter(texture))) { Name = name, KeepUploaded = true });
    }

    private static Sprite NineSlice(string name, Action<Painter> draw, int width, int height, int border)
    {
        var texture = new Texture2D(width, height, t => draw(new Painter(t))) { Name = name, KeepUploaded = true };
        return new Sprite(texture, new RectF(0, 0, width, height), new Vector2(0.5f, 0.5f)) { Border = new Vector4(border) };
    }
}
