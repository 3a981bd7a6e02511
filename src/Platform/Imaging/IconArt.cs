using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Imaging;

/// <summary>The drawings behind <see cref="IconFactory"/>, on a 128-pixel canvas.</summary>
internal static class IconArt
{
    private static readonly Vector2 Centre = new(64, 64);
    private static readonly Vector2 ShadowOffset = new(0, 4);
    private static readonly Color ShadowColor = new(0, 0, 0, 0.3f);
    private static readonly Color HaloColor = new(0, 0, 0, 0.22f);
    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly Color GoldRim = Color.FromHex("#D9870F");
    private static readonly Color GoldLight = Color.FromHex("#FFE266");
    private static readonly Color GoldDeep = Color.FromHex("#F7A51D");
    private static readonly Color Shine = new(1, 1, 1, 0.75f);

    public static bool TryDraw(string name, Painter p)
    {
        var draw = Find(name);
        if (draw is null) return false;
        draw(p);
        return true;
    }

    public static bool Has(string name) => Find(name) is not null;

    private static Action<Painter>? Find(string name) =>
        name switch
        {
            "coin" => Coin,
            "heart" => Heart,
            "bolt" => Bolt,
            "gear" => Gear,
            "sound_on" => SoundOn,
            "sound_off" => SoundOff,
            "vibration_on" => VibrationOn,
            "vibration_off" => VibrationOff,
            "play" => Play,
            "close" => Close,
            "star" => Star,
            "lock" => Lock,
            "hand" => Hand,
            "arrow" => Arrow,
            "gift" => Gift,
            "check" => Check,
            "circle_soft" => CircleSoft,
            "shop" => Shop,
            "shirt" => Shirt,
            "crown" => Crown,
            "calendar" => Calendar,
            "chart" => Chart,
            "players" => Players,
            _ => null,
        };

    // Every icon but the soft circle sits on a soft shadow cast by its own silhouette; a tight dark halo keeps white
    // symbols readable on light backgrounds.
    private static void Shadowed(Painter p, Action<Painter> shape)
    {
        p.DropShadow(shape, Vector2.Zero, 1, HaloColor);
        p.DropShadow(shape, ShadowOffset, 3, ShadowColor);
        shape(p);
    }

    private static Paint Vertical(float top, float bottom, Color topColor, Color bottomColor) =>
        Paint.Linear(new Vector2(0, top), new Vector2(0, bottom), topColor, bottomColor);

    private static void Coin(Painter p) => Shadowed(p, static p =>
    {
        p.FillCircle(Centre, 56, GoldRim);
        p.FillCircle(Centre, 51, Vertical(13, 115, GoldLight, GoldDeep));
        p.Ring(Centre, 41, 37, GoldRim.WithAlpha(0.8f));
        p.FillCircle(Centre, 37, Vertical(27, 101, GoldDeep, Color.FromHex("#FFD24D")));
        var star = Painter.StarPoints(Centre + new Vector2(0, 2), 22, 10, 5);
        p.FillPolygon(Offset(star, new Vector2(0, 2)), GoldRim, 2);
        p.FillPolygon(star, Color.FromHex("#FFF1A8"), 2);
        p.Arc(Centre, 45, 5, 200, 55, Shine);
        p.FillCircle(new Vector2(30, 52), 3, Shine);
    });

