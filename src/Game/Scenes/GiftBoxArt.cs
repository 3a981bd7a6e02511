/*
 * Holds the painting routines behind the gift box sprites and hands them out through one shared
 * instance. The constructor is private, so callers go through For; it only pairs each name and
 * size with a draw method, and that method runs later, when the texture calls back for its pixels.
 * Each routine layers shapes back to front, so the order of its calls decides what stays visible.
 * Coordinates are texture pixels with y growing downwards, which ties the numbers in a routine to
 * the size passed in the constructor.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The gift box's pictures, drawn in code once per engine at half the size they are shown: a pink box with a gold
/// ribbon, its lid, the bow, and a sunburst of rays.
/// </summary>
public sealed class GiftBoxArt
{
    private static readonly Color Rim = Color.FromHex("#A3124F");
    private static readonly Color PinkLight = Color.FromHex("#FF6FA8");
    private static readonly Color PinkDeep = Color.FromHex("#E0256F");
    private static readonly Color GoldRim = Color.FromHex("#D98A00");
    private static readonly Color GoldLight = Color.FromHex("#FFE873");
    private static readonly Color GoldDeep = Color.FromHex("#FFB300");
    private static readonly Color Shine = new(1f, 1f, 1f, 0.55f);

    private GiftBoxArt()
    {
        // Body, lid and bow keep the proportions of the elements GiftBoxSetup shows them in, for
        // example 220 by 190 for 440 by 380. A new size here also means new coordinates in the
        // matching draw method.
        Body = Draw("gift_body", 220, 190, DrawBody);
        Lid = Draw("gift_lid", 244, 70, DrawLid);
        Bow = Draw("gift_bow", 170, 110, DrawBow);
        Rays = Draw("gift_rays", 256, 256, DrawRays);
    }

    public Sprite Body { get; }
    public Sprite Lid { get; }
    public Sprite Bow { get; }

    /// <summary>Twelve soft white rays from the centre, to be tinted; a turn of 30° looks the same.</summary>
    public Sprite Rays { get; }

    public static GiftBoxArt For(Engine engine) => engine.GetService(static _ => new GiftBoxArt());

    private static Sprite Draw(string name, int width, int height, Action<Painter> draw)
    {
        // Painted when a window first shows it; the window keeps its GPU copy only.
        return Sprite.FromTexture(new Texture2D(width, height, texture => draw(new Painter(texture))) { Name = name, KeepUploaded = true });
    }

    /// <summary>
    /// Takes the gradient's ends in texture pixels, not relative to the shape: the lid's fill
    /// starts at 6 and is 56 high, so it passes 6 and 62.
    /// </summary>
    private static Paint Vertical(float top, float bottom, Color topColor, Color bottomColor) =>
        Paint.Linear(new Vector2(0, top), new Vector2(0, bottom), topColor, bottomColor);

    /// <summary>
    /// Paints a rim 4 wider on each side, then the gold, then a thin highlight near the left edge.
    /// With centre 110 and width 40 the rim spans x 86 to 134 and the gold 90 to 130.
    /// </summary>
    private static void Ribbon(Painter p, float centre, float top, float bottom, float width)
    {
        p.FillRect(new RectF(centre - width / 2 - 4, top, width + 8, bottom - top), GoldRim);
        p.FillRect(new RectF(centre - width / 2, top, width, bottom - top), Paint.Linear(new Vector2(centre - width / 2, 0), new Vector2(centre + width / 2, 0), GoldLight, GoldDeep));
        p.FillRect(new RectF(centre - width / 2 + 5, top, 4, bottom - top), Shine);
    }

    private static void DrawBody(Painter p)
    {
        var all = new RectF(2, 0, 216, 188);
        p.FillRoundedRect(all, 18, Rim);
        // Starts at y 0 like the rim beneath it, so a 6 pixel rim shows at the sides and bottom
        // but none along the top.
        p.FillRoundedRect(new RectF(8, 0, 204, 182), 14, Vertical(0, 182, PinkLight, PinkDeep));
        // Light from the left, shade on the right.
        p.FillRoundedRect(new RectF(16, 14, 14, 150), 7, new Color(1f, 1f, 1f, 0.28f));
        p.FillRoundedRect(new RectF(186, 14, 16, 160), 8, new Color(0.4f, 0f, 0.2f, 0.14f));
        // Polka dots, as gift paper has.
        ReadOnlySpan<Vector2> dots = [new(48, 42), new(72, 118), new(44, 150), new(160, 52), new(176, 126), new(146, 156)];
        // With radius 9 the nearest dots end at x 81 and begin at 137, clear of the ribbon's 86 to
        // 134.
        foreach (var d in dots) p.FillCircle(d, 9, new Color(1f, 1f, 1f, 0.26f));
        Ribbon(p, 110, 0, 182, 40);
        // The lid's shadow across the top.
        p.FillRect(new RectF(8, 0, 204, 12), new Color(0.35f, 0f, 0.15f, 0.25f));
    }

    private static void DrawLid(Painter p)
    {
        p.FillRoundedRect(new RectF(2, 2, 240, 66), 16, Rim);
        p.FillRoundedRect(new RectF(7, 6, 230, 56), 12, Vertical(6, 62, Color.FromHex("#FF8DBB"), Color.FromHex("#F03A86")));
        p.FillRoundedRect(new RectF(18, 11, 208, 8), 4, new Color(1f, 1f, 1f, 0.45f));
        // Centred on the 244 wide lid and stopped at 6 and 62, so the pink rim runs unbroken above
        // and below it.
        Ribbon(p, 122, 6, 62, 44);
    }

    private static void DrawBow(Painter p)
    {
        // Two loops leaning out, each with its inner fold, over two tails, tied by a knot.
        ReadOnlySpan<Vector2> leftTail = [new(74, 70), new(52, 108), new(64, 108), new(72, 98), new(84, 106), new(86, 74)];
        ReadOnlySpan<Vector2> rightTail = [new(96, 70), new(118, 108), new(106, 108), new(98, 98), new(86, 106), new(84, 74)];
        p.FillPolygon(leftTail, GoldRim, 2);
        p.FillPolygon(rightTail, GoldRim, 2);
        p.FillEllipse(new Vector2(48, 52), new Vector2(44, 32), GoldRim);
        p.FillEllipse(new Vector2(122, 52), new Vector2(44, 32), GoldRim);
        // Centred 2 higher than its rim, which leaves 4 pixels of rim above and 8 below.
        p.FillEllipse(new Vector2(48, 50), new Vector2(38, 26), Vertical(24, 78, GoldLight, GoldDeep));
        p.FillEllipse(new Vector2(122, 50), new Vector2(38, 26), Vertical(24, 78, GoldLight, GoldDeep));
        p.FillEllipse(new Vector2(56, 56), new Vector2(16, 9), GoldRim.WithAlpha(0.85f));
        p.FillEllipse(new Vector2(114, 56), new Vector2(16, 9), GoldRim.WithAlpha(0.85f));
        // The loops mirror each other about x 85, but both highlights sit 12 left of their loop's
        // centre, so the light comes from one side.
        p.FillEllipse(new Vector2(36, 40), new Vector2(10, 6), Shine);
        p.FillEllipse(new Vector2(110, 40), new Vector2(10, 6), Shine);
        p.FillRoundedRect(new RectF(70, 36, 30, 38), 10, GoldRim);
        p.FillRoundedRect(new RectF(74, 40, 22, 30), 8, Vertical(40, 70, GoldLight, GoldDeep));
        p.FillRoundedRect(new RectF(78, 44, 6, 14), 3, Shine);
    }

    private static void DrawRays(Painter p)
    {
        var centre = new Vector2(128, 128);
        var fade = Paint.Radial(centre, 128, new Color(1f, 1f, 1f, 0.95f), new Color(1f, 1f, 1f, 0f));
        // Allocated once and refilled for each ray, because a stackalloc inside the loop would
        // take more stack on every pass.
        Span<Vector2> wedge = stackalloc Vector2[3];
        for (int i = 0; i < 12; i++)
        {
            // Each ray is 16° wide on a 30° step, leaving 14° gaps: the first covers -8° to 8°,
            // the next 22° to 38°.
            float a = i * 30f * MathUtil.Deg2Rad, half = 8f * MathUtil.Deg2Rad;
            wedge[0] = centre;
            // Reaches 140, beyond the fade's radius of 128, so the ray has turned transparent
            // before the wedge's straight outer edge.
            wedge[1] = centre + 140f * new Vector2(MathF.Cos(a - half), MathF.Sin(a - half));
            wedge[2] = centre + 140f * new Vector2(MathF.Cos(a + half), MathF.Sin(a + half));
            p.FillPolygon(wedge, fade);
        }
    }
}
