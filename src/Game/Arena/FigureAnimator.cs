using System.Numerics;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A figure's animation controller: triggers switch between procedural poses that blend smoothly into each other.
/// The figure faces its local +z; leaning back tilts the rig toward −z about the feet. Disabled while the figure is a
/// ragdoll, when <see cref="RagdollDeath"/> drives the limbs instead.
/// </summary>
public sealed class FigureAnimator : Component
{
    public const string TriggerReset = "Reset";
    public const string TriggerPulling = "Pulling";
    public const string TriggerFallBackward = "Fall Backward";
    public const string TriggerCheer = "Cheer";
    public const string TriggerCelebrate = "Celebrate";
    public const string TriggerDespair = "Despair";

    /// <summary>Seconds a fall backward lasts before the figure is up again celebrating.</summary>
    public const float FallSeconds = 1.6f;

    private const float BlendRate = 10f;
    private const float FallBlendRate = 5f;

    /// <summary>Pivot at the feet: everything above leans and lifts with it.</summary>
    public Transform transRig = null!;
    public Transform transHead = null!;

    /// <summary>Shoulder and hip pivots; the limbs hang along their local −y.</summary>
    public Transform transArmL = null!, transArmR = null!, transLegL = null!, transLegR = null!;

    private Pose current = Pose.Idle;
    private float stateTime;
    private float phase;

    public FigureState State { get; private set; }

    protected override void Awake()
    {
        // Neighbours bob out of step with each other.
        phase = GameRandom.Value * MathF.Tau;
        Apply();
    }

    /// <summary>Switches to the pose of <paramref name="trigger"/>; names of no pose are ignored.</summary>
    public void SetTrigger(string trigger)
    {
        switch (trigger)
        {
            case TriggerReset: Enter(FigureState.Idle); break;
            case TriggerPulling: Enter(FigureState.Pulling); break;
            case TriggerFallBackward: Enter(FigureState.FallBackward); break;
            case TriggerCheer: Enter(FigureState.Cheer); break;
            case TriggerCelebrate: Enter(FigureState.Celebrate); break;
            case TriggerDespair: Enter(FigureState.Despair); break;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        stateTime += dt;
        if (State == FigureState.FallBackward && stateTime >= FallSeconds) Enter(FigureState.Celebrate);
        float rate = State == FigureState.FallBackward ? FallBlendRate : BlendRate;
        current = Pose.Blend(current, Target(State, stateTime + phase), 1f - MathF.Exp(-rate * dt));
        Apply();
    }

    /// <summary>Blends the limbs toward a lifeless sprawl; called every frame by the ragdoll while this is disabled.</summary>
    internal void StepLimp(float deltaSeconds)
    {
        current = Pose.Blend(current, Pose.Limp, 1f - MathF.Exp(-BlendRate * deltaSeconds));
        Apply();
    }

    private void Enter(FigureState state)
    {
        State = state;
        stateTime = 0f;
    }

    private static Pose Target(FigureState state, float t) => state switch
    {
        FigureState.Pulling => Pose.Pulling(t),
        FigureState.FallBackward => Pose.FallenBack,
        FigureState.Cheer => Pose.Cheer(t),
        FigureState.Celebrate => Pose.Celebrate(t),
        FigureState.Despair => Pose.Despair(t),
        _ => Pose.Breathing(t),
    };

    private void Apply()
    {
        if (transRig is null) return;
        transRig.LocalPosition = new Vector3(0f, current.Lift, 0f);
        transRig.LocalRotation = Rotation(0f, current.Lean, 0f);
        transHead.LocalRotation = Rotation(0f, current.Head, 0f);
        // Arms: spread sideways first, then raised forward, then turned in toward the rope.
        transArmL.LocalRotation = Rotation(current.ArmIn, current.Arms, -current.ArmSpread);
        transArmR.LocalRotation = Rotation(-current.ArmIn, current.Arms, current.ArmSpread);
        transLegL.LocalRotation = Rotation(0f, current.LegL, -current.LegSpread);
        transLegR.LocalRotation = Rotation(0f, current.LegR, current.LegSpread);
    }

    private static Quaternion Rotation(float yawDegrees, float pitchDegrees, float rollDegrees) =>
        Quaternion.CreateFromYawPitchRoll(yawDegrees * MathUtil.Deg2Rad, pitchDegrees * MathUtil.Deg2Rad, rollDegrees * MathUtil.Deg2Rad);

    /// <summary>Angles in degrees: negative lean tilts back, negative arm and leg pitch swing forward.</summary>
    private readonly record struct Pose(float Lean, float Lift, float Head, float Arms, float ArmSpread, float ArmIn, float LegL, float LegR, float LegSpread)
    {
        public static readonly Pose Idle = new(0f, 0f, 0f, -8f, 8f, 0f, 0f, 0f, 3f);
        public static readonly Pose FallenBack = new(-82f, 0.1f, 20f, -150f, 30f, 0f, -35f, -20f, 12f);
        public static readonly Pose Limp = new(0f, 0f, 35f, -100f, 70f, 0f, -25f, 30f, 25f);

        public static Pose Breathing(float t) => Idle with { Lean = MathF.Sin(t * 1.7f) * 1.5f, Arms = -8f + MathF.Sin(t * 1.7f) * 2f };

        public static Pose Pulling(float t)
        {
            float bob = MathF.Sin(t * 9f);
            return new Pose(-24f + bob * 4f, -0.04f + bob * 0.015f, 14f, -78f + bob * 3f, 0f, 24f, -28f, 18f, 6f);
        }

        public static Pose Cheer(float t)
        {
            float wave = MathF.Sin(t * 6f);
            return new Pose(0f, MathF.Abs(wave) * 0.06f, -10f, -160f + wave * 10f, 25f, 0f, 0f, 0f, 4f);
        }

        public static Pose Celebrate(float t)
        {
            float hop = MathF.Abs(MathF.Sin(t * 5f));
            return new Pose(0f, hop * 0.25f, -15f, -165f, 30f + MathF.Sin(t * 10f) * 15f, 0f, -hop * 20f, -hop * 20f, 10f);
        }

        public static Pose Despair(float t) =>
            new(14f + MathF.Sin(t * 1.2f) * 2f, -0.05f, 22f, -4f, 2f, 0f, 0f, 0f, 3f);

        public static Pose Blend(Pose a, Pose b, float k) => new(
            MathUtil.Lerp(a.Lean, b.Lean, k), MathUtil.Lerp(a.Lift, b.Lift, k), MathUtil.Lerp(a.Head, b.Head, k),
            MathUtil.Lerp(a.Arms, b.Arms, k), MathUtil.Lerp(a.ArmSpread, b.ArmSpread, k), MathUtil.Lerp(a.ArmIn, b.ArmIn, k),
            MathUtil.Lerp(a.LegL, b.LegL, k), MathUtil.Lerp(a.LegR, b.LegR, k), MathUtil.Lerp(a.LegSpread, b.LegSpread, k));
    }
}
