using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.UI;

/// <summary>
/// Eases its rectangle in every time it is shown: from <see cref="FromScale"/> of its resting scale up past it and
/// back, on real time, so that panels opened over a paused game move too. The resting scale is the one it had when
/// first shown.
/// </summary>
public sealed class PopIn : Component
{
    private RectTransform? rect;
    private Vector2 rest;
    private Tween tween;

    public float FromScale { get; set; } = 0.86f;
    public float DurationSeconds { get; set; } = 0.24f;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        if (rect is not null) rest = rect.Scale;
    }

    protected override void OnEnable()
    {
        if (rect is null) return;
        if (tween.IsRunning) tween.Stop();
        rect.Scale = rest * FromScale;
        tween = rect.DOScale(rest, DurationSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        // Hidden mid-way, it rests at full size: whoever reads the panel's layout while hidden sees its real size.
        if (tween.IsRunning) tween.Stop();
        if (rect is not null) rect.Scale = rest;
    }
}
