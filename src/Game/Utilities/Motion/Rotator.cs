using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using TweenHandle = Corvane.Platform.Tweening.Tween;

/// <summary>
/// Turns a UI element (the z of <see cref="MotionTween.from"/> and <see cref="MotionTween.to"/>, in degrees): the run
/// in <see cref="rotateMode"/>, the snap the shortest way.
/// </summary>
public sealed class Rotator : MotionTween
{
    public RectTransform target = null!;
    public RotateMode rotateMode = RotateMode.Fast;

    protected override void Run(float durationSeconds, float delaySeconds) => DoRotate(durationSeconds, delaySeconds);

    private void DoRotate(float duration, float delay) => SnapAndRun(duration, delay);

    protected override void Snap() => target.DORotate(from.Z, 0f, RotateMode.Fast);

    protected override TweenHandle RunToEnd(float durationSeconds) => target.DORotate(to.Z, durationSeconds, rotateMode);
}
