using System.Numerics;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using TweenHandle = Corvane.Platform.Tweening.Tween;

/// <summary>Moves a UI element's position (x and y of <see cref="MotionTween.from"/> and <see cref="MotionTween.to"/>).</summary>
public sealed class Mover : MotionTween
{
    public RectTransform target = null!;

    protected override void Run(float durationSeconds, float delaySeconds) => DOMove(durationSeconds, delaySeconds);

    private void DOMove(float duration, float delay) => SnapAndRun(duration, delay);

    protected override void Snap() => target.DOAnchorPos(new Vector2(from.X, from.Y), 0f);

    protected override TweenHandle RunToEnd(float durationSeconds) => target.DOAnchorPos(new Vector2(to.X, to.Y), durationSeconds);
}
