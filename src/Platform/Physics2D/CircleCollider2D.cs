using nkast.Aether.Physics2D.Collision.Shapes;

namespace Corvane.Platform.Physics2D;

public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Placement units; positive.</summary>
    public float Radius { get; set; } = 0.5f;

    internal override Shape CreateShape(float unitsPerMeter)
    {
        if (!(Radius > 0f) || float.IsInfinity(Radius)) throw new InvalidOperationException($"{this}: a circle needs a positive radius, not {Radius}.");
        float k = 1f / unitsPerMeter;
        // Aether's density is per square metre; ours per square unit.
        return new CircleShape(Radius * k, Density * unitsPerMeter * unitsPerMeter)
        {
            Position = new nkast.Aether.Physics2D.Common.Vector2(Offset.X * k, Offset.Y * k),
        };
    }
}
