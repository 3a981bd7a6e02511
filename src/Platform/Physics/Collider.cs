using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Physics;

/// <summary>
/// A shape on a scene object, placed by the object's transform. It takes part in overlaps and queries while it is
/// enabled on an active object. A collider with no <see cref="Rigidbody"/> on its object or above it is static scenery.
/// </summary>
/// <remarks>
/// A trigger reports overlaps through <see cref="ITriggerEnterHandler"/>, <see cref="ITriggerStayHandler"/> and
/// <see cref="ITriggerExitHandler"/> and is never pushed; see <see cref="Physics"/> for the rules and the order.
/// The kinds of shape are fixed by the engine, so that a simulation backend can map each one.
/// </remarks>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;
    private ColliderEntry? entry;

    private protected Collider()
    {
    }

    /// <summary>Reports overlaps instead of taking part in contacts.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Entry.IsRegistered) PhysicsWorld.For(Engine).Simulation?.Rehome(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled and turned with the object).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; InvalidateShape(); }
    }

    /// <summary>World-space box around the shape, from the current placement.</summary>
    public Bounds Bounds => WorldShape.Bounds;

    /// <summary>The enabled body that moves this collider: the nearest on its object or a parent; null for scenery.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var components = t.GameObject.Components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Rigidbody { IsActiveAndEnabled: true } body) return body;
            }
            return null;
        }
    }

    internal ColliderEntry Entry => entry is { } e && e.Owner == this ? e : entry = new ColliderEntry(this);

    /// <summary>The shape in world space, recomputed when the placement or the shape's settings changed.</summary>
    internal ref readonly WorldShape WorldShape
    {
        get
        {
            var e = UpdateWorldShape();
            return ref e.Shape;
        }
    }

    /// <summary>Brings <see cref="ColliderEntry.Shape"/> up to date and returns the entry.</summary>
    internal ColliderEntry UpdateWorldShape()
    {
        var e = Entry;
        int version = Transform.Version;
        if (!e.ShapeValid || version != e.ShapeVersion)
        {
            e.Shape = ComputeWorldShape(Transform.TransformPoint(center));
            e.ShapeVersion = version;
            e.ShapeValid = true;
        }
        return e;
    }

    private protected abstract WorldShape ComputeWorldShape(Vector3 worldCenter);

    private protected void InvalidateShape()
    {
        var e = Entry;
        e.ShapeValid = false;
        // A resized collider needs a shape of its new size, however small the change.
        e.SpareShape = null;
        if (e.SimShape is not null) PhysicsWorld.For(Engine).Simulation?.Rehome(this, reshaped: true);
    }

    protected sealed override void OnEnable() => PhysicsWorld.For(Engine).Register(this);

    protected sealed override void OnDisable() => PhysicsWorld.For(Engine).Unregister(this);

    protected sealed override void OnDestroy() => PhysicsWorld.For(Engine).Simulation?.Forget(this);
}
