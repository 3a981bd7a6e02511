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

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(200, 200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(handlers.Sum(h => h.Enters) > entersBefore + 100, "the measured steps begin overlaps");
        Assert.True(handlers.Sum(h => h.Exits) > exitsBefore + 100, "the measured steps end overlaps");
    }
}
