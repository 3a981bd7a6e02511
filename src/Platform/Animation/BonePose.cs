using System.Numerics;

namespace Corvane.Platform.Animation;

/// <summary>Local placement of one bone.</summary>
public record struct BonePose(Quaternion Rotation, Vector3 Position)
{
    public static BonePose Lerp(BonePose a, BonePose b, float t) =>
        new(Quaternion.Slerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Position, b.Position, t));
}