    private static Vector2[] HeartPoints(float scale, Vector2 centre)
    {
        var points = new Vector2[96];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i * 2f * MathF.PI / points.Length;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = -(13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t));
            points[i] = centre + new Vector2(x, y - 2.5f) * scale;
        }
        return points;
    }

    private static void Heart(Painter p) => Shadowed(p, static p =>
    {
        var heart = HeartPoints(3.2f, new Vector2(64, 62));
        p.FillPolygon(heart, Color.FromHex("#D62850"), 5);
        p.FillPolygon(heart, Vertical(18, 110, Color.FromHex("#FF7088"), Color.FromHex("#F02D55")));
        p.FillEllipse(new Vector2(38, 42), new Vector2(10, 7), Shine);
        p.FillCircle(new Vector2(53, 36), 3.5f, Shine);
    });

    private static void Bolt(Painter p) => Shadowed(p, static p =>
    {
        ReadOnlySpan<Vector2> bolt = [new(74, 10), new(30, 72), new(60, 72), new(48, 118), new(98, 50), new(68, 50), new(90, 10)];
        p.FillPolygon(bolt, Color.FromHex("#E07800"), 6);
        p.FillPolygon(bolt, Vertical(10, 118, Color.FromHex("#FFE45C"), Color.FromHex("#FFB000")), 2);
        p.Line(new Vector2(76, 18), new Vector2(50, 56), 4, Shine);
    });

    private static void Gear(Painter p) => Shadowed(p, static p =>
    {
        const int teeth = 8;
        var outline = new Vector2[teeth * 4];
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            outline[i * 4] = Polar(a - 15, 40);
            outline[i * 4 + 1] = Polar(a - 9, 52);
            outline[i * 4 + 2] = Polar(a + 9, 52);
            outline[i * 4 + 3] = Polar(a + 15, 40);
        }
        p.FillPolygon(outline, Color.White, 3);
        p.FillCircle(Centre, 17, Paint.Erase);
    });

    private static Vector2 Polar(float degrees, float radius) =>
        Centre + radius * new Vector2(MathF.Cos(degrees * MathUtil.Deg2Rad), MathF.Sin(degrees * MathUtil.Deg2Rad));

    private static void Speaker(Painter p)
    {
        ReadOnlySpan<Vector2> speaker = [new(18, 48), new(38, 48), new(62, 26), new(62, 102), new(38, 80), new(18, 80)];
        p.FillPolygon(speaker, Color.White, 5);
    }

    private static void SoundOn(Painter p) => Shadowed(p, static p =>
    {
        Speaker(p);
        p.Arc(new Vector2(62, 64), 22, 9, -50, 100, Color.White);
        p.Arc(new Vector2(62, 64), 40, 9, -50, 100, Color.White);
    });

    private static void SoundOff(Painter p) => Shadowed(p, static p =>
    {
        Speaker(p);
        p.Line(new Vector2(82, 50), new Vector2(108, 78), 10, Color.White);
        p.Line(new Vector2(108, 50), new Vector2(82, 78), 10, Color.White);
    });

    private static void Phone(Painter p)
    {
        p.FillRoundedRect(new RectF(40, 16, 48, 96), 11, Color.White);
        p.FillRoundedRect(new RectF(47, 26, 34, 70), 4, Paint.Erase);
        p.FillCircle(new Vector2(64, 104), 3.5f, Paint.Erase);
    }

    private static void VibrationOn(Painter p) => Shadowed(p, static p =>
    {
        Phone(p);
        ReadOnlySpan<Vector2> left = [new(28, 40), new(18, 52), new(28, 64), new(18, 76), new(28, 88)];
        ReadOnlySpan<Vector2> right = [new(100, 40), new(110, 52), new(100, 64), new(110, 76), new(100, 88)];
        p.Polyline(left, 7, Color.White);
        p.Polyline(right, 7, Color.White);
    });

    private static void VibrationOff(Painter p) => Shadowed(p, static p =>
    {
        Phone(p);
        var from = new Vector2(22, 20);
        var to = new Vector2(106, 108);
        p.Line(from, to, 22, Paint.Erase);
        p.Line(from, to, 9, Color.White);
    });

    private static void Play(Painter p) => Shadowed(p, static p =>
    {
        ReadOnlySpan<Vector2> triangle = [new(46, 30), new(46, 98), new(100, 64)];
        p.FillPolygon(triangle, Color.White, 8);
    });

    private static void Close(Painter p) => Shadowed(p, static p =>
    {
        p.Line(new Vector2(34, 34), new Vector2(94, 94), 20, Color.White);
        p.Line(new Vector2(94, 34), new Vector2(34, 94), 20, Color.White);
    });

    private static void Star(Painter p) => Shadowed(p, static p =>
    {
        var centre = new Vector2(64, 68);
        p.FillStar(centre, 60, 29, 5, Color.FromHex("#E08A00"), 7);
        p.FillStar(centre, 54, 26, 5, Vertical(12, 116, Color.FromHex("#FFE55C"), Color.FromHex("#FFB300")), 5);
        p.FillEllipse(new Vector2(54, 46), new Vector2(6, 9), Shine);
    });

    private static Vector2[] Offset(Vector2[] points, Vector2 by)
    {
        var moved = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) moved[i] = points[i] + by;
        return moved;
    }

    private static void Lock(Painter p) => Shadowed(p, static p =>
    {
        var hinge = new Vector2(64, 50);
        Shackle(p, hinge, 21, Color.FromHex("#5F6B7A"));
        Shackle(p, hinge, 12, Color.FromHex("#C3CCD6"));
        var body = new RectF(24, 56, 80, 58);
        p.FillRoundedRect(body, 14, GoldRim);
        p.FillRoundedRect(new RectF(28, 60, 72, 50), 10, Vertical(60, 110, GoldLight, GoldDeep));
        p.FillCircle(new Vector2(64, 80), 8, Color.FromHex("#8A5200"));
        ReadOnlySpan<Vector2> slot = [new(60, 82), new(68, 82), new(71, 98), new(57, 98)];
        p.FillPolygon(slot, Color.FromHex("#8A5200"), 2);
        p.Line(new Vector2(36, 66), new Vector2(60, 66), 4, Shine);
    });

    private static void Shackle(Painter p, Vector2 hinge, float thickness, Color color)
    {
        p.Arc(hinge, 24, thickness, 180, 180, color);
        p.Line(hinge + new Vector2(-24, 0), hinge + new Vector2(-24, 14), thickness, color);
        p.Line(hinge + new Vector2(24, 0), hinge + new Vector2(24, 14), thickness, color);
    }

    private static void Hand(Painter p) => Shadowed(p, static p =>
    {
        HandShape(p, 5, Ink);
        HandShape(p, 0, Color.White);
        var crease = Ink.WithAlpha(0.5f);
        p.Line(new Vector2(62.5f, 63), new Vector2(62.5f, 76), 3, crease);
        p.Line(new Vector2(80.5f, 68), new Vector2(80.5f, 79), 3, crease);
    });

    // A pointing hand, index finger up; grow thickens every part, which draws the outline.
    private static void HandShape(Painter p, float grow, Color color)
    {
        p.Line(new Vector2(52, 26), new Vector2(52, 76), 22 + grow * 2, color);
        p.Line(new Vector2(72, 60), new Vector2(72, 78), 19 + grow * 2, color);
        p.Line(new Vector2(89, 65), new Vector2(89, 80), 17 + grow * 2, color);
        p.Line(new Vector2(42, 98), new Vector2(24, 78), 20 + grow * 2, color);
        p.FillRoundedRect(new RectF(40 - grow, 72 - grow, 58 + grow * 2, 44 + grow * 2), 16 + grow, color);
    }

    private static void Arrow(Painter p) => Shadowed(p, static p =>
    {
        ReadOnlySpan<Vector2> arrow = [new(20, 54), new(68, 54), new(68, 30), new(108, 64), new(68, 98), new(68, 74), new(20, 74)];
        p.FillPolygon(arrow, Color.White, 5);
    });

    private static void Gift(Painter p) => Shadowed(p, static p =>
    {
        var bowRim = Color.FromHex("#E09A00");
        var ribbon = Color.FromHex("#FFD23F");
        var boxRim = Color.FromHex("#CC3366");
        p.FillEllipse(new Vector2(46, 36), new Vector2(20, 14), bowRim);
        p.FillEllipse(new Vector2(82, 36), new Vector2(20, 14), bowRim);
        p.FillEllipse(new Vector2(46, 36), new Vector2(15, 9.5f), ribbon);
        p.FillEllipse(new Vector2(82, 36), new Vector2(15, 9.5f), ribbon);
        p.FillEllipse(new Vector2(46, 37), new Vector2(6, 3.5f), bowRim);
        p.FillEllipse(new Vector2(82, 37), new Vector2(6, 3.5f), bowRim);

        p.FillRoundedRect(new RectF(20, 62, 88, 56), 10, boxRim);
        p.FillRoundedRect(new RectF(24, 64, 80, 50), 7, Vertical(64, 114, Color.FromHex("#FF6F9A"), Color.FromHex("#F0457A")));
        p.FillRoundedRect(new RectF(12, 44, 104, 26), 9, boxRim);
        p.FillRoundedRect(new RectF(16, 48, 96, 18), 6, Color.FromHex("#FF86AB"));
        p.FillRect(new RectF(54, 48, 20, 66), ribbon);
        p.FillRect(new RectF(54, 66, 20, 3), bowRim.WithAlpha(0.6f));
        p.FillCircle(new Vector2(64, 44), 10, bowRim);
        p.FillCircle(new Vector2(64, 44), 7, ribbon);
    });

    private static void Shop(Painter p) => Shadowed(p, static p =>
    {
        var rim = Color.FromHex("#C7561E");
        p.Arc(new Vector2(64, 46), 22, 9, 180, 180, Color.White);
        p.FillRoundedRect(new RectF(20, 44, 88, 72), 12, rim);
        p.FillRoundedRect(new RectF(24, 47, 80, 65), 9, Vertical(47, 112, Color.FromHex("#FFA24C"), Color.FromHex("#FF7A2E")));
        p.FillCircle(new Vector2(46, 60), 5, rim);
        p.FillCircle(new Vector2(82, 60), 5, rim);
        p.FillStar(new Vector2(64, 84), 17, 8, 5, Color.FromHex("#FFE266"), 2);
    });

    private static void Shirt(Painter p) => Shadowed(p, static p =>
    {
        ReadOnlySpan<Vector2> outline = [new(44, 20), new(84, 20), new(118, 42), new(104, 66), new(92, 58), new(92, 112), new(36, 112), new(36, 58), new(24, 66), new(10, 42)];
        ReadOnlySpan<Vector2> body = [new(46, 25), new(82, 25), new(112, 44), new(102, 60), new(87, 50), new(87, 107), new(41, 107), new(41, 50), new(26, 60), new(16, 44)];
        p.FillPolygon(outline, Color.FromHex("#1F6FD1"), 6);
        p.FillPolygon(body, Vertical(25, 107, Color.FromHex("#6FB6FF"), Color.FromHex("#3D8BFF")), 5);
        p.FillEllipse(new Vector2(64, 25), new Vector2(13, 8), Color.FromHex("#1F6FD1"));
    });

    private static void Crown(Painter p) => Shadowed(p, static p =>
    {
        ReadOnlySpan<Vector2> crown = [new(14, 40), new(42, 66), new(64, 26), new(86, 66), new(114, 40), new(104, 102), new(24, 102)];
        p.FillPolygon(crown, GoldRim, 6);
        ReadOnlySpan<Vector2> inner = [new(21, 50), new(43, 72), new(64, 36), new(85, 72), new(107, 50), new(99, 96), new(29, 96)];
        p.FillPolygon(inner, Vertical(36, 96, GoldLight, GoldDeep), 4);
        p.FillCircle(new Vector2(64, 80), 8, Color.FromHex("#FF3B5C"));
        p.FillCircle(new Vector2(40, 84), 5, Color.FromHex("#3DDC71"));
        p.FillCircle(new Vector2(88, 84), 5, Color.FromHex("#3D8BFF"));
    });

    private static void Calendar(Painter p) => Shadowed(p, static p =>
    {
        p.FillRoundedRect(new RectF(16, 24, 96, 92), 14, Color.FromHex("#B8BCD6"));
        p.FillRoundedRect(new RectF(20, 28, 88, 84), 11, Color.White);
        p.FillRoundedRect(new RectF(20, 28, 88, 26), 11, Color.FromHex("#FF5A6E"));
        p.FillRect(new RectF(20, 44, 88, 10), Color.FromHex("#FF5A6E"));
        p.FillRoundedRect(new RectF(38, 14, 10, 24), 5, Ink);
        p.FillRoundedRect(new RectF(80, 14, 10, 24), 5, Ink);
        p.FillStar(new Vector2(64, 84), 20, 9, 5, Color.FromHex("#FFC83D"), 2);
    });

    private static void Chart(Painter p) => Shadowed(p, static p =>
    {
        p.FillRoundedRect(new RectF(16, 20, 96, 92), 14, Color.White);
        p.FillRoundedRect(new RectF(28, 66, 18, 34), 5, Color.FromHex("#3DDC71"));
        p.FillRoundedRect(new RectF(55, 42, 18, 58), 5, Color.FromHex("#FFC83D"));
        p.FillRoundedRect(new RectF(82, 54, 18, 46), 5, Color.FromHex("#6C5CE7"));
    });

    // Two figures side by side, one blue and one red: a game for two.
    private static void Players(Painter p) => Shadowed(p, static p =>
    {
        Figure(p, 40, Color.FromHex("#1F6FD1"), Color.FromHex("#3D8BFF"));
        Figure(p, 88, Color.FromHex("#C8323F"), Color.FromHex("#FF5A4E"));

        static void Figure(Painter p, float x, Color rim, Color fill)
        {
            p.FillRoundedRect(new RectF(x - 25, 64, 50, 50), 20, rim);
            p.FillRoundedRect(new RectF(x - 20, 69, 40, 42), 16, fill);
            p.FillCircle(new Vector2(x, 40), 20, rim);
            p.FillCircle(new Vector2(x, 40), 15, Color.FromHex("#F2C6A0"));
        }
    });

    private static void Check(Painter p) => Shadowed(p, static p =>
    {
        ReadOnlySpan<Vector2> tick = [new(28, 66), new(52, 90), new(100, 40)];
        p.Polyline(tick, 20, Color.White);
    });

    // Radial white with a smooth fall-off to nothing at the edge: glows and particles.
    private static void CircleSoft(Painter p)
    {
        var target = p.Target;
        float radius = target.Width * 0.5f;
        for (int y = 0; y < target.Height; y++)
        for (int x = 0; x < target.Width; x++)
        {
            float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius)) / radius;
            float a = r >= 1f ? 0f : (1f - r * r) * (1f - r * r);
            target.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        target.Apply();
    }

    public static void RoundedPanel(Painter p) => p.FillRoundedRect(new RectF(0, 0, p.Width, p.Height), 20, Color.White);

    public static void BarBackground(Painter p) => p.FillRoundedRect(new RectF(0, 0, p.Width, p.Height), 20, Color.White);

    // Shaded from light to darker grey with a white gloss stripe, so that a tint keeps the relief.
    public static void BarFill(Painter p)
    {
        p.FillRoundedRect(new RectF(0, 0, p.Width, p.Height), 20, Vertical(0, p.Height, Color.FromHex("#F4F4F4"), Color.FromHex("#BDBDBD")));
        p.FillRoundedRect(new RectF(12, 7, p.Width - 24, 9), 4.5f, new Color(1, 1, 1, 0.9f));
    }
}
