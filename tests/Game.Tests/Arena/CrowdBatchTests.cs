using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class CrowdBatchTests
{
    [Fact]
    public void A_batch_draws_its_moving_children_as_one_mesh_recoloured_per_group()
    {
        using var host = new GameHost();
        var key = Color.FromHex("#FF00FF");
        var box = new MeshBuilder { Color = key }.AddBox(Vector3.One).ToMesh("Box");
        var skin = new MeshBuilder { Color = Color.White }.AddBox(Vector3.One).ToMesh("Skin");
        MeshBatch batch = null!;
        var seats = new Transform[3];
        host.Build(_ =>
        {
            var root = new GameObject("Stand");
            batch = root.AddComponent(new MeshBatch { RecolorKey = key, GroupColors = [Color.Red, Color.Blue] });
            for (int i = 0; i < seats.Length; i++)
            {
                seats[i] = new GameObject("Seat", root.Transform).Transform;
                seats[i].LocalPosition = new Vector3(i * 2f, 0, 0);
                var figure = new GameObject("Figure", seats[i]);
                figure.AddComponent<MeshRenderer>().Mesh = box;
                new GameObject("Head", figure.Transform).AddComponent<MeshRenderer>().Mesh = skin;
            }
        });
        host.Step();

        Assert.Equal(6, batch.SourceCount);
        Assert.All(batch.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(r.Mesh == batch.Mesh, r.Visible));
        var colors = batch.Mesh.Colors.ToArray();
        Assert.Equal(box.VertexCount * 3 + skin.VertexCount * 3, colors.Length);
        Assert.DoesNotContain(key, colors);
        Assert.Equal([Color.Red, Color.White, Color.Blue], colors.Distinct());
        Assert.Equal(colors.Length, colors.Count(c => c == Color.White) * 2);

        seats[2].GetChild(0).LocalPosition = new Vector3(0, 5f, 0);
        seats[1].GameObject.SetActive(false);
        host.Step();

        Assert.Equal(4, batch.SourceCount);
        Assert.Equal(5.5f, batch.Mesh.Bounds.Max.Y, 4);
        Assert.Equal(-0.5f, batch.Mesh.Bounds.Min.X, 4);
    }

    [Fact]
    public void The_main_scene_seats_both_stands_draws_each_as_one_mesh_and_keeps_a_bout_within_a_small_draw_budget()
    {
        using var main = new GameManagerMainGame(seed: 3);
        main.ToPlay();
        main.Step(30);

        var crowd = main.Manager.crowdManager;
        int seats = ArenaScenery.StandRows * ArenaScenery.SeatsPerRow;
        Assert.Equal(seats, crowd.mainCrowdAnimators.Count);
        Assert.Equal(seats, crowd.otherCrowdAnimators.Count);
        Assert.All(crowd.mainCrowdAnimators, f => Assert.True(f.Transform.Position.X < 0 && f.State == FigureState.Cheer));
        Assert.All(crowd.otherCrowdAnimators, f => Assert.True(f.Transform.Position.X > 0 && f.State == FigureState.Cheer));

        var scene = main.Game.Engine.Scenes.ActiveScene!;
        foreach (var name in new[] { "Left Stand", "Right Stand" })
        {
            var batch = scene.Find(name)!.GetComponent<MeshBatch>()!;
            Assert.Equal(seats * 6, batch.SourceCount);
            // One GPU part: a bigger mesh would be cut and uploaded afresh every frame.
            Assert.InRange(batch.Mesh.VertexCount, 1, Mesh.MaxShortIndexVertices);
            Assert.True(batch.Mesh.Colors.ToArray().Distinct().Count() >= 8, "spectators look alike");
        }

        var renderer = SceneRenderer.For(main.Game.Engine);
        renderer.Collect(renderer.MainCamera!, new Vector2(540, 960));
        int draws = renderer.Opaque.Count + renderer.Transparent.Count;
        // Scenery, stands, six contestants, rope, meter and props; one spectator each would be well over 300.
        Assert.InRange(draws, 10, 90);
    }

    [Fact]
    public void A_cheering_batched_crowd_and_a_patrolling_crocodile_allocate_nothing_per_frame()
    {
        using var host = new GameHost();
        var palette = new FigurePalette(Color.Red, Color.Blue, Color.White, Color.Black, FigureHeadwear.Hair);
        CrowdManager crowd = null!;
        host.Build(_ =>
        {
            var stand = new GameObject("Stand");
            stand.AddComponent(new MeshBatch { RecolorKey = Color.Red, GroupColors = [Color.Green, Color.Blue] });
            var seats = new Transform[20];
            for (int i = 0; i < seats.Length; i++)
            {
                seats[i] = new GameObject("Seat", stand.Transform).Transform;
                seats[i].LocalPosition = new Vector3(i * 0.6f, 0, 0);
            }
            var pool = new GameObject("Pool").AddComponent(new ObjectPooler { objectTemplate = CrowdMemberTemplate.Create("Spectator", palette), initialPoolAmpount = 20 });
            crowd = new GameObject("Crowd").AddComponent(new CrowdManager { crowdAvatarsPoolers = [pool], rightCrowd = seats, allSeatsTaken = true });
            var path = new GameObject("Crocodile Path");
            var model = new GameObject("Crocodile", path.Transform);
            var animator = model.AddComponent(new CrocodileAnimator
            {
                transJaw = new GameObject("Jaw", model.Transform).Transform,
                transTail = new GameObject("Tail", model.Transform).Transform,
            });
            path.AddComponent(new CrocodileController { movementEdgeX = 2f, movementEdgeY = 0.2f, transCrocodile = model.Transform, animatorCrocodile = animator });
        });
        host.Step();
        crowd.Setup();
        host.Step(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(240);
        crowd.SetWinState(true);
        host.Step(240);

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Spectators_wear_several_hairdos_and_hats_and_hold_signs_or_flags_the_same_way_every_bout_at_one_cost()
    {
        using var main = new GameManagerMainGame(seed: 3);
        main.ToPlay();
        main.Step(2);
        var crowd = main.Manager.crowdManager;

        (Mesh Head, Mesh Hand)[] Looks()
        {
            var looks = new List<(Mesh, Mesh)>();
            foreach (var seat in crowd.leftCrowd.Concat(crowd.rightCrowd))
            {
                var figure = seat.GetChild(0).GameObject.GetComponent<FigureAnimator>()!;
                looks.Add((figure.transHead.GameObject.GetComponent<MeshRenderer>()!.Mesh!, figure.transArmR.GameObject.GetComponent<MeshRenderer>()!.Mesh!));
            }
            return looks.ToArray();
        }

        var first = Looks();
        Assert.True(first.Select(l => l.Head).Distinct().Count() >= 6, "spectators share too few heads");
        Assert.Contains(first, l => l.Hand.Name.Contains("Sign"));
        Assert.Contains(first, l => l.Hand.Name.Contains("Flag"));
        for (int i = 1; i < first.Length; i++)
            if (i % ArenaScenery.SeatsPerRow != 0) Assert.NotEqual(first[i - 1], first[i]);
        // The stands cost about the same whatever each spectator wears.
        var vertices = crowd.leftCrowd.Concat(crowd.rightCrowd)
            .Select(seat => seat.GetChild(0).GameObject.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh!.VertexCount)).ToArray();
        Assert.True(vertices.Max() <= vertices.Min() * 1.3f, $"spectators of {vertices.Min()} to {vertices.Max()} vertices");

        crowd.Setup();
        Assert.Equal(first, Looks());
    }
}
