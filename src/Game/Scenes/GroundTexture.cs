using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Paints an arena's ground as one picture laid over the whole round ground (a disc's texture coordinates): mown
/// stripes and chalk lines on the meadow, wind ripples in the desert, wind-packed drifts with boot prints and sled
/// tracks in the snow, rippled sand running down to a wet edge and the shallows on the beach, and a checker-mown lawn
/// fraying into a grassy lip at the floating island's edge. Every ground has its trodden pitch. Made in code from the
/// arena's own colours and its layout seed, so the same arena always looks the same.
/// </summary>
/// <remarks>
/// The light adds about a third to the ground's colours on screen, so the arenas' ground colours sit that much below
/// what the player sees; relief (drifts, ripples) is shaded here from a height field, lit from the sun's side.
/// </remarks>
public static class GroundTexture
{
    public const int Size = 512;

    /// <summary>Width of a mown stripe on the meadow, in metres.</summary>
    public const float StripeWidth = 2.2f;

    /// <summary>Where the beach's dry sand gives way to the wet edge, and where the water begins, in metres from the centre.</summary>
    public const float BeachWetFrom = 8.4f, BeachShore = 9.8f;

    /// <summary>Width of the floating island's darker lip, inside its edge.</summary>
    public const float IslandLip = 0.55f;

    /// <summary>Half the length and half the width of the trodden pitch round the pulling line, in metres.</summary>
    public const float PitchHalfLength = 3.5f, PitchHalfWidth = 0.95f;

    /// <summary>The lines across the snow pitch where each side's mark must not cross, in metres from the centre.</summary>
    public const float SnowMarkX = 1f;

