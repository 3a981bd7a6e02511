using System.Numerics;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

/// <summary>Marks for vertices the GPU moves: only what was added after the mark's start, by height, in the built space.</summary>
public sealed class MotionCoordinatesTests
{
    [Fact]
    public void A_sway_mark_grows_from_the_foot_to_the_top_and_leaves_earlier_vertices_alone()
    {
        var b = new MeshBuilder();
        b.AddPlane(1f, 1f);
        int first = b.VertexCount;
        // A pole placed 2 m up: the mark reads the placed heights, not the shape's own.
        b.Transform = Matrix4x4.CreateTranslation(0f, 2f + 1.5f, 0f);
        b.AddCylinder(0.1f, 3f, 6);
        b.MarkSway(first, footY: 2f, height: 2f, phase: 0.7f);
        var mesh = b.ToMesh();

        for (int i = 0; i < first; i++) Assert.InRange(mesh.UVs[i].X, 0f, 1f);
        for (int i = first; i < mesh.VertexCount; i++)
        {
            var uv = mesh.UVs[i];
            float expected = Math.Clamp((mesh.Vertices[i].Y - 2f) / 2f, 0f, 0.999f);
            Assert.Equal(MotionCoordinates.Sway + expected, uv.X, 4);
            Assert.True(uv.X < MotionCoordinates.Sway + 1f, "a sway mark ran into the next kind of mark");
            Assert.Equal(0.7f, uv.Y);
        }
    }

    [Fact]
    public void A_water_mark_covers_only_what_was_added_after_it_started()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.One);
        int first = b.VertexCount;
        b.AddRing(1f, 5f, 12);
        b.MarkWater(first);
        var mesh = b.ToMesh();
        for (int i = first; i < mesh.VertexCount; i++) Assert.Equal(MotionCoordinates.Water, mesh.UVs[i].X);
        Assert.All(mesh.UVs[..first].ToArray(), uv => Assert.InRange(uv.X, 0f, 1f));
    }
}
