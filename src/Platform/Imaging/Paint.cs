using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Imaging;

/// <summary>
/// What a <see cref="Painter"/> fills a shape with: a colour, a linear or radial gradient (positions in the target's
/// pixels), or <see cref="Erase"/>, which removes coverage from what is already there.
/// </summary>
public readonly struct Paint
{
    private enum Kind : byte { Solid, Linear, Radial, Erase }

    private readonly Kind kind;
    private readonly Color from, to;
    private readonly Vector2 origin, axis;
    private readonly float scale;

    private Paint(Kind kind, Color from, Color to, Vector2 origin, Vector2 axis, float scale)
    {
        this.kind = kind;
        this.from = from;
        this.to = to;
        this.origin = origin;
        this.axis = axis;
        this.scale = scale;
    }

    public static Paint Solid(Color color) => new(Kind.Solid, color, color, default, default, 0f);

    /// <summary><paramref name="fromColor"/> at <paramref name="from"/>, <paramref name="toColor"/> at <paramref name="to"/>, clamped beyond.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Color fromColor, Color toColor)
    {
        var d = to - from;
        float lengthSquared = d.LengthSquared();
        return new(Kind.Linear, fromColor, toColor, from, lengthSquared > 0f ? d / lengthSquared : Vector2.Zero, 0f);
    }

    /// <summary><paramref name="inner"/> at the centre, <paramref name="outer"/> from <paramref name="radius"/> outward.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        new(Kind.Radial, inner, outer, centre, default, radius > 0f ? 1f / radius : 0f);

    /// <summary>Clears the covered pixels toward transparent.</summary>
    public static Paint Erase => new(Kind.Erase, Color.Clear, Color.Clear, default, default, 0f);

    public static implicit operator Paint(Color color) => Solid(color);

    internal bool IsErase => kind == Kind.Erase;

    /// <summary>The colour at pixel position (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public Color At(float x, float y)
    {
        switch (kind)
        {
            case Kind.Linear:
                return Color.Lerp(from, to, MathUtil.Clamp01(Vector2.Dot(new Vector2(x, y) - origin, axis)));
            case Kind.Radial:
                return Color.Lerp(from, to, MathUtil.Clamp01((new Vector2(x, y) - origin).Length() * scale));
            default:
                return from;
        }
    }
}
