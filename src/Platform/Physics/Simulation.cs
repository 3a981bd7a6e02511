using System.Numerics;
using Corvane.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Corvane.Platform.Physics;

/// <summary>
/// The rigid-body simulation behind the solid colliders, bodies and joints of one engine (Jitter2, stepped on one
/// thread so that runs repeat exactly). Triggers stay out of it: their overlaps are found by <see cref="PhysicsWorld"/>.
/// </summary>
/// <remarks>
/// A step: kinematic bodies and moved scenery take their transforms' placements, the joints that changed are rebuilt,
/// the world advances in 2 substeps, dynamic bodies write their poses back (parents first), poses that are no longer
/// finite are put back to the last good one, bodies below <see cref="Physics.FallLimit"/> are put to sleep, then the
/// contacts that began and ended are reported.
/// </remarks>
internal sealed class Simulation : IBroadPhaseFilter, IDisposable
{
    private const float GroundThickness = 2f;
    private const float GroundHalfWidth = 1000f;
    private const float MaxCoordinate = 1e5f;

    private readonly Engine engine;
    private readonly World world = new();
    private readonly List<BodyEntry> bodies = new(); // by depth
    private readonly List<ConfigurableJoint> joints = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    // Bodies of destroyed components, parked for the next ones: a new figure's limbs then take bodies whose contact
    // bookkeeping has grown already, instead of growing it in play at their first fall.
    private readonly Stack<RigidBody> spareBodies = new();
    private const int MaxSpareBodies = 256;
    private readonly List<(Arbiter Arbiter, ulong Key1, ulong Key2, bool Began)> events = new(256);
    private readonly List<Contact> contacts = new(256);
    private RigidBody? ground;
    private float groundHeight;
    private bool stepping;

    public Simulation(Engine engine)
    {
        this.engine = engine;
        world.SubstepCount = 2;
        world.BroadPhaseFilter = this;
        GroundHeight = 0f;
        Prewarm();
    }

    /// <summary>
    /// Fills the simulation's pools of contacts and islands, and runs its contact and joint paths once, with heaps of
    /// bodies far away that are simulated briefly and removed: the first real contacts then allocate (almost) nothing,
    /// and the first ragdoll that falls runs code that has run before.
    /// </summary>
    private void Prewarm()
    {
        // Several piles, so that several pooled islands grow large enough for a few ragdolls in a heap.
        const int piles = 6, perPile = 24, count = piles * perPile;
        var heap = new RigidBody[count];
        for (int i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            int pile = i / perPile, k = i % perPile;
            body.Position = new JVector(pile * 50f + k % 3 * 0.9f, 10000f + k / 9 * 0.9f, k / 3 % 3 * 0.9f);
            heap[i] = body;
        }
        var chain = PrewarmChain(new JVector(0f, 10020f, 0f));
        for (int i = 0; i < 5; i++) world.Step(Engine.FixedStepSeconds, false);
        for (int i = 0; i < count; i++) world.Remove(heap[i]);
        foreach (var body in chain) world.Remove(body);
    }

