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

    public WorldShape Shape;
    public int ShapeVersion;
    public bool ShapeValid;
}
