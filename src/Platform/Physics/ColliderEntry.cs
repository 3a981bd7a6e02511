namespace Corvane.Platform.Physics;

/// <summary>
/// The physics world's record of one collider. Kept outside the collider's own value fields so that a copy of a live
/// object (which copies fields one by one) starts with a record of its own instead of its original's.
/// </summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(Collider owner) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>Order of first registration; kept for the collider's whole life, 0 before it.</summary>
    public int Sequence;

    /// <summary>Bumped at every registration, so that an overlap seen before a disable is never taken for a later one.</summary>
    public int Registration;

    public bool IsRegistered;

    /// <summary>The attached body as of the current physics step.</summary>
    public Rigidbody? Body;

    /// <summary>The solid shape in the simulation, on <see cref="Host"/>; null for triggers and before a simulation exists.</summary>
    public Jitter2.Collision.Shapes.RigidBodyShape? SimShape;

    /// <summary>Where <see cref="SimShape"/> sits on its body.</summary>
    public ShapePlacement SimPlacement;

    /// <summary>
    /// The shape last taken off a body, kept for the next time the collider goes on one: a collider switched off and on
    /// again at the same place on its body (a ragdoll's limbs when it goes limp) makes no new shape.
    /// </summary>
    public Jitter2.Collision.Shapes.RigidBodyShape? SpareShape;
    public ShapePlacement SparePlacement;

    /// <summary>The simulated body carrying <see cref="SimShape"/>: the attached body's, or a static one of its own.</summary>
    public Jitter2.Dynamics.RigidBody? Host;

    /// <summary>The static body made for scenery, kept so that it can be moved and removed.</summary>
    public Jitter2.Dynamics.RigidBody? StaticHost;

    public int StaticVersion = -1;

    public WorldShape Shape;
    public int ShapeVersion;
    public bool ShapeValid;
}
