using System.Numerics;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class RopeTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly GameObject template =
        FigureFactory.CreateTemplate("Figure", new FigurePalette(Color.Red, Color.Blue, Color.White, Color.Black));
    private RopeController rope = null!;
    private Transform middle = null!;

    public RopeTests() => host.Build(_ =>
    {
        rope = new GameObject("Rope").AddComponent<RopeController>();
        middle = new GameObject("Middle").Transform;
        middle.LocalPosition = new Vector3(0f, 0.5f, 0f);
        rope.middlePoint = middle;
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
                copy.Transform.LocalPosition = new Vector3(direction * (1f + 0.6f * i), 0f, 0f);
                copy.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, direction > 0 ? -90f : 90f, 0f));
                figures[i] = copy.GetComponent<FigureAnimator>()!;
            }
        });
        return figures;
    }

    private static Vector3 Hand(FigureAnimator figure) => figure.GetComponent<RagdollDeath>()!._playerLeftHand.Position;

    private void AssertThroughHands(FigureAnimator[] mine, FigureAnimator[] theirs)
    {
        // Control points: loose end, player hands outermost first, middle, opponent hands innermost first, loose end.
        var expected = new List<Vector3> { Hand(mine[2]), Hand(mine[1]), Hand(mine[0]), middle.Position, Hand(theirs[0]), Hand(theirs[1]), Hand(theirs[2]) };
        var samples = rope.Samples.ToArray();
        for (int k = 0; k < expected.Count; k++)
            Assert.True(samples.Any(s => Vector3.Distance(s, expected[k]) < 1e-4f), $"control point {k} at {expected[k]} is off the rope");
        Assert.True(samples[0].X < Hand(mine[2]).X && samples[^1].X > Hand(theirs[2]).X);
        Assert.Equal(samples[0].Y, samples[^1].Y, 4);
    }

    [Fact]
    public void The_rope_runs_through_every_left_hand_in_order_and_follows_them_each_frame()
    {
        var mine = Side(-1f);
        var theirs = Side(1f);

        rope.Setup(mine, theirs);

        Assert.Same(mine[2].GetComponent<RagdollDeath>()!._playerLeftHand, rope.players[0]);
        Assert.Same(theirs[0].GetComponent<RagdollDeath>()!._playerLeftHand, rope.opponents[0]);
        AssertThroughHands(mine, theirs);
        Assert.True(rope.GetComponent<Corvane.Platform.Rendering.MeshRenderer>()!.Visible);

        foreach (var figure in mine) figure.SetTrigger(FigureAnimator.TriggerPulling);
        mine[0].Transform.LocalPosition += new Vector3(0f, 0f, 0.3f);
        host.Step(30);
        AssertThroughHands(mine, theirs);
    }

    [Fact]
    public void A_dropped_rope_lets_go_and_lies_on_the_ground_until_the_next_setup()
    {
        var mine = Side(-1f);
        var theirs = Side(1f);
        rope.groundHeight = 0.1f;
        rope.Setup(mine, theirs);
        host.Step();

        rope.Drop();
        mine[0].Transform.LocalPosition += new Vector3(0f, 2f, 0f);
        host.Step(90);

        Assert.All(rope.Samples.ToArray(), s => Assert.Equal(0.1f + rope.ropeThickness, s.Y, 4));
        Assert.True(rope.IsDropped);

        rope.Setup(mine, theirs);
        Assert.False(rope.IsDropped);
        host.Step();
        AssertThroughHands(mine, theirs);
    }
}
