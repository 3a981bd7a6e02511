using System.Numerics;

namespace Corvane.Platform.Rendering;

/// <summary>
/// How a mesh drawn with <see cref="Material.VertexMotion"/> marks its moving vertices in their texture coordinates:
/// x from <see cref="Sway"/> up to <see cref="Sway"/> + 1 sways in the wind by x − <see cref="Sway"/> (0 at the foot, up
/// to 1 at the top), with its phase in radians in y; x at <see cref="Water"/> glints in travelling ripples. Ordinary
/// coordinates (0 to 1) stay still.
/// </summary>
public static class MotionCoordinates
{
    public const float Sway = 2f;
    public const float Water = 4f;

    /// <summary>The coordinates of a swaying vertex; <paramref name="weight"/> is clamped to [0, 1).</summary>
    public static Vector2 Swaying(float weight, float phase) => new(Sway + Math.Clamp(weight, 0f, 0.999f), phase);
}
