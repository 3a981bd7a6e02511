using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.Tweening;

public class TweenLifetimeTests
{
    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void StopHaltsWhereItIsOrCompletes(bool complete, float expectedX, int expectedCompletions)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        int completed = 0, stopped = 0;
        var tween = t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnStop(() => stopped++);
        host.Step(15);
        tween.Stop(complete);
        host.Step(30);
        Assert.Equal(expectedX, t.LocalPosition.X, 3);
        Assert.Equal(expectedCompletions, completed);
        Assert.Equal(1, stopped);
        Assert.False(tween.IsRunning);
    }

    [Fact]
    public void CompleteBeforeTheFirstPassReadsTheStartAndJumpsToTheEnd()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        int completed = 0;
        float seenInUpdate = float.NaN;
        var tween = t.DOLocalMoveX(10f, 1f).SetDelay(3f).SetLoops(3, LoopType.Incremental).SetRelative()
            .OnUpdate(() => seenInUpdate = t.LocalPosition.X).OnComplete(() => completed++);
        t.LocalPosition = new Vector3(1, 0, 0);
        tween.Complete();
        Assert.Equal(31f, t.LocalPosition.X);
        Assert.Equal(31f, seenInUpdate);
        Assert.Equal(1, completed);
        Assert.False(tween.IsRunning);
    }

    [Fact]
    public void StopByTargetOrIdReachesOnlyThoseTweens()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.DOLocalMoveX(10f, 1f);
        a.DOScale(2f, 1f);
        var other = b.DOLocalMoveX(10f, 1f);
        var byId = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetId("fov");
        host.Step(10);
        Assert.Equal(2, Tweens.Stop(a, complete: true));
        Assert.Equal(new Vector3(10, 0, 0), a.LocalPosition);
        Assert.Equal(new Vector3(2), a.LocalScale);
        Assert.Equal(1, Tweens.Stop("fov"));
        Assert.False(byId.IsRunning);
        Assert.True(other.IsRunning);
        Assert.False(Tweens.IsTweening(a));
    }

    [Fact]
    public void DestroyedTargetIsDroppedWithoutTouchingIt()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bar");
        var rect = go.AddComponent<RectTransform>();
        int stopped = 0;
        var tween = rect.DOSizeDelta(new Vector2(500, 50), 1f).OnStop(() => stopped++);
        host.Step(10);
        GameObject.Destroy(go);
        host.Step(); // the tween still writes in this frame; destruction happens at its end
        var sizeAtDestroy = rect.SizeDelta;
        host.Step(60);
        Assert.Equal(sizeAtDestroy, rect.SizeDelta);
        Assert.False(tween.IsRunning);
        Assert.Equal(0, stopped);
        Assert.Equal(0, TweenSystem.For(host.Engine).RunningCount);
        Assert.False(host.Engine.Log.Contains(LogLevel.Error, "Tween"));
    }

    [Fact]
    public void TweensRunOnWhileTheirObjectIsInactive()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("hidden");
        var group = go.AddComponent<CanvasGroup>();
        group.DOFade(0f, 0.5f);
        go.SetActive(false);
        host.Step(30);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void StaleHandleLeavesTheTweenThatReusesItsRecordAlone()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        var old = t.DOLocalMoveX(1f, 0.1f);
        host.Step(10);
        Assert.False(old.IsRunning);
        int completed = 0;
        var fresh = t.DOLocalMoveY(2f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Assert.Equal(1, TweenSystem.For(host.Engine).RunningCount);
        old.Pause().SetDelay(5f).SetLoops(-1).OnComplete(() => completed += 100);
        old.Stop();
        old.Complete();
        Assert.True(fresh.IsPlaying);
        host.Step(30);
        Assert.Equal(2f, t.LocalPosition.Y);
        Assert.Equal(1, completed);
        Assert.Equal(0f, default(Tween).Elapsed);
    }

    [Fact]
    public void PauseHoldsTheTweenAndPlayGoesOn()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        var tween = t.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        host.Step(30);
        tween.Pause();
        host.Step(30);
        Assert.Equal(0.5f, t.LocalPosition.X, 3);
        Assert.True(tween.IsRunning && !tween.IsPlaying);
        tween.Play();
        host.Step(30);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndKillsOnlyItsTween()
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
        var t = new GameObject("mover").Transform;
        var bad = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var badSetter = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f);
        var good = t.DOLocalMoveX(1f, 0.5f);
        host.Step(30);
        Assert.False(bad.IsRunning);
        Assert.False(badSetter.IsRunning);
        Assert.False(good.IsRunning);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.True(host.Engine.Log.Contains(LogLevel.Error, "boom"));
        Assert.True(host.Engine.Log.Contains(LogLevel.Error, "setter"));
    }

    [Fact]
    public void WithRethrowTheErrorSurfacesAfterThePassAndTheRestGoesOn()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var t = new GameObject("mover").Transform;
        Tweens.DelayedCall(0f, () => throw new InvalidOperationException("boom"));
        var good = t.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear);
        Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal(1f / 30f, t.LocalPosition.X, 4);
        host.Step(30);
        Assert.False(good.IsRunning);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void CallbacksMayStopAndStartTweens()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        int laterCompleted = 0, selfCompleted = 0;
        Tween later = default, started = default, self = default;
        var first = Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() =>
        {
            later.Stop();
            started = t.DOLocalMoveZ(3f, 0.1f);
            self.Stop();
        });
        self = Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => { selfCompleted++; self.Stop(true); self.Complete(); });
        later = t.DOLocalMoveX(1f, 1f).OnComplete(() => laterCompleted++);
        host.Step(6);
        Assert.False(first.IsRunning);
        Assert.False(later.IsRunning);
        Assert.False(self.IsRunning);
        Assert.True(started.IsRunning);
        host.Step(12);
        Assert.Equal(3f, t.LocalPosition.Z);
        Assert.Equal(0, laterCompleted);
        Assert.Equal(0, selfCompleted);
        Assert.Equal(0, TweenSystem.For(host.Engine).RunningCount);
    }

    [Fact]
    public void CompletingFromItsOwnCallbacksRunsOnce()
    {
        using var host = new HeadlessHost();
        int completed = 0, updates = 0;
        Tween tween = default;
        tween = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => { updates++; tween.Complete(); }).OnComplete(() => { completed++; tween.Complete(); });
        host.Step();
        Assert.Equal(1, completed);
        Assert.Equal(2, updates);
        Assert.False(tween.IsRunning);
    }
}
