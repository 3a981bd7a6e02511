using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

public sealed class MeshBatchTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public MeshBatchTests() => host.Engine.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2.5f, 2.5f, 2.5f)]
    [InlineData(1f, 3f, 0.5f)]
    public void Moving_figures_rewrite_only_their_vertices_each_placed_and_turned_as_its_figure(float sx, float sy, float sz)
    {
        var stand = new GameObject("Stand");
        stand.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        var batch = stand.AddComponent(new MeshBatch { RecolorKey = Color.White, GroupColors = [Color.Red] });
        var figures = new Transform[3];
        for (int i = 0; i < figures.Length; i++)
        {
            var figure = new GameObject("Figure", stand.Transform);
            figure.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            figure.Transform.LocalScale = new Vector3(sx, sy, sz);
            figure.AddComponent<MeshRenderer>().Mesh = Primitives.Sphere(0.4f);
            figures[i] = figure.Transform;
        }
        host.Step();
        int topology = batch.Mesh.TopologyVersion;

        for (int i = 0; i < figures.Length; i++)
            figures[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f * i, 0.4f, 1.1f);
        host.Step();
        var mesh = batch.Mesh;
        Assert.Equal(topology, mesh.TopologyVersion);
        var vertices = mesh.Vertices.ToArray();
        var normals = mesh.Normals.ToArray();
        foreach (var v in vertices) Assert.True(mesh.Bounds.Contains(v), $"{v} is outside the bounds");

        // Each copy is its figure's sphere placed in the stand's frame, with unit normals turned the same way.
        var sphere = Primitives.Sphere(0.4f);
        Matrix4x4.Invert(stand.Transform.LocalToWorld, out var toStand);
        for (int f = 0, k = 0; f < figures.Length; f++)
        {
            var placed = figures[f].LocalToWorld * toStand;
            for (int j = 0; j < sphere.VertexCount; j++, k++)
            {
                Assert.True(Vector3.Distance(Vector3.Transform(sphere.Vertices[j], placed), vertices[k]) < 1e-5f, $"vertex {k}");
                var normal = Vector3.Normalize(Vector3.TransformNormal(sphere.Normals[j], placed));
                Assert.True(Vector3.Distance(normal, normals[k]) < 1e-4f, $"normal {k}: {normals[k]}, expected {normal}");
            }
        }

        // A new colour table writes indices and colours again; the shape stays.
        batch.GroupColors = [Color.Red];
        batch.Rebuild();
        Assert.NotEqual(topology, mesh.TopologyVersion);
        Assert.Equal(vertices, mesh.Vertices.ToArray());
    }

    [Fact]
    public void Batched_outlines_merge_each_parts_hull_placed_as_the_part_and_follow_a_swapped_mesh()
    {
        var figure = new GameObject("Figure");
        var batch = figure.AddComponent(new MeshBatch { BatchOutlines = true });
        var body = new GameObject("Body", figure.Transform).AddComponent<MeshRenderer>();
        body.Mesh = Primitives.Sphere(0.4f, segments: 16, rings: 12);
        body.OutlineMesh = Primitives.Sphere(0.42f, segments: 6, rings: 4);
        var arm = new GameObject("Arm", body.Transform).AddComponent<MeshRenderer>();
        arm.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        arm.Mesh = Primitives.Box(new Vector3(0.1f, 0.4f, 0.1f));
        host.Step();
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.8f);
        host.Step();

        // Headless frames draw nothing; reading the batch catches up.
        Assert.NotEqual(0, batch.Mesh.VertexCount);
        var drawn = figure.GetComponent<MeshRenderer>()!;
        var outline = drawn.OutlineMesh!;
        // The body's coarse hull, then the arm's own mesh (it has no hull), each where its part is now.
        Assert.Equal(body.OutlineMesh.VertexCount + arm.Mesh.VertexCount, outline.VertexCount);
        Assert.Equal(body.OutlineMesh.IndexCount + arm.Mesh.IndexCount, outline.IndexCount);
        int k = body.OutlineMesh.VertexCount;
        for (int j = 0; j < arm.Mesh.VertexCount; j++)
            Assert.True(Vector3.Distance(Vector3.Transform(arm.Mesh.Vertices[j], arm.Transform.LocalToWorld), outline.Vertices[k + j]) < 1e-5f, $"vertex {j}");
        for (int i = 0; i < outline.IndexCount; i++) Assert.InRange(outline.Indices[i], 0, outline.VertexCount - 1);

        // A part that swaps its mesh keeps its hull; a part given a hull outlines with it from the next frame.
        body.Mesh = Primitives.Sphere(0.4f, segments: 8, rings: 6);
        host.Step();
        Assert.Equal(body.Mesh.VertexCount + arm.Mesh.VertexCount, batch.Mesh.VertexCount);
        Assert.Equal(body.OutlineMesh.VertexCount + arm.Mesh.VertexCount, drawn.OutlineMesh!.VertexCount);
        arm.OutlineMesh = Primitives.Sphere(0.2f, segments: 7, rings: 4);
        host.Step();
        Assert.Equal(body.Mesh.VertexCount + arm.Mesh.VertexCount, batch.Mesh.VertexCount);
        Assert.Equal(body.OutlineMesh.VertexCount + arm.OutlineMesh.VertexCount, drawn.OutlineMesh!.VertexCount);

        batch.BatchOutlines = false;
        batch.Rebuild();
        Assert.Null(drawn.OutlineMesh);
    }

    [Fact]
    public void Outlines_switched_off_leave_the_hull_alone_and_it_catches_up_when_they_are_on_again()
    {
        var settings = RenderSettings.For(host.Engine);
        var figure = new GameObject("Figure");
        var batch = figure.AddComponent(new MeshBatch { BatchOutlines = true });
        var body = new GameObject("Body", figure.Transform).AddComponent<MeshRenderer>();
        body.Mesh = Primitives.Sphere(0.4f, segments: 8, rings: 6);
        var arm = new GameObject("Arm", figure.Transform).AddComponent<MeshRenderer>();
        arm.Mesh = Primitives.Box(new Vector3(0.1f, 0.4f, 0.1f));
        host.Step();
        _ = batch.Mesh;
        var outline = figure.GetComponent<MeshRenderer>()!.OutlineMesh!;
        int version = outline.Version;

        settings.Outlines = false;
        arm.Transform.LocalPosition = new Vector3(0.6f, 0.2f, 0f);
        host.Step();
        Assert.NotEqual(0, batch.Mesh.VertexCount);
        Assert.Equal(version, outline.Version);
        // A part that changes its mesh while they are off changes the hull's indices too.
        arm.Mesh = Primitives.Sphere(0.15f, segments: 6, rings: 4);
        host.Step();
        _ = batch.Mesh;

        settings.Outlines = true;
        _ = batch.Mesh;
        Assert.Equal(body.Mesh.VertexCount + arm.Mesh.VertexCount, outline.VertexCount);
        Assert.Equal(body.Mesh.IndexCount + arm.Mesh.IndexCount, outline.IndexCount);
        int k = body.Mesh.VertexCount;
        for (int j = 0; j < arm.Mesh.VertexCount; j++)
            Assert.True(Vector3.Distance(Vector3.Transform(arm.Mesh.Vertices[j], arm.Transform.LocalToWorld), outline.Vertices[k + j]) < 1e-5f, $"vertex {j}");
        for (int i = 0; i < outline.IndexCount; i++) Assert.Equal(batch.Mesh.Indices[i], outline.Indices[i]);
    }
}
