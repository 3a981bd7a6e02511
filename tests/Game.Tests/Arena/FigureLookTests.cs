using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Corvane.Game.Tests.Match;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class FigureLookTests : IDisposable
{
    private static readonly FigurePalette Plain = AvatarContent.Regular[0].Palette;

    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private GameObject Spawn(FigurePalette palette)
    {
        var template = FigureFactory.CreateTemplate("Figure", palette);
        GameObject copy = null!;
        host.Build(_ => copy = GameObject.Instantiate(template));
        host.Step();
        return copy;
    }

    public static TheoryData<string, string, float> Bends => new()
    {
        // The braced front knee folds as the body leans back; the arms hold the rope with a bend.
        { FigureAnimator.TriggerPulling, FigureFactory.ShinL, 45f },
        { FigureAnimator.TriggerPulling, FigureFactory.ForearmL, 15f },
        { FigureAnimator.TriggerCelebrate, FigureFactory.ShinL, 40f },
        { FigureAnimator.TriggerCheer, FigureFactory.ForearmR, 60f },
        { FigureAnimator.TriggerShowingMuscles, FigureFactory.ForearmL, 70f },
        { FigureAnimator.TriggerShowingMuscles, FigureFactory.ForearmR, 70f },
        { FigureAnimator.TriggerStageIdle, FigureFactory.ForearmL, 60f },
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void The_poses_bend_the_elbows_forward_and_the_knees_back(string trigger, string joint, float degrees)
    {
        var figure = Spawn(Plain);
        var bone = figure.Transform.FindDeep(joint)!;
        figure.GetComponent<FigureAnimator>()!.SetTrigger(trigger);
        float most = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            host.Step();
            // The part's direction in its limb's space: a knee folds the shin back (−z), an elbow the forearm forward or out, never back.
            var along = Vector3.Transform(-Vector3.UnitY, bone.LocalRotation);
            if (joint.StartsWith("Shin", StringComparison.Ordinal)) Assert.True(along.Z < 0.05f, $"{joint} bends forward: {along}");
            else Assert.True(along.Z > -0.05f, $"{joint} bends backward: {along}");
            most = MathF.Max(most, MathF.Acos(Math.Clamp(-along.Y, -1f, 1f)) * MathUtil.Rad2Deg);
        }
        Assert.True(most >= degrees, $"{trigger} bends {joint} by at most {most:0}°");
    }

    [Fact]
    public void Flexing_raises_the_fists_above_the_elbows()
    {
        var figure = Spawn(Plain);
        figure.GetComponent<FigureAnimator>()!.SetTrigger(FigureAnimator.TriggerShowingMuscles);
        host.Step(40);
        foreach (var name in new[] { FigureFactory.ForearmL, FigureFactory.ForearmR })
        {
            var forearm = figure.Transform.FindDeep(name)!;
            Assert.True(-forearm.Up.Y > 0.5f, $"{name} points {-forearm.Up}");
        }
    }

    [Fact]
    public void A_resting_figure_blinks_now_and_then_out_of_step_with_its_neighbour()
    {
        var face = Spawn(Plain).GetComponent<FigureFace>()!;
        var neighbour = Spawn(Plain).GetComponent<FigureFace>()!;
        float blinking = 0f, longest = 0f, run = 0f, together = 0f;
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            host.Step();
            if (face.Expression == FigureExpression.Blink && neighbour.Expression == FigureExpression.Blink) together += 1f / 60f;
            Assert.Contains(face.Expression, new[] { FigureExpression.Calm, FigureExpression.Blink });
            Assert.Same(face.faces[(int)face.Expression], face.head.Mesh);
            run = face.Expression == FigureExpression.Blink ? run + 1f / 60f : 0f;
            longest = MathF.Max(longest, run);
            if (face.Expression == FigureExpression.Blink) blinking += 1f / 60f;
        }
        Assert.InRange(longest, 0.05f, 0.2f);
        Assert.InRange(blinking, 0.1f, 1f);
        Assert.True(together < blinking * 0.5f, "the two figures blink as one");
    }

    public static TheoryData<bool> Results => new() { true, false };

    [Theory]
    [MemberData(nameof(Results))]
    public void Faces_strain_through_the_bout_then_the_winners_beam_and_the_thrown_losers_are_dizzy(bool won)
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        main.ToPlay();
        main.Seconds(1f);
        var everyone = game.mainPlayer.Animator.Concat(game.botPlayer.Animator).ToArray();
        Assert.All(everyone, f => Assert.Equal(FigureExpression.Strain, Face(f).Expression));
        Assert.All(everyone, f => Assert.Same(Face(f).faces[(int)FigureExpression.Strain], Face(f).head.Mesh));

        var winners = won ? game.mainPlayer.Animator : game.botPlayer.Animator;
        var losers = won ? game.botPlayer.Animator : game.mainPlayer.Animator;
        (won ? game.botPlayer : game.mainPlayer).Pulled(1000f);
        bool surprised = false, beaming = false;
        main.SecondsUntil(() =>
        {
            surprised |= winners.All(f => Face(f).Expression == FigureExpression.Surprise);
            beaming = winners.All(f => Face(f).Expression == FigureExpression.Joy);
            if (losers.All(f => f.GetComponent<RagdollDeath>()!.isRagdollOn))
                Assert.All(losers, f => Assert.Equal(FigureExpression.Dizzy, Face(f).Expression));
            return beaming;
        }, 6f);
        Assert.True(surprised, "the winners never looked surprised as they fell");
        Assert.True(beaming, "the winners never beamed together");
        Assert.All(losers, f => Assert.Same(Face(f).faces[(int)FigureExpression.Dizzy], Face(f).head.Mesh));
    }

    private static FigureFace Face(FigureAnimator figure) => figure.GetComponent<FigureFace>()!;

    private static readonly Dictionary<string, FigurePalette> Outfits = new()
    {
        ["broad"] = Plain with { Build = FigureBuild.Broad },
        ["round"] = Plain with { Build = FigureBuild.Round },
        ["everything worn"] = Plain with { Trim = FigureTrim.Scarf | FigureTrim.BowTie | FigureTrim.Cape | FigureTrim.Leaf | FigureTrim.LongSleeves },
        ["bearded"] = Plain with { FacialHair = FigureFacialHair.Beard, HairColor = Color.White },
    };

    public static TheoryData<string> OutfitNames => new(Outfits.Keys);

    [Theory]
    [MemberData(nameof(OutfitNames))]
    public void Clothes_and_builds_change_the_look_and_never_the_ragdolls_bodies(string outfit)
    {
        var plain = Spawn(Plain);
        var dressed = Spawn(Outfits[outfit]);
        Assert.NotEqual(Drawn(plain), Drawn(dressed));
        Assert.Equal(Bodies(plain), Bodies(dressed));
    }

    [Fact]
    public void The_ragdolls_bodies_keep_the_plain_limbs_the_falls_were_tuned_with()
    {
        var bodies = Bodies(Spawn(Plain));
        string[] expected =
        [
            "Torso box (0, 0.13095, 0) (0.333337, 0.5109, 0.273336)",
            "Head sphere (0, 0.1632, -0.009988) 0.1768",
            "ArmL box (0, -0.1655, 0) (0.116, 0.345, 0.116)",
            "HandL sphere (0, 0, 0) 0.058",
            "ArmR box (0, -0.1655, 0) (0.116, 0.345, 0.116)",
            "LegL box (0, -0.1677, 0.029) (0.1218, 0.3504, 0.1856)",
            "LegR box (0, -0.1677, 0.029) (0.1218, 0.3504, 0.1856)",
        ];
        Assert.Equal(expected, bodies);
    }

    [Fact]
    public void A_ragdolls_elbows_and_knees_flop_within_their_range_and_the_pose_comes_back_when_it_stands()
    {
        var figure = Spawn(Plain);
        var ragdoll = figure.GetComponent<RagdollDeath>()!;
        figure.GetComponent<FigureAnimator>()!.SetTrigger(FigureAnimator.TriggerPulling);
        host.Step(30);
        string[] names = [FigureFactory.ForearmL, FigureFactory.ForearmR, FigureFactory.ShinL, FigureFactory.ShinR];
        var joints = names.Select(n => figure.Transform.FindDeep(n)!).ToArray();
        var posed = joints.Select(j => j.LocalRotation).ToArray();

        ragdoll.setState(true);
        float moved = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            for (int i = 0; i < joints.Length; i++)
            {
                float pitch = MathUtil.ToEulerDegrees(joints[i].LocalRotation).X;
                if (pitch > 180f) pitch -= 360f;
                if (i < 2) Assert.InRange(pitch, -140.5f, 0.5f);
                else Assert.InRange(pitch, -0.5f, 140.5f);
                moved = MathF.Max(moved, Angle(posed[i], joints[i].LocalRotation));
            }
        }
        Assert.True(moved > 10f, $"the joints stayed within {moved:0.0}° of the pose");

        ragdoll.setState(false);
        host.Step(40);
        for (int i = 0; i < joints.Length; i++)
            Assert.True(Angle(posed[i], joints[i].LocalRotation) < 15f, $"{names[i]} is {Angle(posed[i], joints[i].LocalRotation):0}° off the pulling pose");
    }

    [Fact]
    public void Every_avatar_has_its_own_silhouette()
    {
        var seen = new Dictionary<string, string>();
        foreach (var entry in AvatarContent.Regular.Concat(AvatarContent.Bosses))
        {
            var figure = FigureFactory.CreateTemplate(entry.Key, entry.Palette);
            // The outline is the silhouette: its hulls' shapes, part by part.
            var outline = string.Join(";", figure.GetComponentsInChildren<MeshRenderer>()
                .Select(r => $"{r.OutlineMesh!.VertexCount}:{r.OutlineMesh.Bounds.Size.X:0.000},{r.OutlineMesh.Bounds.Size.Y:0.000},{r.OutlineMesh.Bounds.Size.Z:0.000}"));
            Assert.False(seen.TryGetValue(outline, out var twin), $"{entry.Name} has the outline of {twin}");
            seen[outline] = entry.Name;
        }
    }

    private static string Drawn(GameObject figure) =>
        string.Join(";", figure.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh is { VertexCount: > 0 } && r.Transform != figure.Transform)
            .Select(r => $"{r.Name} {r.Mesh!.VertexCount} {r.Mesh.Bounds}"));

    private static string[] Bodies(GameObject figure) =>
        figure.GetComponentsInChildren<Collider>().Select(c => c switch
        {
            BoxCollider b => $"{c.Name} box {V(b.Center)} {V(b.Size)}",
            SphereCollider s => $"{c.Name} sphere {V(s.Center)} {s.Radius:0.######}",
            _ => c.Name,
        }).ToArray();

    private static string V(Vector3 v) => $"({v.X:0.######}, {v.Y:0.######}, {v.Z:0.######})";

    private static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * MathUtil.Rad2Deg;
}
