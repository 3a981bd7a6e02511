using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Paints an arena's ground as one picture laid over the whole round ground (a disc's texture coordinates): mown
/// stripes and chalk lines on the meadow, wind ripples in the desert, drifts and sparkle in the snow, rippled sand
/// running down to a wet edge, foam and shallow water on the beach, and clover-patched grass fraying into a
/// grassy lip at the floating island's edge. Made in code from the arena's own colours, so the same arena always
/// looks the same.
/// </summary>
public static class GroundTexture
{
    public const int Size = 512;

    /// <summary>Width of a mown stripe on the meadow, in metres.</summary>
    public const float StripeWidth = 2.2f;

    /// <summary>Where the beach's dry sand gives way to the wet edge, and where the water begins, in metres from the centre.</summary>
    public const float BeachWetFrom = 8.4f, BeachShore = 9.8f;

    /// <summary>Width of the floating island's darker lip, inside its edge.</summary>
    public const float IslandLip = 0.55f;

    // One picture per arena and radius for the process: every build of "Main" asks again. Each is painted only when
    // a window first draws it (behind the loading cover, as its arena comes up), and once on the GPU its CPU pixels
    // go; an arena shown again after its copy was released is painted anew.
    private static readonly Dictionary<(string, float), Texture2D> Painted = new();

    /// <summary>
    /// The picture for a ground disc of <paramref name="radius"/>, shared by every build of the arena (do not change
    /// its pixels).
    /// </summary>
    public static Texture2D For(ArenaContent.Entry arena, float radius)
    {
        lock (Painted)
        {
            if (Painted.TryGetValue((arena.Key, radius), out var known)) return known;
            var texture = Paint(arena, radius);
            Painted[(arena.Key, radius)] = texture;
            return texture;
        }
    }

    /// <summary>A new picture for a ground disc of <paramref name="radius"/>, painted when its pixels are first read.</summary>
    public static Texture2D Paint(ArenaContent.Entry arena, float radius) =>
        new(Size, Size, texture => PaintInto(texture.Pixels, arena, radius)) { Name = arena.Key + " ground" };

