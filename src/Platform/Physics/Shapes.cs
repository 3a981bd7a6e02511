using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvane.Platform.Physics;

/// <summary>Makes a collider's simulated shape, placed in the frame of the body that carries it.</summary>
internal static class Shapes
{
    private const float MinimumSize = 1e-3f;

    /// <summary>From the collider's placement as it is now; later moves of the collider relative to its body are not followed.</summary>
    public static RigidBodyShape Create(Collider collider, Vector3 hostPosition, Quaternion hostRotation) =>
        Create(Placement(collider, hostPosition, hostRotation));

    /// <summary>What a shape made now would be: its kind, size and place in the frame of the body that carries it.</summary>
    public static ShapePlacement Placement(Collider collider, Vector3 hostPosition, Quaternion hostRotation)
    {
        ref readonly var s = ref collider.WorldShape;
        var toHost = Quaternion.Conjugate(hostRotation);
        var offset = Vector3.Transform(s.Center - hostPosition, toHost);
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return new ShapePlacement(ShapeKind.Sphere, new Vector3(MathF.Max(s.Radius, MinimumSize), 0f, 0f), offset, Quaternion.Identity);
            case ShapeKind.Capsule:
            {
                var segment = s.SegmentB - s.SegmentA;
                float length = segment.Length();
                // The simulated capsule lies along its local y.
                var turn = length > MinimumSize
                    ? FromTo(Vector3.UnitY, Vector3.Transform(segment / length, toHost))
                    : Quaternion.Identity;
                return new ShapePlacement(ShapeKind.Capsule, new Vector3(MathF.Max(s.Radius, MinimumSize), MathF.Max(length, MinimumSize), 0f), offset, turn);
            }
            default:
            {
                var x = Vector3.Transform(s.AxisX, toHost);
                var y = Vector3.Transform(s.AxisY, toHost);
                var z = Vector3.Transform(s.AxisZ, toHost);
                // Rows are the images of the unit axes: v * rows turns v the way the box is turned in the body.
                var rows = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
                var turn = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rows));
                var size = Vector3.Max(s.HalfExtents * 2f, new Vector3(MinimumSize));
                return new ShapePlacement(s.Kind, size, offset, turn);
            }
        }
    }

    public static RigidBodyShape Create(in ShapePlacement p)
    {
        RigidBodyShape shape = p.Kind switch
        {
            ShapeKind.Sphere => new SphereShape(p.Size.X),
            ShapeKind.Capsule => new CapsuleShape(p.Size.X, p.Size.Y),
            _ => new BoxShape(p.Size.X, p.Size.Y, p.Size.Z),
        };
        return Place(shape, p.Offset, p.Turn);
    }

    /// <summary>
    /// Gives a kept plain box the size of <paramref name="p"/> when a new shape would be a plain box too, and takes the
    /// one id that new shape would have taken: every shape made later gets the id it would have had, so the order the
    /// simulation meets its pairs in is unchanged. Boxes resized this way (a meter's regions, sized anew each bout)
    /// make no new shape.
    /// </summary>
    public static bool TryResize(RigidBodyShape spare, in ShapePlacement p)
    {
        if (p.Kind != ShapeKind.Box || spare.GetType() != typeof(BoxShape) || !IsPlain(p.Offset, p.Turn)) return false;
        ((BoxShape)spare).Size = new JVector(p.Size.X, p.Size.Y, p.Size.Z);
        Jitter2.World.RequestId();
        return true;
    }

    private static bool IsPlain(Vector3 offset, Quaternion turn) => offset.LengthSquared() <= 1e-12f && MathF.Abs(turn.W) >= 0.999999f;

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion turn)
    {
        if (IsPlain(offset, turn)) return shape;
        var matrix = JMatrix.CreateFromQuaternion(new JQuaternion(turn.X, turn.Y, turn.Z, turn.W));
        var translation = new JVector(offset.X, offset.Y, offset.Z);
        return new TransformedShape(shape, translation, matrix);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
