using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void MoveReachesItsExactEndOnTheLastFrameAndCompletesOnce()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        int completed = 0;
        var tween = t.DOMove(new Vector3(3, -2, 1), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        host.Step(30);
        Assert.Equal(1.5f, t.Position.X, 3);
        host.Step(29);
        Assert.True(tween.IsRunning);
        Assert.NotEqual(new Vector3(3, -2, 1), t.Position);
        host.Step(1);
        Assert.Equal(new Vector3(3, -2, 1), t.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsRunning);
        host.Step(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        t.DOLocalMoveX(10f, 1f);
        host.Step(30);
        Assert.Equal(7.5f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void DelayComesOnceBeforeTheFirstLoopAndTheStartIsReadAfterIt()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        bool started = false;
        int completed = 0;
        t.DOLocalMoveX(5f, 0.5f).SetEase(Ease.Linear);
        t.DOLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2).OnStart(() => started = true).OnComplete(() => completed++);

        host.Step(29);
        Assert.False(started);
        host.Step(16); // 0.75 s: the second tween started from 5, where the first one left the target
        Assert.True(started);
        Assert.Equal(7.5f, t.LocalPosition.X, 3);
        host.Step(44); // 1.483 s: second loop, no second delay
        Assert.Equal(0, completed);
        host.Step(1);
        Assert.Equal(1, completed);
        Assert.Equal(10f, t.LocalPosition.X);
    }

    [Fact]
    public void SnapAndTweenStartedTogetherRunInOrder()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        t.LocalPosition = new Vector3(9, 9, 9);
        t.DOLocalMove(Vector3.Zero, 0f);
        t.DOLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.Step(30);
        Assert.Equal(new Vector3(5, 0, 0), t.LocalPosition, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void GameTimeTweensFreezeAtTimeScaleZeroUnscaledOnesGoOn()
    {
        using var host = new HeadlessHost();
        var game = new GameObject("game").Transform;
        var real = new GameObject("real").Transform;
        game.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        real.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        host.Step(15);
        host.Engine.Clock.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(0.25f, game.LocalPosition.X, 3);
        Assert.Equal(0.75f, real.LocalPosition.X, 3);
        host.Engine.Clock.TimeScale = 2f;
        host.Step(23); // 0.25 + 23 × 2/60 ≥ 1
        Assert.Equal(1f, game.LocalPosition.X);
    }

    [Fact]
    public void DelayedCallsFollowGameTimeAndRunInScheduleOrderWhenDueTogether()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        Tweens.DelayedCall(0.5f, () => order.Add("a"));
        Tweens.DelayedCall(0.5f, () => order.Add("b"));
        Tweens.DelayedCall(0.25f, () => order.Add("c"));
        host.Engine.Clock.TimeScale = 0.25f;
        host.Step(119);
        Assert.Equal(["c"], order);
        host.Step(1);
        Assert.Equal(["c", "a", "b"], order);
    }

    [Fact]
    public void TweensStartedInsideACallbackWaitForTheNextPass()
    {
        using var host = new HeadlessHost();
        int ran = 0;
        Tweens.DelayedCall(0f, () => Tweens.DelayedCall(0f, () => ran++));
        host.Step();
        Assert.Equal(0, ran);
        host.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void ATweenStartedInAnUpdateBeginsThatFrameWithoutAdvancing()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<StartsTweenOnUpdate>();
        host.Step();
        Assert.Equal(Vector3.Zero, probe.Transform.LocalPosition);
        Assert.True(probe.Started);
        host.Step(60);
        Assert.Equal(new Vector3(1, 0, 0), probe.Transform.LocalPosition);
        Assert.True(probe.Tween.IsRunning is false);
    }

    [Fact]
    public void WaitingForTweensInsideARoutineAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<WaitsForTweensInALoop>();
        probe.Run();
        host.Step(120); // pools and lists grow to their size here

        int lapsBefore = probe.Laps;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(probe.Laps >= lapsBefore + 15, $"{probe.Laps - lapsBefore} waits ended"); // a lap is six or seven frames
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void RoutinesCanWaitForATween()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<WaitsForTween>();
        host.Step(2);
        probe.Run();
        host.Step(59);
        Assert.False(probe.Done);
        host.Step(2);
        Assert.True(probe.Done);
    }

    private sealed class StartsTweenOnUpdate : Component
    {
        public bool Started;
        public Tween Tween;

        protected override void Update()
        {
            if (Tween.Duration > 0 || Started) return;
            Tween = Transform.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear).OnStart(() => Started = true);
        }
    }

    private sealed class WaitsForTweensInALoop : Component
    {
        public int Laps;

        public void Run() => StartRoutine(Routine());

        private IEnumerator<Wait> Routine()
        {
            while (true)
            {
                yield return Transform.DOLocalMoveX(Laps % 2, 0.1f).WaitForCompletion();
                Laps++;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineWaitingForAStoppedTweenResumesOnTheNextFrame(bool complete)
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<WaitsForTween>();
        probe.Run();
        host.Step(10);
        probe.Tween.Stop(complete);
        Assert.False(probe.Done);
        host.Step();
        Assert.True(probe.Done);
        Assert.Equal(complete, probe.Transform.LocalPosition.Y == 1f);
    }

    private sealed class WaitsForTween : Component
    {
        public bool Done;
        public Tween Tween;

        public void Run() => StartRoutine(Routine());

        private IEnumerator<Wait> Routine()
        {
            Tween = Transform.DOLocalMoveY(1f, 1f);
            yield return Tween.WaitForCompletion();
            Done = true;
        }
    }
}
