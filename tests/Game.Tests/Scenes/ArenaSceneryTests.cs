using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

/// <summary>The props' layout comes from the arena's key alone, so every run shows the same arena.</summary>
public sealed class ArenaSceneryTests
{
    [Theory]
    [InlineData("", 0x011C9DC5)]
    [InlineData("a", 0x2B24D044)]
    [InlineData("enviro_meadow", 0x48C1A2BE)]
    public void The_layout_seed_is_a_fixed_function_of_the_key(string key, int expected)
    {
        Assert.Equal(expected, ArenaScenery.LayoutSeed(key));
    }

    // The painted grounds, the flags and the clouds are meshes of their own, outside the merged props.
    [Theory]
    [InlineData(0, 9602, 48241360L)]
    [InlineData(1, 11333, 72661099L)]
    [InlineData(2, 7396, 38951115L)]
    [InlineData(3, 12376, 49706192L)]
    [InlineData(4, 3952, 23520397L)]
    public void Each_arena_has_the_same_props_in_every_run(int arena, int vertices, long fingerprint)
    {
        using var host = new HeadlessHost(seed: 1);
        host.Engine.Scenes.CreateScene("Test");
        var field = ArenaScenery.Build(ArenaContent.All[arena], null!);
        var mesh = field.GetComponent<MeshRenderer>()!.Mesh!;
        long sum = 0;
        foreach (var v in mesh.Vertices) sum += (long)MathF.Round(v.X * 100f) * 3 + (long)MathF.Round(v.Y * 100f) * 5 + (long)MathF.Round(v.Z * 100f) * 7;
        Assert.Equal((vertices, fingerprint), (mesh.VertexCount, sum));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_arena_has_distant_land_ahead_and_stays_one_draw(int arena)
    {
        using var host = new HeadlessHost(seed: 1);
        host.Engine.Scenes.CreateScene("Test");
        var field = ArenaScenery.Build(ArenaContent.All[arena], null!);
        var mesh = field.GetComponent<MeshRenderer>()!.Mesh!;
        // One part: a mesh past the short-index limit is split and drawn in several calls.
        Assert.False(mesh.NeedsWideIndices, $"{mesh.VertexCount} vertices");
        bool farAhead = false, farBehind = false;
        foreach (var v in mesh.Vertices)
        {
            float d = new System.Numerics.Vector2(v.X, v.Z).Length();
            // Land or islands standing out of the ground far off (not the flat ground or sea itself).
            if (d > 35f && d < 90f && MathF.Abs(v.Y) > 1.5f)
            {
                if (v.Z > 10f) farAhead = true;
                if (v.Z < -36f) farBehind = true;
            }
        }
        Assert.True(farAhead, "nothing in the distance ahead");
        Assert.False(farBehind, "distant land built behind the camera");
    }

    /// <summary>
    /// The leafy trees merged into the props sway and the beach's water ripples on the GPU: their vertices carry the
    /// marks, grow from still at the foot to swaying at the top, and nothing else moves (stands, fences, rocks, cacti).
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    [InlineData(4, false, true)]
    public void Trees_sway_and_water_ripples_and_the_rest_stands_still(int arena, bool trees, bool water)
    {
        using var host = new HeadlessHost(seed: 1);
        host.Engine.Scenes.CreateScene("Test");
        var field = ArenaScenery.Build(ArenaContent.All[arena], null!);
        var renderer = field.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.Material!.VertexMotion);
        Assert.Null(renderer.Material.Texture);
        var mesh = renderer.Mesh!;
        bool onGround = ArenaContent.All[arena].Kind != ArenaContent.Scenery.FloatingIslands;
        int swaying = 0, tops = 0, wet = 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var uv = mesh.UVs[i];
            var v = mesh.Vertices[i];
            if (uv.X >= MotionCoordinates.Water)
            {
                wet++;
                // The sea and the channel lie flat at the water line.
                Assert.InRange(v.Y, -0.01f, 0.03f);
            }
            else if (uv.X >= MotionCoordinates.Sway)
            {
                swaying++;
                float weight = uv.X - MotionCoordinates.Sway;
                if (weight > 0.5f) tops++;
                // The stands and their spectators' steps never sway, nor anything at its foot.
                Assert.False(MathF.Abs(v.X) < 5.5f && v.Z > 3f && v.Z < 7f, $"a swaying vertex {v} in the stands");
                // Trees on the ground (not on the islands floating at all heights) are planted at their foot.
                if (onGround && v.Y < 0.05f) Assert.True(weight < 0.05f, $"a foot at {v} sways by {weight}");
            }
        }
        Assert.Equal(trees, swaying > 0);
        Assert.Equal(trees, tops > 0);
        Assert.Equal(water, wet > 0);
    }
}
