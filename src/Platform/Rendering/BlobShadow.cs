using System.Numerics;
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

    /// <summary>
    /// Height of the upright thing that casts the shadow, in world units. Above 0 the shadow leans away from the light
    /// (longer the lower the light) and a small dark contact spot stays under the object; 0 keeps a plain ellipse.
    /// </summary>
    public float CasterHeight { get; set; }

    // Low suns would throw endless shadows; beyond this slope the blob stops growing.
    private const float MaxSlope = 1.2f;
    // A blob covers only the dense part of the cast shadow.
    private const float CastShare = 0.45f;
    private const float ContactRadius = 0.6f, ContactOpacity = 0.8f, ContactFadeShare = 0.2f;

    /// <summary>
    /// The ellipse on the ground under a light travelling along <paramref name="lightDirection"/>: its centre and its
    /// two half-axes (world vectors, their lengths the radii).
    /// </summary>
    public void Footprint(Vector3 lightDirection, out Vector3 centre, out Vector3 along, out Vector3 across)
    {
        var p = Transform.Position;
        centre = new Vector3(p.X, GroundHeight, p.Z);
        var light = new Vector2(lightDirection.X, lightDirection.Z);
        float slope = lightDirection.Y < -1e-4f ? MathF.Min(MaxSlope, light.Length() / -lightDirection.Y) : MaxSlope;
        if (CasterHeight > 0 && light.LengthSquared() > 1e-8f && slope > 0.02f)
        {
            light = Vector2.Normalize(light);
            var axis = new Vector3(light.X, 0, light.Y);
            float lift = MathF.Max(0, p.Y - GroundHeight);
            float cast = CasterHeight * slope * CastShare;
            centre += axis * (cast + lift * slope);
            along = axis * (Radius + cast);
            across = new Vector3(axis.Z, 0, -axis.X) * Radius;
            return;
        }
        var f = Transform.Forward;
        var heading = new Vector2(f.X, f.Z);
        heading = heading.LengthSquared() > 1e-8f ? Vector2.Normalize(heading) : Vector2.UnitY;
        along = new Vector3(heading.X, 0, heading.Y) * Radius * Stretch;
        across = new Vector3(heading.Y, 0, -heading.X) * Radius;
    }

    /// <summary>Darkness of the contact spot right under the object; it fades out within a fifth of the fade height.</summary>
    public float ContactSpotOpacity
    {
        get
        {
            if (CasterHeight <= 0) return 0;
            float h = Transform.Position.Y - GroundHeight;
            if (h < -0.05f) return 0;
            float fade = FadeHeight > 0 ? FadeHeight * ContactFadeShare : 1f;
            return Opacity * ContactOpacity * MathUtil.Clamp01(1f - h / fade);
        }
    }

    /// <summary>Radius of the contact spot.</summary>
    public float ContactSpotRadius => Radius * ContactRadius;

    protected override void OnEnable() => SceneRenderer.For(Engine).Add(this);
    protected override void OnDisable() => SceneRenderer.For(Engine).Remove(this);
}
