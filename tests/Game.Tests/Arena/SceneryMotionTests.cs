using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

/// <summary>The flags and clouds that move round every arena, on the fixed clock.</summary>
public sealed class SceneryMotionTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private GameObject ShownArena(int arena)
    {
        GameObject field = null!;
        host.Build(_ => field = ArenaScenery.Build(ArenaContent.All[arena], null!));
        field.SetActive(true);
        return field;
    }

    private static GameObject Child(GameObject field, string name)
    {
        foreach (var child in field.Transform.Children) if (child.GameObject.Name == name) return child.GameObject;
        throw new InvalidOperationException($"no {name} under {field.Name}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Flags_ripple_at_their_free_ends_and_stay_fixed_at_the_pole(int arena)
    {
        var flags = Child(ShownArena(arena), "Flags");
        var waving = flags.GetComponent<WavingFlags>()!;
        var mesh = flags.GetComponent<MeshRenderer>()!.Mesh!;
        var start = mesh.Vertices.ToArray();
        var uvs = mesh.UVs.ToArray();
        var low = (float[])Array.ConvertAll(start, v => v.Z);
        var high = (float[])low.Clone();
        int version = mesh.Version;
        // Rippled for drawn frames only.
        host.Step(5);
        Assert.Equal(version, mesh.Version);
        var renderer = SceneRenderer.For(host.Engine);
        for (int frame = 0; frame < 90; frame++)
        {
            host.Step();
            renderer.PrepareDraw();
            var now = mesh.Vertices;
            for (int i = 0; i < now.Length; i++)
            {
                // Only the cloth's sideways swing changes; the pole edge does not move at all.
                Assert.Equal(start[i].X, now[i].X, 5);
                Assert.Equal(start[i].Y, now[i].Y, 5);
                if (uvs[i].X == 0) Assert.Equal(start[i].Z, now[i].Z, 5);
                low[i] = MathF.Min(low[i], now[i].Z);
                high[i] = MathF.Max(high[i], now[i].Z);
            }
        }
        Assert.True(mesh.Version > version);
        for (int i = 0; i < uvs.Length; i++)
        {
            float swing = high[i] - low[i];
            Assert.True(swing <= 2 * waving.amplitude * uvs[i].X + 1e-4f, $"vertex {i} swings {swing}");
            if (uvs[i].X == 1) Assert.True(swing > waving.amplitude, $"free end {i} swings only {swing}");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory]
    [InlineData(0, 600)]
    [InlineData(1, 600)]
    [InlineData(4, 300)]
    public void Clouds_drift_round_the_field_at_their_rate_and_keep_their_distance(int arena, int frames)
    {
        var clouds = Child(ShownArena(arena), "Clouds");
        var drift = clouds.GetComponent<DriftingClouds>()!;
        var mesh = clouds.GetComponent<MeshRenderer>()!.Mesh!;
        var local = mesh.Vertices[0];
        host.Step(frames);
        float expected = drift.degreesPerSecond * frames / 60f;
        Assert.Equal(expected, drift.Yaw, 3);
        var world = clouds.Transform.TransformPoint(local);
        Assert.Equal(new Vector2(local.X, local.Z).Length(), new Vector2(world.X, world.Z).Length(), 3);
        Assert.Equal(local.Y, world.Y, 4);
        float turned = MathF.Atan2(world.Z, world.X) - MathF.Atan2(local.Z, local.X);
        float turnedDegrees = MathF.IEEERemainder(turned * MathUtil.Rad2Deg, 360f);
        Assert.Equal(expected, MathF.Abs(turnedDegrees), 2);
    }

    [Fact]
    public void Hidden_arenas_keep_their_flags_and_clouds_still()
    {
        var field = ShownArena(0);
        field.SetActive(false);
        var mesh = Child(field, "Flags").GetComponent<MeshRenderer>()!.Mesh!;
        int version = mesh.Version;
        host.Step(30);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(0f, Child(field, "Clouds").GetComponent<DriftingClouds>()!.Yaw);
    }
}
