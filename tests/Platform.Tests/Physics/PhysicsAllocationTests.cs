using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;

namespace Corvane.Platform.Tests.Physics;

using Physics = Corvane.Platform.Physics.Physics;

public sealed class PhysicsAllocationTests : IDisposable
{
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    private sealed class Counter : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public int Enters, Stays, Exits;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerStay(Collider other) => Stays++;
        public void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void A_physics_step_with_fifty_colliders_allocates_nothing_once_warm()
    {
        // A row of 40 region boxes, 5 spheres above them, and 5 sliding triggers crossing both.
        for (int i = 0; i < 40; i++) f.Box("region " + i, new Vector3(i, 0, 0), tag: "Region", record: false);
        for (int i = 0; i < 5; i++) f.Sphere("ball " + i, new Vector3(i * 8, 1, 0), 0.5f, body: true, record: false);
        var triggers = new List<Transform>();
        for (int i = 0; i < 5; i++)
        {
            var t = f.Box("indicator " + i, Vector3.Zero, trigger: true, body: true, size: new Vector3(0.5f, 3, 1), record: false);
            t.GameObject.AddComponent(new Counter());
            triggers.Add(t.Transform);
        }
        // The world's step alone, so that the rest of the frame does not count.
        var world = (IFrameSystem)f.Host.Engine.FindService<PhysicsWorld>()!;
        var results = new List<Collider>(64);

        void Run(int steps, int offset)
        {
            for (int s = 0; s < steps; s++)
            {
                for (int i = 0; i < triggers.Count; i++)
                    triggers[i].Position = new Vector3((s + offset + i * 7) * 0.37f % 40f, 0, 0);
                world.Tick(Engine.FixedStepSeconds);
                Physics.OverlapSphere(triggers[0].Position, 2f, results);
                Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, out _);
            }
        }

        Run(200, 0);
        var handlers = new List<Counter>();
        for (int i = 0; i < triggers.Count; i++) handlers.Add(triggers[i].GameObject.GetComponent<Counter>()!);
        int entersBefore = handlers.Sum(h => h.Enters), exitsBefore = handlers.Sum(h => h.Exits);

        long allocated = ThreadAllocations.Fewest(3, k => Run(200, 200 + k * 200));

        Assert.Equal(0, allocated);
        Assert.True(handlers.Sum(h => h.Enters) > entersBefore + 100, "the measured steps begin overlaps");
        Assert.True(handlers.Sum(h => h.Exits) > exitsBefore + 100, "the measured steps end overlaps");
    }

    [Fact]
    public void Sixty_simulated_bodies_with_joints_contacts_and_kinematic_pushers_allocate_nothing_per_step_once_warm()
    {
        // Ten chains of five jointed boxes dropped on a floor, five free spheres and five kinematic pushers sweeping through.
        f.Box("floor", new Vector3(0, -0.5f, 0), size: new Vector3(40, 1, 40), record: false);
        var dynamicBodies = new List<Rigidbody>();
        for (int chain = 0; chain < 10; chain++)
        {
            Rigidbody? previous = null;
            for (int link = 0; link < 5; link++)
            {
                var box = f.Box($"link {chain}.{link}", new Vector3(chain * 2f - 10f, 1f + link * 0.5f, 0), size: new Vector3(0.4f, 0.4f, 0.4f), record: false);
                var body = box.GameObject.AddComponent<Rigidbody>();
                body.Mass = 0.8f;
                body.CollisionGroup = chain + 1;
                if (previous is not null)
                    box.GameObject.AddComponent(new ConfigurableJoint { ConnectedBody = previous, Anchor = new Vector3(0, -0.6f, 0), LimitRotation = true, Axis = Vector3.UnitY });
                previous = body;
                dynamicBodies.Add(body);
            }
        }
        for (int i = 0; i < 5; i++)
            dynamicBodies.Add(f.Sphere("ball " + i, new Vector3(i * 3f - 6f, 4f, 2f), 0.3f, record: false).GameObject.AddComponent<Rigidbody>());
        var pushers = new List<Transform>();
        for (int i = 0; i < 5; i++)
            pushers.Add(f.Box("pusher " + i, new Vector3(0, 0.5f, i - 2f), body: true, size: new Vector3(0.5f, 1, 0.5f), record: false).Transform);
        var world = (IFrameSystem)f.Host.Engine.FindService<PhysicsWorld>()!;

        void Run(int steps, int offset)
        {
            for (int s = 0; s < steps; s++)
            {
                for (int i = 0; i < pushers.Count; i++)
                    pushers[i].Position = new Vector3(MathF.Sin((s + offset) * 0.05f + i) * 10f, 0.5f, i - 2f);
                world.Tick(Engine.FixedStepSeconds);
            }
        }

        Run(300, 0);
        long allocated = ThreadAllocations.Fewest(3, k => Run(300, 300 + k * 300));

        Assert.Equal(0, allocated);
        Assert.All(dynamicBodies, b => Assert.True(b.Transform.Position.Y > -0.1f && float.IsFinite(b.Transform.Position.X), b.Name));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Switching_a_collider_or_its_body_off_and_on_allocates_nothing_once_warm(bool trigger, bool wholeBody)
    {
        // A meter shown each bout, a ragdoll going limp: the same parts come and go.
        f.Box("floor", new Vector3(0, -0.5f, 0), size: new Vector3(10, 1, 10), record: false);
        f.Sphere("keeper", new Vector3(4, 0.5f, 0), 0.5f, body: true, record: false);
        var box = f.Box("part", new Vector3(0, 2, 0), trigger: trigger, body: true, record: false);
        Component part = wholeBody ? box.GetComponent<Rigidbody>()! : box;

        void Cycle()
        {
            part.Enabled = false;
            f.PhysicsSteps();
            part.Enabled = true;
            f.PhysicsSteps();
        }

        Cycle();
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        part.Enabled = false;
        part.Enabled = true;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(box.Entry.IsRegistered);
    }
}
