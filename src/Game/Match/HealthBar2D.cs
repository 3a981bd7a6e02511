using System.Globalization;
using System.Numerics;
using Corvane.Platform.Tweening;
using Olvenmark.Utilities;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>A UI health bar: a fill, damage trails that follow it one after another, and the remaining points.</summary>
public sealed class HealthBar2D : HealthBar
{
    private const float BarSeconds = 0.5f;
    private const float TrailDelaySeconds = 0.25f;

    public bool animateBars;
    public Label textHealth = null!;

    /// <summary>The background; its size is the size of a full bar.</summary>
    public RectTransform baseBar = null!;
    public RectTransform greenBar = null!;

    /// <summary>Damage trails; trail i starts (i + 1) × 0.25 s after the fill.</summary>
    public List<RectTransform> redBars = new();

    public float deltaSizeX, deltaSizeY;

    private int shownHealth = -1;

    protected override void Awake()
    {
        deltaSizeX = baseBar.SizeDelta.X;
        deltaSizeY = baseBar.SizeDelta.Y;
    }

    public override void UpdateBar()
    {
        var size = new Vector2(deltaSizeX * percentHealth, deltaSizeY);
        if (animateBars)
        {
            // Earlier tweens on the same bars are left running.
            greenBar.DOSizeDelta(size, BarSeconds).SetEase(Ease.Flash);
            for (int i = 0; i < redBars.Count; i++)
                redBars[i].DOSizeDelta(size, BarSeconds).SetEase(Ease.Flash).SetDelay((i + 1) * TrailDelaySeconds);
        }
        else
        {
            greenBar.SizeDelta = size;
            for (int i = 0; i < redBars.Count; i++) redBars[i].SizeDelta = size;
        }
        int health = Math.Clamp((int)MathF.Round(percentHealth * maxHealth, MidpointRounding.ToEven), 0, maxHealth);
        if (health == shownHealth) return;
        shownHealth = health;
        textHealth.Text = NumberText.Of(health);
    }
}
