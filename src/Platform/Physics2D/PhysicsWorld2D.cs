using Corvane.Platform.Core;
using Corvane.Platform.UI;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Corvane.Platform.Physics2D;

/// <summary>
/// The engine's 2D world on Aether: made with the first 2D body or collider, stepped single-threaded at every fixed
/// step after the components' physics step. Aether's own gravity stays zero: each awake dynamic body gains the world's
/// gravity times its <see cref="Rigidbody2D.GravityScale"/> before the step, which is how a per-body scale is had.
/// Continuous collision is off: Aether's time-of-impact pass allocates at every hit. Keep walls thicker than a fast
/// body travels in one step (Aether caps that at two metres) so that nothing tunnels through.
/// </summary>
internal sealed class PhysicsWorld2D : IFrameSystem
{
    private readonly World world = new(AetherVector2.Zero);
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Collider2D> found = new();
    private Vector2 gravity = new(0f, -9.81f);
    private float unitsPerMeter = 1f;

    static PhysicsWorld2D() => nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;

    private PhysicsWorld2D() { }

    public static PhysicsWorld2D For(Engine engine) => engine.GetService(static e =>
    {
        var w = new PhysicsWorld2D();
        e.AddFixedSystem(w);
        return w;
    });

    /// <summary>Placement units per second squared.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity is a finite vector.");
            gravity = value;
            for (int i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
        }
    }

    /// <summary>
    /// Placement units in one simulated metre. Aether is tuned for bodies of about a metre moving less than two metres
    /// a step, so canvas-sized balls need a scale of about 100. Changing it rebuilds the live bodies.
    /// </summary>
    public float UnitsPerMeter
    {
        get => unitsPerMeter;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Units per metre is a positive number.");
            if (unitsPerMeter == value) return;
            var live = bodies.ToArray();
            var loose = colliders.FindAll(static c => c.OwnBody is null);
            foreach (var b in live) RemoveBody(b);
            foreach (var c in loose) RemoveCollider(c);
            unitsPerMeter = value;
            foreach (var b in live) AddBody(b);
            foreach (var c in loose) AddCollider(c);
        }
    }

    public int BodyCount => world.BodyList.Count;

    /// <summary>
    /// Runs the paths the first 2D bodies take (bodies, box and circle fixtures, contacts, steps) once in a world of
    /// its own, so that they are compiled before a scene needs them; the engine's world is not touched.
    /// </summary>
    public static void Prewarm()
    {
        var scratch = new World(new AetherVector2(0f, -9.81f));
        var floor = scratch.CreateBody(AetherVector2.Zero, 0f, BodyType.Static);
        floor.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(
            nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(4f, 0.5f, AetherVector2.Zero, 0f), 1f));
        for (int i = 0; i < 3; i++)
        {
            var ball = scratch.CreateBody(new AetherVector2(0.3f * i, 1f + i), 0f, BodyType.Dynamic);
            ball.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(0.25f, 1f)).Restitution = 0.4f;
            ball.LinearVelocity = new AetherVector2(0f, -3f);
        }
        for (int i = 0; i < 30; i++) scratch.Step(1f / 50f);
        scratch.Clear();
    }

    public void AddBody(Rigidbody2D body)
    {
        if (body.Body is not null) return;
        ReadPlacement(body.GameObject, out var position, out float angle);
        var b = world.CreateBody(ToMeters(position, unitsPerMeter), angle, ToAether(body.BodyType));
        b.IgnoreGravity = true;
        b.FixedRotation = body.FreezeRotation;
        b.Tag = body;
        body.Body = b;
        body.WrittenPosition = position;
        body.WrittenAngle = angle;
        bodies.Add(body);

        // Its colliders leave the static bodies they had on their own.
        found.Clear();
        body.GameObject.GetComponents(found);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.OwnBody is null && c.Fixture is not null) DropFixture(c);
            Attach(c, body);
        }
        if (body.BodyType != RigidbodyType2D.Static)
        {
            b.LinearVelocity = ToMeters(body.PendingVelocity, unitsPerMeter);
            b.AngularVelocity = body.PendingAngularVelocity * MathUtil.Deg2Rad;
        }
    }

    public void RemoveBody(Rigidbody2D body)
    {
        if (body.Body is not { } b) return;
        bodies.Remove(body);
        found.Clear();
        body.GameObject.GetComponents(found);
        for (int i = 0; i < found.Count; i++)
            if (found[i].OwnBody == body) { found[i].OwnBody = null; found[i].Fixture = null; }
        world.Remove(b);
        body.Body = null;
        // Colliders still enabled without their body stand as scenery.
        for (int i = 0; i < found.Count; i++)
            if (found[i].IsActiveAndEnabled && found[i].Fixture is null && !body.IsActiveAndEnabled) AddCollider(found[i]);
    }

    public void AddCollider(Collider2D collider)
    {
        if (collider.Fixture is not null) return;
        if (!colliders.Contains(collider)) colliders.Add(collider);
        var body = collider.GameObject.GetComponent<Rigidbody2D>();
        if (body is { IsActiveAndEnabled: true })
        {
            // An enabled body takes its colliders in when it enters the world.
            if (body.Body is not null) Attach(collider, body);
            return;
        }
        ReadPlacement(collider.GameObject, out var position, out float angle);
        var own = world.CreateBody(ToMeters(position, unitsPerMeter), angle, BodyType.Static);
        collider.Fixture = own.CreateFixture(collider.CreateShape(unitsPerMeter));
        Configure(collider);
    }

    public void RemoveCollider(Collider2D collider)
    {
        colliders.Remove(collider);
        if (collider.Fixture is not null) DropFixture(collider);
    }

    private void Attach(Collider2D collider, Rigidbody2D body)
    {
        collider.OwnBody = body;
        collider.Fixture = body.Body!.CreateFixture(collider.CreateShape(unitsPerMeter));
        Configure(collider);
    }

    private static void Configure(Collider2D collider)
    {
        collider.Fixture!.Friction = collider.Friction;
        collider.Fixture.Restitution = collider.Bounciness;
    }

    private void DropFixture(Collider2D collider)
    {
        var fixture = collider.Fixture!;
        var b = fixture.Body;
        if (collider.OwnBody is null) world.Remove(b);
        else if (b.World is not null) b.Remove(fixture);
        collider.Fixture = null;
        collider.OwnBody = null;
    }

    void IFrameSystem.Tick(float deltaSeconds)
    {
        if (bodies.Count == 0 && colliders.Count == 0) return;
        var g = ToMeters(gravity, unitsPerMeter) * deltaSeconds;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var b = body.Body!;
            ReadPlacement(body.GameObject, out var position, out float angle);
            if (position != body.WrittenPosition || angle != body.WrittenAngle)
            {
                b.SetTransform(ToMeters(position, unitsPerMeter), angle);
                b.Awake = true;
            }
            if (body.BodyType == RigidbodyType2D.Dynamic && b.Awake && body.GravityScale != 0f)
                b.LinearVelocity += g * body.GravityScale;
        }
        world.Step(deltaSeconds);
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.BodyType == RigidbodyType2D.Static) continue;
            var b = body.Body!;
            var position = ToUnits(b.Position, unitsPerMeter);
            float angle = b.Rotation;
            WritePlacement(body.GameObject, position, angle);
            body.WrittenPosition = position;
            body.WrittenAngle = angle;
        }
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal static AetherVector2 ToMeters(Vector2 v, float unitsPerMeter) => new(v.X / unitsPerMeter, v.Y / unitsPerMeter);

    internal static Vector2 ToUnits(AetherVector2 v, float unitsPerMeter) => new(v.X * unitsPerMeter, v.Y * unitsPerMeter);

    /// <summary>The object's pose in its parent's frame: radians, in the frame's own sense of rotation.</summary>
    internal static void ReadPlacement(GameObject obj, out Vector2 position, out float angle)
    {
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            position = rect.AnchoredPosition;
            angle = rect.Rotation * MathUtil.Deg2Rad;
            return;
        }
        var t = obj.Transform;
        var p = t.LocalPosition;
        position = new Vector2(p.X, p.Y);
        var q = t.LocalRotation;
        angle = 2f * MathF.Atan2(q.Z, q.W);
    }

    private static void WritePlacement(GameObject obj, Vector2 position, float angle)
    {
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = position;
            rect.Rotation = angle * MathUtil.Rad2Deg;
            return;
        }
        var t = obj.Transform;
        t.LocalPosition = new System.Numerics.Vector3(position.X, position.Y, t.LocalPosition.Z);
        t.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, angle);
    }
}
