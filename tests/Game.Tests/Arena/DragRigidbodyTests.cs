using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class DragRigidbodyTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_press_on_a_draggable_body_grabs_it_at_the_hit_point_dragging_carries_it_and_release_lets_go()
    {
        DragRigidbody drag = null!;
        BoxCollider crate = null!, wall = null!;
        host.Build(_ =>
        {
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0.5f, -10f);
            crate = new GameObject("Crate") { Tag = "Draggable" }.AddComponent<BoxCollider>();
            crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
            crate.GameObject.AddComponent<Rigidbody>().Mass = 2f;
            wall = new GameObject("Wall") { Tag = "Scenery" }.AddComponent<BoxCollider>();
            wall.Transform.Position = new Vector3(3f, 0.5f, 0f);
            wall.GameObject.AddComponent<Rigidbody>();
            drag = new GameObject("Drag").AddComponent<DragRigidbody>();
            drag.layerOfDrag.Add("Draggable");
        });
        host.Step(30);
        var camera = Camera.Main!;

        drag.HandleInputBegin(Screen(camera, wall.Transform.Position));
        Assert.Null(drag.jointTrans);

        drag.HandleInputBegin(Screen(camera, crate.Transform.Position));
        Assert.NotNull(drag.jointTrans);
        Assert.Equal(-0.5f, drag.jointTrans!.Position.Z, 2);
        Assert.Equal("Attachment Point", drag.jointTrans.GameObject.Name);

        var target = new Vector3(-1.5f, 1.5f, -0.5f);
        drag.HandleInput(Screen(camera, target));
        host.Step(120);
        // The point stays at the depth of the grab, on a sphere about the camera, so it sits a little off the plane.
        Assert.True(Vector3.Distance(crate.Transform.Position, target + new Vector3(0f, 0f, 0.5f)) < 0.3f, $"crate at {crate.Transform.Position}");
        Assert.Equal(9.5f, Vector3.Distance(camera.Transform.Position, drag.jointTrans.Position), 1);

        var attachment = drag.jointTrans.GameObject;
        drag.HandleInputEnd(Vector2.Zero);
        host.Step(60);
        Assert.Null(drag.jointTrans);
        Assert.True(attachment.IsDestroyed);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }
}
