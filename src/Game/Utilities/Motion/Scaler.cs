using System.Numerics;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using TweenHandle = Corvane.Platform.Tweening.Tween;

/// <summary>Scales a UI element (x and y of <see cref="MotionTween.from"/> and <see cref="MotionTween.to"/>).</summary>
public sealed class Scaler : MotionTween
{
    public RectTransform target = null!;

    protected override void Run(float durationSeconds, float delaySeconds) => DoScale(durationSeconds, delaySeconds);

    private void DoScale(float duration, float delay) => SnapAndRun(duration, delay);

    protected override void Snap() => target.DOScale(new Vector2(from.X, from.Y), 0f);

    protected override TweenHandle RunToEnd(float durationSeconds) => target.DOScale(new Vector2(to.X, to.Y), durationSeconds);
}
