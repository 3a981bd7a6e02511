using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>A health bar in the scene: scaled along its local x, or slid sideways when it is seen through a mask.</summary>
public sealed class HealthBar3D : HealthBar
{
    private const float MaskedSlide = 10f;

    public Transform transBar = null!;

    /// <summary>The bar's pivot is its centre, so it is shifted to stay left-aligned.</summary>
    public bool anchoredMiddle;

    /// <summary>The bar is shown through a mask and slid sideways instead of scaled.</summary>
    public bool masked;

    public override void UpdateBar()
    {
        var position = transBar.LocalPosition;
        if (masked)
        {
            position.X = (1f - percentHealth) * MaskedSlide;
            transBar.LocalPosition = position;
            return;
        }
        var scale = transBar.LocalScale;
        scale.X = percentHealth;
        transBar.LocalScale = scale;
        if (anchoredMiddle)
        {
            position.X = (percentHealth - 1f) * 0.5f;
            transBar.LocalPosition = position;
        }
        transBar.GameObject.SetActive(scale.X > 0f);
    }
}
