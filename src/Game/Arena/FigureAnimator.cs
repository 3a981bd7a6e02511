using Corvane.Platform.Animation;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A figure's animator, playing the shared figure controller (<see cref="FigureClips"/>) on the bones named by
/// <see cref="FigureFactory"/>. The figure faces its local +z. Disabled while the figure is a ragdoll.
/// </summary>
public sealed class FigureAnimator : Animator
{
    public const string TriggerReset = "Reset";
    public const string TriggerPulling = "Pulling";
    public const string TriggerFallBackward = "Fall Backward";
    public const string TriggerCheer = "Cheer";
    public const string TriggerCelebrate = "Celebrate";
    public const string TriggerDespair = "Despair";
    public const string TriggerShowingMuscles = "Showing Muscles";
    public const string TriggerStageIdle = "Stage Idle";
    public const string TriggerStageSelected = "Stage Selected";
    public const string TriggerStageShowingMuscles = "Stage Showing Muscles";

    /// <summary>The arenas' falls, entered from the fall backward.</summary>
    public const string TriggerFallGrass = "Fall Grass";
    public const string TriggerFallIsland = "Fall Island";
    public const string TriggerFallSand = "Fall Sand";
    public const string TriggerFallSnow = "Fall Snow";
    public const string TriggerFallWater = "Fall Water";

    /// <summary>Bones, for readers of the figure's structure; the animator finds them by name.</summary>
    public Transform transRig = null!, transTorso = null!, transHead = null!;
    public Transform transArmL = null!, transArmR = null!, transLegL = null!, transLegR = null!;

    public FigureAnimator() => Controller = FigureClips.Controller;

    public FigureState State => CurrentState is { } state ? FigureClips.KindOf(state) : FigureState.Idle;

    protected override void Awake()
    {
        // Neighbours move out of step with each other.
        CycleOffset = Engine.Random.Value();
        base.Awake();
    }
}
