using System.Numerics;

namespace Corvane.Platform.Physics;

/// <summary>
/// A simulated shape's kind, size (sphere: radius in x; capsule: radius, length; box: the full size) and place in the
/// frame of its body.
/// </summary>
internal readonly record struct ShapePlacement(ShapeKind Kind, Vector3 Size, Vector3 Offset, Quaternion Turn)
{
    // Far below anything a player could see, far above the rounding of the world-to-body round trip.
    private const float Tolerance = 1e-4f;

    /// <summary>True when a shape made for <paramref name="other"/> is, to rounding, the one this would make.</summary>
    public bool Matches(in ShapePlacement other) =>
        Kind == other.Kind
        && Near(Size, other.Size) && Near(Offset, other.Offset)
        && MathF.Abs(MathF.Abs(Quaternion.Dot(Turn, other.Turn)) - 1f) < Tolerance * Tolerance;

    private static bool Near(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        return d.X < Tolerance && d.Y < Tolerance && d.Z < Tolerance;
    }
}
