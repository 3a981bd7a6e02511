using System.Numerics;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>The scenes' looping decorations, made of the UI motion components: they run while their element is shown.</summary>
internal static class UiMotion
{
    /// <summary>Breathes between the element's scale and <paramref name="scale"/>, <paramref name="halfSeconds"/> each way.</summary>
    public static Scaler Pulse(RectTransform rect, float scale, float halfSeconds, Ease ease) =>
        rect.GameObject.AddComponent(new Scaler
        {
            target = rect,
            from = new Vector3(rect.Scale, 1f),
            to = new Vector3(scale, scale, 1f),
            duration = halfSeconds,
            easing = ease,
            loopWhenEnabled = true,
            loopType = LoopType.Yoyo,
        });

    /// <summary>A steady full turn every <paramref name="secondsPerTurn"/>.</summary>
    public static Rotator Spin(RectTransform rect, float secondsPerTurn) =>
        rect.GameObject.AddComponent(new Rotator
        {
            target = rect,
            from = Vector3.Zero,
            to = new Vector3(0, 0, 360f),
            rotateMode = RotateMode.FastBeyond360,
            duration = secondsPerTurn,
            easing = Ease.Linear,
            loopWhenEnabled = true,
            loopType = LoopType.Incremental,
        });

    /// <summary>Sways between the element's position and <paramref name="offset"/> from it.</summary>
    public static Mover Sway(RectTransform rect, Vector2 offset, float halfSeconds, Ease ease) =>
        rect.GameObject.AddComponent(new Mover
        {
            target = rect,
            from = new Vector3(rect.AnchoredPosition, 0f),
            to = new Vector3(rect.AnchoredPosition + offset, 0f),
            duration = halfSeconds,
            easing = ease,
            loopWhenEnabled = true,
            loopType = LoopType.Yoyo,
        });
}
