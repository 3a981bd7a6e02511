using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.Tests.Tweening;

public class SequenceTests
{
    private static (Sequence sequence, List<string> log) Build(Transform t)
    {
        var log = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(t.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("x done")))
            .Append(t.DOLocalMoveY(1f, 1f).SetEase(Ease.Linear))
            .Join(t.DOScale(2f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f))
            .InsertCallback(0.5f, () => log.Add("half"))
            .AppendCallback(() => log.Add("end"));
        return (sequence, log);
    }

    [Fact]
    public void ItemsRunInTimelineOrder()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("piece").Transform;
        var (sequence, log) = Build(t);
        int completed = 0;
        sequence.OnComplete(() => completed++);
        Assert.Equal(2f, sequence.Duration);

        host.Step(30);
        Assert.Equal(new Vector3(0.5f, 0, 0), t.LocalPosition, new Vector3Tolerance(1e-3f));
        Assert.Equal(["half"], log);
        host.Step(60); // 1.5 s: the y move is half way, the joined scale has just begun after its delay
        Assert.Equal(new Vector3(1, 0.5f, 0), t.LocalPosition, new Vector3Tolerance(1e-3f));
        Assert.Equal(1f, t.LocalScale.X, 3);
        Assert.Equal(["half", "x done"], log);
        host.Step(30);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(["half", "x done", "end"], log);
        Assert.Equal(1, completed);
        Assert.False(sequence.IsRunning);
        Assert.Equal(0, TweenSystem.For(host.Engine).RunningCount);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 0f)]
    [InlineData(LoopType.Yoyo, 1f, 0.5f)]
    public void LoopsReplayTheTimeline(LoopType type, float expectedX, float expectedY)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("piece").Transform;
        var (sequence, log) = Build(t);
        int steps = 0, completed = 0;
        sequence.SetLoops(2, type).OnStepComplete(() => steps++).OnComplete(() => completed++);
        host.Step(150); // 2.5 s: half a second into the second pass
        Assert.Equal(new Vector3(expectedX, expectedY, 0), t.LocalPosition, new Vector3Tolerance(1e-3f));
        Assert.Equal(1, steps);
        host.Step(90);
        Assert.Equal(2, steps);
        Assert.Equal(1, completed);
        var end = type == LoopType.Restart ? new Vector3(1, 1, 0) : Vector3.Zero;
        Assert.Equal(end, t.LocalPosition, new Vector3Tolerance(1e-4f));
        // The yoyo pass turns on the end callback without crossing it again.
        Assert.Equal(type == LoopType.Restart ? 2 : 1, log.FindAll(e => e == "end").Count);
    }

    [Fact]
    public void CompleteAndStopReachTheNestedTweens()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        var (done, log) = Build(a);
        host.Step(10);
        done.Complete();
        Assert.Equal(new Vector3(1, 1, 0), a.LocalPosition);
        Assert.Equal(["half", "x done", "end"], log);

        var b = new GameObject("b").Transform;
        var (killed, _) = Build(b);
        host.Step(10);
        killed.Stop();
        var at = b.LocalPosition;
        host.Step(120);
        Assert.Equal(at, b.LocalPosition);
        Assert.Equal(0, TweenSystem.For(host.Engine).RunningCount);
    }

    [Fact]
    public void NestedTweensAreNotStoppedByTargetAndCannotJoinTwice()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("piece").Transform;
        var move = t.DOLocalMoveX(1f, 1f);
        var sequence = Tweens.Sequence().Append(move);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(move));
        Assert.Equal(0, Tweens.Stop(t));
        host.Step(60);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.False(sequence.IsRunning);
        var running = Tweens.Sequence().AppendInterval(1f);
        host.Step();
        Assert.Throws<InvalidOperationException>(() => running.AppendInterval(1f));
    }

    [Fact]
    public void DestroyedTargetInsideASequenceIsSkipped()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("piece");
        var other = new GameObject("other").Transform;
        var sequence = Tweens.Sequence().Append(go.Transform.DOLocalMoveX(1f, 1f)).Join(other.DOLocalMoveX(2f, 1f));
        host.Step(10);
        GameObject.Destroy(go);
        host.Step(60);
        Assert.Equal(2f, other.LocalPosition.X);
        Assert.False(sequence.IsRunning);
    }
}
