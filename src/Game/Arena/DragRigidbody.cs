using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Lets the pointer grab a physics body: a press on a body whose object is tagged with one of
/// <see cref="layerOfDrag"/> ties it, at the point hit, to a hidden kinematic attachment point through spring drives;
/// dragging moves that point under the pointer at the depth of the grab; releasing destroys it.
/// </summary>
/// <remarks>The engine has tags, not physics layers: <see cref="layerOfDrag"/> names tags. The owner of the pointer
/// events (the scene) calls the three Handle methods with screen positions in pixels.</remarks>
public sealed class DragRigidbody : Component
{
    /// <summary>Spring of the joint drives.</summary>
    public float force = 600f;

    /// <summary>Damper of the joint drives.</summary>
    public float damping = 6f;

    /// <summary>Tags of the objects that can be grabbed.</summary>
    public List<string> layerOfDrag = new();

    private float grabDistance;

    /// <summary>The attachment point of the current grab; null when there is none.</summary>
    public Transform? jointTrans { get; private set; }

    public void HandleInputBegin(Vector2 screenPosition)
    {
        if (Camera.Main is not { } camera) return;
        var ray = camera.ScreenPointToRay(screenPosition);
        if (!Physics.Raycast(ray.Origin, ray.Direction, camera.Far, out var hit, includeTriggers: false)) return;
        if (!layerOfDrag.Contains(hit.Collider.GameObject.Tag) || hit.Collider.AttachedRigidbody is not { } body) return;
        HandleInputEnd(screenPosition);
        grabDistance = hit.Distance;
        jointTrans = AttachJoint(body, hit.Point);
    }

    public void HandleInput(Vector2 screenPosition)
    {
        if (jointTrans is null || Camera.Main is not { } camera) return;
        var ray = camera.ScreenPointToRay(screenPosition);
        jointTrans.Position = ray.Origin + Vector3.Normalize(ray.Direction) * grabDistance;
    }

    public void HandleInputEnd(Vector2 screenPosition)
    {
        if (jointTrans is null) return;
        GameObject.Destroy(jointTrans.GameObject);
        jointTrans = null;
    }

    internal Transform AttachJoint(Rigidbody rb, Vector3 attachmentPosition)
    {
        var point = new GameObject("Attachment Point");
        point.Transform.Position = attachmentPosition;
        point.AddComponent<Rigidbody>().IsKinematic = true;
        point.AddComponent(new ConfigurableJoint
        {
            ConnectedBody = rb,
            LockPosition = false,
            PositionDrive = NewJointDrive(force, damping),
            RotationDrive = NewJointDrive(force, damping),
        });
        return point.Transform;
    }

    internal static JointDrive NewJointDrive(float force, float damping) => new(force, damping, float.PositiveInfinity);

    protected override void OnDisable() => HandleInputEnd(Vector2.Zero);
}
