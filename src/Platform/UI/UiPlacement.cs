using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>Maps rectangles of a resolved <see cref="RectTransform"/>'s frame to window pixels (centre, size, rotation).</summary>
internal readonly struct UiPlacement
{
    private readonly Matrix3x2 toScreen;

    public UiPlacement(RectTransform rt, float scaleFactor)
    {
        toScreen = rt.LocalToCanvas * Matrix3x2.CreateScale(scaleFactor);
        ScaleX = MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
        ScaleY = MathF.Sqrt(toScreen.M21 * toScreen.M21 + toScreen.M22 * toScreen.M22);
        RotationDegrees = MathF.Atan2(toScreen.M12, toScreen.M11) * MathUtil.Rad2Deg;
    }

    /// <summary>Window pixels per local unit along x and y.</summary>
    public float ScaleX { get; }
    public float ScaleY { get; }

    /// <summary>Clockwise rotation on screen; drawn rectangles turn about their own centre by it.</summary>
    public float RotationDegrees { get; }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, toScreen);

    /// <summary>The unrotated rectangle, in pixels, whose centre is where <paramref name="local"/>'s centre lands.</summary>
    public RectF ToScreen(RectF local)
    {
        var c = Vector2.Transform(local.Center, toScreen);
        float w = local.Width * ScaleX, h = local.Height * ScaleY;
        return new RectF(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }
}
