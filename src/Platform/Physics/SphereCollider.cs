using System.Numerics;

namespace Corvane.Platform.Physics;

/// <summary>A sphere whose radius grows with the largest of its object's world scale factors.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units, before its scale.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; InvalidateShape(); }
    }

    private protected override WorldShape ComputeWorldShape(Vector3 worldCenter)
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return WorldShape.Sphere(worldCenter, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
