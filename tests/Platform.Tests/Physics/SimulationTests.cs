using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;

namespace Corvane.Platform.Tests.Physics;

using Physics = Corvane.Platform.Physics.Physics;

public sealed class SimulationTests : IDisposable
{
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    private sealed class ContactRecorder : Component, ICollisionEnterHandler, ICollisionExitHandler
    {
        public List<string> Journal = null!;
        public List<Collision> Enters = new();
        public void OnCollisionEnter(Collision collision)
        {
            Enters.Add(collision);
            Journal.Add($"{Name} enter {collision.GameObject.Tag}");
        }

        public void OnCollisionExit(Collision collision) => Journal.Add($"{Name} exit {collision.GameObject.Tag}");
    }

    private static Rigidbody Dynamic(Collider collider, float mass = 1f)
    {
        var body = collider.GameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    [Fact]
    public void A_dynamic_box_falls_onto_a_static_box_and_rests_on_its_top()
    {
        Physics.GroundHeight = null;
        f.Box("floor", new Vector3(0, -0.5f, 0), size: new Vector3(10, 1, 10), record: false);
        var box = f.Box("crate", new Vector3(0.3f, 3, 0), record: false);
        var body = Dynamic(box, 5f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            f.PhysicsSteps();
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }

        var p = box.Transform.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z));
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.True(lowest > 0.4f, $"sank to {lowest}");
        Assert.Equal(0.3f, p.X, 1);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
    }

    [Fact]
    public void The_built_in_ground_catches_bodies_at_its_height_and_can_be_moved()
    {
        var ball = f.Sphere("ball", new Vector3(0, 2, 0), 0.25f, record: false);
        Dynamic(ball);
        f.PhysicsSteps(100);
        Assert.InRange(ball.Transform.Position.Y, 0.22f, 0.28f);

        Physics.GroundHeight = -1f;
        f.PhysicsSteps(100);
        Assert.InRange(ball.Transform.Position.Y, -0.78f, -0.72f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one_aside()
    {
        var pusher = f.Box("pusher", new Vector3(-2, 0.5f, 0), body: true, record: false);
        var crate = f.Box("crate", new Vector3(0, 0.5f, 0), record: false);
        Dynamic(crate);
        f.PhysicsSteps(10);
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position = new Vector3(-2 + i * 0.05f, 0.5f, 0);
            f.PhysicsSteps();
            Assert.Equal(-2 + i * 0.05f, pusher.Transform.Position.X, 5);
        }
        Assert.True(crate.Transform.Position.X > 0.4f, $"crate at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1.5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 3f)]
    public void An_impulse_changes_the_velocity_by_the_impulse_over_the_mass(ForceMode mode, float mass, float expected)
    {
        Physics.Gravity = Vector3.Zero;
        var body = Dynamic(f.Sphere("ball", new Vector3(0, 5, 0), 0.2f, record: false), mass);
        body.AddForce(new Vector3(3, 0, 0), mode);
        Assert.Equal(expected, body.Velocity.X, 4);
        f.PhysicsSteps(10);
        Assert.Equal(expected, body.Velocity.X, 3);
        Assert.Equal(expected * 0.2f, body.Transform.Position.X, 2);
    }

    [Fact]
    public void A_force_acts_for_one_step_and_bad_vectors_are_ignored()
    {
        Physics.Gravity = Vector3.Zero;
        var body = Dynamic(f.Sphere("ball", new Vector3(0, 5, 0), 0.2f, record: false), 2f);
        body.AddForce(new Vector3(10, 0, 0));
        f.PhysicsSteps();
        Assert.Equal(10f / 2f * Engine.FixedStepSeconds, body.Velocity.X, 3);
        body.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        body.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
        f.PhysicsSteps(5);
        Assert.Equal(0.1f, body.Velocity.X, 3);
        Assert.True(float.IsFinite(body.Transform.Position.X));
    }

    [Fact]
    public void Contacts_begin_and_end_with_the_other_sides_tag_in_order()
    {
        Physics.Gravity = Vector3.Zero;
        var wall = f.Box("wall", new Vector3(2, 0.5f, 0), tag: "Wall", size: new Vector3(1, 1, 4), record: false);
        var ball = f.Sphere("ball", new Vector3(0, 0.5f, 0), 0.25f, record: false);
        ball.GameObject.Tag = "Avatar";
        var body = Dynamic(ball);
        var ballRecorder = ball.GameObject.AddComponent(new ContactRecorder { Journal = f.Journal });
        wall.GameObject.AddComponent(new ContactRecorder { Journal = f.Journal });
        body.Velocity = new Vector3(3, 0, 0);

        f.PhysicsSteps(40);
        var journal = f.Take();
        Assert.True(journal.Length == 2, string.Join(" | ", journal));
        Assert.Contains("ball enter Wall", journal);
        Assert.Contains("wall enter Avatar", journal);
        var hit = ballRecorder.Enters[0];
        Assert.Equal(1.5f, hit.Point.X, 1);
        Assert.True(hit.Normal.X < -0.9f, $"normal {hit.Normal}");

        // Pulled away: the contact ends once.
        body.Velocity = new Vector3(-3, 0, 0);
        f.PhysicsSteps(20);
        Assert.Equal(new[] { "ball exit Wall", "wall exit Avatar" }, f.Take().Order());
    }

    [Fact]
    public void Disabling_or_destroying_a_touching_body_ends_its_contacts_and_the_rest_simulates_on()
    {
        var crates = new List<Collider>();
        for (int i = 0; i < 3; i++)
        {
            var c = f.Box("crate " + i, new Vector3(0, 0.5f + i * 1.01f, 0), tag: "Crate", record: false);
            Dynamic(c);
            c.GameObject.AddComponent(new ContactRecorder { Journal = f.Journal });
            crates.Add(c);
        }
        f.PhysicsSteps(30);
        Assert.Contains("crate 1 enter Crate", f.Take());

        crates[1].GameObject.SetActive(false);
        f.PhysicsSteps();
        var journal = f.Take();
        Assert.Contains("crate 0 exit Crate", journal);
        Assert.Contains("crate 2 exit Crate", journal);

        GameObject.Destroy(crates[2].GameObject);
        crates[0].GetComponent<Rigidbody>()!.Enabled = false;
        f.PhysicsSteps(60);
        // The top crate fell onto the bottom one, which stayed where it was.
        Assert.True(crates[2].GameObject.IsDestroyed);
        Assert.Equal(0.5f, crates[0].Transform.Position.Y, 2);

        crates[1].GameObject.SetActive(true);
        f.PhysicsSteps(60);
        Assert.InRange(crates[1].Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void A_body_that_falls_out_of_the_world_is_put_to_sleep_there()
    {
        Physics.GroundHeight = null;
        var ball = f.Sphere("ball", new Vector3(0, 0, 0), 0.2f, record: false);
        var body = Dynamic(ball);
        body.Velocity = new Vector3(0, -40, 0);
        f.PhysicsSteps(100);
        Assert.True(body.IsSleeping);
        float y = ball.Transform.Position.Y;
        Assert.InRange(y, Physics.FallLimit - 2f, Physics.FallLimit);
        f.PhysicsSteps(50);
        Assert.Equal(y, ball.Transform.Position.Y);
    }

    [Fact]
    public void A_ball_socket_with_a_cone_limit_keeps_the_limb_on_its_anchor_and_inside_the_cone()
    {
        Physics.GroundHeight = null;
        // A rod hanging from a fixed point, kicked hard sideways.
        var rod = f.Box("rod", new Vector3(0, 4.5f, 0), size: new Vector3(0.1f, 1, 0.1f), record: false);
        var body = Dynamic(rod);
        var joint = rod.GameObject.AddComponent(new ConfigurableJoint
        {
            Anchor = new Vector3(0, 0.5f, 0),
            Axis = -Vector3.UnitY,
            LimitRotation = true,
            SwingLimitDegrees = 30f,
        });
        f.PhysicsSteps();
        Assert.True(joint.IsConnected);
        body.AddForce(new Vector3(4, 0, 2), ForceMode.VelocityChange);
        float widest = 0f;
        for (int i = 0; i < 100; i++)
        {
            f.PhysicsSteps();
            var top = rod.Transform.TransformPoint(new Vector3(0, 0.5f, 0));
            Assert.True(Vector3.Distance(top, new Vector3(0, 5, 0)) < 0.05f, $"anchor drifted to {top} at step {i}");
            var down = Vector3.Normalize(rod.Transform.TransformDirection(-Vector3.UnitY));
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(-down.Y, -1f, 1f)) * 180f / MathF.PI);
        }
        Assert.InRange(widest, 20f, 34f);
    }

    [Fact]
    public void A_position_drive_pulls_the_body_to_its_target_and_a_weak_one_cannot_hold_it()
    {
        Physics.GroundHeight = null;
        var handle = new GameObject("handle");
        handle.Transform.Position = new Vector3(0, 5, 0);
        handle.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = f.Sphere("ball", new Vector3(0, 5, 0), 0.2f, record: false);
        Dynamic(ball);
        var joint = ball.GameObject.AddComponent(new ConfigurableJoint
        {
            ConnectedBody = handle.GetComponent<Rigidbody>(),
            LockPosition = false,
            PositionDrive = new JointDrive(600f, 60f),
        });
        joint.TargetPosition = new Vector3(2, 0, 0);
        f.PhysicsSteps(100);
        // The spring holds it against gravity, sagging by m g / k.
        Assert.Equal(2f, ball.Transform.Position.X, 1);
        Assert.Equal(5f - 9.81f / 600f, ball.Transform.Position.Y, 1);

        handle.Transform.Position = new Vector3(-3, 5, 0);
        f.PhysicsSteps(100);
        Assert.Equal(-1f, ball.Transform.Position.X, 1);

        joint.PositionDrive = new JointDrive(600f, 60f, maximumForce: 2f);
        f.PhysicsSteps(100);
        Assert.True(ball.Transform.Position.Y < 0f, $"held at {ball.Transform.Position}");
    }

    [Fact]
    public void A_rotation_drive_turns_the_body_to_its_target()
    {
        Physics.Gravity = Vector3.Zero;
        var box = f.Box("box", new Vector3(0, 3, 0), record: false);
        Dynamic(box);
        var joint = box.GameObject.AddComponent(new ConfigurableJoint { RotationDrive = new JointDrive(50f, 5f) });
        joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        f.PhysicsSteps(150);
        var forward = box.Transform.Forward;
        Assert.Equal(1f, MathF.Abs(forward.X), 2);
        Assert.Equal(3f, box.Transform.Position.Y, 3);
    }

    private sealed class DisableOnContact : Component, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision collision) => GetComponent<Rigidbody>()!.Enabled = false;
    }

    [Fact]
    public void The_last_body_leaving_in_its_own_contact_call_drops_the_simulation_and_the_next_body_brings_it_back_with_its_settings()
    {
        Physics.GroundHeight = null;
        Physics.Gravity = new Vector3(0, -5f, 0);
        f.Box("floor", new Vector3(0, -0.5f, 0), size: new Vector3(10, 1, 10), record: false);
        var box = f.Box("crate", new Vector3(0, 1, 0), record: false);
        var body = Dynamic(box);
        box.GameObject.AddComponent<DisableOnContact>();
        var world = f.Host.Engine.FindService<PhysicsWorld>()!;

        f.PhysicsSteps(60);
        Assert.False(body.Enabled);
        Assert.Null(world.Simulation);
        float stopped = box.Transform.Position.Y;
        Assert.InRange(stopped, 0.45f, 0.6f);

        box.GameObject.GetComponent<DisableOnContact>()!.Enabled = false;
        box.Transform.Position = new Vector3(0, 2, 0);
        body.Enabled = true;
        f.PhysicsSteps(3);
        // The gravity of the new simulation is the one set before: two steps of it (it acts one step late).
        Assert.Equal(-5f * Engine.FixedStepSeconds * 2f, body.Velocity.Y, 3);
        f.PhysicsSteps(100);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Compiling_ahead_on_another_thread_leaves_the_engine_without_a_simulation()
    {
        var worker = new Thread(() =>
        {
            Physics.CompileAhead(f.Host.Engine);
            Corvane.Platform.Physics2D.Physics2D.CompileAhead();
        });
        worker.Start();
        worker.Join();

        Assert.Null(f.Host.Engine.FindService<PhysicsWorld>());
        Assert.Null(f.Host.Engine.FindService<Corvane.Platform.Physics2D.PhysicsWorld2D>());
    }

    [Fact]
    public void A_prepared_simulation_waits_idle_for_the_first_body_and_is_dropped_once_idle_after_it()
    {
        var world = PhysicsWorld.For(f.Host.Engine);
        world.Prepare();
        var prepared = world.Simulation;
        f.PhysicsSteps(30);
        Assert.NotNull(prepared);
        Assert.Same(prepared, world.Simulation);

        var box = f.Box("crate", new Vector3(0, 1, 0), record: false);
        var body = Dynamic(box);
        f.PhysicsSteps(2);
        Assert.Same(prepared, world.Simulation);
        Assert.True(body.Velocity.Y < 0f);

        body.Enabled = false;
        f.PhysicsSteps(1);
        Assert.Null(world.Simulation);
    }

    [Fact]
    public void Transforms_set_to_non_finite_values_are_not_followed_and_a_set_dynamic_transform_teleports()
    {
        var pusher = f.Box("pusher", new Vector3(-1.2f, 0.5f, 0), body: true, record: false);
        var crate = f.Box("crate", new Vector3(0, 0.5f, 0), record: false);
        var body = Dynamic(crate);
        f.PhysicsSteps(5);

        pusher.Transform.Position = new Vector3(float.NaN, 0.5f, 0);
        f.PhysicsSteps(5);
        crate.Transform.Position = new Vector3(float.PositiveInfinity, 0.5f, 0);
        f.PhysicsSteps(20);
        var p = crate.Transform.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"crate at {p}");
        Assert.Equal(0f, p.X, 2);
        Assert.True(float.IsFinite(body.Velocity.X));

        crate.Transform.Position = new Vector3(4, 0.5f, 0);
        f.PhysicsSteps(5);
        Assert.Equal(4f, crate.Transform.Position.X, 2);
    }
}
