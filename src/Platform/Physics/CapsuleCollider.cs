using System.Numerics;

namespace Corvane.Platform.Physics;

/// <summary>
/// A cylinder with hemispherical ends along one local axis. The length scales with the object's scale along that axis,
/// the radius with the larger of the other two; a capsule shorter than its width is a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    /// <summary>Radius in the object's local units, before its scale.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; InvalidateShape(); }
    }

    /// <summary>Whole length, ends included, in the object's local units before its scale.</summary>
    public float Height
    {
        get => height;
        set { height = value; InvalidateShape(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { direction = value; InvalidateShape(); }
    }

    private protected override WorldShape ComputeWorldShape(Vector3 worldCenter)
    {
        var s = Vector3.Abs(Transform.LossyScale);
        var rotation = Transform.Rotation;
        (Vector3 axis, float along, float across) = direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Y => (Vector3.UnitY, s.Y, MathF.Max(s.X, s.Z)),
            _ => (Vector3.UnitZ, s.Z, MathF.Max(s.X, s.Y)),
        };
        float r = MathF.Abs(radius) * across;
        float halfSegment = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
        var half = Vector3.Transform(axis, rotation) * halfSegment;
        return WorldShape.Capsule(worldCenter - half, worldCenter + half, r);
    }
}
