using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.Tests.Tweening;

public class TweenLoopTests
{
    [Theory]
    [InlineData(LoopType.Restart, 3, 75, 2.5f, 0)]
    [InlineData(LoopType.Yoyo, 3, 75, 7.5f, 0)]
    [InlineData(LoopType.Incremental, 3, 75, 12.5f, 0)]
    [InlineData(LoopType.Restart, 3, 180, 10f, 1)]
    [InlineData(LoopType.Yoyo, 3, 180, 10f, 1)]
    [InlineData(LoopType.Yoyo, 2, 120, 0f, 1)]
    [InlineData(LoopType.Incremental, 3, 180, 30f, 1)]
    public void LoopsShapeTheValue(LoopType type, int loops, int frames, float expectedX, int expectedCompletions)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("looper").Transform;
        int completed = 0, steps = 0;
        t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);
        host.Step(frames);
        Assert.Equal(expectedX, t.LocalPosition.X, 3);
        Assert.Equal(expectedCompletions, completed);
        Assert.Equal(frames / 60, steps);
        host.Step(120);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void YoyoPlaysTheEaseBackwardsOnTheWayBack()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("looper").Transform;
        t.DOLocalMoveY(-1f, 0.5f).SetEase(Ease.OutQuint).SetLoops(2, LoopType.Yoyo);
        host.Step(45); // a quarter of the way back: reversed OutQuint is still close to the far end
        Assert.Equal(-(1f - MathF.Pow(0.5f, 5)), t.LocalPosition.Y, 3);
        host.Step(15);
        Assert.Equal(0f, t.LocalPosition.Y);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("looper").Transform;
        int completed = 0, steps = 0;
        var tween = t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);
        host.Step(630);
        Assert.True(tween.IsRunning);
        Assert.Equal(0, completed);
        Assert.Equal(10, steps);
        Assert.Equal(5f, t.LocalPosition.X, 3);
    }
}
