using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>The menu's prize button: a ring filled with the wheel's progress that pulses once the wheel is ready.</summary>
public sealed class PrizeButton : Component
{
    public FortuneWheelManager wheel = null!;
    public Image ring = null!;
    public RectTransform pulse = null!;
    public GameObject readyMark = null!;

    protected override void Update()
    {
        float progress = wheel.Progress;
        ring.FillAmount = progress;
        bool ready = progress >= 1f;
        if (readyMark.ActiveSelf != ready) readyMark.SetActive(ready);
        float s = ready ? 1f + 0.08f * MathF.Sin((float)Engine.Clock.GameTime * 6f) : 1f;
        pulse.Scale = new Vector2(s);
    }
}
