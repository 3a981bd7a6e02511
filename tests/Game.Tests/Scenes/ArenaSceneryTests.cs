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
}
