using System.Numerics;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>The crocodile's swimming: the tail sweeps and the jaw snaps now and then; "Reset" starts the cycle over with the jaw shut.</summary>
public sealed class CrocodileAnimator : Component
{
    public const string TriggerReset = "Reset";

    private const float TailDegrees = 22f;
    private const float TailRate = 5f;
    private const float JawDegrees = 28f;
    private const float SnapEverySeconds = 2.2f;
    private const float SnapSeconds = 0.35f;

    /// <summary>Hinged at the back of the body; sweeps about its local y.</summary>
    public Transform transTail = null!;

    /// <summary>Hinged at the back of the mouth; opens about its local z.</summary>
    public Transform transJaw = null!;

    private float time;

    public void SetTrigger(string trigger)
    {
        if (trigger == TriggerReset) time = 0f;
    }

    protected override void Update()
    {
        time += Engine.Clock.DeltaTime;
        transTail.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.Sin(time * TailRate) * TailDegrees * MathUtil.Deg2Rad, 0f, 0f);
        float snap = time % SnapEverySeconds;
        float open = snap < SnapSeconds ? MathF.Sin(snap / SnapSeconds * MathF.PI) : 0f;
        transJaw.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, -open * JawDegrees * MathUtil.Deg2Rad);
    }
}
