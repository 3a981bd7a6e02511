using System.Numerics;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

public sealed class MeshRunsTests
{
    // Boxes of 12 triangles each, built in the order given.
    private static Mesh Boxes(params float[] xs)
    {
        var b = new MeshBuilder();
        foreach (float x in xs)
        {
            b.Transform = Matrix4x4.CreateTranslation(x, 0f, 0f);
            b.AddBox(Vector3.One);
        }
        return b.ToMesh("Boxes");
    }

    [Theory]
    // Four boxes far apart: a run each, in the order they were built.
    [InlineData(new[] { 0f, 100f, 200f, 300f }, 12, 8, new[] { 0, 12, 24, 36 })]
    // Neighbours share a run: only the jump between the pairs cuts.
    [InlineData(new[] { 0f, 2f, 300f, 302f }, 12, 8, new[] { 0, 24 })]
    // Built back and forth, the order still rules: each jump cuts.
    [InlineData(new[] { 0f, 300f, 2f, 302f }, 12, 8, new[] { 0, 12, 24, 36 })]
    // No more runs than allowed: the box may grow until they fit.
    [InlineData(new[] { 0f, 100f, 200f, 300f }, 12, 2, new[] { 0, 24 })]
    // Runs keep their least size, the last one too.
    [InlineData(new[] { 0f, 100f, 200f, 300f }, 24, 8, new[] { 0, 24 })]
    // Every run would reach across the whole mesh: not cut.
    [InlineData(new[] { 0f, 300f, 0f, 300f }, 24, 8, new[] { 0 })]
    // Too small to cut.
    [InlineData(new[] { 0f, 300f }, 24, 8, new[] { 0 })]
    public void Runs_follow_the_built_order_and_cut_where_the_triangles_jump_away(float[] xs, int minTriangles, int maxRuns, int[] starts) =>
        Assert.Equal(starts, MeshRuns.Split(Boxes(xs), maxRuns, minTriangles));
}
