using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rope;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class RopeTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly GameObject template =
        FigureFactory.CreateTemplate("Figure", new FigurePalette(Color.Red, Color.Blue, Color.White, Color.Black));
    private RopeController controller = null!;
    private Transform cutter = null!;

    public RopeTests() => host.Build(_ =>
    {
        var players = new GameObject("Players").Transform;
        var middle = new GameObject("Middle Point", players).Transform;
        middle.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var cutterBody = new GameObject("Middle Cutter", players).Transform;
        cutterBody.LocalPosition = new Vector3(0f, 0.9f, 0f);
        cutter = new GameObject("Cutter", players).Transform;
        cutter.LocalPosition = new Vector3(0f, 2.5f, 0f);
        var lowest = new GameObject("Cutter End", players).Transform;
        lowest.LocalPosition = new Vector3(0f, 0.95f, 0f);
        controller = new GameObject("Rope", players).AddComponent(new RopeController
        {
            middlePoint = middle,
            middleCutter = cutterBody,
            ropeCutter = cutter,
            ropeCutterEndPos = lowest,
            ropeThickness = 0.3f,
        });
    });

    public void Dispose() => host.Dispose();

    /// <summary>A side of three, 0.6 apart and growing away from the centre, as the match spawns them.</summary>
    private FigureAnimator[] Side(float direction)
    {
        var figures = new FigureAnimator[3];
        host.Build(_ =>
        {
            for (int i = 0; i < 3; i++)
            {
                var copy = GameObject.Instantiate(template);
                copy.Transform.LocalPosition = new Vector3(direction * (0.75f + 0.6f * i), 0f, 0f);
                copy.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, direction > 0 ? -90f : 90f, 0f));
                figures[i] = copy.GetComponent<FigureAnimator>()!;
            }
        });
        return figures;
    }

    private static Transform Hand(FigureAnimator figure) => figure.Transform.FindDeep(FigureFactory.HandLeft)!;

    /// <summary>Steps until the rope has been built (one frame, then the frames of the generation).</summary>
    private void Generate()
    {
        host.Step();
        for (int i = 0; i < 30 && controller.rope.Blueprint != controller.blueprint; i++) host.Step();
    }

    [Fact]
    public void The_path_names_its_seven_points_in_order_and_the_pins_sit_at_fixed_fractions_of_the_rope()
    {
        var mine = Side(-1f);
        var theirs = Side(1f);
        controller.Setup(mine, theirs);
        Generate();

        var names = controller.blueprint.ControlPoints.Select(p => p.Name).ToArray();
        Assert.Equal(["PlayerHand_1", "PlayerHand_2", "PlayerHand_3", "Mid Point", "OpponentHand_1", "OpponentHand_2", "OpponentHand_3"], names);
        Assert.Same(Hand(mine[2]), controller.players[0]);
        Assert.Same(Hand(theirs[0]), controller.opponents[0]);

        int n = controller.blueprint.ParticleCount;
        var batch = Assert.Single(controller.rope.PinBatches);
        Assert.Equal(7, batch.ActiveCount);
        int[] expected =
        [
            (int)MathF.Round(0.15f * n), (int)MathF.Round(0.25f * n), (int)MathF.Round(0.35f * n), n / 2,
            (int)MathF.Round(0.65f * n), (int)MathF.Round(0.75f * n), (int)MathF.Round(0.85f * n),
        ];
        Transform[] targets = [Hand(mine[2]), Hand(mine[1]), Hand(mine[0]), controller.middleCutter!, Hand(theirs[0]), Hand(theirs[1]), Hand(theirs[2])];
        for (int k = 0; k < 7; k++)
        {
            Assert.Equal(expected[k], batch.ParticleAt(k));
            Assert.Same(targets[k], batch.TargetAt(k));
            Assert.True(Vector3.Distance(targets[k].Position, controller.rope.ParticlePosition(expected[k])) < 1e-4f);
        }
        Assert.True(controller.ropeRenderer.Visible);
    }

    [Fact]
    public void Pinned_particles_follow_the_hands_while_the_figures_pull()
    {
        var mine = Side(-1f);
        var theirs = Side(1f);
        controller.Setup(mine, theirs);
        Generate();
        foreach (var figure in mine) figure.SetTrigger(FigureAnimator.TriggerPulling);
        mine[0].Transform.LocalPosition += new Vector3(-0.2f, 0f, 0.3f);
        host.Step(30);

        var batch = controller.rope.PinBatches[0];
        for (int k = 0; k < batch.ActiveCount; k++)
            Assert.True(Vector3.Distance(batch.TargetAt(k).Position, controller.rope.ParticlePosition(batch.ParticleAt(k))) < 1e-4f);
    }

    [Fact]
    public void A_second_setup_leaves_one_blueprint_and_one_set_of_attachments()
    {
        var mine = Side(-1f);
        var theirs = Side(1f);
        controller.Setup(mine, theirs);
        Generate();
        var first = controller.blueprint;
        Assert.Same(first, controller.rope.Blueprint);
        controller.Setup(mine, theirs);
        host.Step(2);
        Assert.NotSame(first, controller.blueprint);
        Generate();

        Assert.NotSame(first, controller.blueprint);
        Assert.Same(controller.blueprint, controller.rope.Blueprint);
        Assert.Equal(7, controller.ropeAttachments.Count);
        var live = new List<RopeAttachment>();
        controller.GameObject.GetComponents(live);
        Assert.Equal(controller.ropeAttachments, live);
        Assert.Same(controller.middleCutter, controller.ropeAttachments[0].Target);
        Assert.Same(controller.opponents[2], controller.ropeAttachments[4].Target);
        Assert.Single(controller.rope.PinBatches);
    }

    [Fact]
    public void The_cut_comes_2_65_seconds_after_the_drop_and_both_halves_fall_free_of_the_middle()
    {
        var mine = Side(-1f);
        var theirs = Side(1f);
        controller.Setup(mine, theirs);
        Generate();
        var rope = controller.rope;
        int elements = rope.ElementCount;
        int particles = rope.ParticleCount;
        float cutterTop = cutter.LocalPosition.Y;

        controller.Drop();
        host.Step(156);
        Assert.Equal(particles, rope.ParticleCount);
        Assert.True(cutter.LocalPosition.Y < cutterTop - 1f, "the cutter dips before the cut");
        host.Step(6);
        Assert.Equal(particles + 2, rope.ParticleCount);
        Assert.Equal(elements, rope.ElementCount);
        Assert.Equal(3, controller.ropeRenderer.StrandCount);

        // The free pieces between the innermost hands and the cut drop toward the ground.
        int m = elements;
        float before = rope.ParticlePosition(m / 2 + 1).Y;
        foreach (var figure in mine) figure.GetComponent<RagdollDeath>()!.setState(true);
        foreach (var figure in theirs) figure.GetComponent<RagdollDeath>()!.setState(true);
        host.Step(180);
        Assert.True(rope.ParticlePosition(m / 2 + 2).Y < before - 0.3f);
        Assert.True(rope.ParticlePosition(m / 2 - 2).Y < before - 0.3f);
        Assert.Equal(cutterTop, cutter.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_drop_again_starts_the_wait_again_and_allocates_nothing()
    {
        controller.Setup(Side(-1f), Side(1f));
        Generate();
        var rope = controller.rope;
        int particles = rope.ParticleCount;
        controller.Drop();
        host.Step(100);

        long before = GC.GetAllocatedBytesForCurrentThread();
        controller.Drop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(156);
        Assert.Equal(particles, rope.ParticleCount);
        host.Step(6);

        Assert.Equal(0, allocated);
        Assert.Equal(particles + 2, rope.ParticleCount);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 2)]
    [InlineData(0, 3)]
    public void Too_few_hands_log_an_error_and_leave_no_rope(int mineCount, int theirCount)
    {
        var mine = Side(-1f).Take(mineCount).ToArray();
        var theirs = Side(1f).Take(theirCount).ToArray();
        controller.Setup(mine, theirs);
        host.Step(10);

        Assert.True(host.Engine.Log.Contains(LogLevel.Error, "RopeController"));
        Assert.Equal(0, controller.rope.ParticleCount);
        Assert.False(controller.ropeRenderer.Visible);
        controller.Drop();
        host.Step(200);
    }

    [Fact]
    public void Hands_in_one_spot_log_an_error_and_nothing_turns_into_nan()
    {
        var mine = Side(-1f);
        var theirs = Side(1f);
        foreach (var figure in mine.Concat(theirs))
        {
            figure.Transform.LocalPosition = Vector3.Zero;
            figure.Transform.LocalRotation = Quaternion.Identity;
            figure.Enabled = false;
            // The pose puts hands apart; here every hand is forced into one point.
            Hand(figure).Position = Vector3.UnitY;
        }
        controller.middlePoint!.Position = Vector3.UnitY;
        controller.Setup(mine, theirs);
        host.Step(20);
        controller.Drop();
        host.Step(200);

        Assert.True(host.Engine.Log.Contains(LogLevel.Error, "degenerate"));
        for (int i = 0; i < controller.rope.ParticleCount; i++) Assert.True(float.IsFinite(controller.rope.ParticlePosition(i).Length()));
    }

    [Fact]
    public void A_bout_of_rope_allocates_nothing_per_frame_after_warm_up()
    {
        var mine = Side(-1f);
        var theirs = Side(1f);
        controller.Setup(mine, theirs);
        Generate();
        foreach (var figure in mine) figure.SetTrigger(FigureAnimator.TriggerPulling);
        host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        // Past the cutter's dip and the cut, which are one-off events of the bout's end.
        controller.Drop();
        host.Step(200);
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
