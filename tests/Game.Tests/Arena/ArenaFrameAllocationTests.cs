using System.Numerics;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class ArenaFrameAllocationTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Posing_figures_throwing_ragdolls_and_bending_the_rope_allocate_nothing_per_frame()
    {
        var template = FigureFactory.CreateTemplate("Figure", new FigurePalette(Color.Red, Color.Blue, Color.White, Color.Black, FigureHeadwear.Hair));
        var mine = new FigureAnimator[3];
        var theirs = new FigureAnimator[3];
        RopeController rope = null!;
        host.Build(_ =>
        {
            for (int i = 0; i < 3; i++)
            {
                mine[i] = GameObject.Instantiate(template).GetComponent<FigureAnimator>()!;
                mine[i].Transform.LocalPosition = new Vector3(-1f - 0.6f * i, 0f, 0f);
                theirs[i] = GameObject.Instantiate(template).GetComponent<FigureAnimator>()!;
                theirs[i].Transform.LocalPosition = new Vector3(1f + 0.6f * i, 0f, 0f);
            }
            rope = new GameObject("Rope").AddComponent<RopeController>();
        });
        rope.Setup(mine, theirs);
        foreach (var figure in mine) figure.SetTrigger(FigureAnimator.TriggerPulling);
        foreach (var figure in theirs) figure.SetTrigger(FigureAnimator.TriggerPulling);
        host.Step(60);

        long pulling = AllocatedBy(() => host.Step(60));
        foreach (var figure in mine) figure.SetTrigger(FigureAnimator.TriggerFallBackward);
        foreach (var figure in theirs) figure.GetComponent<RagdollDeath>()!.setState(true);
        rope.Drop();
        // The ragdolls' first contacts and islands fill the physics pools while they land.
        host.Step(150);
        long ended = AllocatedBy(() => host.Step(120));

        Assert.Equal((0L, 0L), (pulling, ended));
    }

    private static long AllocatedBy(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
