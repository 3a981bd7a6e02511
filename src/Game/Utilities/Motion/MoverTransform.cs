using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using TweenHandle = Corvane.Platform.Tweening.Tween;

/// <summary>Moves any placement's local position.</summary>
public sealed class MoverTransform : MotionTween
{
    public Transform target = null!;

    protected override void Run(float durationSeconds, float delaySeconds) => DOMove(durationSeconds, delaySeconds);

    private void DOMove(float duration, float delay) => SnapAndRun(duration, delay);

    protected override void Snap() => target.DOLocalMove(from, 0f);

    protected override TweenHandle RunToEnd(float durationSeconds) => target.DOLocalMove(to, durationSeconds);
}
