using Corvane.Platform.Core;

namespace Corvane.Platform.Physics;

/// <summary>
/// Makes the colliders on its object and below it one moving body. Trigger overlaps are reported only for pairs where at
/// least one side belongs to an enabled body, and never between two colliders of the same body.
/// </summary>
/// <remarks>
/// Bodies are moved only through their placement for now: every body behaves as kinematic. A dynamic simulation will
/// later move the bodies that are not <see cref="IsKinematic"/> by gravity, contacts and joints, using <see cref="Mass"/>.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float mass = 1f;

    /// <summary>Moved only through its placement, never by the simulation.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Kilograms; always positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive, finite number of kilograms.");
            mass = value;
        }
    }
}