    // Toward the sun, over the ground (x, z as the picture's x, y): the light comes from the right and the front.
    private static readonly Vector3 ToSun = Vector3.Normalize(new Vector3(0.45f, 1f, -0.55f));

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
        var canvas = new Canvas(pixels, radius);
        float mpp = canvas.MetresPerPixel;
        // The relief's heights once per pixel (and one row and column past the edge): each pixel's slope comes from its
        // neighbours, as Sample works it out one point at a time.
        const int n = Size + 1;
        bool relief = HasRelief(arena.Kind);
        // A megabyte while painting, for grounds with relief only; garbage once the picture is done.
        var heights = relief ? new float[n * n] : [];
        if (relief)
            for (int py = 0; py < n; py++)
                for (int px = 0; px < n; px++)
                    heights[py * n + px] = Height(arena.Kind, canvas.At(px, py));
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                float h = relief ? heights[py * n + px] : 0f;
                float light = relief ? Relief((heights[py * n + px + 1] - h) / mpp, (heights[(py + 1) * n + px] - h) / mpp) : 0f;
                canvas.Set(px, py, Colour(arena, canvas.At(px, py), mpp, radius, h, light));
            }
        // Marks laid over the ground, placed by the arena's own sequence, so the same arena gets the same prints.
        var rng = new RandomSequence(ArenaScenery.LayoutSeed(arena.Key) ^ 0x6A0D);
        var pitch = -ArenaScenery.GroundDiscCentre(arena);
        switch (arena.Kind)
        {
            case ArenaContent.Scenery.Snow:
                SledTracks(canvas, rng, Color.FromHex("#8A99AF"), radius);
                Trails(canvas, rng, Color.FromHex("#8293AE"), radius, trails: 4, pitch);
                PitchPrints(canvas, rng, Color.FromHex("#97A3B5"), pitch, 70);
                break;
            case ArenaContent.Scenery.Desert:
                Trails(canvas, rng, Color.Lerp(arena.GroundEdge, Color.Black, 0.12f), radius, trails: 3, pitch);
                PitchPrints(canvas, rng, Color.Lerp(arena.GroundEdge, Color.Black, 0.08f), pitch, 90);
                Pebbles(canvas, rng, Color.FromHex("#9C7446"), radius, 140);
                break;
            case ArenaContent.Scenery.Beach:
                Trails(canvas, rng, Color.Lerp(arena.Ground, WetSand, 0.6f), BeachWetFrom, trails: 3, pitch);
                PitchPrints(canvas, rng, Color.Lerp(arena.Ground, WetSand, 0.5f), pitch, 90);
                break;
        }
    }

    /// <summary>
    /// The ground's colour at <paramref name="p"/> (x, z in metres from the disc's centre) on a ground of
    /// <paramref name="radius"/>, before the marks laid over it.
    /// </summary>
    public static Color Sample(ArenaContent.Entry a, Vector2 p, float metresPerPixel, float radius)
    {
        float h = Height(a.Kind, p), e = metresPerPixel;
        float light = Relief((Height(a.Kind, p + new Vector2(e, 0)) - h) / e, (Height(a.Kind, p + new Vector2(0, e)) - h) / e);
        return Colour(a, p, metresPerPixel, radius, h, light);
    }

    private static bool HasRelief(ArenaContent.Scenery kind) =>
        kind is ArenaContent.Scenery.Snow or ArenaContent.Scenery.Desert or ArenaContent.Scenery.Beach;

    /// <summary>The relief's height at <paramref name="p"/>, in metres; flat (0) for the lawns.</summary>
    private static float Height(ArenaContent.Scenery kind, Vector2 p) => kind switch
    {
        ArenaContent.Scenery.Snow => SnowHeight(p),
        ArenaContent.Scenery.Desert => DesertHeight(p),
        ArenaContent.Scenery.Beach => SandHeight(p),
        _ => 0f,
    };

    // The colour at p, given the relief's height there and how its slope takes the sun (see Relief).
    private static Color Colour(ArenaContent.Entry a, Vector2 p, float metresPerPixel, float radius, float h, float light)
    {
        float grain = Noise(p * 3.1f) - 0.5f;
        // Where the pulling line runs, relative to this disc.
        var q = p + ArenaScenery.GroundDiscCentre(a);
        switch (a.Kind)
        {
            case ArenaContent.Scenery.Meadow:
            {
                bool dark = (int)MathF.Floor(p.X / StripeWidth + 0.5f) % 2 != 0;
                // Blades: a fine grain over the coarse one, so the lawn near the camera is not a flat sheet.
                float blades = Noise(p * 11f + new Vector2(3f, 17f)) - 0.5f;
                var c = Color.Lerp(a.Ground, a.GroundEdge, (dark ? 0.75f : 0f) + grain * 0.16f + blades * 0.22f + (Noise(p * 0.35f) - 0.5f) * 0.2f);
                c = Color.Lerp(c, WornGrass, Trodden(q, metresPerPixel) * (0.55f + grain * 0.3f));
                // Touch lines and goal lines of the pitch, soft-edged so they do not crawl at a distance.
                float line = MathF.Max(Chalk(MathF.Abs(MathF.Abs(p.Y) - 2.6f), MathF.Abs(p.X) - 5f, metresPerPixel),
                    Chalk(MathF.Abs(MathF.Abs(p.X) - 5f), MathF.Abs(p.Y) - 2.6f, metresPerPixel));
                return Color.Lerp(c, Color.Lerp(a.Ground, Color.White, 0.8f), line);
            }
            case ArenaContent.Scenery.Desert: return Desert(a, p, q, grain, metresPerPixel, light);
            case ArenaContent.Scenery.Beach: return Beach(a, p, q, grain, metresPerPixel, light);
            case ArenaContent.Scenery.FloatingIslands: return Island(a, p, q, grain, radius, metresPerPixel);
            default: return Snow(a, p, q, grain, metresPerPixel, h, light);
        }
    }

    private static readonly Color WornGrass = Color.FromHex("#A5B864");

    // The pitch: 1 on the trodden ground round the pulling line, fading out over a ragged half metre.
    private static float Trodden(Vector2 q, float metresPerPixel)
    {
        float ragged = (Noise(q * 1.7f + new Vector2(31f, 7f)) - 0.5f) * 0.45f;
        float outside = MathF.Max(MathF.Abs(q.X) - PitchHalfLength, (MathF.Abs(q.Y) - PitchHalfWidth) * 2.2f) + ragged;
        return 1f - Math.Clamp(outside / MathF.Max(0.45f, metresPerPixel) + 0.5f, 0f, 1f);
    }

    /// <summary>How much brighter (above 0) or darker a slope of the height field is than flat ground, in the sun.</summary>
    private static float Relief(float dhdx, float dhdz)
    {
        var n = Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
        return Vector3.Dot(n, ToSun) / ToSun.Y - 1f;
    }

    // Shaded drifts, lit from the sun's side, cold blue in their hollows.
    private static readonly Color SnowShade = Color.FromHex("#8D9CB3"), SnowPacked = Color.FromHex("#A7AFBB"),
        SnowMarkBlue = Color.FromHex("#3F6FB5"), SnowMarkRed = Color.FromHex("#C2413A");

    // Wind from the side: drifts run long along x and short across it, with sharp crests.
    private static float SnowHeight(Vector2 p)
    {
        var w = new Vector2(p.X * 0.16f, p.Y * 0.5f);
        float drift = Noise(w) * 0.6f + Noise(w * 2.1f + new Vector2(5.2f, 1.3f)) * 0.3f;
        float crest = 1f - MathF.Abs(2f * Noise(new Vector2(p.X * 0.3f, p.Y * 1.3f) + new Vector2(11f, 3f)) - 1f);
        return drift * 0.55f + crest * crest * 0.12f;
    }

    private static Color Snow(ArenaContent.Entry a, Vector2 p, Vector2 q, float grain, float metresPerPixel, float h, float light)
    {
        // Hollows hold the blue; crests facing the sun stay white.
        float shade = Math.Clamp(0.35f - light * 2.2f + (0.45f - h) * 0.6f + grain * 0.08f, 0f, 1f);
        var c = Color.Lerp(a.Ground, SnowShade, shade * 0.85f);
        float trodden = Trodden(q, metresPerPixel);
        if (trodden > 0f)
        {
            // Packed flat by the boots: even, a shade greyer, with the marks painted on it.
            var packed = Color.Lerp(SnowPacked, SnowShade, Math.Clamp(0.2f + (Noise(q * 4.3f) - 0.5f) * 0.7f, 0f, 1f));
            c = Color.Lerp(c, packed, trodden);
            float edge = Paint(MathF.Abs(MathF.Abs(q.Y) - PitchHalfWidth * 0.85f), MathF.Abs(q.X) - (PitchHalfLength - 0.3f), 0.07f, metresPerPixel)
                + Paint(MathF.Abs(MathF.Abs(q.X) - (PitchHalfLength - 0.3f)), MathF.Abs(q.Y) - PitchHalfWidth * 0.85f, 0.07f, metresPerPixel);
            float mark = Paint(MathF.Abs(MathF.Abs(q.X) - SnowMarkX), MathF.Abs(q.Y) - PitchHalfWidth * 0.85f, 0.08f, metresPerPixel);
            // Paint soaks into snow unevenly.
            float soak = 0.75f + (Noise(q * 6f) - 0.5f) * 0.4f;
            c = Color.Lerp(c, SnowMarkBlue, Math.Clamp(edge, 0f, 1f) * soak);
            c = Color.Lerp(c, SnowMarkRed, mark * soak);
        }
        // Sparkle: the odd crystal catching the sun on a lit crest.
        if (light > -0.02f && Noise(p * 11f) > 0.9f) c = Color.Lerp(c, Color.FromHex("#D2D6DC"), 0.9f);
        return c;
    }

    private static Color Desert(ArenaContent.Entry a, Vector2 p, Vector2 q, float grain, float metresPerPixel, float light)
    {
        float patch = Noise(p * 0.22f + new Vector2(3f, 9f)) - 0.5f;
        var c = Color.Lerp(a.Ground, a.GroundEdge, Math.Clamp(0.3f - light * 2.6f + patch * 0.5f + grain * 0.14f, 0f, 1f));
        // Scuffed flat where the teams dig in: the ripples are gone and the sand is turned up darker.
        float trodden = Trodden(q, metresPerPixel);
        var scuffed = Color.Lerp(a.Ground, a.GroundEdge, 0.55f + (Noise(q * 3.7f) - 0.5f) * 0.6f);
        return Color.Lerp(c, scuffed, trodden * 0.85f);
    }

    // Wind ripples with crests across the view (along x), bent by the dunes, in patches.
    private static float DesertHeight(Vector2 p)
    {
        float phase = p.Y * 7.5f + 1.4f * MathF.Sin(p.X * 0.42f) + 2.4f * Noise(p * 0.35f);
        float ripple = MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase + 0.9f);
        float strength = 0.35f + 0.65f * Noise(p * 0.16f + new Vector2(17f, 2f));
        return ripple * 0.02f * strength + Noise(p * 0.12f) * 0.5f;
    }

    private static readonly Color WetSand = Color.FromHex("#A88A5A"), Shallows = Color.FromHex("#6FC6C8"), Foam = Color.FromHex("#C9D2D0");

    // Little wind ripples, crests across the view (along x) and bent by the wind's eddies, in patches with smooth sand
    // between them; crests running toward the camera would converge on the pitch like rays.
    private static float SandHeight(Vector2 p)
    {
        float phase = p.Y * 10.5f + 0.9f * MathF.Sin(p.X * 0.55f) + 2.6f * Noise(p * 0.42f);
        float strength = 0.25f + 0.75f * Math.Clamp(Noise(p * 0.2f + new Vector2(7f, 4f)) * 1.5f - 0.3f, 0f, 1f);
        return (MathF.Sin(phase) + 0.25f * MathF.Sin(2f * phase)) * 0.015f * strength;
    }

    private static Color Beach(ArenaContent.Entry a, Vector2 p, Vector2 q, float grain, float metresPerPixel, float light)
    {
        float r = p.Length();
        // The shore wanders a little, so the island does not look turned on a lathe.
        float shore = Shore(p);
        var sand = Color.Lerp(a.Ground, WetSand, Math.Clamp(0.1f - light * 2.4f + grain * 0.12f + (Noise(p * 0.3f) - 0.5f) * 0.2f, 0f, 1f));
        sand = Color.Lerp(sand, Color.Lerp(a.Ground, WetSand, 0.35f), Trodden(q, metresPerPixel) * (0.7f + grain * 0.4f));
        float wet = Math.Clamp((r - BeachWetFrom) / (shore - BeachWetFrom), 0f, 1f);
        sand = Color.Lerp(sand, WetSand, MathF.Sqrt(wet) * 0.9f);
        if (r < shore - 0.12f) return sand;
        float foam = 1f - Math.Clamp(MathF.Abs(r - shore - 0.12f) / 0.22f, 0f, 1f);
        float deep = Math.Clamp((r - shore) / 3.6f, 0f, 1f);
        var water = Color.Lerp(Shallows, a.GroundEdge, deep);
        // Glints on the swell, fading out toward the open sea.
        float swell = MathF.Sin(r * 5.5f + Noise(p * 0.8f) * 5f) * 0.5f + 0.5f;
        water = Color.Lerp(water, Foam, swell * swell * swell * swell * 0.3f * (1f - deep));
        return Color.Lerp(water, Foam, MathF.Max(foam, 0f) * 0.9f);
    }

    /// <summary>Where the beach's water begins in the direction of <paramref name="p"/>, in metres from the centre.</summary>
    public static float Shore(Vector2 p) => BeachShore + (Noise(p * 0.45f) - 0.5f) * 0.7f;

    private static readonly Color LawnDark = Color.FromHex("#4F9A3E"), Flower = Color.FromHex("#F2E48A"), Petal = Color.FromHex("#F0A0CC");

    private static Color Island(ArenaContent.Entry a, Vector2 p, Vector2 q, float grain, float radius, float metresPerPixel)
    {
        float r = p.Length();
        // A garden lawn, mown in a diagonal check: two soft shades, no blotches.
        float u = (p.X + p.Y) * 0.7071f, v = (p.X - p.Y) * 0.7071f;
        bool dark = ((int)MathF.Floor(u / 1.6f) + (int)MathF.Floor(v / 1.6f)) % 2 != 0;
        var c = Color.Lerp(a.Ground, LawnDark, (dark ? 0.3f : 0f) + grain * 0.1f + (Noise(p * 0.4f) - 0.5f) * 0.12f);
        c = Color.Lerp(c, WornGrass, Trodden(q, metresPerPixel) * (0.45f + grain * 0.3f));
        // Tiny flowers in the grass, seldom, away from the pulling strip.
        float dot = Noise(p * 7f);
        if (dot > 0.985f && MathF.Abs(q.Y) > 1.2f) c = Color.Lerp(c, Noise(p * 1.3f) > 0.5f ? Flower : Petal, 0.8f);
        // The lip: the turf darkens and thins toward the crumbling edge.
        float lip = Math.Clamp((r - (radius - IslandLip)) / IslandLip, 0f, 1f);
        return Color.Lerp(c, Color.Lerp(Color.Lerp(a.Ground, a.GroundEdge, 0.75f), Color.Black, 0.08f), lip);
    }

    // Strength of a chalk line at distance d from its centre line, where along > 0 is past its end.
    private static float Chalk(float d, float along, float metresPerPixel) => Paint(d, along, 0.06f, metresPerPixel) * 0.9f;

    // A painted line of halfWidth at distance d from its centre line, soft over a pixel, ending where along passes 0.
    private static float Paint(float d, float along, float halfWidth, float metresPerPixel)
    {
        float soft = MathF.Max(metresPerPixel, 0.01f);
        float across = Math.Clamp((halfWidth + soft - d) / (2f * soft), 0f, 1f);
        float ends = Math.Clamp((halfWidth - along) / soft, 0f, 1f);
        return across * ends;
    }

    private static float Next(RandomSequence rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    // Walkers who crossed the ground in gentle curves, toward the camera's side where the prints show.
    private static void Trails(Canvas canvas, RandomSequence rng, Color print, float reach, int trails, Vector2 pitch)
    {
        for (int t = 0; t < trails; t++)
        {
            float from = Next(rng, -2.6f, -0.6f), to = from + Next(rng, 1.4f, 2.6f);
            var a = new Vector2(MathF.Cos(from), MathF.Sin(from)) * reach * 0.95f;
            var b = new Vector2(MathF.Cos(to), MathF.Sin(to)) * reach * 0.95f;
            var bend = (a + b) * 0.5f * Next(rng, 0.2f, 0.7f);
            float length = Vector2.Distance(a, b) * 1.2f;
            int steps = (int)(length / 0.34f);
            for (int i = 0; i < steps; i++)
            {
                float s = i / (float)steps;
                var at = Bezier(a, bend, b, s);
                var dir = Vector2.Normalize(Bezier(a, bend, b, s + 0.001f) - at);
                var side = new Vector2(-dir.Y, dir.X) * (i % 2 == 0 ? 0.09f : -0.09f);
                if (InPitch(at - pitch) || InFront(at - pitch)) continue;
                canvas.Ellipse(at + side, dir, 0.13f, 0.055f, print, 0.6f);
            }
        }
    }

    // Boot prints all over the pitch, mostly along the pulling line.
    private static void PitchPrints(Canvas canvas, RandomSequence rng, Color print, Vector2 pitch, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var at = pitch + new Vector2(Next(rng, -PitchHalfLength, PitchHalfLength), Next(rng, -PitchHalfWidth, PitchHalfWidth) * 0.8f);
            float turn = Next(rng, -0.5f, 0.5f) + (rng.Next(2) == 0 ? 0f : MathF.PI);
            canvas.Ellipse(at, new Vector2(MathF.Cos(turn), MathF.Sin(turn)), 0.14f, 0.06f, print, Next(rng, 0.35f, 0.7f));
        }
    }

    // Two runners' grooves side by side, swept across the snow.
    private static void SledTracks(Canvas canvas, RandomSequence rng, Color groove, float radius)
    {
        for (int t = 0; t < 2; t++)
        {
            float from = Next(rng, -2.9f, -2.0f) + t * 1.6f, to = from + Next(rng, 1.0f, 1.6f);
            var a = new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius * 0.98f;
            var b = new Vector2(MathF.Cos(to), MathF.Sin(to)) * radius * 0.98f;
            var bend = (a + b) * 0.5f * Next(rng, 0.1f, 0.5f);
            float length = Vector2.Distance(a, b) * 1.2f;
            int steps = (int)(length / (canvas.MetresPerPixel * 0.7f));
            for (int i = 0; i < steps; i++)
            {
                float s = i / (float)steps;
                var at = Bezier(a, bend, b, s);
                var dir = Vector2.Normalize(Bezier(a, bend, b, s + 0.001f) - at);
                var side = new Vector2(-dir.Y, dir.X) * 0.22f;
                canvas.Ellipse(at + side, dir, 0.05f, 0.045f, groove, 0.6f);
                canvas.Ellipse(at - side, dir, 0.05f, 0.045f, groove, 0.6f);
            }
        }
    }

    // Small stones or shells scattered within reach of the centre, off the pitch.
    private static void Pebbles(Canvas canvas, RandomSequence rng, Color stone, float reach, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float angle = Next(rng, 0f, MathF.Tau), d = reach * MathF.Sqrt(Next(rng, 0.05f, 1f));
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * d;
            if (InPitch(at) || InFront(at)) continue;
            float size = Next(rng, 0.03f, 0.06f);
            canvas.Ellipse(at, new Vector2(MathF.Cos(angle * 3f), MathF.Sin(angle * 3f)), size, size * 0.7f, stone, 0.85f);
        }
    }

    // The ground just in front of the camera: seen from so near, a print or a stone is a big blur.
    private static bool InFront(Vector2 q) => q.Y < -1.5f && q.Y > -7.5f && MathF.Abs(q.X) < 3.5f - q.Y * 0.4f;

    private static bool InPitch(Vector2 q) => MathF.Abs(q.X) < PitchHalfLength + 0.3f && MathF.Abs(q.Y) < PitchHalfWidth + 0.3f;

    private static Vector2 Bezier(Vector2 a, Vector2 control, Vector2 b, float s) =>
        (1 - s) * (1 - s) * a + 2 * (1 - s) * s * control + s * s * b;

    /// <summary>The picture's pixels, addressed in metres from the disc's centre.</summary>
    private readonly struct Canvas(byte[] pixels, float radius)
    {
        public float MetresPerPixel => 2f * radius / Size;

        public Vector2 At(int px, int py) => new Vector2((px + 0.5f) / Size - 0.5f, (py + 0.5f) / Size - 0.5f) * 2f * radius;

        public void Set(int px, int py, Color c)
        {
            int i = (py * Size + px) * 4;
            pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = 255;
        }

        /// <summary>Blends an ellipse of half axes <paramref name="along"/> (on <paramref name="dir"/>) and <paramref name="across"/>, soft-edged.</summary>
        public void Ellipse(Vector2 centre, Vector2 dir, float along, float across, Color color, float strength)
        {
            float mpp = MetresPerPixel;
            float reach = MathF.Max(along, across) + mpp;
            int x0 = Math.Max(0, (int)((centre.X - reach + radius) / mpp)), x1 = Math.Min(Size - 1, (int)((centre.X + reach + radius) / mpp));
            int y0 = Math.Max(0, (int)((centre.Y - reach + radius) / mpp)), y1 = Math.Min(Size - 1, (int)((centre.Y + reach + radius) / mpp));
            for (int py = y0; py <= y1; py++)
                for (int px = x0; px <= x1; px++)
                {
                    var d = At(px, py) - centre;
                    float u = Vector2.Dot(d, dir) / (along + mpp * 0.5f), v = (d.X * -dir.Y + d.Y * dir.X) / (across + mpp * 0.5f);
                    float k = Math.Clamp((1f - MathF.Sqrt(u * u + v * v)) * 2.5f, 0f, 1f) * strength;
                    if (k <= 0f) continue;
                    int i = (py * Size + px) * 4;
                    pixels[i] = Mix(pixels[i], color.R8, k);
                    pixels[i + 1] = Mix(pixels[i + 1], color.G8, k);
                    pixels[i + 2] = Mix(pixels[i + 2], color.B8, k);
                }
        }

        private static byte Mix(byte from, byte to, float k) => (byte)MathF.Round(from + (to - from) * k);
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
