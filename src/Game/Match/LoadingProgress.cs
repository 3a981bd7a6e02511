using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The loading cover's bar: it fills while the cover is up, so that the wait behind it shows progress, and is full
/// as soon as the cover starts to lift. Empty again once the cover is gone.
/// </summary>
public sealed class LoadingProgress : Component
{
    public CanvasGroup cover = null!;
    public Image fill = null!;

    /// <summary>Seconds the cover usually stays: fade in, preparation, the pause, fade out.</summary>
    public float expectedSeconds = 2f;

    private float elapsed;
    private float lastAlpha;

    protected override void Update()
    {
        float alpha = cover.Alpha;
        if (alpha <= 0f)
        {
            elapsed = 0f;
            fill.FillAmount = 0f;
        }
        else if ((alpha < lastAlpha && lastAlpha >= 1f) || (fill.FillAmount >= 1f && alpha < 1f))
        {
            // Lifting: the wait is over.
            fill.FillAmount = 1f;
        }
        else
        {
            elapsed += Engine.Clock.DeltaTime;
            // Never quite full while the cover is still up: the end comes with the lift.
            fill.FillAmount = Math.Min(0.95f, elapsed / expectedSeconds);
        }
        lastAlpha = alpha;
    }
}
