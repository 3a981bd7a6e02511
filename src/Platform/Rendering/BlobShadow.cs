using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// A soft dark ellipse on the ground plane under its object, turning with the object's heading and fading as the object
/// rises above the ground.
/// </summary>
public sealed class BlobShadow : Component
{
    internal int RegistrySlot = -1;

    /// <summary>Radius across the object (its x axis), in world units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Radius along the object's forward axis over <see cref="Radius"/>.</summary>
    public float Stretch { get; set; } = 1f;

    /// <summary>Darkness at the centre, 0 to 1, when the object touches the ground.</summary>
    public float Opacity { get; set; } = 0.35f;

    /// <summary>World height of the ground the shadow lies on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Height above the ground at which the shadow has faded out; 0 never fades.</summary>
    public float FadeHeight { get; set; } = 4f;

    /// <summary>Opacity after fading with height; 0 when the object is below the ground or too high.</summary>
    public float EffectiveOpacity
    {
        get
        {
            float h = Transform.Position.Y - GroundHeight;
            if (h < -0.05f) return 0;
            if (FadeHeight <= 0) return Opacity;
            return Opacity * MathUtil.Clamp01(1f - h / FadeHeight);
        }
    }

    protected override void OnEnable() => SceneRenderer.Of(Engine).Add(this);
    protected override void OnDisable() => SceneRenderer.Of(Engine).Remove(this);
}