    private static void PaintInto(byte[] pixels, ArenaContent.Entry arena, float radius)
    {
        float metresPerPixel = 2f * radius / Size;
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                var p = new Vector2((px + 0.5f) / Size - 0.5f, (py + 0.5f) / Size - 0.5f) * 2f * radius;
                var c = Sample(arena, p, metresPerPixel, radius);
                int i = (py * Size + px) * 4;
                pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = 255;
            }
    }

    /// <summary>
    /// The ground's colour at <paramref name="p"/> (x, z in metres from the field's centre) on a ground of
    /// <paramref name="radius"/>.
    /// </summary>
    public static Color Sample(ArenaContent.Entry a, Vector2 p, float metresPerPixel, float radius)
    {
        float grain = Noise(p * 3.1f) - 0.5f;
        switch (a.Kind)
        {
            case ArenaContent.Scenery.Meadow:
            {
                bool dark = (int)MathF.Floor(p.X / StripeWidth + 0.5f) % 2 != 0;
                var c = Color.Lerp(a.Ground, a.GroundEdge, (dark ? 0.75f : 0f) + grain * 0.12f + (Noise(p * 0.35f) - 0.5f) * 0.2f);
                // Touch lines and goal lines of the pitch, soft-edged so they do not crawl at a distance.
                float line = MathF.Max(Chalk(MathF.Abs(MathF.Abs(p.Y) - 2.6f), MathF.Abs(p.X) - 5f, metresPerPixel),
                    Chalk(MathF.Abs(MathF.Abs(p.X) - 5f), MathF.Abs(p.Y) - 2.6f, metresPerPixel));
                return Color.Lerp(c, Color.Lerp(a.Ground, Color.White, 0.8f), line);
            }
            case ArenaContent.Scenery.Desert:
            {
                float wave = MathF.Sin((p.Y + 0.6f * MathF.Sin(p.X * 0.35f) + 0.3f * Noise(p * 0.5f)) * 4.2f) * 0.5f + 0.5f;
                return Color.Lerp(a.Ground, a.GroundEdge, wave * wave * wave * 0.55f + grain * 0.15f);
            }
            case ArenaContent.Scenery.Beach: return Beach(a, p, grain);
            case ArenaContent.Scenery.FloatingIslands: return Island(a, p, grain, radius);
            default:
            {
                float drift = MathF.Max(0, Noise(p * 0.28f) - 0.45f) * 1.6f;
                var c = Color.Lerp(a.Ground, Color.FromHex("#B9D3EC"), drift * 0.6f + grain * 0.08f);
                return Noise(p * 9f) > 0.93f ? Color.Lerp(c, Color.White, 0.8f) : c;
            }
        }
    }

    private static readonly Color WetSand = Color.FromHex("#C9A66A"), Shallows = Color.FromHex("#8FEBE3"), Foam = Color.FromHex("#FBFFFC");

    private static Color Beach(ArenaContent.Entry a, Vector2 p, float grain)
    {
        float r = p.Length();
        // The shore wanders a little, so the island does not look turned on a lathe.
        float shore = BeachShore + (Noise(p * 0.45f) - 0.5f) * 0.7f;
        float ripple = MathF.Sin((p.X * 0.8f + p.Y * 0.45f + 0.5f * MathF.Sin(p.Y * 0.6f)) * 6.5f) * 0.5f + 0.5f;
        var sand = Color.Lerp(a.Ground, WetSand, ripple * ripple * 0.42f + grain * 0.12f);
        float wet = Math.Clamp((r - BeachWetFrom) / (shore - BeachWetFrom), 0f, 1f);
        sand = Color.Lerp(sand, WetSand, MathF.Sqrt(wet) * 0.9f);
        if (r < shore - 0.12f) return sand;
        float foam = 1f - Math.Clamp(MathF.Abs(r - shore - 0.12f) / 0.22f, 0f, 1f);
        float deep = Math.Clamp((r - shore) / 3.6f, 0f, 1f);
        var water = Color.Lerp(Shallows, a.GroundEdge, deep);
        // Glints on the swell, fading out toward the open sea.
        float swell = MathF.Sin(r * 5.5f + Noise(p * 0.8f) * 5f) * 0.5f + 0.5f;
        water = Color.Lerp(water, Color.White, swell * swell * swell * swell * 0.22f * (1f - deep));
        return Color.Lerp(water, Foam, MathF.Max(foam, 0f) * 0.9f);
    }

    private static readonly Color Clover = Color.FromHex("#5DB84A"), Flower = Color.FromHex("#FFF3A8"), Petal = Color.FromHex("#FFB7E0");

    private static Color Island(ArenaContent.Entry a, Vector2 p, float grain, float radius)
    {
        float r = p.Length();
        var c = Color.Lerp(a.Ground, Clover, MathF.Max(0, Noise(p * 0.6f) - 0.4f) * 2.2f + grain * 0.14f);
        // Tiny flowers in the grass, seldom, away from the pulling strip.
        float dot = Noise(p * 7f);
        if (dot > 0.985f && MathF.Abs(p.Y) > 1f) c = Color.Lerp(c, Noise(p * 1.3f) > 0.5f ? Flower : Petal, 0.8f);
        // The lip: the turf darkens and thins toward the crumbling edge.
        float lip = Math.Clamp((r - (radius - IslandLip)) / IslandLip, 0f, 1f);
        return Color.Lerp(c, Color.Lerp(a.Ground, a.GroundEdge, 0.7f), lip);
    }

    // Strength of a chalk line at distance d from its centre line, where along > 0 is past its end.
    private static float Chalk(float d, float along, float metresPerPixel)
    {
        const float halfWidth = 0.06f;
        float soft = MathF.Max(metresPerPixel, 0.01f);
        float across = Math.Clamp((halfWidth + soft - d) / (2f * soft), 0f, 1f);
        float ends = Math.Clamp((halfWidth - along) / soft, 0f, 1f);
        return across * ends * 0.9f;
    }

    // Smooth value noise in 0..1, repeatable.
    private static float Noise(Vector2 p)
    {
        float x0 = MathF.Floor(p.X), y0 = MathF.Floor(p.Y);
        float fx = p.X - x0, fy = p.Y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int ix = (int)x0, iy = (int)y0;
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xffffff) / (float)0xffffff;
    }
}
