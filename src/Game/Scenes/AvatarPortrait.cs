using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Paints an avatar's picture for the grid shop from its figure's colours: head and headwear over the shirt's
/// shoulders, on a soft round background. Painted when a window first shows it (a headless run never does); the
/// window then keeps only its GPU copy, so opening the shop again paints nothing.
/// </summary>
public static class AvatarPortrait
{
    public const int Size = 256;

    private static readonly Vector2 Middle = new(Size / 2f);
    private static readonly Color Eye = Ui.Ink;
    private static readonly Color Mouth = Color.FromHex("#7A3B2E");
    private static readonly Color Blush = Color.FromHex("#FF7A8A").WithAlpha(0.35f);

    public static Sprite Create(string key, FigurePalette palette) =>
        Sprite.FromTexture(new Texture2D(Size, Size, texture => PaintInto(texture, palette)) { Name = "avatar_" + key, KeepUploaded = true });

    private static void PaintInto(Texture2D texture, FigurePalette palette)
    {
        var p = new Painter(texture);
        var head = new Head(new Vector2(128f, 112f), Math.Clamp(palette.HeadSize, 0.85f, 1.15f));

        // Background: a light disc in the shirt's hue, brighter at the top.
        var light = Color.Lerp(palette.Shirt, Color.White, 0.82f);
        var deep = Color.Lerp(palette.Shirt, Color.White, 0.55f);
        p.FillCircle(Middle, 124f, Paint.Radial(new Vector2(128f, 84f), 150f, light, deep));

        Shoulders(p, palette, head);
        HeadwearBehind(p, palette, head);
        Face(p, palette, head);
        FacialHair(p, palette, head);
        HeadwearFront(p, palette, head);

        // Everything stays inside the disc, with a white rim around it.
        p.Ring(Middle, 200f, 122f, Paint.Erase);
        p.Ring(Middle, 124f, 116f, Color.White.WithAlpha(0.9f));
    }

    private static void Shoulders(Painter p, FigurePalette palette, Head head)
    {
        var neckTop = head.At(0f, 40f);
        p.FillRoundedRect(new RectF(neckTop.X - 20f, neckTop.Y, 40f, 200f - neckTop.Y), 8f, Ui.Shade(palette.Skin, 0.88f));
        p.FillEllipse(new Vector2(128f, 262f), new Vector2(104f, 74f), Paint.Linear(new Vector2(0f, 190f), new Vector2(0f, 256f), palette.Shirt, Ui.Shade(palette.Shirt, 0.82f)));
        // A round collar and the neck's opening in it.
        p.FillEllipse(new Vector2(128f, 196f), new Vector2(34f, 15f), Ui.Shade(palette.Shirt, 0.72f));
        p.FillEllipse(new Vector2(128f, 193f), new Vector2(24f, 10f), Ui.Shade(palette.Skin, 0.88f));
        if (palette.Trim.HasFlag(FigureTrim.Scarf))
        {
            p.FillEllipse(new Vector2(128f, 196f), new Vector2(44f, 16f), palette.Accent);
            p.FillRoundedRect(new RectF(100f, 198f, 22f, 50f), 8f, Ui.Shade(palette.Accent, 0.85f));
        }
        if (palette.Trim.HasFlag(FigureTrim.BowTie))
        {
            p.FillPolygon([new Vector2(128f, 206f), new Vector2(100f, 194f), new Vector2(100f, 218f)], palette.Accent);
            p.FillPolygon([new Vector2(128f, 206f), new Vector2(156f, 194f), new Vector2(156f, 218f)], palette.Accent);
            p.FillCircle(new Vector2(128f, 206f), 7f, Ui.Shade(palette.Accent, 0.8f));
        }
    }

    private static void FacialHair(Painter p, FigurePalette palette, Head head)
    {
        var hair = palette.HairColor ?? Color.FromHex("#3B2A1E");
        if (palette.FacialHair == FigureFacialHair.Beard)
            p.FillEllipse(head.At(0f, 50f), new Vector2(head.L(44f), head.L(20f)), hair);
        if (palette.FacialHair != FigureFacialHair.None)
        {
            p.FillEllipse(head.At(-11f, 16f), new Vector2(head.L(13f), head.L(5f)), hair);
            p.FillEllipse(head.At(11f, 16f), new Vector2(head.L(13f), head.L(5f)), hair);
        }
    }

