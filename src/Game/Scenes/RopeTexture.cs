using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The rope's laid look as a tiling picture for the tube (U once around, V along): three strands winding round in
/// a helix with dark grooves between them, and fine fibres inside each strand laid the other way. Grey, so the
/// material's colour tints it; it tiles on both axes.
/// </summary>
public static class RopeTexture
{
    public const int Size = 64;

    /// <summary>Strands around the rope, and turns of one strand per tile along it.</summary>
    public const int Strands = 3, TurnsPerTile = 1;

    private const int FibresAround = 18, FibreTurns = -4;

    private static Texture2D? painted;

    /// <summary>The one shared picture (do not change its pixels).</summary>
    public static Texture2D Shared => painted ??= Paint();

    public static Texture2D Paint()
    {
        var texture = new Texture2D(Size, Size) { Name = "rope fibres", Repeats = true };
        var pixels = texture.Pixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float shade = Shade((x + 0.5f) / Size, (y + 0.5f) / Size);
                byte g = (byte)(MathUtil.Clamp01(shade) * 255f + 0.5f);
                int i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = g;
                pixels[i + 3] = 255;
            }
        texture.Apply();
        return texture;
    }

    /// <summary>Brightness at (u around, v along), both in [0, 1).</summary>
    public static float Shade(float u, float v)
    {
        // Where across its strand the point lies: 0 and 1 are the grooves, 0.5 the strand's crown.
        float across = Frac(Strands * u + TurnsPerTile * v);
        float crown = MathF.Sin(MathF.PI * across);
        float strand = 0.58f + 0.42f * MathF.Sqrt(crown);
        float fibre = 0.9f + 0.1f * MathF.Sin(2f * MathF.PI * (FibresAround * u + FibreTurns * v));
        return strand * fibre;
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
