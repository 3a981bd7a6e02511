using Corvane.Platform.Core;
using Corvane.Platform.Tweening;

namespace Corvane.Bench;

/// <summary>The tween load of the frame benchmark: endless yo-yo moves and scales on the first children.</summary>
internal static class BenchTweens
{
    /// <returns>The number of tweens started.</returns>
    public static int Start(GameObject root, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var t = root.Transform.GetChild(i % root.Transform.ChildCount);
            if (i % 2 == 0) t.DOLocalMoveY(1f + i % 7 * 0.1f, 0.5f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
            else t.DOScale(1.2f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
        }
        return count;
    }
}
