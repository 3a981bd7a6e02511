using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class FigureTests : IDisposable
{
    private static readonly FigurePalette Palette = new(Color.Red, Color.Blue, new Color(1f, 0.8f, 0.6f), Color.Black, FigureHeadwear.Cap);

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

    [Fact]
    public void A_template_carries_the_named_hands_the_animator_and_the_ragdoll_and_its_copies_point_at_their_own_parts()
    {
        var template = FigureFactory.CreateTemplate("Figure", Palette);

        Assert.True(template.IsTemplate);
        var animator = template.GetComponent<FigureAnimator>()!;
        var ragdoll = template.GetComponent<RagdollDeath>()!;
        Assert.Same(animator, ragdoll._animator);
        Assert.Equal(FigureFactory.HandLeft, ragdoll._playerLeftHand.GameObject.Name);
        Assert.True(ragdoll._playerLeftHand.IsChildOf(animator.transArmL));
        Assert.NotNull(template.Transform.FindDeep(FigureFactory.HandRight));
        Assert.Equal(6, template.GetComponentsInChildren<MeshRenderer>().Count);

        var (copy, copyRagdoll) = Spawn(template, Vector3.Zero);
        Assert.True(copyRagdoll._playerLeftHand.IsChildOf(copy.Transform));
        Assert.Same(copy, copyRagdoll._animator);
        Assert.True(copy.transRig.IsChildOf(copy.Transform));
        // Standing: the hands hang at about hip height.
        Assert.InRange(copyRagdoll._playerLeftHand.Position.Y, 0.35f, 0.5f);
    }

    [Fact]
    public void Headwear_adds_to_the_head()
    {
        static int HeadVertices(FigureHeadwear headwear) =>
            FigureFactory.CreateTemplate("Figure", Palette with { Headwear = headwear }).Transform.FindDeep("Head")!
                .GameObject.GetComponent<MeshRenderer>()!.Mesh!.VertexCount;

        int bare = HeadVertices(FigureHeadwear.None);
        foreach (var headwear in Enum.GetValues<FigureHeadwear>())
            if (headwear != FigureHeadwear.None) Assert.True(HeadVertices(headwear) > bare, headwear.ToString());
    }

    [Fact]
    public void Pulling_leans_back_with_the_hands_forward_and_a_fall_backward_ends_in_a_celebration()
    {
        var (figure, ragdoll) = Spawn(FigureFactory.CreateTemplate("Figure", Palette), Vector3.Zero);
        var head = figure.transHead;

        figure.SetTrigger(FigureAnimator.TriggerPulling);
        host.Step(60);
        Assert.True(head.Position.Z < -0.2f, $"head at {head.Position}");
        Assert.True(ragdoll._playerLeftHand.Position.Z > figure.transArmL.Position.Z + 0.2f);

        figure.SetTrigger("No Such Pose");
        Assert.Equal(FigureState.Pulling, figure.State);

        figure.SetTrigger(FigureAnimator.TriggerFallBackward);
        host.Step(50);
        Assert.True(head.Position.Y < 0.5f, $"head at {head.Position}");
        host.Step(60);
        Assert.Equal(FigureState.Celebrate, figure.State);

        figure.SetTrigger(FigureAnimator.TriggerReset);
        host.Step(60);
        Assert.InRange(head.Position.Y, 0.8f, 0.9f);
        Assert.InRange(head.Position.Z, -0.05f, 0.05f);
    }
}
