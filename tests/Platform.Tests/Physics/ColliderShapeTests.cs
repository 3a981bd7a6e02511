using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Jitter2.Collision.Shapes;

namespace Corvane.Platform.Tests.Physics;

using Physics = Corvane.Platform.Physics.Physics;

/// <summary>
/// The simulated shape and body behind a collider and its body: kept across a switch off and on, made anew for a new
/// size; a destroyed body's simulated body serves the next one.
/// </summary>
[Collection(ShapeIdCollection.Name)]
public sealed class ColliderShapeTests : IDisposable
{
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A limb on a kinematic body, as a ragdoll's are while the figure is animated.</summary>
    private (BoxCollider Limb, Rigidbody Body) Limb()
    {
        Physics.GroundHeight = null;
        f.Box("floor", new Vector3(0, -0.5f, 0), size: new Vector3(10, 1, 10), record: false);
        var limb = f.Box("limb", new Vector3(0.5f, 2f, -0.3f), body: true, size: new Vector3(0.3f, 0.6f, 0.2f), record: false);
        limb.Center = new Vector3(0f, -0.1f, 0f);
        f.PhysicsSteps(2);
        return (limb, limb.GameObject.GetComponent<Rigidbody>()!);
    }

    [Fact]
    public void A_limb_switched_off_posed_elsewhere_and_on_again_keeps_its_shape_and_lands_on_it()
    {
        var (limb, body) = Limb();
        var shape = limb.Entry.SimShape;
        Assert.NotNull(shape);

        // Animated to another pose while its collider is off, then dropped as a ragdoll drops its limbs.
        limb.Enabled = false;
        limb.Transform.Position = new Vector3(-1.7f, 3.1f, 2.4f);
        limb.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.9f, 0f, 0f);
        f.PhysicsSteps(2);
        limb.Enabled = true;
        body.IsKinematic = false;

        Assert.Same(shape, limb.Entry.SimShape);
        for (int i = 0; i < 150; i++) f.PhysicsSteps();
        // Upright and turned about y only, the 0.6-high box rests with its centre 0.3 above the floor: 0.4 for the object.
        Assert.InRange(limb.Transform.Position.Y, 0.35f, 0.45f);
    }

    [Theory]
    [InlineData(0.00002f)] // far below what could be seen, still a new size
    [InlineData(0.4f)]
    public void A_collider_resized_while_off_gets_a_shape_of_its_new_size(float growth)
    {
        var (limb, _) = Limb();
        var shape = limb.Entry.SimShape;

        limb.Enabled = false;
        limb.Size += new Vector3(0f, growth, 0f);
        limb.Enabled = true;

        Assert.NotSame(shape, limb.Entry.SimShape);
        var box = Assert.IsType<BoxShape>(Unwrapped(limb.Entry.SimShape!));
        Assert.Equal(0.6f + growth, box.Size.Y, 6);
    }

    /// <summary>
    /// A scenery box pooled and laid out anew at another length (as a meter's regions are each bout): its shape takes
    /// the new size, is solid over it, and the shapes made later get the ids they would have had with a new shape.
    /// </summary>
    [Fact]
    public void A_scenery_box_scaled_while_off_keeps_its_shape_at_the_new_size_and_later_shapes_keep_their_ids()
    {
        Physics.GroundHeight = null;
        var slab = f.Box("slab", new Vector3(0f, -0.5f, 0f), size: new Vector3(1f, 1f, 1f), record: false);
        // Held over the far end until the slab is laid out.
        var ball = f.Sphere("ball", new Vector3(2.5f, 2f, 0f), 0.25f, body: true, record: false);
        var held = ball.GameObject.GetComponent<Rigidbody>()!;
        held.IsKinematic = true;
        f.PhysicsSteps(2);
        var shape = slab.Entry.SimShape;

        slab.Enabled = false;
        slab.Transform.LocalScale = new Vector3(6f, 1f, 1f);
        ulong idBefore = new BoxShape(1f).ShapeId;
        slab.Enabled = true;
        ulong idAfter = new BoxShape(1f).ShapeId;

        Assert.Same(shape, slab.Entry.SimShape);
        Assert.Equal(6f, Assert.IsType<BoxShape>(shape).Size.X, 5);
        Assert.Equal(idBefore + 2, idAfter);
        // The ball dropped beyond the old length lands on the lengthened slab.
        held.IsKinematic = false;
        for (int i = 0; i < 150; i++) f.PhysicsSteps();
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);

        // Laid out again and again at other lengths, it allocates nothing.
        long allocated = ThreadAllocations.Fewest(3, k =>
        {
            slab.Enabled = false;
            slab.Transform.LocalScale = new Vector3(5f + k, 1f, 1f);
            slab.Enabled = true;
            f.PhysicsSteps();
        });
        Assert.Equal(0, allocated);
        Assert.Same(shape, slab.Entry.SimShape);
    }

    private static RigidBodyShape Unwrapped(RigidBodyShape shape) => shape is TransformedShape t ? (RigidBodyShape)t.OriginalShape : shape;

    [Fact]
    public void A_body_switched_off_and_on_again_keeps_its_simulated_body_and_a_destroyed_ones_serves_the_next_body()
    {
        var (limb, body) = Limb();
        // Another body keeps the simulation going while the limb's is off.
        f.Sphere("ball", new Vector3(3f, 0.5f, 0f), 0.5f, body: true, record: false);
        f.PhysicsSteps(2);
        var simulated = body.Entry.Body!;
        var world = PhysicsWorld.For(f.Host.Engine).Simulation!.World;

        body.Enabled = false;
        limb.Transform.Position = new Vector3(-2f, 1.5f, 1f);
        f.PhysicsSteps(2);
        body.Enabled = true;
        body.IsKinematic = false;

        Assert.Same(simulated, body.Entry.Body);
        // Taken up where its object now is, and falling onto the floor with its shape.
        for (int i = 0; i < 150; i++) f.PhysicsSteps();
        Assert.Equal(-2f, limb.Transform.Position.X, 2);
        Assert.InRange(limb.Transform.Position.Y, 0.35f, 0.45f);

        // Destroyed, it waits for the next body, which starts from its own placement and settings.
        GameObject.DestroyImmediate(limb.GameObject);
        Assert.Null(simulated.Tag);
        Assert.Empty(simulated.Shapes);
        var next = f.Sphere("next", new Vector3(1f, 3f, 0f), 0.25f, record: false).GameObject.AddComponent<Rigidbody>();
        Assert.Same(simulated, next.Entry.Body);
        for (int i = 0; i < 150; i++) f.PhysicsSteps();
        Assert.Equal(1f, next.Transform.Position.X, 2);
        Assert.InRange(next.Transform.Position.Y, 0.2f, 0.3f);
    }
}

/// <summary>
/// The physics library numbers shapes from one counter for the whole process: tests that read the next shape's id run
/// alone, or shapes made by tests running beside them take ids in between.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShapeIdCollection
{
    public const string Name = "Shape ids";
}
