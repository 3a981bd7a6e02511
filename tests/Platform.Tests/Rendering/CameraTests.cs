using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public CameraTests()
    {
        host.Engine.Scenes.CreateScene("Test");
        var obj = new GameObject("Camera");
        obj.Transform.Position = new Vector3(2, 3, -8);
        obj.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(20, 30, 0));
        camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(270f, 480f, 540f, 960f, 5f)]
    [InlineData(10f, 20f, 540f, 960f, 12f)]
    [InlineData(530f, 950f, 540f, 960f, 30f)]
    [InlineData(100f, 300f, 1920f, 1080f, 2f)]
    public void A_point_along_a_pixel_ray_projects_back_to_that_pixel(float x, float y, float w, float h, float distance)
    {
        var size = new Vector2(w, h);
        var ray = camera.ScreenPointToRay(new Vector2(x, y), size);
        var p = camera.WorldToScreenPoint(ray.GetPoint(distance), size);
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
        Assert.True(p.Z > distance * 0.5f);
        var back = camera.ScreenToWorldPoint(p, size);
        Assert.True(Vector3.Distance(ray.GetPoint(distance), back) < 1e-3f);
    }

    [Fact]
    public void Screen_is_y_down_with_the_camera_right_on_the_right()
    {
        var size = new Vector2(540, 960);
        var t = camera.Transform;
        var ahead = t.Position + t.Forward * 10;
        var centre = camera.WorldToScreenPoint(ahead, size);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(camera.WorldToScreenPoint(ahead + t.Right, size).X > 270f);
        Assert.True(camera.WorldToScreenPoint(ahead + t.Up, size).Y < 480f);
        Assert.True(camera.WorldToScreenPoint(t.Position - t.Forward * 5, size).Z < 0);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1920f, 1080f)]
    public void The_field_of_view_is_vertical_and_the_width_follows_the_aspect(float w, float h)
    {
        var size = new Vector2(w, h);
        var t = camera.Transform;
        float half = camera.FieldOfView * 0.5f * MathUtil.Deg2Rad;
        var top = t.Position + (t.Forward * MathF.Cos(half) + t.Up * MathF.Sin(half)) * 10;
        Assert.Equal(0f, camera.WorldToScreenPoint(top, size).Y, 2);
        float halfWide = MathF.Atan(MathF.Tan(half) * w / h);
        var right = t.Position + (t.Forward * MathF.Cos(halfWide) + t.Right * MathF.Sin(halfWide)) * 10;
        Assert.Equal(w, camera.WorldToScreenPoint(right, size).X, 1);
    }

    [Fact]
    public void Projection_maps_the_near_and_far_planes_to_the_depth_range()
    {
        camera.Near = 0.5f;
        camera.Far = 200f;
        var proj = camera.ProjectionMatrix(0.5625f);
        var near = Vector4.Transform(new Vector4(0, 0, -0.5f, 1), proj);
        var far = Vector4.Transform(new Vector4(0, 0, -200f, 1), proj);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void Rays_start_on_the_near_plane()
    {
        var ray = camera.ScreenPointToRay(new Vector2(270, 480), new Vector2(540, 960));
        Assert.Equal(camera.Near, Vector3.Distance(ray.Origin, camera.Transform.Position), 4);
        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < 1e-4f);
    }
}
