using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tweening;

/// <summary>Reads and writes a tween's property on its target, by the record's property kind.</summary>
internal static class TweenProperties
{
    public static bool IsTargetGone(TweenRecord r) => r.Target switch
    {
        // An object of a kept scene that was unloaded counts as gone, as it would be had the scene been destroyed.
        Transform t => t.GameObject.IsDestroyed || t.GameObject.Scene is { IsLoaded: false },
        Component c => c.State == ComponentState.Destroyed || c.GameObject.IsDestroyed || c.GameObject.Scene is { IsLoaded: false },
        _ => false,
    };

    public static Vector4 Read(TweenRecord r)
    {
        switch (r.Property)
        {
            case TweenProperty.CustomFloat: return new Vector4(((Func<float>)r.Getter!)(), 0, 0, 0);
            case TweenProperty.CustomColor: return FromColor(((Func<Color>)r.Getter!)());
            case TweenProperty.Position: return new Vector4(((Transform)r.Target!).Position, 0);
            case TweenProperty.LocalPosition: return new Vector4(((Transform)r.Target!).LocalPosition, 0);
            case TweenProperty.LocalScale: return new Vector4(((Transform)r.Target!).LocalScale, 0);
            case TweenProperty.EulerAngles: return new Vector4(((Transform)r.Target!).EulerAngles, 0);
            case TweenProperty.LocalEulerAngles: return new Vector4(((Transform)r.Target!).LocalEulerAngles, 0);
            case TweenProperty.Rotation: { var q = ((Transform)r.Target!).Rotation; return new Vector4(q.X, q.Y, q.Z, q.W); }
            case TweenProperty.AnchoredPosition: return new Vector4(((RectTransform)r.Target!).AnchoredPosition, 0, 0);
            case TweenProperty.SizeDelta: return new Vector4(((RectTransform)r.Target!).SizeDelta, 0, 0);
            case TweenProperty.RectScale: return new Vector4(((RectTransform)r.Target!).Scale, 0, 0);
            case TweenProperty.RectRotation: return new Vector4(((RectTransform)r.Target!).Rotation, 0, 0, 0);
            case TweenProperty.GroupAlpha: return new Vector4(((CanvasGroup)r.Target!).Alpha, 0, 0, 0);
            case TweenProperty.GraphicColor: return FromColor(((Graphic)r.Target!).Color);
            case TweenProperty.GraphicAlpha: return new Vector4(((Graphic)r.Target!).Color.A, 0, 0, 0);
            case TweenProperty.FillAmount: return new Vector4(((Image)r.Target!).FillAmount, 0, 0, 0);
            default: return Vector4.Zero;
        }
    }

    public static void Write(TweenRecord r, Vector4 v)
    {
        switch (r.Property)
        {
            case TweenProperty.CustomFloat: ((Action<float>)r.Setter!)(v.X); break;
            case TweenProperty.CustomColor: ((Action<Color>)r.Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenProperty.Position: { var t = (Transform)r.Target!; t.Position = Masked(t.Position, v, r.AxisMask); break; }
            case TweenProperty.LocalPosition: { var t = (Transform)r.Target!; t.LocalPosition = Masked(t.LocalPosition, v, r.AxisMask); break; }
            case TweenProperty.LocalScale: { var t = (Transform)r.Target!; t.LocalScale = Masked(t.LocalScale, v, r.AxisMask); break; }
            case TweenProperty.EulerAngles: ((Transform)r.Target!).Rotation = MathUtil.FromEulerDegrees(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenProperty.LocalEulerAngles: ((Transform)r.Target!).LocalRotation = MathUtil.FromEulerDegrees(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenProperty.Rotation: ((Transform)r.Target!).Rotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.AnchoredPosition: { var t = (RectTransform)r.Target!; t.AnchoredPosition = Masked(t.AnchoredPosition, v, r.AxisMask); break; }
            case TweenProperty.SizeDelta: { var t = (RectTransform)r.Target!; t.SizeDelta = Masked(t.SizeDelta, v, r.AxisMask); break; }
            case TweenProperty.RectScale: { var t = (RectTransform)r.Target!; t.Scale = Masked(t.Scale, v, r.AxisMask); break; }
            case TweenProperty.RectRotation: ((RectTransform)r.Target!).Rotation = v.X; break;
            case TweenProperty.GroupAlpha: ((CanvasGroup)r.Target!).Alpha = v.X; break;
            case TweenProperty.GraphicColor: ((Graphic)r.Target!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.GraphicAlpha: { var g = (Graphic)r.Target!; g.Color = g.Color with { A = v.X }; break; }
            case TweenProperty.FillAmount: ((Image)r.Target!).FillAmount = v.X; break;
        }
    }

    public static bool IsAngle(TweenProperty p) => p is TweenProperty.EulerAngles or TweenProperty.LocalEulerAngles or TweenProperty.RectRotation;

    private static Vector4 FromColor(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 Masked(Vector3 current, Vector4 v, byte mask) => new(
        (mask & 1) != 0 ? v.X : current.X, (mask & 2) != 0 ? v.Y : current.Y, (mask & 4) != 0 ? v.Z : current.Z);

    private static Vector2 Masked(Vector2 current, Vector4 v, byte mask) => new(
        (mask & 1) != 0 ? v.X : current.X, (mask & 2) != 0 ? v.Y : current.Y);
}
