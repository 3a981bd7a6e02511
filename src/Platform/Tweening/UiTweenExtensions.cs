using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tweening;

/// <summary>
/// Tweens of UI components (rectangles, groups, graphics, images); the component is their target for
/// <see cref="Tweens.Stop"/>. Positions and sizes are in canvas units.
/// </summary>
public static class UiTweenExtensions
{
    public static Tween DOAnchorPos(this RectTransform target, Vector2 endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.AnchoredPosition, new Vector4(endValue, 0, 0), durationSeconds, 0b0011);

    public static Tween DOAnchorPosX(this RectTransform target, float endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.AnchoredPosition, new Vector4(endValue, 0, 0, 0), durationSeconds, 0b0001);

    public static Tween DOAnchorPosY(this RectTransform target, float endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.AnchoredPosition, new Vector4(0, endValue, 0, 0), durationSeconds, 0b0010);

    public static Tween DOSizeDelta(this RectTransform target, Vector2 endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.SizeDelta, new Vector4(endValue, 0, 0), durationSeconds, 0b0011);

    public static Tween DOScale(this RectTransform target, Vector2 endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.RectScale, new Vector4(endValue, 0, 0), durationSeconds, 0b0011);

    public static Tween DOScale(this RectTransform target, float endValue, float durationSeconds)
        => target.DOScale(new Vector2(endValue), durationSeconds);

    /// <summary>Turns the rectangle's rotation (degrees, clockwise on screen) to <paramref name="endDegrees"/>.</summary>
    public static Tween DORotate(this RectTransform target, float endDegrees, float durationSeconds, RotateMode mode = RotateMode.Fast)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.RectRotation, new Vector4(endDegrees, 0, 0, 0), durationSeconds, 0b0001, mode);

    /// <param name="elasticity">0 swings only between the punch and the start, 1 swings as far past the start; clamped to [0, 1].</param>
    public static Tween DOPunchAnchorPos(this RectTransform target, Vector2 punch, float durationSeconds, int vibrato = 10, float elasticity = 1f)
        => Tweens.Motion(Tweens.SystemOf(target), target, TweenProperty.AnchoredPosition, TweenMotion.Punch, new Vector4(punch, 0, 0), durationSeconds, vibrato, elasticity, false);

    public static Tween DOPunchScale(this RectTransform target, Vector2 punch, float durationSeconds, int vibrato = 10, float elasticity = 1f)
        => Tweens.Motion(Tweens.SystemOf(target), target, TweenProperty.RectScale, TweenMotion.Punch, new Vector4(punch, 0, 0), durationSeconds, vibrato, elasticity, false);

    /// <param name="strength">Largest offset per axis.</param>
    /// <param name="randomness">Spread in degrees (0 to 180) of each new direction around the reverse of the last one.</param>
    public static Tween DOShakeAnchorPos(this RectTransform target, float durationSeconds, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tweens.Motion(Tweens.SystemOf(target), target, TweenProperty.AnchoredPosition, TweenMotion.Shake, new Vector4(strength, 0, 0), durationSeconds, vibrato, randomness, fadeOut);

    public static Tween DOFade(this CanvasGroup target, float endAlpha, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.GroupAlpha, new Vector4(endAlpha, 0, 0, 0), durationSeconds);

    public static Tween DOColor(this Graphic target, Color endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.GraphicColor, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), durationSeconds);

    /// <summary>Fades the alpha of the graphic's colour (not its render alpha).</summary>
    public static Tween DOFade(this Graphic target, float endAlpha, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.GraphicAlpha, new Vector4(endAlpha, 0, 0, 0), durationSeconds);

    public static Tween DOFillAmount(this Image target, float endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.FillAmount, new Vector4(endValue, 0, 0, 0), durationSeconds);
}
