using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class FigureTests : IDisposable
{
    private static readonly FigurePalette Palette = new(Color.Red, Color.Blue, new Color(1f, 0.8f, 0.6f), Color.Black, FigureHeadwear.Cap);

    private static readonly string[] Limbs =
    [
        FigureFactory.Torso, FigureFactory.Head, FigureFactory.ArmL, FigureFactory.ArmR, FigureFactory.ForearmL, FigureFactory.ForearmR,
        FigureFactory.LegL, FigureFactory.LegR, FigureFactory.ShinL, FigureFactory.ShinR,
    ];

    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private (FigureAnimator Figure, RagdollDeath Ragdoll) Spawn(GameObject template, Vector3 position, bool isEnemy = false)
    {
        GameObject copy = null!;
        host.Build(_ =>
        {
            copy = GameObject.Instantiate(template);
            copy.Transform.LocalPosition = position;
            copy.GetComponent<RagdollDeath>()!.isEnemy = isEnemy;
        });
        return (copy.GetComponent<FigureAnimator>()!, copy.GetComponent<RagdollDeath>()!);
    }

    public static TheoryData<string> Avatars()
    {
        var data = new TheoryData<string>();
        foreach (var entry in AvatarContent.Regular) data.Add(entry.Key);
        foreach (var entry in AvatarContent.Bosses) data.Add(entry.Key);
        return data;
    }

    private static FigurePalette LookOf(string key) =>
        Array.Find(AvatarContent.Regular, e => e.Key == key)?.Palette ?? Array.Find(AvatarContent.Bosses, e => e.Key == key)!.Palette;

    [Theory]
    [MemberData(nameof(Avatars))]
    public void Every_bone_is_outlined_from_a_coarse_hull_that_covers_its_mesh(string key)
    {
        var template = FigureFactory.CreateTemplate(key, LookOf(key));
        var rig = template.Transform.Find(FigureFactory.Rig)!;
        foreach (var limb in Limbs)
        {
            var renderer = rig.FindDeep(limb)!.GameObject.GetComponent<MeshRenderer>()!;
            var hull = renderer.OutlineMesh;
            Assert.NotNull(hull);
            Assert.True(renderer.Material!.OutlineWidth > 0, limb);
            // The outline doubles a figure's triangles unless its hull is much coarser than the mesh.
            Assert.True(hull.TriangleCount * 2 < renderer.Mesh!.TriangleCount, $"{limb}: {hull.TriangleCount} / {renderer.Mesh.TriangleCount}");
            // Covering the body's bulk: a hull far inside the mesh would leave its edges without a line.
            var mesh = renderer.Mesh.Bounds;
            Assert.True(hull.Bounds.Extents.Y >= mesh.Extents.Y * 0.8f && hull.Bounds.Extents.X >= mesh.Extents.X * 0.8f, limb);
        }
    }

    [Theory]
    [MemberData(nameof(Avatars))]
    public void Every_avatar_makes_a_rig_of_named_bones_with_a_left_hand_for_the_rope_drawn_as_one_mesh(string key)
    {
        var template = FigureFactory.CreateTemplate(key, LookOf(key));

        Assert.True(template.IsTemplate);
        var rig = template.Transform.Find(FigureFactory.Rig)!;
        var torso = rig.Find(FigureFactory.Torso)!;
        Assert.NotNull(rig.Find(FigureFactory.LegL));
        Assert.NotNull(rig.Find(FigureFactory.LegR));
        Assert.NotNull(torso.Find(FigureFactory.Head));
        var handL = torso.Find($"{FigureFactory.ArmL}/{FigureFactory.ForearmL}/{FigureFactory.HandLeft}")!;
        Assert.NotNull(torso.Find($"{FigureFactory.ArmR}/{FigureFactory.ForearmR}/{FigureFactory.HandRight}"));
        Assert.NotNull(rig.Find($"{FigureFactory.LegL}/{FigureFactory.ShinL}"));
        Assert.NotNull(rig.Find($"{FigureFactory.LegR}/{FigureFactory.ShinR}"));
        foreach (var limb in Limbs) Assert.NotNull(rig.FindDeep(limb)!.GameObject.GetComponent<MeshRenderer>()!.Mesh);

        var animator = template.GetComponent<FigureAnimator>()!;
        var ragdoll = template.GetComponent<RagdollDeath>()!;
        Assert.Same(animator, ragdoll._animator);
        Assert.Same(handL, ragdoll._playerLeftHand);
        Assert.True(handL.IsChildOf(animator.transArmL));
        Assert.True(handL.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(handL.GameObject.GetComponent<SphereCollider>()!.Enabled);
        Assert.NotNull(template.GetComponent<AnimationEventsHandler>());
        Assert.NotNull(template.GetComponent<BlobShadow>());

        var (copy, copyRagdoll) = Spawn(template, Vector3.Zero);
        Assert.True(copyRagdoll._playerLeftHand.IsChildOf(copy.Transform));
        // Ten bones would be twenty draws with their outlines: the figure's batch merges them into one mesh and one outline.
        var batch = copy.GameObject.GetComponent<MeshBatch>()!;
        Assert.Equal(Limbs.Length, batch.SourceCount);
        var drawn = copy.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(batch.Mesh, drawn.Mesh);
        Assert.NotNull(drawn.OutlineMesh);
        Assert.All(copy.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(r == drawn, r.Visible));
        Assert.Same(copy, copyRagdoll._animator);
        Assert.True(copy.transHead.IsChildOf(copy.Transform));
        host.Step();
        // Standing ready: the hands hold the rope out at about waist height, the head well above them.
        Assert.InRange(copyRagdoll._playerLeftHand.Position.Y, 0.45f, 0.75f);
        Assert.InRange(copy.transHead.Position.Y, 0.6f, 0.95f);
    }

    [Fact]
    public void Headwear_adds_to_the_head()
    {
        static int HeadVertices(FigureHeadwear headwear) =>
            FigureFactory.CreateTemplate("Figure", Palette with { Headwear = headwear }).Transform.FindDeep(FigureFactory.Head)!
                .GameObject.GetComponent<MeshRenderer>()!.Mesh!.VertexCount;

        int bare = HeadVertices(FigureHeadwear.None);
        foreach (var headwear in Enum.GetValues<FigureHeadwear>())
            if (headwear != FigureHeadwear.None) Assert.True(HeadVertices(headwear) > bare, headwear.ToString());
    }

    [Fact]
    public void Pulling_leans_back_with_a_braced_front_foot_and_heaves_on_every_cycle()
    {
        var (figure, ragdoll) = Spawn(FigureFactory.CreateTemplate("Figure", Palette), Vector3.Zero);
        var hand = ragdoll._playerLeftHand;

        figure.SetTrigger(FigureAnimator.TriggerPulling);
        host.Step(30);
        float nearest = float.MaxValue, farthest = float.MinValue, headMost = float.MinValue, reach = float.MaxValue;
        for (int frame = 0; frame < 48; frame++)
        {
            host.Step();
            nearest = MathF.Min(nearest, hand.Position.Z);
            farthest = MathF.Max(farthest, hand.Position.Z);
            headMost = MathF.Max(headMost, figure.transHead.Position.Z);
            reach = MathF.Min(reach, hand.Position.Z - figure.transHead.Position.Z);
            // The front leg points down and ahead, into the ground in front of the body.
            Assert.True(-figure.transLegL.Up.Z > 0.2f, $"front leg along {-figure.transLegL.Up}");
        }

        Assert.True(headMost < -0.15f, $"head at most {headMost} ahead");
        Assert.True(reach > 0.12f, $"hands only {reach} ahead of the head");
        Assert.True(farthest - nearest > 0.04f, $"the tug moves the hands by {farthest - nearest}");
    }

    public static TheoryData<string, FigureState> Triggers => new()
    {
        { FigureAnimator.TriggerPulling, FigureState.Pulling },
        { FigureAnimator.TriggerFallBackward, FigureState.FallBackward },
        { FigureAnimator.TriggerCheer, FigureState.Cheer },
        { FigureAnimator.TriggerCelebrate, FigureState.Celebrate },
        { FigureAnimator.TriggerDespair, FigureState.Despair },
        { FigureAnimator.TriggerShowingMuscles, FigureState.ShowingMuscles },
        { FigureAnimator.TriggerStageIdle, FigureState.StageIdle },
        { FigureAnimator.TriggerStageSelected, FigureState.StageSelected },
        { FigureAnimator.TriggerStageShowingMuscles, FigureState.StageShowingMuscles },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Every_trigger_of_the_game_switches_to_its_own_pose_and_reset_brings_the_figure_back(string trigger, FigureState state)
    {
        var (figure, _) = Spawn(FigureFactory.CreateTemplate("Figure", Palette), Vector3.Zero);
        host.Step();
        var rest = Snapshot(figure);

        figure.SetTrigger(trigger);
        Assert.Equal(state, figure.State);
        host.Step(20);
        float moved = 0f;
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            moved = MathF.Max(moved, Difference(rest, Snapshot(figure)));
        }
        Assert.True(moved > 20f, $"{trigger} moves a bone by {moved}°");

        figure.SetTrigger(FigureAnimator.TriggerReset);
        Assert.Equal(FigureState.Idle, figure.State);
        host.Step(40);
        Assert.True(Difference(rest, Snapshot(figure)) < 12f);
    }

    [Fact]
    public void A_fall_backward_lies_down_and_ends_in_a_celebration()
    {
        var (figure, _) = Spawn(FigureFactory.CreateTemplate("Figure", Palette), Vector3.Zero);
        figure.SetTrigger(FigureAnimator.TriggerPulling);
        host.Step(30);

        figure.SetTrigger(FigureAnimator.TriggerFallBackward);
        host.Step(50);
        Assert.Equal(FigureState.FallBackward, figure.State);
        Assert.InRange(figure.transHead.Position.Y, 0f, 0.4f);
        host.Step(60);
        Assert.Equal(FigureState.Celebrate, figure.State);
    }
    private static Quaternion[] Snapshot(FigureAnimator figure) =>
        [figure.transRig.LocalRotation, figure.transTorso.LocalRotation, figure.transHead.LocalRotation,
         figure.transArmL.LocalRotation, figure.transArmR.LocalRotation, figure.transLegL.LocalRotation, figure.transLegR.LocalRotation];

    /// <summary>The largest turn of one bone between two poses, in degrees.</summary>
    private static float Difference(Quaternion[] a, Quaternion[] b)
    {
        float most = 0f;
        for (int i = 0; i < a.Length; i++)
        {
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a[i], b[i])));
            most = MathF.Max(most, 2f * MathF.Acos(dot) * MathUtil.Rad2Deg);
        }
        return most;
    }
}
