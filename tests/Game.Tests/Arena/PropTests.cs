using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class PropTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private CrocodileController Crocodile(float edgeX, float edgeY)
    {
        CrocodileController crocodile = null!;
        host.Build(_ =>
        {
            var path = new GameObject("Crocodile Path");
            var model = new GameObject("Crocodile", path.Transform);
            var animator = model.AddComponent(new CrocodileAnimator
            {
                transJaw = new GameObject("Jaw", model.Transform).Transform,
                transTail = new GameObject("Tail", model.Transform).Transform,
            });
            crocodile = path.AddComponent(new CrocodileController
            {
                movementEdgeX = edgeX, movementEdgeY = edgeY, transCrocodile = model.Transform, animatorCrocodile = animator,
            });
        });
        return crocodile;
    }

    private static void AssertAt(CrocodileController c, float x, float y, float yaw, int yDigits = 3)
    {
        var p = c.transCrocodile.LocalPosition;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, yDigits);
        Assert.Equal(yaw, c.transCrocodile.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void The_crocodile_crosses_dives_turns_and_surfaces_in_a_loop_of_three_and_a_half_seconds()
    {
        var crocodile = Crocodile(-3f, -1f);
        AssertAt(crocodile, 3f, 1f, 180f);

        host.Step(151);
        Assert.Equal(-3f, crocodile.transCrocodile.LocalPosition.X, 3);

        float deepest = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            deepest = MathF.Min(deepest, crocodile.transCrocodile.LocalPosition.Y);
        }
        Assert.Equal(-1f, deepest, 2);

        host.Step(28); // just before 3.5 s, the end of the first loop
        AssertAt(crocodile, -3f, 1f, 0f, yDigits: 2);

        host.Step(210); // just before 7 s: the second loop crossed back and faces the other way again
        AssertAt(crocodile, 3f, 1f, 180f, yDigits: 2);
    }

    [Fact]
    public void A_lunge_ends_the_crossing_at_once_sinks_the_crocodile_and_stops_the_patrol_until_enabled_again()
    {
        var crocodile = Crocodile(2f, 0.5f);
        host.Step(60);
        Assert.InRange(crocodile.transCrocodile.LocalPosition.X, -1.9f, 1.9f);

        crocodile.Swing();
        Assert.Equal(-2f, crocodile.transCrocodile.LocalPosition.X, 3);
        host.Step(16);
        Assert.Equal(-0.5f, crocodile.transCrocodile.LocalPosition.Y, 3);
        host.Step(600);
        AssertAt(crocodile, -2f, -0.5f, 180f);
        Assert.True(crocodile.isSwinging);

        crocodile.GameObject.SetActive(false);
        crocodile.GameObject.SetActive(true);
        Assert.False(crocodile.isSwinging);
        AssertAt(crocodile, 2f, 0.5f, 180f);
        host.Step(151);
        Assert.Equal(-2f, crocodile.transCrocodile.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(Consts.Tags_Avatar, true)]
    [InlineData("Untagged", false)]
    [InlineData(Consts.Tags_RegionRed, false)]
    public void The_field_centre_reacts_only_to_contestants_entering_and_leaving_it(string tag, bool reacts)
    {
        FieldCenterController centre = null!;
        GameObject inVfx = null!, outVfx = null!, contestant = null!;
        int ins = 0, outs = 0;
        host.Build(_ =>
        {
            var obj = new GameObject("Field Center");
            obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.3f, 1f, 1.6f) });
            obj.AddComponent(new Rigidbody { IsKinematic = true });
            inVfx = new GameObject("In", obj.Transform);
            outVfx = new GameObject("Out", obj.Transform);
            centre = obj.AddComponent(new FieldCenterController { playerInVFX = [inVfx], playerOutVFX = [outVfx] });
            contestant = new GameObject("Contestant") { Tag = tag };
            contestant.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 1f, 0.4f) });
            contestant.Transform.Position = new Vector3(3f, 0f, 0f);
        });
        centre.playerInEvents.AddListener(() => ins++);
        centre.playerOutEvents.AddListener(() => outs++);
        host.Step(3);
        Assert.False(inVfx.ActiveSelf);
        Assert.False(outVfx.ActiveSelf);

        contestant.Transform.Position = new Vector3(0.3f, 0f, 0.2f);
        host.Step(3);
        Assert.Equal(reacts ? 1 : 0, ins);
        Assert.Equal(reacts, inVfx.ActiveSelf);
        // The nearest point of the contestant's box to the centre.
        if (reacts) Assert.True(Vector3.Distance(new Vector3(0.1f, 0f, 0f), inVfx.Transform.Position) < 1e-5f);

        contestant.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step(3);
        Assert.Equal(reacts ? 1 : 0, outs);
        Assert.Equal(reacts, outVfx.ActiveSelf);
        Assert.Equal(reacts ? contestant.Transform : centre.Transform, outVfx.Transform.Parent);
        if (reacts) Assert.Equal(contestant.Transform.Position, outVfx.Transform.Position);
    }

    [Fact]
    public void The_field_centre_logs_one_line_when_a_figure_starts_touching_and_one_when_it_stops_whatever_its_limbs_do()
    {
        var template = FigureFactory.CreateTemplate("Figure", new FigurePalette(Color.Red, Color.Blue, Color.White, Color.Black, FigureHeadwear.Cap));
        GameObject figure = null!;
        host.Build(_ =>
        {
            var obj = new GameObject("Field Center");
            obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.3f, 4f, 1.6f) });
            obj.AddComponent(new Rigidbody { IsKinematic = true });
            obj.AddComponent(new FieldCenterController());
            figure = GameObject.Instantiate(template);
            figure.Transform.Position = new Vector3(4f, 0f, 0f);
        });
        host.Step();
        var ragdoll = figure.GetComponent<RagdollDeath>()!;
        foreach (var limb in ragdoll._ragdollColliders) limb.Enabled = true;
        int Lines(string way) => host.Engine.Log.Entries.Count(e => e.Message == $"FieldCenterController Field Center {way} {Consts.Tags_Avatar}");

        for (int pass = 1; pass <= 2; pass++)
        {
            figure.Transform.Position = Vector3.Zero;
            host.Step(3);
            // Every limb overlaps the centre now, one line says so.
            Assert.Equal((pass, pass - 1), (Lines("IN"), Lines("OUT")));
            figure.Transform.Position = new Vector3(4f, 0f, 0f);
            host.Step(3);
            Assert.Equal((pass, pass), (Lines("IN"), Lines("OUT")));
        }
    }

    [Fact]
    public void The_ice_attacher_holds_one_copy_and_drops_it_when_disabled()
    {
        IceAttacher attacher = null!;
        host.Build(_ =>
        {
            var obj = new GameObject("Ice");
            attacher = obj.AddComponent(new IceAttacher { transAttach = new GameObject("Point", obj.Transform).Transform });
        });
        var sheet = GameObject.CreateTemplate("Sheet");
        var cracked = GameObject.CreateTemplate("Cracked");
        attacher.transAttach.LocalPosition = new Vector3(0, 0.1f, 0);

        attacher.AttachIce(sheet);
        var first = attacher.attachedIce!;
        attacher.AttachIce(cracked);

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, attacher.transAttach.ChildCount);
        Assert.Equal(attacher.attachedIce!.Transform, attacher.transAttach.GetChild(0));
        Assert.Equal("Cracked", attacher.attachedIce.Name);
        Assert.True(attacher.attachedIce.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, attacher.attachedIce.Transform.LocalPosition);

        var held = attacher.attachedIce;
        attacher.GameObject.SetActive(false);
        Assert.True(held.IsDestroyed);
        Assert.Null(attacher.attachedIce);
        Assert.Equal(0, attacher.transAttach.ChildCount);
    }

    [Fact]
    public void Trees_show_one_model_each_at_a_size_in_range_and_the_manager_rolls_them_all()
    {
        var trees = new Tree[4];
        TreesManager manager = null!;
        host.Build(_ =>
        {
            var root = new GameObject("Trees");
            for (int i = 0; i < trees.Length; i++)
            {
                var tree = new GameObject("Tree", root.Transform);
                var models = new GameObject[3];
                for (int m = 0; m < models.Length; m++) models[m] = new GameObject("Model " + m, tree.Transform);
                trees[i] = tree.AddComponent(new Tree { minScale = 0.5f, maxScale = 1.5f, models = models });
            }
            manager = root.AddComponent(new TreesManager { trees = trees });
        });

        var shown = new HashSet<int>();
        var scales = new HashSet<float>();
        for (int roll = 0; roll < 20; roll++)
        {
            manager.Setup();
            foreach (var tree in trees)
            {
                int visible = Array.FindIndex(tree.models, m => m.ActiveSelf);
                Assert.Single(tree.models, m => m.ActiveSelf);
                shown.Add(visible);
                var s = tree.Transform.LocalScale;
                Assert.Equal(s.X, s.Y);
                Assert.Equal(s.X, s.Z);
                Assert.InRange(s.X, 0.5f, 1.5f);
                scales.Add(s.X);
            }
        }
        Assert.Equal(3, shown.Count);
        Assert.True(scales.Count > 10);
    }

    [Fact]
    public void Every_arena_wakes_its_props_each_time_it_is_shown()
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        foreach (var (key, env) in main.Manager.environmentMap)
        {
            var field = env.field!;
            field.SetActive(false);
            field.SetActive(true);
            main.Step(2);

            Assert.NotNull(field.GetComponentInChildren<FieldCenterController>());
            var kind = Array.Find(ArenaContent.All, a => a.Key == key)!.Kind;
            var crocodile = field.GetComponentInChildren<CrocodileController>();
            Assert.Equal(kind == ArenaContent.Scenery.Beach, crocodile is not null);
            if (crocodile is not null) Assert.False(crocodile.isSwinging);
            var ice = field.GetComponentInChildren<IceAttacher>();
            Assert.Equal(kind == ArenaContent.Scenery.Snow, ice is not null);
            if (ice is not null) Assert.Equal("Ice Sheet", ice.attachedIce!.Name);
            foreach (var tree in field.GetComponentsInChildren<Tree>()) Assert.Single(tree.models, m => m.ActiveSelf);
            Assert.Equal(kind != ArenaContent.Scenery.Beach, field.GetComponentInChildren<TreesManager>() is not null);
            field.SetActive(false);
        }
    }
}
