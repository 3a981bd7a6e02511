using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

/// <summary>A steady spin of its own element about its z axis, 90 degrees every 1.5 seconds, for as long as it exists.</summary>
public sealed class RotateUI : Component
{
    private const float QuarterTurnSeconds = 1.5f;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is { } rect)
            rect.DORotate(90f, QuarterTurnSeconds, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
        else
            Transform.DOLocalRotate(new Vector3(0, 0, 90f), QuarterTurnSeconds, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
    }
}