    /// <summary>
    /// A falling chain of the shapes colliders make (offset and turned ones too), held together by the constraints a
    /// ragdoll's joints use, over a box it lands on.
    /// </summary>
    private List<RigidBody> PrewarmChain(JVector at)
    {
        var bodies = new List<RigidBody>();
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(6f, 0.5f, 6f));
        floor.Position = at;
        floor.MotionType = MotionType.Static;
        bodies.Add(floor);
        var turned = JMatrix.CreateFromQuaternion(JQuaternion.CreateRotationZ(MathF.PI / 2f));
        RigidBodyShape[] shapes =
        [
            new CapsuleShape(0.2f, 0.6f), new SphereShape(0.25f), new BoxShape(0.4f, 0.6f, 0.3f),
            new TransformedShape(new CapsuleShape(0.15f, 0.5f), new JVector(0f, 0.1f, 0f), turned),
            new TransformedShape(new BoxShape(0.3f), new JVector(0.05f, 0f, 0f), turned),
        ];
        RigidBody? previous = null;
        for (int i = 0; i < shapes.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(shapes[i]);
            body.Position = at + new JVector(0.1f * i, 1f + 0.7f * i, 0f);
            body.SetMassInertia(2f);
            bodies.Add(body);
            if (previous is not null)
            {
                var pivot = at + new JVector(0.1f * i, 0.65f + 0.7f * i, 0f);
                world.CreateConstraint<BallSocket>(previous, body).Initialize(pivot);
                world.CreateConstraint<ConeLimit>(previous, body).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 45f));
                world.CreateConstraint<TwistAngle>(previous, body).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 20f));
                if (i == 1) world.CreateConstraint<LinearServo>(previous, body).Initialize(pivot);
                if (i == 2) world.CreateConstraint<AngularServo>(previous, body).Initialize(JQuaternion.Identity);
            }
            body.Velocity = new JVector(0f, -8f, 0f);
            body.AngularVelocity = new JVector(3f, 0f, 2f);
            previous = body;
        }
        return bodies;
    }

    public World World => world;

    /// <summary>No body and no joint left: nothing it simulates could move.</summary>
    public bool IsIdle => bodies.Count == 0 && joints.Count == 0 && !stepping;

    public void Dispose() => world.Dispose();

    public Vector3 Gravity
    {
        get => ToNumerics(world.Gravity);
        set => world.Gravity = ToJitter(value);
    }

    /// <summary>Height of the top of the built-in ground; null when there is none.</summary>
    public float? GroundHeight
    {
        get => ground is null ? null : groundHeight;
        set
        {
            if (value is { } h && float.IsFinite(h))
            {
                groundHeight = h;
                ground ??= CreateGround();
                ground.Position = new JVector(0f, groundHeight - GroundThickness * 0.5f, 0f);
                ground.SetActivationState(true);
            }
            else if (ground is not null)
            {
                world.Remove(ground);
                ground = null;
            }
        }
    }

    private RigidBody CreateGround()
    {
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(GroundHalfWidth * 2f, GroundThickness, GroundHalfWidth * 2f));
        body.MotionType = MotionType.Static;
        return body;
    }

    public void AddBody(Rigidbody rb, IReadOnlyList<Collider> colliders)
    {
        var entry = rb.Entry;
        if (entry.Body is not null) return;
        var body = Unpark(entry) ?? SpareBody(entry) ?? NewBody(entry);
        entry.Body = body;
        entry.Depth = 0;
        for (var t = rb.Transform.Parent; t is not null; t = t.Parent) entry.Depth++;
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].Depth > entry.Depth) at--;
        bodies.Insert(at, entry);
        ReadPose(entry, body);
        ApplySettings(rb);
        // Colliders below now belong to this body.
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Transform == rb.Transform || colliders[i].Transform.IsChildOf(rb.Transform)) Rehome(colliders[i]);
        UpdateMass(rb);
        MarkJointsOf(rb);
    }

    // Apart from Rehome: the callbacks' captured body would otherwise be allocated at every call of it.
    private RigidBody NewStaticHost()
    {
        var host = world.CreateRigidBody();
        host.MotionType = MotionType.Static;
        host.BeginCollide += a => OnCollide(host, a, true);
        host.EndCollide += a => OnCollide(host, a, false);
        return host;
    }

    private RigidBody NewBody(BodyEntry entry)
    {
        var body = world.CreateRigidBody();
        body.Tag = entry;
        // Bodies keep their speed in flight; turning dies down slowly.
        body.Damping = (0f, 0.01f);
        body.BeginCollide += a => OnCollide(body, a, true);
        body.EndCollide += a => OnCollide(body, a, false);
        return body;
    }

    private RigidBody? SpareBody(BodyEntry entry)
    {
        while (spareBodies.Count > 0)
        {
            var body = spareBodies.Pop();
            if (!body.IsValid) continue;
            body.Tag = entry;
            return body;
        }
        return null;
    }

    private RigidBody? Unpark(BodyEntry entry)
    {
        var body = entry.Parked;
        entry.Parked = null;
        // One left in a simulation that was dropped since is gone with it.
        return body is not null && body.IsValid && body.World == world ? body : null;
    }

    /// <summary>Takes the disabled component's body out of the simulation; a body that touches nothing is kept for its return.</summary>
    public void RemoveBody(Rigidbody rb, IReadOnlyList<Collider> colliders)
    {
        var entry = rb.Entry;
        if (entry.Body is not { } body) return;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Entry.Host == body) DetachShape(colliders[i].Entry);
        if (body.Shapes.Count == 0 && body.Constraints.Count == 0 && body.Contacts.Count == 0 && body.Connections.Count == 0)
        {
            // Static, shapeless and asleep it is left out of every step; AddBody sets it up again from the component.
            if (body.MotionType != MotionType.Static)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.MotionType = MotionType.Static;
            }
            body.SetActivationState(false);
            entry.Parked = body;
        }
        else world.Remove(body);
        entry.Body = null;
        bodies.Remove(entry);
        // Their shapes go to the parent body or become scenery.
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].IsTrigger && colliders[i].Entry.Host is null) Rehome(colliders[i]);
        MarkJointsOf(rb);
    }

    /// <summary>A destroyed component's kept body goes for good.</summary>
    public void ForgetBody(Rigidbody rb)
    {
        if (Unpark(rb.Entry) is not { } body) return;
        if (spareBodies.Count < MaxSpareBodies)
        {
            body.Tag = null;
            spareBodies.Push(body);
        }
        else world.Remove(body);
    }

    /// <summary>Kinematic or dynamic, gravity, group: read again from the component.</summary>
    public void ApplySettings(Rigidbody rb)
    {
        if (rb.Entry.Body is not { } body) return;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != wanted)
        {
            if (wanted == MotionType.Dynamic) ReadPose(rb.Entry, body);
            body.MotionType = wanted;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            UpdateMass(rb);
        }
        body.AffectedByGravity = rb.UseGravity;
        body.SetActivationState(true);
    }

    public void UpdateMass(Rigidbody rb)
    {
        if (rb.Entry.Body is not { } body || body.MotionType != MotionType.Dynamic) return;
        if (body.Shapes.Count > 0)
        {
            body.SetMassInertia(rb.Mass);
        }
        else
        {
            // A point mass: the inertia of a small ball.
            float i = 0.4f * rb.Mass * 0.01f;
            body.SetMassInertia(new JSymmetricMatrix(i, 0f, 0f, i, 0f, i), rb.Mass);
        }
    }

    /// <summary>Puts the collider's shape on the body that should carry it now (or none, for a trigger or a disabled one).</summary>
    /// <param name="reshaped">The collider's size changed: the shape it had is not kept for later.</param>
    public void Rehome(Collider collider, bool reshaped = false)
    {
        var entry = collider.Entry;
        DetachShape(entry, keep: !reshaped);
        // Left over from a simulation that was dropped.
        if (entry.StaticHost is { } old && old.World != world) entry.StaticHost = null;
        if (!entry.IsRegistered || collider.IsTrigger) return;
        var rb = collider.AttachedRigidbody;
        RigidBody host;
        if (rb?.Entry.Body is { } body)
        {
            host = body;
        }
        else
        {
            host = entry.StaticHost ??= NewStaticHost();
            var t = collider.Transform;
            host.Position = ToJitter(t.Position);
            host.Orientation = ToJitter(t.Rotation);
            entry.StaticVersion = t.Version;
        }
        var placement = Shapes.Placement(collider, ToNumerics(host.Position), ToNumerics(host.Orientation));
        // A kept shape serves when it is, to rounding, the one a new one would be.
        bool reuse = entry.SpareShape is not null && entry.SparePlacement.Matches(placement);
        var shape = reuse ? entry.SpareShape!
            : entry.SpareShape is { } spare && Shapes.TryResize(spare, placement) ? spare
            : Shapes.Create(placement);
        if (reuse) placement = entry.SparePlacement;
        entry.SpareShape = null;
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        entry.SimShape = shape;
        entry.SimPlacement = placement;
        entry.Host = host;
        shapeOwners[shape.ShapeId] = collider;
        if (host.Tag is BodyEntry owner) UpdateMass(owner.Owner);
    }

    private void DetachShape(ColliderEntry entry, bool keep = true)
    {
        if (entry.SimShape is not { } shape || entry.Host is not { } host) return;
        if (host.World != world)
        {
            entry.SimShape = null;
            entry.Host = null;
            return;
        }
        if (host.IsValid)
        {
            host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (keep)
            {
                entry.SpareShape = shape;
                entry.SparePlacement = entry.SimPlacement;
            }
        }
        shapeOwners.Remove(shape.ShapeId);
        entry.SimShape = null;
        entry.Host = null;
        if (host.Tag is BodyEntry owner) UpdateMass(owner.Owner);
    }

    /// <summary>A collider going away for good: its scenery body goes too.</summary>
    public void Forget(Collider collider)
    {
        var entry = collider.Entry;
        DetachShape(entry);
        if (entry.StaticHost is { } s)
        {
            world.Remove(s);
            entry.StaticHost = null;
        }
    }

    public void AddJoint(ConfigurableJoint joint)
    {
        if (!joints.Contains(joint)) joints.Add(joint);
        joint.Rebuild(this);
    }

    public void RemoveJoint(ConfigurableJoint joint)
    {
        joints.Remove(joint);
        joint.Release(world);
    }

    private void MarkJointsOf(Rigidbody rb)
    {
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].Uses(rb)) joints[i].MarkDirty();
    }

    public void Step(float dt)
    {
        stepping = true;
        try
        {
            StepWorld(dt);
        }
        finally
        {
            stepping = false;
        }
    }

    private void StepWorld(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].IsDirty) joints[i].Rebuild(this);
        // Kinematic bodies sweep to their transforms during the step, so that what they meet is pushed, not tunnelled.
        for (int i = 0; i < bodies.Count; i++)
        {
            var entry = bodies[i];
            var body = entry.Body!;
            var t = entry.Owner.Transform;
            if (body.MotionType != MotionType.Kinematic)
            {
                // A dynamic body whose transform was set from outside is put there.
                if (t.Version != entry.TransformVersion && IsSane(t.Position)) ReadPose(entry, body);
                continue;
            }
            if (t.Version == entry.TransformVersion || !IsSane(t.Position) || !IsFinite(t.Rotation))
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            body.Velocity = ToJitter((t.Position - ToNumerics(body.Position)) / dt);
            var turn = ToJitter(t.Rotation) * JQuaternion.Conjugate(body.Orientation);
            if (turn.W < 0f) turn = JQuaternion.Multiply(turn, -1f);
            JQuaternion.ToAxisAngle(turn, out var axis, out float angle);
            body.AngularVelocity = float.IsFinite(angle) && angle > 1e-6f ? JVector.Multiply(axis, angle / dt) : JVector.Zero;
            body.SetActivationState(true);
        }
        MoveScenery();

        world.Step(dt, false);

        for (int i = 0; i < bodies.Count; i++)
        {
            var entry = bodies[i];
            var body = entry.Body!;
            if (body.MotionType == MotionType.Kinematic)
            {
                var t = entry.Owner.Transform;
                if (t.Version != entry.TransformVersion && IsSane(t.Position) && IsFinite(t.Rotation)) ReadPose(entry, body);
            }
            else if (body.IsActive)
            {
                WriteBack(entry, body);
            }
        }
        Report();
    }

    private void MoveScenery()
    {
        foreach (var pair in shapeOwners)
        {
            var entry = pair.Value.Entry;
            if (entry.StaticHost is not { } host || entry.Host != host) continue;
            var t = pair.Value.Transform;
            if (t.Version == entry.StaticVersion) continue;
            entry.StaticVersion = t.Version;
            host.Position = ToJitter(t.Position);
            host.Orientation = ToJitter(t.Rotation);
        }
    }

    private static void ReadPose(BodyEntry entry, RigidBody body)
    {
        var t = entry.Owner.Transform;
        entry.TransformVersion = t.Version;
        if (!IsSane(t.Position) || !IsFinite(t.Rotation)) return;
        body.Position = ToJitter(t.Position);
        body.Orientation = ToJitter(t.Rotation);
        entry.SafePosition = t.Position;
        entry.SafeRotation = t.Rotation;
    }

    private void WriteBack(BodyEntry entry, RigidBody body)
    {
        var position = ToNumerics(body.Position);
        var rotation = ToNumerics(body.Orientation);
        if (!IsSane(position) || !IsSane(ToNumerics(body.Velocity)) || !IsSane(ToNumerics(body.AngularVelocity))
            || !IsFinite(rotation) || rotation.LengthSquared() < 0.5f)
        {
            engine.Log.Warning($"{entry.Owner}: its simulated pose was not finite; put back where it last was.");
            body.Position = ToJitter(entry.SafePosition);
            body.Orientation = ToJitter(entry.SafeRotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            position = entry.SafePosition;
            rotation = entry.SafeRotation;
        }
        var t = entry.Owner.Transform;
        t.SetPositionAndRotation(position, rotation);
        entry.TransformVersion = t.Version;
        entry.SafePosition = position;
        entry.SafeRotation = rotation;
        if (position.Y < Physics.FallLimit)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(false);
        }
    }

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool IsSane(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && MathF.Abs(v.X) + MathF.Abs(v.Y) + MathF.Abs(v.Z) < MaxCoordinate;

    private void OnCollide(RigidBody raiser, Arbiter arbiter, bool began)
    {
        // Both bodies raise the same contact; one record is enough.
        if (arbiter.Body1 != raiser) return;
        if (began)
        {
            ref var data = ref arbiter.Handle.Data;
            events.Add((arbiter, data.Key.Key1, data.Key.Key2, true));
        }
        else
        {
            events.Add((arbiter, 0, 0, false));
        }
    }

    private void Report()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (arbiter, key1, key2, began) = events[i];
            if (began)
            {
                if (!shapeOwners.TryGetValue(key1, out var a) || !shapeOwners.TryGetValue(key2, out var b)) continue;
                ContactPoint(arbiter, out var point, out var normal);
                var contact = new Contact(arbiter, a, b, point, normal);
                contacts.Add(contact);
                Deliver(true, contact);
            }
            else
            {
                // The arbiter's data is gone by now; the record of its start says who touched.
                int at = Find(arbiter);
                if (at < 0) continue;
                var contact = contacts[at];
                contacts.RemoveAt(at);
                Deliver(false, contact);
            }
        }
        events.Clear();
        // A side disabled or destroyed since ends its contacts.
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            var c = contacts[i];
            if (c.IsLive) continue;
            contacts.RemoveAt(i);
            Deliver(false, c);
        }
    }

    private int Find(Arbiter arbiter)
    {
        for (int i = 0; i < contacts.Count; i++)
            if (contacts[i].Arbiter == arbiter) return i;
        return -1;
    }

    private static void ContactPoint(Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        var body1 = arbiter.Body1;
        point = (ToNumerics(body1.Position) + ToNumerics(arbiter.Body2.Position)) * 0.5f;
        normal = Vector3.UnitY;
        if (arbiter.Handle.IsZero) return;
        ref var data = ref arbiter.Handle.Data;
        if ((data.UsageMask & ContactData.MaskContact0) != 0) Pick(data.Contact0, body1, out point, out normal);
        else if ((data.UsageMask & ContactData.MaskContact1) != 0) Pick(data.Contact1, body1, out point, out normal);
        else if ((data.UsageMask & ContactData.MaskContact2) != 0) Pick(data.Contact2, body1, out point, out normal);
        else if ((data.UsageMask & ContactData.MaskContact3) != 0) Pick(data.Contact3, body1, out point, out normal);
    }

    private static void Pick(in ContactData.Contact c, RigidBody body1, out Vector3 point, out Vector3 normal)
    {
        point = ToNumerics(body1.Position + c.RelativePosition1);
        normal = -ToNumerics(c.Normal);
    }

    private void Deliver(bool began, in Contact c)
    {
        // The normal points from B toward A.
        DeliverTo(began, c.A, new Collision(c.B, c.Point, c.Normal));
        DeliverTo(began, c.B, new Collision(c.A, c.Point, -c.Normal));
    }

    private void DeliverTo(bool began, Collider receiver, in Collision collision)
    {
        var target = receiver.GameObject;
        DeliverTo(began, target, collision);
        var body = receiver.Entry.Host?.Tag is BodyEntry owner ? owner.Owner.GameObject : null;
        if (body is not null && body != target) DeliverTo(began, body, collision);
    }

    private void DeliverTo(bool began, GameObject target, in Collision collision)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (began) (c as ICollisionEnterHandler)?.OnCollisionEnter(collision);
                else (c as ICollisionExitHandler)?.OnCollisionExit(collision);
            }
            catch (Exception e) when (!engine.Options.RethrowExceptions)
            {
                engine.Log.Error($"{c}: {e}");
            }
        }
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody?.Tag is not BodyEntry ea || b.RigidBody?.Tag is not BodyEntry eb) return true;
        int group = ea.Owner.CollisionGroup;
        return group == 0 || group != eb.Owner.CollisionGroup;
    }

    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);
    public static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    private readonly struct Contact
    {
        public Contact(Arbiter arbiter, Collider a, Collider b, Vector3 point, Vector3 normal)
        {
            Arbiter = arbiter;
            A = a;
            B = b;
            Point = point;
            Normal = normal;
            RegistrationA = a.Entry.Registration;
            RegistrationB = b.Entry.Registration;
        }

        public Arbiter Arbiter { get; }
        public Collider A { get; }
        public Collider B { get; }
        public Vector3 Point { get; }
        public Vector3 Normal { get; }
        public int RegistrationA { get; }
        public int RegistrationB { get; }

        public bool IsLive
        {
            get
            {
                var a = A.Entry;
                var b = B.Entry;
                return a.IsRegistered && b.IsRegistered && a.Registration == RegistrationA && b.Registration == RegistrationB
                       && a.SimShape is not null && b.SimShape is not null;
            }
        }
    }
}
