using System.Numerics;
using Corvane.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Corvane.Platform.Physics2D;

/// <summary>
/// Makes the <see cref="Collider2D"/>s on its own object one body of the engine's 2D world, stepped at every physics
/// step. Its pose is its object's placement in the parent's frame: the anchored position and rotation of a
/// <c>RectTransform</c> (canvas units, y down, degrees clockwise) or else the local x, y and rotation about z of the
/// transform. Bodies meant to touch must therefore share a parent. A dynamic or kinematic body writes its pose back
/// after every step; a placement changed by other code moves the body there at the next step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType;
    private float gravityScale = 1f;
    private bool freezeRotation;
    private Vector2 velocity;
    private float angularVelocity;

    internal Body? Body;
    internal Vector2 WrittenPosition;
    internal float WrittenAngle;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (Body is { } b)
            {
                b.BodyType = PhysicsWorld2D.ToAether(value);
                b.Awake = true;
            }
        }
    }

    /// <summary>Factor of the world's gravity on this body; 0 floats it. Non-finite values are refused.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A gravity scale is a finite number.");
            if (gravityScale == value) return;
            gravityScale = value;
            if (Body is { } b && bodyType == RigidbodyType2D.Dynamic) b.Awake = true;
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Body is { } b) b.FixedRotation = value;
        }
    }

    /// <summary>
    /// Placement units per second; kept and applied when the body enters the world if it is not there yet.
    /// A static body has none. Non-finite values are ignored.
    /// </summary>
    public Vector2 Velocity
    {
        get => Body is { } b ? PhysicsWorld2D.ToUnits(b.LinearVelocity, World.UnitsPerMeter) : velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            velocity = value;
            if (Body is { } b && bodyType != RigidbodyType2D.Static)
            {
                b.LinearVelocity = PhysicsWorld2D.ToMeters(value, World.UnitsPerMeter);
                b.Awake = true;
            }
        }
    }

    /// <summary>Degrees per second in the placement's own sense of rotation. Non-finite values are ignored.</summary>
    public float AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity * MathUtil.Rad2Deg : angularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            angularVelocity = value;
            if (Body is { } b && bodyType != RigidbodyType2D.Static)
            {
                b.AngularVelocity = value * MathUtil.Deg2Rad;
                b.Awake = true;
            }
        }
    }

    /// <summary>Density times area of the colliders, in placement units; 0 while not simulated or not dynamic.</summary>
    public float Mass => Body?.Mass ?? 0f;

    /// <summary>True while the body rests and is left out of the steps until something wakes it.</summary>
    public bool IsSleeping => Body is { Awake: false };

    public void WakeUp()
    {
        if (Body is { } b) b.Awake = true;
    }

    private PhysicsWorld2D World => PhysicsWorld2D.For(Engine);

    protected override void OnEnable() => World.AddBody(this);

    protected override void OnDisable()
    {
        // What it moved at is kept for when it comes back.
        if (Body is { } b)
        {
            velocity = PhysicsWorld2D.ToUnits(b.LinearVelocity, World.UnitsPerMeter);
            angularVelocity = b.AngularVelocity * MathUtil.Rad2Deg;
        }
        World.RemoveBody(this);
    }

    internal Vector2 PendingVelocity => velocity;
    internal float PendingAngularVelocity => angularVelocity;
}
