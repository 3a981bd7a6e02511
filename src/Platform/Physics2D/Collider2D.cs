using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Physics2D;

/// <summary>
/// A solid 2D shape on its object, in placement units (see <see cref="Rigidbody2D"/>). It belongs to the
/// <see cref="Rigidbody2D"/> on the same object; without one it is static scenery. Its shape is taken when it is enabled
/// (or when its body is): change it, then disable and enable it again.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Centre of the shape relative to its object's placement.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Mass per square placement unit; only dynamic bodies use it.</summary>
    public float Density { get; set; } = 1f;

    public float Friction { get; set; } = 0.4f;

    /// <summary>0 for no bounce, 1 for a perfectly elastic one.</summary>
    public float Bounciness { get; set; }

    internal Rigidbody2D? OwnBody;
    internal nkast.Aether.Physics2D.Dynamics.Fixture? Fixture;

    protected override void OnEnable() => PhysicsWorld2D.For(Engine).AddCollider(this);

    protected override void OnDisable() => PhysicsWorld2D.For(Engine).RemoveCollider(this);

    /// <summary>The Aether shape in metres, <paramref name="unitsPerMeter"/> placement units to a metre.</summary>
    internal abstract nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape(float unitsPerMeter);
}
