using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Physics;

/// <summary>One side's view of a contact between two solid colliders.</summary>
public readonly struct Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other side's body; null for scenery.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A world point of the contact as it began; for an exit, the last one known.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal at <see cref="Point"/>, pointing from the other side toward the receiver.</summary>
    public Vector3 Normal { get; }
}
