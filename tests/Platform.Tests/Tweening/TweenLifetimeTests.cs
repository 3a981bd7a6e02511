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
    public void KillStopsWhereItIsOrCompletes(bool complete, float expectedX, int expectedCompletions)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        int completed = 0, killed = 0;
        var tween = t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        host.Step(15);
        tween.Kill(complete);
        host.Step(30);
        Assert.Equal(expectedX, t.LocalPosition.X, 3);
        Assert.Equal(expectedCompletions, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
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
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillByTargetOrIdReachesOnlyThoseTweens()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.DOLocalMoveX(10f, 1f);
        a.DOScale(2f, 1f);
        var other = b.DOLocalMoveX(10f, 1f);
        var byId = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetId("fov");
        host.Step(10);
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.Equal(new Vector3(10, 0, 0), a.LocalPosition);
        Assert.Equal(new Vector3(2), a.LocalScale);
        Assert.Equal(1, Tweens.Kill("fov"));
        Assert.False(byId.IsActive);
        Assert.True(other.IsActive);
        Assert.False(Tweens.IsTweening(a));
    }

    [Fact]
    public void DestroyedTargetIsDroppedWithoutTouchingIt()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bar");
        var rect = go.AddComponent<RectTransform>();
        int killed = 0;
        var tween = rect.DOSizeDelta(new Vector2(500, 50), 1f).OnKill(() => killed++);
        host.Step(10);
        GameObject.Destroy(go);
        host.Step(); // the tween still writes in this frame; destruction happens at its end
        var sizeAtDestroy = rect.SizeDelta;
        host.Step(60);
        Assert.Equal(sizeAtDestroy, rect.SizeDelta);
        Assert.False(tween.IsActive);
        Assert.Equal(0, killed);
        Assert.Equal(0, TweenSystem.Of(host.Engine).ActiveCount);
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
        Assert.False(old.IsActive);
        int completed = 0;
        var fresh = t.DOLocalMoveY(2f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Assert.Equal(1, TweenSystem.Of(host.Engine).ActiveCount);
        old.Pause().SetDelay(5f).SetLoops(-1).OnComplete(() => completed += 100);
        old.Kill();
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
        Assert.True(tween.IsActive && !tween.IsPlaying);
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
        Assert.False(bad.IsActive);
        Assert.False(badSetter.IsActive);
        Assert.False(good.IsActive);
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
        Assert.False(good.IsActive);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void CallbacksMayKillAndStartTweens()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("mover").Transform;
        int laterCompleted = 0, selfCompleted = 0;
        Tween later = default, started = default, self = default;
        var first = Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() =>
        {
            later.Kill();
            started = t.DOLocalMoveZ(3f, 0.1f);
            self.Kill();
        });
        self = Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => { selfCompleted++; self.Kill(true); self.Complete(); });
        later = t.DOLocalMoveX(1f, 1f).OnComplete(() => laterCompleted++);
        host.Step(6);
        Assert.False(first.IsActive);
        Assert.False(later.IsActive);
        Assert.False(self.IsActive);
        Assert.True(started.IsActive);
        host.Step(12);
        Assert.Equal(3f, t.LocalPosition.Z);
        Assert.Equal(0, laterCompleted);
        Assert.Equal(0, selfCompleted);
        Assert.Equal(0, TweenSystem.Of(host.Engine).ActiveCount);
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
        Assert.False(tween.IsActive);
    }
}