    private static void Face(Painter p, FigurePalette palette, Head head)
    {
        var skin = palette.Skin;
        p.FillCircle(head.At(-54f, 8f), head.L(12f), Ui.Shade(skin, 0.92f));
        p.FillCircle(head.At(54f, 8f), head.L(12f), Ui.Shade(skin, 0.92f));
        p.FillEllipse(head.At(0f, 0f), new Vector2(head.L(54f), head.L(58f)),
            Paint.Radial(head.At(-14f, -20f), head.L(80f), Color.Lerp(skin, Color.White, 0.18f), Ui.Shade(skin, 0.93f)));

        foreach (float side in new[] { -1f, 1f })
        {
            var eye = head.At(20f * side, 6f);
            p.FillEllipse(eye, new Vector2(head.L(7f), head.L(8.5f)), Eye);
            p.FillCircle(eye + new Vector2(-head.L(2.2f), -head.L(3f)), head.L(2.6f), Color.White);
            p.FillCircle(head.At(34f * side, 24f), head.L(9f), Blush);
        }
        p.Arc(head.At(0f, 16f), head.L(17f), head.L(5f), 25f, 130f, Mouth);
    }

    private static void HeadwearBehind(Painter p, FigurePalette palette, Head head)
    {
        var hair = palette.Accent;
        if (palette.HairColor is { } under && palette.Headwear is not (FigureHeadwear.None or FigureHeadwear.Hair or FigureHeadwear.Ponytail or FigureHeadwear.Buns))
            p.FillEllipse(head.At(0f, -4f), new Vector2(head.L(62f), head.L(58f)), Ui.Shade(under, 0.9f));
        switch (palette.Headwear)
        {
            case FigureHeadwear.Hair:
            case FigureHeadwear.Crown:
            case FigureHeadwear.Buns:
                p.FillEllipse(head.At(0f, -10f), new Vector2(head.L(60f), head.L(58f)), Ui.Shade(hair, 0.85f));
                if (palette.Headwear == FigureHeadwear.Buns)
                {
                    p.FillCircle(head.At(-46f, -54f), head.L(22f), hair);
                    p.FillCircle(head.At(46f, -54f), head.L(22f), hair);
                }
                break;
            case FigureHeadwear.Ponytail:
                p.FillEllipse(head.At(56f, 8f), new Vector2(head.L(20f), head.L(40f)), Ui.Shade(hair, 0.8f));
                p.FillEllipse(head.At(0f, -6f), new Vector2(head.L(61f), head.L(60f)), Ui.Shade(hair, 0.85f));
                break;
        }
    }

