using System.Numerics;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Bends a ragdoll's elbows and knees, which have no bodies of their own: from the pose they had when the figure went
/// limp, each joint swings on a damped spring toward a loose bend, kicked by its limb's own swings, so the forearms and
/// shins flop as the figure tumbles. The animator poses them again once the figure stands.
/// </summary>
public sealed class FigureLimp : Component
{
    // Elbows fold forward (negative pitch) and knees backward (positive), each within its own range.
    private static readonly float[] LooseDegrees = [-35f, -35f, 30f, 30f];
    private static readonly float[] LowDegrees = [-140f, -140f, 0f, 0f];
    private static readonly float[] HighDegrees = [0f, 0f, 140f, 140f];
    private const float Stiffness = 90f;
    private const float Damping = 9f;
    /// <summary>How much of its limb's swing (about the joint's axis) a joint takes back: inertia of the dangling part.</summary>
    private const float Lag = 0.6f;

    public RagdollDeath ragdoll = null!;

    /// <summary>Left forearm, right forearm, left shin, right shin.</summary>
    public Transform[] joints = [];

    private readonly float[] pitch = new float[4], speed = new float[4], fold = new float[4];
    private readonly Quaternion[] lastLimb = new Quaternion[4];
    private bool limp;

    protected override void Update()
    {
        if (!ragdoll.isRagdollOn)
        {
            limp = false;
            return;
        }
        int count = Math.Min(joints.Length, LooseDegrees.Length);
        if (!limp)
        {
            limp = true;
            for (int i = 0; i < count; i++)
            {
                var euler = MathUtil.ToEulerDegrees(joints[i].LocalRotation);
                pitch[i] = Signed(euler.X);
                fold[i] = Signed(euler.Z);
                speed[i] = 0f;
                lastLimb[i] = joints[i].Parent!.Rotation;
            }
            return;
        }
        float dt = Engine.Clock.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < count; i++)
        {
            var limb = joints[i].Parent!;
            var rotation = limb.Rotation;
            // The limb's turn since last frame about its own x axis; the dangling part lags behind it.
            var turn = rotation * Quaternion.Inverse(lastLimb[i]);
            lastLimb[i] = rotation;
            float swing = TurnAbout(turn, limb.Right) * MathUtil.Rad2Deg;
            speed[i] += (Stiffness * (LooseDegrees[i] - pitch[i]) - Damping * speed[i]) * dt;
            pitch[i] = Math.Clamp(pitch[i] + speed[i] * dt - Lag * swing, LowDegrees[i], HighDegrees[i]);
            fold[i] *= MathF.Exp(-4f * dt);
            joints[i].LocalRotation = MathUtil.FromEulerDegrees(new Vector3(pitch[i], 0f, fold[i]));
        }
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>The signed angle, in radians, of <paramref name="turn"/>'s part about <paramref name="axis"/> (a unit vector).</summary>
    private static float TurnAbout(Quaternion turn, Vector3 axis)
    {
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        float along = turn.X * axis.X + turn.Y * axis.Y + turn.Z * axis.Z;
        return 2f * MathF.Atan2(along, turn.W);
    }
}
