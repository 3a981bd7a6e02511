using System.Numerics;
using Jitter2.Dynamics;

namespace Corvane.Platform.Physics;

/// <summary>
/// The simulation's record of one enabled <see cref="Rigidbody"/>. Kept outside the component's own fields so that a
/// copy of a live object starts without its original's simulated body.
/// </summary>
internal sealed class BodyEntry
{
    public BodyEntry(Rigidbody owner) => Owner = owner;

    public Rigidbody Owner { get; }

    /// <summary>Null while the body is not in a simulation.</summary>
    public RigidBody? Body;

    /// <summary>
    /// The simulated body kept, static, without shapes and asleep, while the component is disabled: a body switched
    /// off and on again (a meter's indicator shown each bout) makes no new one. Removed for good when it is destroyed.
    /// </summary>
    public RigidBody? Parked;

    /// <summary>Number of parents: bodies are written back parents first, so that children land where they were simulated.</summary>
    public int Depth;

    /// <summary>The placement last read from or written to the transform, to notice a kinematic move.</summary>
    public int TransformVersion = -1;

    /// <summary>The last finite pose, where a body that blew up is put back.</summary>
    public Vector3 SafePosition;
    public Quaternion SafeRotation = Quaternion.Identity;
}
