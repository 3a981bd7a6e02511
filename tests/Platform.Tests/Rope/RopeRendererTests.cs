using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;
using Corvane.Platform.Rope;
using RopeActor = Corvane.Platform.Rope.Rope;

namespace Corvane.Platform.Tests.Rope;

public sealed class RopeRendererTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RopeActor rope;
    private readonly RopeRenderer renderer;

    public RopeRendererTests()
    {
        host.Engine.Scenes.CreateScene("Test");
        var blueprint = new RopeBlueprint(0.5f) { Thickness = 0.05f };
        blueprint.AddControlPoint(new RopeControlPoint("A", new Vector3(-1f, 2f, 0f), default, new Vector3(0.5f, 0.5f, 0.3f), 0.1f, 1f, Color.White));
        blueprint.AddControlPoint(new RopeControlPoint("B", new Vector3(1f, 2f, 0f), new Vector3(-0.5f, -0.5f, 0f), default, 0.1f, 1f, Color.Red));
        var generation = blueprint.Generate();
        while (generation.MoveNext()) { }
        var obj = new GameObject("Rope");
        obj.Transform.Position = new Vector3(0.5f, 0f, 0f);
        rope = obj.AddComponent<RopeActor>();
        renderer = obj.AddComponent<RopeRenderer>();
        rope.Blueprint = blueprint;
        rope.GroundHeight = -10f;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, 6)]
    [InlineData(3, 8)]
    [InlineData(1, 12)]
    public void The_tube_has_one_ring_of_section_points_per_smoothed_sample_with_outward_unit_normals(int smoothing, int sides)
    {
        rope.PathSmoother.Smoothing = smoothing;
        renderer.Section = sides == 12 ? RopeSection.Strands(3, 4, 0.3f) : RopeSection.Circle(sides);
        renderer.ThicknessScale = 0.5f;
        host.Step(3);

        int rings = (rope.ParticleCount - 1) * (smoothing + 1) + 1;
        var mesh = renderer.Mesh;
        Assert.Equal(rings, renderer.RingCount);
        Assert.Equal(rings * sides, mesh.VertexCount);
        Assert.Equal((rings - 1) * sides * 6, mesh.IndexCount);
        Assert.Equal(mesh.VertexCount, mesh.UVs.Length);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 4);

        // Every triangle faces the way its corners' normals point, and the tube is as thick as asked.
        var v = mesh.Vertices;
        var ind = mesh.Indices;
        for (int i = 0; i < ind.Length; i += 3)
        {
            var face = Vector3.Cross(v[ind[i + 1]] - v[ind[i]], v[ind[i + 2]] - v[ind[i]]);
            if (face.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(face, mesh.Normals[ind[i]] + mesh.Normals[ind[i + 1]] + mesh.Normals[ind[i + 2]]) > 0f, $"triangle {i / 3} faces inward");
        }
        var firstRingCentre = rope.Transform.InverseTransformPoint(rope.ParticlePosition(0));
        for (int j = 0; j < sides; j++) Assert.InRange(Vector3.Distance(v[j], firstRingCentre), 0.5f * 0.05f * 0.69f, 0.5f * 0.05f * 1.001f);
    }

    [Fact]
    public void A_tear_splits_the_mesh_into_two_tubes_rewritten_in_place_without_allocating()
    {
        rope.PathSmoother.Smoothing = 2;
        host.Step(3);
        Assert.Equal(1, renderer.StrandCount);
        int before = renderer.Mesh.VertexCount;

        rope.Tear(rope.ElementCount / 2);
        rope.RebuildConstraintsFromElements();
        host.Step(3);
        Assert.Equal(2, renderer.StrandCount);
        // Each tube ends on its own ring at the cut: one more particle, one more ring of each side's samples.
        Assert.Equal(before + renderer.Section.Sides, renderer.Mesh.VertexCount);

        int version = renderer.Mesh.Version;
        var scene = SceneRenderer.For(host.Engine);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            scene.PrepareDraw();
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(version + 60, renderer.Mesh.Version);
    }

    [Fact]
    public void Frames_that_are_not_drawn_leave_the_tube_alone_until_it_is_looked_at()
    {
        host.Step(3);
        var mesh = renderer.Mesh;
        int version = mesh.Version;
        var firstRing = mesh.Vertices[0];

        host.Step(30);
        Assert.Equal(version, mesh.Version);
        renderer.Visible = false;
        SceneRenderer.For(host.Engine).PrepareDraw();
        Assert.Equal(version, mesh.Version);

        // The rope has sagged meanwhile: looking at the tube catches up with it.
        Assert.Equal(version + 1, renderer.Mesh.Version);
        Assert.NotEqual(firstRing, mesh.Vertices[0]);
        var centre = rope.Transform.InverseTransformPoint(rope.ParticlePosition(0));
        Assert.InRange(Vector3.Distance(mesh.Vertices[0], centre), 0.05f * 0.69f, 0.05f * 1.001f);
    }

    [Theory]
    [InlineData(false, 0f, 1f, 0f)]
    [InlineData(false, 1f, 5f, -5f)]
    [InlineData(true, 1f, 5f, -5f)]
    public void V_runs_along_the_rope_from_its_anchor(bool normalize, float anchor, float scale, float firstV)
    {
        renderer.NormalizeV = normalize;
        renderer.UVAnchor = anchor;
        renderer.UVScale = new Vector2(1f, scale);
        host.Step();

        var uvs = renderer.Mesh.UVs;
        float length = 0f;
        var v = renderer.Mesh.Vertices;
        int sides = renderer.Section.Sides;
        for (int r = 1; r < renderer.RingCount; r++)
        {
            var a = Vector3.Zero; var b = Vector3.Zero;
            for (int j = 0; j < sides; j++) { a += v[(r - 1) * sides + j]; b += v[r * sides + j]; }
            length += Vector3.Distance(a / sides, b / sides);
        }
        float expectedFirst = normalize ? firstV : firstV * length;
        Assert.Equal(expectedFirst, uvs[0].Y, 1);
        Assert.Equal(expectedFirst + (normalize ? scale : scale * length), uvs[^1].Y, 1);
        Assert.Equal(0f, uvs[0].X);
    }
}
