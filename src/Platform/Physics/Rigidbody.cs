using System.Numerics;
using Corvane.Platform.Core;
using Jitter2.Dynamics;

namespace Corvane.Platform.Physics;

/// <summary>
/// Makes the colliders on its object and below it one moving body. Trigger overlaps are reported only for pairs where at
/// least one side belongs to an enabled body, and never between two colliders of the same body.
/// </summary>
/// <remarks>
/// A dynamic body is moved by gravity, contacts, joints and forces, and writes its pose into its transform after every
/// physics step; a kinematic one follows its transform and pushes dynamic bodies out of its way. The solid colliders'
/// shapes are taken, relative to the body, when they are enabled. A disabled body leaves the simulation at once.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private int collisionGroup;
    private BodyEntry? entry;

    /// <summary>Moved only through its placement, never by the simulation.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            SimulationOrNull?.ApplySettings(this);
        }
    }

    /// <summary>Kilograms; always positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive, finite number of kilograms.");
            mass = value;
            SimulationOrNull?.UpdateMass(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            SimulationOrNull?.ApplySettings(this);
        }
    }

    /// <summary>Bodies that share a group other than 0 never touch each other (the limbs of one ragdoll).</summary>
    public int CollisionGroup
    {
        get => collisionGroup;
        set => collisionGroup = value;
    }

    /// <summary>Metres per second in world space; zero while the body is not simulated. Non-finite values are ignored.</summary>
    public Vector3 Velocity
    {
        get => Entry.Body is { } b ? Simulation.ToNumerics(b.Velocity) : Vector3.Zero;
        set
        {
            if (Entry.Body is not { } b || !IsFinite(value)) return;
            b.Velocity = Simulation.ToJitter(value);
            b.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about world axes; zero while the body is not simulated. Non-finite values are ignored.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry.Body is { } b ? Simulation.ToNumerics(b.AngularVelocity) : Vector3.Zero;
        set
        {
            if (Entry.Body is not { } b || !IsFinite(value)) return;
            b.AngularVelocity = Simulation.ToJitter(value);
            b.SetActivationState(true);
        }
    }

    /// <summary>At rest and no longer simulated until something wakes it: it settled, or it fell out of the world.</summary>
    public bool IsSleeping => Entry.Body is { } b && !b.IsActive;

    /// <summary>Pushes a dynamic body; kinematic and disabled bodies, and non-finite vectors, are left alone.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Entry.Body is not { } b || b.MotionType != MotionType.Dynamic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                b.Velocity += Simulation.ToJitter(force * (Engine.FixedStepSeconds / mass));
                b.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                b.Velocity += Simulation.ToJitter(force * Engine.FixedStepSeconds);
                b.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                b.Velocity += Simulation.ToJitter(force / mass);
                b.SetActivationState(true);
                break;
            default:
                b.Velocity += Simulation.ToJitter(force);
                b.SetActivationState(true);
                break;
        }
    }

    internal BodyEntry Entry => entry is { } e && e.Owner == this ? e : entry = new BodyEntry(this);

    private Simulation? SimulationOrNull => Entry.Body is not null ? PhysicsWorld.For(Engine).Simulation : null;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnEnable() => PhysicsWorld.For(Engine).AddBody(this);

    protected override void OnDisable() => PhysicsWorld.For(Engine).RemoveBody(this);

    // Found, not made: a body that was never enabled leaves no world behind to make at teardown.
    protected override void OnDestroy() => Engine.FindService<PhysicsWorld>()?.ForgetBody(this);
}
