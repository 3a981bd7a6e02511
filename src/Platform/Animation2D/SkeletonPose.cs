using System.Numerics;

namespace Corvane.Platform.Animation2D;

/// <summary>Layout of a pose buffer: one <see cref="Vector4"/> per bone and channel, relative to the setup pose.</summary>
internal static class SkeletonPose
{
    public const int Channels = 5;

    public static int Slot(int bone, BoneChannel channel) => bone * Channels + (int)channel;

    /// <summary>The value of a channel that nothing keys: no offset, no turn, unit scale, white, opaque.</summary>
    public static Vector4 Neutral(BoneChannel channel) => channel switch
    {
        BoneChannel.Scale => new Vector4(1f, 1f, 0f, 0f),
        BoneChannel.Tint => Vector4.One,
        BoneChannel.Alpha => new Vector4(1f, 0f, 0f, 0f),
        _ => Vector4.Zero,
    };

    public static void Reset(Span<Vector4> pose)
    {
        for (int i = 0; i < pose.Length; i++) pose[i] = Neutral((BoneChannel)(i % Channels));
    }
}
