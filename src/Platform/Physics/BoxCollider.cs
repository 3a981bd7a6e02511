using System.Numerics;

namespace Corvane.Platform.Physics;

/// <summary>A box that turns and scales with its object: an oriented box in world space (skew from parents is ignored).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's local units, before its scale.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; InvalidateShape(); }
    }

    private protected override WorldShape ComputeWorldShape(Vector3 worldCenter)
        => WorldShape.Box(worldCenter, Transform.Rotation, size * Transform.LossyScale * 0.5f);
}
