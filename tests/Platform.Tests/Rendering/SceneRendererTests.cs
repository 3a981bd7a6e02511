/*
 * Checks what SceneRenderer gathers for a camera: which meshes, shadows and particles are in view,
 * in what order they come, and which camera and light lead. Each test gets its own host, scene and
 * main camera from the constructor, then adds objects and calls Collect. The lists of opaque and
 * transparent meshes, shadows and particles are read after Collect, whereas the cameras and the
 * main light are read without it. The last test covers MeshBatch, whose copied mesh is brought up
 * to date by collecting.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

public sealed class SceneRendererTests : IDisposable
{
    private static readonly Vector2 Screen = new(540, 960);
    private readonly HeadlessHost host = new();
    private readonly SceneRenderer scene;
    private readonly Camera camera;

    public SceneRendererTests()
    {
        host.Engine.Scenes.CreateScene("Test");
        scene = SceneRenderer.For(host.Engine);
        camera = MakeCamera("Main", 0);
        // The camera looks along +Z from here, so objects with z below -10 are behind it.
        camera.Transform.Position = new Vector3(0, 1, -10);
    }

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(string name, float depth)
    {
        var c = new GameObject(name).AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    private static MeshRenderer MakeBox(string name, Vector3 position, Material? material = null, Transform? parent = null)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(Vector3.One);
        r.Material = material;
        return r;
    }

    [Fact]
    public void Only_visible_renderers_of_active_objects_in_view_are_collected()
    {
        // One box stays visible, and each of the others fails for a single reason, so an extra
        // item in the list points to the check that broke.
        var shown = MakeBox("Shown", Vector3.Zero);
        var group = new GameObject("Group");
        MakeBox("Under inactive parent", new Vector3(1, 0, 0), parent: group.Transform);
        group.SetActive(false);
        MakeBox("Hidden", new Vector3(-1, 0, 0)).Visible = false;
        MakeBox("Disabled", new Vector3(0, 1, 0)).Enabled = false;
        MakeBox("Behind", new Vector3(0, 0, -20));
        MakeBox("Empty", Vector3.Zero).Mesh = null;
        var destroyed = MakeBox("Destroyed", new Vector3(0, -1, 0));
        GameObject.Destroy(destroyed.GameObject);
        host.Step();

        scene.Collect(camera, Screen);

        var item = Assert.Single(scene.Opaque);
        Assert.Same(shown.Mesh, item.Mesh);
        Assert.Same(Material.Default, item.Material);
        Assert.Empty(scene.Transparent);

        // Waking the parent is enough to bring its child back, as the child itself was never
        // switched off.
        group.SetActive(true);
        scene.Collect(camera, Screen);
        Assert.Equal(2, scene.Opaque.Count);
    }

    [Fact]
    public void Transparent_meshes_come_separately_far_to_near()
    {
        var glass = new Material("Glass") { Transparent = true };
        MakeBox("Near", new Vector3(0, 0, -5), glass);
        MakeBox("Far", new Vector3(0, 0, 10), glass);
        MakeBox("Middle", new Vector3(0, 0, 2), glass);
        MakeBox("Solid", Vector3.Zero);

        scene.Collect(camera, Screen);

        Assert.Single(scene.Opaque);
        // From the camera at z = -10 the boxes at z = 10, 2 and -5 lie 20, 12 and 5 ahead;
        // rounding absorbs the little that its height of 1 can add.
        Assert.Equal([20f, 12f, 5f], scene.Transparent.Select(t => MathF.Round(t.Distance)).ToArray());
    }

    [Fact]
    public void Opaque_meshes_come_by_their_far_side_nearest_first_and_equals_keep_their_order()
    {
        // The ground's centre is nearer than the figure's, but it reaches far past it.
        var ground = MakeBox("Ground", new Vector3(0, -1, 0));
        // Scaled to 40, the ground reaches z = 20, beyond the far box at z = 12, and so has to be
        // drawn last.
        ground.Transform.LocalScale = new Vector3(40, 0.1f, 40);
        var far = MakeBox("Far", new Vector3(0, 0, 12));
        var first = MakeBox("First twin", new Vector3(0, 0, 3));
        var second = MakeBox("Second twin", new Vector3(0, 0, 3));
        var near = MakeBox("Near", new Vector3(0, 0, -4));

        scene.Collect(camera, Screen);
        var order = scene.Opaque.Select(i => i.Mesh).ToArray();
        // The twins share one position, so their order rests on the tie-break alone: the one made
        // first comes first.
        Assert.Equal([near.Mesh!, first.Mesh!, second.Mesh!, far.Mesh!, ground.Mesh!], order);

        // Collected again, nothing moves.
        scene.Collect(camera, Screen);
        Assert.Equal(order, scene.Opaque.Select(i => i.Mesh).ToArray());
    }

    [Fact]
    public void Cameras_draw_by_depth_and_the_tagged_one_is_main()
    {
        var overlay = MakeCamera("Overlay", 5);
        var stage = MakeCamera("Stage", -1);
        var tie = MakeCamera("Tie", 0);
        // Sorted by depth -1, 0, 0, 5. The main camera precedes its tie because the constructor
        // made it earlier.
        Assert.Equal([stage, camera, tie, overlay], scene.Cameras);
        // Nothing is tagged yet, so the first camera in drawing order counts as main.
        Assert.Same(stage, Camera.Main);

        overlay.GameObject.Tag = Camera.MainCameraTag;
        // The tag outranks depth, as this camera still draws last.
        Assert.Same(overlay, Camera.Main);

        overlay.Depth = -3;
        stage.Enabled = false;
        Assert.Equal([overlay, camera, tie], scene.Cameras);
        overlay.GameObject.SetActive(false);
        // An inactive camera loses its claim despite the tag, and the stage is disabled, so the
        // choice falls to the next in order.
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void The_first_enabled_light_is_the_main_one()
    {
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        var second = new GameObject("Second").AddComponent<DirectionalLight>();
        Assert.Same(sun, scene.MainLight);
        sun.Enabled = false;
        Assert.Same(second, scene.MainLight);
    }

    [Fact]
    public void Shadows_fade_with_height_and_vanish_out_of_view()
    {
        var near = new GameObject("Near").AddComponent<BlobShadow>();
        near.FadeHeight = 4;
        near.Opacity = 0.4f;
        near.Transform.Position = new Vector3(0, 2, 0);
        var away = new GameObject("Away").AddComponent<BlobShadow>();
        away.Transform.Position = new Vector3(0, 0, -30);

        scene.Collect(camera, Screen);

        // At height 2 of a fade height of 4 half the opacity is left: 0.4 × 0.5 = 0.2. At height
        // 5, below, nothing remains and the shadow drops out of the list.
        Assert.Equal(0.2f, near.EffectiveOpacity, 4);
        Assert.Same(near, Assert.Single(scene.VisibleShadows));
        near.Transform.Position = new Vector3(0, 5, 0);
        scene.Collect(camera, Screen);
        Assert.Empty(scene.VisibleShadows);
    }

    [Fact]
    public void Collecting_allocates_nothing_once_warm()
    {
        var glass = new Material("Glass") { Transparent = true };
        // Integer division sets the boxes in five rows of ten, all within view, and every third
        // one is glass, so both lists are filled: 17 transparent and 33 opaque.
        for (int i = 0; i < 50; i++) MakeBox("Box" + i, new Vector3((i % 10 - 5) * 0.4f, 0, i / 10 * 2), i % 3 == 0 ? glass : null);
        var fx = new GameObject("Fx").AddComponent<ParticleSystem>();
        fx.Burst(10);
        new GameObject("Shadow").AddComponent<BlobShadow>();
        // The first pass lets the lists grow to their working size before allocations are counted.
        scene.Collect(camera, Screen);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) scene.Collect(camera, Screen);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, scene.Opaque.Count + scene.Transparent.Count);
        Assert.Single(scene.VisibleParticles);
    }

    [Fact]
    public void A_batch_copies_its_children_only_for_frames_that_are_drawn()
    {
        var stand = new GameObject("Stand");
        var batch = stand.AddComponent(new MeshBatch());
        var seat = MakeBox("Seat", Vector3.Zero, parent: stand.Transform);
        host.Step();
        var mesh = batch.Mesh;
        int version = mesh.Version;
        // The batch hides its child's own renderer, or the seat would be drawn twice.
        Assert.False(seat.Visible);

        seat.Transform.Position = new Vector3(0, 3f, 0);
        host.Step(10);
        // Ten steps with a moved child leave the version alone, because stepping draws nothing.
        Assert.Equal(version, mesh.Version);

        // Drawing the frame brings the copy to where the seat is now.
        scene.Collect(camera, Screen);
        // Exactly one more: the move is copied once, however many steps went by.
        Assert.Equal(version + 1, mesh.Version);
        // The seat's centre is at y = 3 and its half height is 0.5.
        Assert.Equal(3.5f, mesh.Bounds.Max.Y, 4);
        Assert.Contains(scene.Opaque, item => item.Mesh == mesh);
        Assert.DoesNotContain(scene.Opaque, item => item.Mesh == seat.Mesh);
    }
}
