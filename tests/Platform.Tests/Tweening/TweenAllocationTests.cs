using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.Tweening;

public class TweenAllocationTests
{
    private const int Count = 500;

    private static void StartAll(Transform[] transforms, RectTransform[] rects)
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            switch (i % 5)
            {
                case 0: t.DOLocalMove(new Vector3(i, 1, 0), 0.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DORotate(new Vector3(0, 90, 0), 0.7f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental); break;
                case 2: t.DOPunchScale(new Vector3(0.5f), 0.4f).SetLoops(-1); break;
                case 3: t.DOShakePosition(0.5f, new Vector3(1, 1, 0)).SetLoops(-1); break;
                default: rects[i].DOSizeDelta(new Vector2(200, 30), 0.3f).SetEase(Ease.InOutFlash).SetDelay(0.1f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
    }

    [Fact]
    public void RunningAndRestartingTweensAllocateNothingAfterWarmUp()
    {
        using var host = new HeadlessHost();
        var transforms = new Transform[Count];
        var rects = new RectTransform[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("piece");
            transforms[i] = go.Transform;
            rects[i] = go.AddComponent<RectTransform>();
        }
        var system = TweenSystem.For(host.Engine);

        StartAll(transforms, rects);
        host.Step(120);
        system.StopAll();
        host.Step();
        StartAll(transforms, rects);
        host.Step(120);
        Assert.Equal(Count, system.RunningCount);

        long running = ThreadAllocations.Fewest(3, _ => host.Step(120));

        long starting = long.MaxValue;
        for (int k = 0; k < 3 && starting > 0; k++)
        {
            system.StopAll();
            system.Tick(1f / 60f);
            starting = Math.Min(starting, ThreadAllocations.Fewest(1, _ => StartAll(transforms, rects)));
        }

        Assert.Equal(0, running);
        Assert.Equal(0, starting);
        Assert.Equal(Count, system.RunningCount);
    }
}
