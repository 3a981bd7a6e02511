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
}
