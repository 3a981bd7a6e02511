using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A little burst of stars where a falling body part hits something hard: on a limp figure's head and torso. A hit is
/// a sudden change of the part's velocity with an upward share (ground, a prop, another body from below), so it works
/// against the built-in ground as well as against colliders.
/// </summary>
public sealed class ImpactStars : Component
{
    public ParticleSystem stars = null!;

    /// <summary>Smallest change of velocity in one physics step, in metres per second, that shows stars.</summary>
    public float minSpeed = 1.2f;

    /// <summary>Game seconds after a shown hit during which further hits of this part show nothing.</summary>
    public float cooldownSeconds = 0.5f;

    public int starsPerHit = 9;

    private Rigidbody? body;
    private Vector3 lastVelocity;
    private double limpSince = double.NaN, quietUntil = double.NegativeInfinity;

    /// <summary>Hits shown since creation.</summary>
    public int Hits { get; private set; }

    protected override void FixedUpdate()
    {
        body ??= GetComponent<Rigidbody>();
        double now = Engine.Clock.GameTime;
        if (body is null || body.IsKinematic)
        {
            limpSince = double.NaN;
            return;
        }
        var velocity = body.Velocity;
        // The throw that starts the fall comes before the first limp step, so it is never taken for a hit.
        if (double.IsNaN(limpSince))
        {
            limpSince = now;
            lastVelocity = velocity;
            return;
        }
        var change = velocity - lastVelocity;
        lastVelocity = velocity;
        if (now < quietUntil) return;
        if (change.Y < 0.5f * minSpeed || change.LengthSquared() < minSpeed * minSpeed) return;
        quietUntil = now + cooldownSeconds;
        Hits++;
        if (stars is null) return;
        var at = Transform.Position;
        stars.Transform.Position = new Vector3(at.X, MathF.Max(at.Y, 0.1f), at.Z);
        stars.Burst(starsPerHit);
    }

    /// <summary>One star effect on <paramref name="root"/>, shown by hits of each of <paramref name="parts"/>.</summary>
    public static void AttachTo(Transform root, params Transform[] parts)
    {
        var fx = new GameObject("Impact Stars", root).AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.EmissionRate = 0f;
        fx.Sprite = ParticleSprite.Star;
        fx.Shape = ParticleShape.Cone;
        fx.ConeAngle = 70f;
        fx.ShapeRadius = 0.05f;
        fx.StartSpeed = new FloatRange(1.4f, 2.4f);
        fx.StartSize = new FloatRange(0.26f, 0.36f);
        fx.StartColor = new ColorRange(Color.FromHex("#FFE14D"), Color.FromHex("#FFF6B0"));
        // Full and bright most of their short life, then a quick shrink.
        fx.EndColor = Color.White.WithAlpha(0.6f);
        fx.EndSize = 0.3f;
        fx.Lifetime = new FloatRange(0.6f, 0.9f);
        fx.AngularVelocity = new FloatRange(-360f, 360f);
        fx.Gravity = new Vector3(0f, -3f, 0f);
        fx.Drag = 2f;
        fx.Capacity = 32;
        fx.OwnRandom = true;
        foreach (var part in parts) part.GameObject.AddComponent(new ImpactStars { stars = fx });
    }
}
