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
                // The beach's foam rides on the same mesh, on the water; it has a test of its own.
                if (start[i].Y < 0.1f) continue;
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
            if (start[i].Y < 0.1f) continue;
            float swing = high[i] - low[i];
            Assert.True(swing <= 2 * waving.amplitude * uvs[i].X + 1e-4f, $"vertex {i} swings {swing}");
            if (uvs[i].X == 1) Assert.True(swing > waving.amplitude, $"free end {i} swings only {swing}");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Palm_fronds_sway_at_their_tips_from_a_still_crown()
    {
        var flags = Child(ShownArena(4), "Flags");
        var waving = flags.GetComponent<WavingFlags>()!;
        var mesh = flags.GetComponent<MeshRenderer>()!.Mesh!;
        var uvs = mesh.UVs.ToArray();
        // The fronds are the strips high over the sand whose reach runs past a flag's free end.
        var tips = Enumerable.Range(0, uvs.Length).Where(i => mesh.Vertices[i].Y > 1.5f && uvs[i].X > 1.5f).ToArray();
        Assert.NotEmpty(tips);
        var low = tips.ToDictionary(i => i, i => mesh.Vertices[i].Z);
        var high = tips.ToDictionary(i => i, i => mesh.Vertices[i].Z);
        var renderer = SceneRenderer.For(host.Engine);
        // Three seconds: past one slow sway.
        for (int frame = 0; frame < 180; frame++)
        {
            host.Step();
            renderer.PrepareDraw();
            foreach (int i in tips)
            {
                low[i] = MathF.Min(low[i], mesh.Vertices[i].Z);
                high[i] = MathF.Max(high[i], mesh.Vertices[i].Z);
            }
        }
        foreach (int i in tips) Assert.True(high[i] - low[i] > 2f * waving.amplitude, $"frond tip {i} sways only {high[i] - low[i]}");
    }

    [Fact]
    public void The_beachs_foam_laps_up_the_sand_and_back_round_the_shore()
    {
        var flags = Child(ShownArena(4), "Flags");
        var mesh = flags.GetComponent<MeshRenderer>()!.Mesh!;
        var start = mesh.Vertices.ToArray();
        var foam = Enumerable.Range(0, start.Length).Where(i => start[i].Y < 0.1f).ToArray();
        Assert.NotEmpty(foam);
        var nearest = foam.ToDictionary(i => i, i => float.MaxValue);
        var farthest = foam.ToDictionary(i => i, i => 0f);
        var renderer = SceneRenderer.For(host.Engine);
        // Five seconds: more than one wave.
        for (int frame = 0; frame < 300; frame++)
        {
            host.Step();
            renderer.PrepareDraw();
            foreach (int i in foam)
            {
                var v = mesh.Vertices[i];
                // On the water, moving only toward the centre and away from it.
                Assert.Equal(start[i].Y, v.Y, 5);
                Assert.Equal(MathF.Atan2(start[i].Z, start[i].X), MathF.Atan2(v.Z, v.X), 3);
                float r = new Vector2(v.X, v.Z).Length();
                nearest[i] = MathF.Min(nearest[i], r);
                farthest[i] = MathF.Max(farthest[i], r);
            }
        }
        foreach (int i in foam)
        {
            // Never up onto the dry sand, and always on the move.
            Assert.True(nearest[i] > GroundTexture.BeachWetFrom, $"foam vertex {i} reaches {nearest[i]}");
            Assert.True(farthest[i] - nearest[i] > 0.2f, $"foam vertex {i} moves only {farthest[i] - nearest[i]}");
        }
        // Its edge runs up over the wet sand, inside the shore.
        Assert.True(nearest.Values.Min() < GroundTexture.BeachShore - 0.3f, $"the foam comes no nearer than {nearest.Values.Min()}");
        // The waves come in at different moments round the shore, not as one ring breathing.
        float First(int i) => new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Z).Length() - new Vector2(start[i].X, start[i].Z).Length();
        Assert.True(foam.Select(First).Max() - foam.Select(First).Min() > 0.3f);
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

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Trees_lean_gently_in_the_wind_out_of_step_but_cacti_stand_firm(int arena, bool sways)
    {
        GameObject field = null!;
        host.Build(_ =>
        {
            field = ArenaScenery.Build(ArenaContent.All[arena], null!);
            ArenaProps.Build(ArenaContent.All[arena], field);
        });
        field.SetActive(true);
        var trees = Child(field, "Trees").GetComponentsInChildren<Tree>().ToArray();
        Assert.True(trees.Length >= 2);
        var most = new float[trees.Length];
        float apart = 0;
        // Turned for drawn frames only.
        host.Step(5);
        Assert.All(trees, t => Assert.Equal(Quaternion.Identity, t.Transform.LocalRotation));
        var renderer = SceneRenderer.For(host.Engine);
        for (int frame = 0; frame < 240; frame++)
        {
            host.Step();
            renderer.PrepareDraw();
            for (int i = 0; i < trees.Length; i++)
            {
                var lean = Lean(trees[i].Transform);
                most[i] = MathF.Max(most[i], lean);
                if (i > 0) apart = MathF.Max(apart, MathF.Abs(lean - Lean(trees[0].Transform)));
            }
        }
        if (!sways)
        {
            Assert.All(most, m => Assert.Equal(0f, m, 3));
            return;
        }
        float limit = trees[0].GetComponent<SwayingTree>()!.degrees;
        Assert.All(most, m => Assert.InRange(m, 0.5f, limit + 0.01f));
        Assert.True(apart > 0.3f, $"the trees lean in step ({apart} degrees apart at most)");
    }

    private static float Lean(Transform tree)
    {
        // How far the trunk's axis tips from upright.
        var up = Vector3.Transform(Vector3.UnitY, tree.LocalRotation);
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathUtil.Rad2Deg;
    }
}