    private static void HeadwearFront(Painter p, FigurePalette palette, Head head)
    {
        var accent = palette.Accent;
        var dark = Ui.Shade(accent, 0.78f);
        var lit = Color.Lerp(accent, Color.White, 0.3f);
        switch (palette.Headwear)
        {
            case FigureHeadwear.Hair:
                Fringe(p, head, accent);
                break;
            case FigureHeadwear.Ponytail:
                Fringe(p, head, accent);
                p.FillCircle(head.At(52f, -22f), head.L(9f), Color.Lerp(palette.Shirt, Color.White, 0.2f));
                break;
            case FigureHeadwear.Cap:
                p.FillPolygon(head.Dome(0f, -14f, 58f, 46f), Paint.Linear(head.At(0f, -60f), head.At(0f, -14f), lit, accent));
                p.FillRoundedRect(head.Rect(-30f, -22f, 96f, 16f), head.L(8f), dark);
                p.FillCircle(head.At(0f, -59f), head.L(6f), dark);
                break;
            case FigureHeadwear.Beanie:
                p.FillPolygon(head.Dome(0f, -14f, 60f, 50f), Paint.Linear(head.At(0f, -64f), head.At(0f, -14f), lit, accent));
                p.FillRoundedRect(head.Rect(-62f, -26f, 124f, 22f), head.L(10f), dark);
                p.FillCircle(head.At(0f, -66f), head.L(15f), Color.Lerp(accent, Color.White, 0.65f));
                break;
            case FigureHeadwear.TopHat:
                p.FillRoundedRect(head.Rect(-68f, -40f, 136f, 15f), head.L(7f), dark);
                p.FillRoundedRect(head.Rect(-42f, -112f, 84f, 76f), head.L(7f), Paint.Linear(head.At(-42f, 0f), head.At(42f, 0f), lit, accent));
                p.FillRect(head.Rect(-42f, -56f, 84f, 14f), Ui.Shade(accent, 0.45f));
                break;
            case FigureHeadwear.Buns:
                Fringe(p, head, accent);
                break;
            case FigureHeadwear.Cowboy:
                p.FillEllipse(head.At(0f, -30f), new Vector2(head.L(96f), head.L(16f)), dark);
                p.FillRoundedRect(head.Rect(-40f, -92f, 80f, 64f), head.L(18f), Paint.Linear(head.At(-40f, 0f), head.At(40f, 0f), lit, accent));
                p.FillRect(head.Rect(-40f, -46f, 80f, 12f), Ui.Shade(palette.Shirt, 0.9f));
                break;
            case FigureHeadwear.Horns:
                var ivory = Color.FromHex("#F2E6C8");
                p.FillPolygon([head.At(-52f, -30f), head.At(-92f, -96f), head.At(-36f, -50f)], ivory);
                p.FillPolygon([head.At(52f, -30f), head.At(92f, -96f), head.At(36f, -50f)], ivory);
                p.FillPolygon(head.Dome(0f, -6f, 64f, 62f), Paint.Linear(head.At(0f, -68f), head.At(0f, -6f), lit, accent));
                p.FillRoundedRect(head.Rect(-66f, -12f, 132f, 13f), head.L(6f), dark);
                break;
            case FigureHeadwear.Helmet:
                p.FillPolygon(head.Dome(0f, -6f, 64f, 62f), Paint.Linear(head.At(0f, -68f), head.At(0f, -6f), lit, accent));
                p.FillRect(head.Rect(-8f, -66f, 16f, 60f), Color.White.WithAlpha(0.75f));
                p.FillRoundedRect(head.Rect(-66f, -12f, 132f, 13f), head.L(6f), dark);
                break;
            case FigureHeadwear.Crown:
                Fringe(p, head, accent);
                var crown = new[]
                {
                    head.At(-40f, -38f), head.At(-46f, -92f), head.At(-22f, -64f), head.At(0f, -100f),
                    head.At(22f, -64f), head.At(46f, -92f), head.At(40f, -38f),
                };
                var gold = Color.FromHex("#FFC83D");
                p.FillPolygon(crown, Paint.Linear(head.At(0f, -100f), head.At(0f, -38f), Color.Lerp(gold, Color.White, 0.35f), gold), head.L(3f));
                p.FillCircle(head.At(0f, -52f), head.L(7f), Color.FromHex("#E74C3C"));
                p.FillCircle(head.At(-26f, -50f), head.L(5f), Color.FromHex("#3D8BFF"));
                p.FillCircle(head.At(26f, -50f), head.L(5f), Color.FromHex("#5ED36A"));
                break;
        }
        if (palette.Trim.HasFlag(FigureTrim.Leaf))
        {
            p.FillEllipse(head.At(-16f, -78f), new Vector2(head.L(18f), head.L(8f)), Color.FromHex("#6FD46A"));
            p.FillEllipse(head.At(16f, -80f), new Vector2(head.L(18f), head.L(8f)), Color.FromHex("#3E9B45"));
            p.FillRect(head.Rect(-2f, -80f, 4f, 20f), Color.FromHex("#3E9B45"));
        }
    }

    // Hair over the forehead: a cap of hair with a sweep to one side.
    private static void Fringe(Painter p, Head head, Color hair)
    {
        var lit = Color.Lerp(hair, Color.White, 0.2f);
        p.FillPolygon(head.Dome(0f, -22f, 56f, 40f), Paint.Linear(head.At(0f, -62f), head.At(0f, -22f), lit, hair));
        p.FillEllipse(head.At(-22f, -24f), new Vector2(head.L(32f), head.L(14f)), hair);
        p.FillEllipse(head.At(26f, -28f), new Vector2(head.L(28f), head.L(10f)), hair);
    }

    /// <summary>Places head-relative points: offsets from the head's centre, scaled by the avatar's head size.</summary>
    private readonly record struct Head(Vector2 Centre, float Scale)
    {
        public Vector2 At(float x, float y) => Centre + new Vector2(x, y) * Scale;

        public float L(float length) => length * Scale;

        public RectF Rect(float x, float y, float width, float height)
        {
            var topLeft = At(x, y);
            return new RectF(topLeft.X, topLeft.Y, width * Scale, height * Scale);
        }

        /// <summary>The upper half of an ellipse centred at (x, y), flat side down.</summary>
        public Vector2[] Dome(float x, float y, float radiusX, float radiusY)
        {
            const int steps = 24;
            var points = new Vector2[steps + 1];
            for (int i = 0; i <= steps; i++)
            {
                float angle = MathF.PI + MathF.PI * i / steps;
                points[i] = At(x + radiusX * MathF.Cos(angle), y + radiusY * MathF.Sin(angle));
            }
            return points;
        }
    }
}
