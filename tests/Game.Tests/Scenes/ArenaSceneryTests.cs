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

    // The meadow, desert and snow grounds are painted discs of their own, outside the merged props.
    [Theory]
    [InlineData(0, 5775, 24150983L)]
    [InlineData(1, 3546, 21102540L)]
    [InlineData(2, 7620, 31502203L)]
    [InlineData(3, 6736, 31332998L)]
    [InlineData(4, 2023, 6465380L)]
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
}
