using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Corvane.Platform.Physics2D;

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in placement units; both positive.</summary>
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;

    internal override Shape CreateShape(float unitsPerMeter)
    {
        if (!(Size.X > 0f && Size.Y > 0f) || !float.IsFinite(Size.X + Size.Y))
            throw new InvalidOperationException($"{this}: a box needs a positive size, not {Size}.");
        float k = 1f / unitsPerMeter;
        var corners = PolygonTools.CreateRectangle(Size.X * k / 2, Size.Y * k / 2, new nkast.Aether.Physics2D.Common.Vector2(Offset.X * k, Offset.Y * k), 0f);
        return new PolygonShape(corners, Density * unitsPerMeter * unitsPerMeter);
    }
}
