using System.Globalization;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds an arena's scenery from primitives into one merged mesh, so a whole arena is a single draw: the ground, the
/// two stands behind the field (left and right of the centre aisle), the props in a ring around the field, clear of
/// the contestants, the crowd and the camera's paths, and the fences and distant land round it all. The painted
/// ground, the flags and the clouds are a draw each. The seats of the stands are shared by every arena.
/// </summary>
public static class ArenaScenery
{
    public const int StandRows = 3;
    public const int SeatsPerRow = 7;

    /// <summary>Width of the beach's water channel along the centre line.</summary>
    public const float WaterChannelWidth = 0.9f;

    private const float SeatSpacing = 0.6f;
    private const float StandInnerX = 0.65f;
    private const float StandWidth = 4.6f;
    private const float RowDepth = 0.6f;
    private const float FrontRowZ = 3.5f;

    /// <summary>The tops of the steps; the back row stands highest.</summary>
    private static float RowHeight(int row) => 0.25f + row * 0.35f;

    /// <summary>Where a spectator's feet go, on the step of <paramref name="row"/>; odd rows are staggered.</summary>
    public static Vector3 SeatPosition(bool right, int row, int seat)
    {
        float x = StandInnerX + 0.3f + seat * SeatSpacing + (row % 2) * SeatSpacing * 0.5f;
        return new Vector3(right ? x : -x, RowHeight(row), FrontRowZ + row * RowDepth);
    }

    public static GameObject Build(ArenaContent.Entry arena, Transform parent)
    {
        var field = new GameObject(arena.Key, parent);
        var b = new MeshBuilder();
        // A fixed sequence per arena: the same arena always looks the same, and the game's random draws stay untouched.
        var rng = new RandomSequence(LayoutSeed(arena.Key));
        // Palm crowns wave with the flags, so their fronds go to the flags' mesh.
        var palms = new List<PalmCrown>();

        switch (arena.Kind)
        {
            case ArenaContent.Scenery.FloatingIslands: FloatingIslands(b, arena, rng, field.Transform); break;
            case ArenaContent.Scenery.Beach: Beach(b, arena, rng, field.Transform, palms); break;
            default: Ground(b, arena, rng, field.Transform); break;
        }
        Stands(b, arena, right: false);
        Stands(b, arena, right: true);
        // A sequence of its own, so the props above keep their places.
        ArenaSurroundings.Build(b, arena, new RandomSequence(LayoutSeed(arena.Key) ^ 0x5EED), field.Transform, palms);

        var mesh = b.ToMesh(arena.Key);
        var renderer = field.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Its trees sway and its water ripples on the GPU, marked in the mesh's texture coordinates.
        renderer.Material = new Material(arena.Key) { VertexMotion = true };
        field.SetActive(false);
        // One line per start, so two runs' logs show whether they built the same arenas.
        Engine.Current.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Arena {arena.Key}: {mesh.VertexCount} vertices, layout {LayoutFingerprint(mesh):X8}"));
        return field;
    }

    /// <summary>FNV-1a over the vertices' bits: equal for equal layouts, and different for nearly any moved prop.</summary>
    internal static uint LayoutFingerprint(Mesh mesh)
    {
        uint hash = 2166136261;
        foreach (var v in mesh.Vertices)
        {
            hash = (hash ^ BitConverter.SingleToUInt32Bits(v.X)) * 16777619;
            hash = (hash ^ BitConverter.SingleToUInt32Bits(v.Y)) * 16777619;
            hash = (hash ^ BitConverter.SingleToUInt32Bits(v.Z)) * 16777619;
        }
        return hash;
    }

    /// <summary>
    /// FNV-1a over the key's UTF-16 units: unlike <see cref="string.GetHashCode()"/>, which .NET randomises per process,
    /// it gives the same seed in every run.
    /// </summary>
    internal static int LayoutSeed(string key)
    {
        uint hash = 2166136261;
        foreach (char c in key)
        {
            hash = (hash ^ (c & 0xFFu)) * 16777619;
            hash = (hash ^ (uint)(c >> 8)) * 16777619;
        }
        return (int)(hash & 0x7fffffff);
    }

    private static void Stands(MeshBuilder b, ArenaContent.Entry a, bool right)
    {
        float cx = (StandInnerX + StandWidth * 0.5f) * (right ? 1 : -1);
        var dark = Color.Lerp(a.Stands, Color.Black, 0.25f);
        for (int row = 0; row < StandRows; row++)
        {
            float h = RowHeight(row), z = FrontRowZ + row * RowDepth;
            Put(b, row % 2 == 0 ? a.Stands : Color.Lerp(a.Stands, Color.White, 0.12f), new Vector3(cx, h * 0.5f, z));
            b.AddBox(new Vector3(StandWidth, h, RowDepth));
            // The front edge of each step, where spectators would sit.
            Put(b, a.StandsTrim, new Vector3(cx, h + 0.025f, z - RowDepth * 0.38f));
            b.AddBox(new Vector3(StandWidth, 0.05f, 0.12f));
        }
        float top = RowHeight(StandRows - 1), back = FrontRowZ + StandRows * RowDepth - RowDepth * 0.5f;
        Put(b, dark, new Vector3(cx, (top + 1.3f) * 0.5f, back + 0.05f));
        b.AddBox(new Vector3(StandWidth + 0.2f, top + 1.3f, 0.1f));
        Put(b, a.StandsTrim, new Vector3(cx, top + 1.3f, back + 0.05f));
        b.AddBox(new Vector3(StandWidth + 0.3f, 0.1f, 0.16f));
        // Side walls close the steps off.
        for (int side = 0; side < 2; side++)
        {
            float x = cx + (side == 0 ? -1 : 1) * (StandWidth * 0.5f + 0.05f);
            float depth = StandRows * RowDepth;
            Put(b, dark, new Vector3(x, (top + 0.25f) * 0.5f, FrontRowZ - RowDepth * 0.5f + depth * 0.5f));
            b.AddBox(new Vector3(0.1f, top + 0.25f, depth));
        }
    }

    /// <summary>Keeps props off the stands and the space just in front of them.</summary>
    private static bool InStands(Vector3 p) => MathF.Abs(p.X) < StandInnerX + StandWidth + 1.2f && p.Z > FrontRowZ - 1.5f && p.Z < FrontRowZ + StandRows * RowDepth + 1.5f;

    private static void Put(MeshBuilder b, Color color, Vector3 position, float yaw = 0, float scale = 1)
    {
        b.Color = color;
        b.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position);
    }

    private static void Ground(MeshBuilder b, ArenaContent.Entry a, RandomSequence rng, Transform field)
    {
        // The land runs on from the painted ground to the distant hills, fading into the haze. Only a ring: ground
        // under the painted disc would be shaded twice for nothing, and the ground fills half the screen.
        Put(b, a.GroundEdge, new Vector3(0, -0.002f, 0));
        b.AddRing(GroundRadius - 0.05f, 16.2f, 48);
        Put(b, Color.Lerp(a.Ground, a.GroundEdge, 0.5f), new Vector3(0, -0.004f, 0));
        b.AddRing(16.1f, 150f, 48);
        GroundDisc(b, a, field, GroundDiscRadius(a));
        // The trodden pitch round the centre marking is painted into the ground.
        CentreMarking(b);

        for (int i = 0; i < 26; i++)
        {
            float angle = i / 26f * MathF.Tau + (float)rng.NextDouble() * 0.2f;
            float radius = 9.5f + (float)rng.NextDouble() * 4.5f;
            var p = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            // Keep the view toward the camera (−z) open.
            if (p.Z < -4f && MathF.Abs(p.X) < 9f) p.Z = -p.Z;
            float s = 0.8f + (float)rng.NextDouble() * 0.6f;
            int first = b.VertexCount;
            // Leafy trees sway in the wind; cacti, dead trees, rocks and snowmen stand still.
            bool leafy = true;
            switch (a.Kind)
            {
                case ArenaContent.Scenery.Desert when i % 4 == 2: DeadTree(b, p, s, angle); leafy = false; break;
                case ArenaContent.Scenery.Desert when i % 4 == 3: BarrelCactus(b, a, p, s); leafy = false; break;
                case ArenaContent.Scenery.Desert: Cactus(b, a, p, s, rng); leafy = false; break;
                case ArenaContent.Scenery.Snow when i % 4 == 1: Snowman(b, p, s * 0.8f); leafy = false; break;
                case ArenaContent.Scenery.Snow: PineTree(b, a, p, s, snowy: i % 3 != 0); break;
                default:
                    switch (i % 5)
                    {
                        case 0: Rock(b, Color.FromHex("#9AA3AD"), p, s, rng); leafy = false; break;
                        case 1: Poplar(b, Color.Lerp(a.Accent, Color.FromHex("#7FBF3F"), 0.4f), p, s); break;
                        case 3: Birch(b, Color.FromHex("#8FD14F"), p, s); break;
                        default: RoundTree(b, a, p, s); break;
                    }
                    break;
            }
            if (leafy) Sways(b, first, p, s);
        }
    }

    private const float GroundRadius = 15.6f;

    /// <summary>
    /// Makes what was added since <paramref name="firstVertex"/> sway about its foot on the GPU, fully at the height of a
    /// tall tree of scale <paramref name="scale"/>; the phase comes from where it stands, so neighbours move out of step.
    /// </summary>
    internal static void Sways(MeshBuilder b, int firstVertex, Vector3 foot, float scale) =>
        b.MarkSway(firstVertex, foot.Y, 3f * scale, foot.X * 0.73f + foot.Z * 1.31f);

    /// <summary>
    /// A halfway line the length of the pitch with a circle round the centre spot, flat on the ground. A short dash
    /// seen end-on from the camera read as a post standing there.
    /// </summary>
    private static void CentreMarking(MeshBuilder b)
    {
        Put(b, Color.White, new Vector3(0, 0.02f, 0));
        b.AddPlane(0.09f, 2f * GroundTexture.PitchHalfWidth + 0.6f);
        Put(b, Color.White, new Vector3(0, 0.021f, 0));
        b.AddRing(0.5f, 0.58f, 32);
    }

    /// <summary>The radius of the painted ground disc that <see cref="Build"/> gives the arena.</summary>
    public static float GroundDiscRadius(ArenaContent.Entry arena) => arena.Kind switch
    {
        ArenaContent.Scenery.FloatingIslands => IslandRadius,
        ArenaContent.Scenery.Beach => BeachGroundRadius,
        _ => GroundRadius,
    };

    /// <summary>
    /// Where the painted ground disc's centre lies from the field's centre, over the ground (x, z): the floating island
    /// reaches back behind the stands, so its front edge comes close enough for the camera to see it and the void.
    /// </summary>
    public static Vector2 GroundDiscCentre(ArenaContent.Entry arena) =>
        arena.Kind == ArenaContent.Scenery.FloatingIslands ? new Vector2(0, IslandCentreZ) : Vector2.Zero;

    // The painted ground is its own draw: its picture would otherwise have to cover the stands and props too.
    private static void GroundDisc(MeshBuilder b, ArenaContent.Entry a, Transform field, float radius)
    {
        var texture = GroundTexture.For(a, radius);
        var disc = new MeshBuilder();
        disc.Color = Color.White;
        var centre = GroundDiscCentre(a);
        disc.Transform = Matrix4x4.CreateTranslation(centre.X, 0.001f, centre.Y);
        disc.AddDisc(radius, 48);
        var renderer = new GameObject("Ground", field).AddComponent<MeshRenderer>();
        renderer.Mesh = disc.ToMesh(a.Key + " ground");
        renderer.Material = new Material(a.Key + " ground") { Texture = texture, Rim = 0 };
    }

    private static void RoundTree(MeshBuilder b, ArenaContent.Entry a, Vector3 p, float s) => RoundTree(b, a.Accent, p, s);

    internal static void RoundTree(MeshBuilder b, Color foliage, Vector3 p, float s)
    {
        Put(b, Color.FromHex("#8B5A3C"), p + new Vector3(0, 0.6f * s, 0), 0, s);
        b.AddCylinder(0.16f, 1.2f, 8);
        Put(b, foliage, p + new Vector3(0, 1.55f * s, 0), 0, s);
        b.AddSphere(0.8f, 10, 7);
        Put(b, Color.Lerp(foliage, Color.White, 0.18f), p + new Vector3(0.25f * s, 1.95f * s, -0.2f * s), 0, s);
        b.AddSphere(0.45f, 8, 6);
    }

    private static void Poplar(MeshBuilder b, Color foliage, Vector3 p, float s)
    {
        Put(b, Color.FromHex("#8B5A3C"), p + new Vector3(0, 0.5f * s, 0), 0, s);
        b.AddCylinder(0.12f, 1.0f, 6);
        b.Color = foliage;
        b.Transform = Matrix4x4.CreateScale(new Vector3(0.55f, 1.5f, 0.55f) * s) * Matrix4x4.CreateTranslation(p + new Vector3(0, 2.1f * s, 0));
        b.AddSphere(1f, 10, 7);
    }

    private static void Birch(MeshBuilder b, Color foliage, Vector3 p, float s)
    {
        Put(b, Color.FromHex("#F2EFE6"), p + new Vector3(0, 0.9f * s, 0), 0, s);
        b.AddCylinder(0.09f, 1.8f, 6);
        for (int k = 0; k < 3; k++)
        {
            // The bark's dark marks.
            Put(b, Color.FromHex("#3B3B3B"), p + new Vector3(0, (0.4f + k * 0.5f) * s, 0), k, s);
            b.AddCylinder(0.095f, 0.06f, 6);
        }
        Put(b, foliage, p + new Vector3(0.1f * s, 2.0f * s, 0), 0, s);
        b.AddSphere(0.6f, 9, 6);
        Put(b, Color.Lerp(foliage, Color.FromHex("#E8C547"), 0.3f), p + new Vector3(-0.3f * s, 1.7f * s, 0.1f * s), 0, s);
        b.AddSphere(0.42f, 8, 5);
    }

    private static void Snowman(MeshBuilder b, Vector3 p, float s)
    {
        Put(b, Color.White, p + new Vector3(0, 0.45f * s, 0), 0, s);
        b.AddSphere(0.5f, 10, 7);
        Put(b, Color.White, p + new Vector3(0, 1.1f * s, 0), 0, s);
        b.AddSphere(0.34f, 10, 7);
        Put(b, Color.FromHex("#F28C28"), p + new Vector3(0, 1.12f * s, -0.38f * s), 0, s);
        b.Transform = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(p + new Vector3(0, 1.12f * s, -0.42f * s));
        b.AddCone(0.06f, 0.22f, 6);
        Put(b, Color.FromHex("#D94A4A"), p + new Vector3(0, 0.86f * s, 0), 0, s);
        b.AddTorus(0.3f, 0.06f, 10, 5);
    }

    internal static void PineTree(MeshBuilder b, ArenaContent.Entry a, Vector3 p, float s, bool snowy) => PineTree(b, a.Accent, p, s, snowy);

    internal static void PineTree(MeshBuilder b, Color foliage, Vector3 p, float s, bool snowy)
    {
        Put(b, Color.FromHex("#7A4B2A"), p + new Vector3(0, 0.3f * s, 0), 0, s);
        b.AddCylinder(0.14f, 0.6f, 8);
        for (int layer = 0; layer < 3; layer++)
        {
            Put(b, foliage, p + new Vector3(0, (0.9f + layer * 0.55f) * s, 0), 0, s * (1f - layer * 0.22f));
            b.AddCone(0.85f, 1.0f, 10);
            if (!snowy) continue;
            Put(b, Color.White, p + new Vector3(0, (1.25f + layer * 0.55f) * s, 0), 0, s * (1f - layer * 0.22f));
            b.AddCone(0.38f, 0.32f, 10);
        }
    }

    internal static void Cactus(MeshBuilder b, ArenaContent.Entry a, Vector3 p, float s, RandomSequence rng)
    {
        Put(b, a.Accent, p + new Vector3(0, 0.9f * s, 0), 0, s);
        b.AddCapsule(0.22f, 1.8f, 10, 3);
        Put(b, a.Accent, p + new Vector3(0.38f * s, 1.1f * s, 0), 0, s);
        b.AddCapsule(0.13f, 0.7f, 8, 3);
        if (rng.Next(2) == 0) Rock(b, Color.FromHex("#C98F4E"), p + new Vector3(1.2f, 0, 0.6f), s * 0.8f, rng);
    }

    private static void DeadTree(MeshBuilder b, Vector3 p, float s, float yaw)
    {
        var bark = Color.FromHex("#8A6A4A");
        Put(b, bark, p + new Vector3(0, 0.7f * s, 0), yaw, s);
        b.AddCylinder(0.1f, 1.4f, 6);
        for (int k = 0; k < 3; k++)
        {
            // Bare branches leaning out from the trunk.
            float turn = yaw + k * 2.1f;
            b.Color = Color.Lerp(bark, Color.White, 0.08f * k);
            b.Transform = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationZ(0.75f) * Matrix4x4.CreateTranslation(0.22f * s, 0, 0)
                * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(p + new Vector3(0, (1.0f + k * 0.22f) * s, 0));
            b.AddCylinder(0.05f, 0.7f, 5);
        }
    }

    private static void BarrelCactus(MeshBuilder b, ArenaContent.Entry a, Vector3 p, float s)
    {
        Put(b, Color.Lerp(a.Accent, Color.Black, 0.1f), p + new Vector3(0, 0.3f * s, 0), 0, s);
        b.Transform = Matrix4x4.CreateScale(new Vector3(0.45f, 0.38f, 0.45f) * s) * Matrix4x4.CreateTranslation(p + new Vector3(0, 0.32f * s, 0));
        b.AddSphere(1f, 10, 6);
        Put(b, Color.FromHex("#FF6FA8"), p + new Vector3(0, 0.7f * s, 0), 0, s);
        b.AddSphere(0.1f, 6, 4);
    }

    internal static void Rock(MeshBuilder b, Color color, Vector3 p, float s, RandomSequence rng)
    {
        Put(b, color, p + new Vector3(0, 0.25f * s, 0), (float)rng.NextDouble() * 3f, s);
        b.AddRoundedBox(new Vector3(0.9f, 0.55f, 0.7f), 0.2f);
    }

    /// <summary>Radius of the main floating island's top.</summary>
    public const float IslandRadius = 9.5f;

    /// <summary>How far behind the field's centre the main island's centre lies; its front edge is this less its radius.</summary>
    public const float IslandCentreZ = 7.7f;

    private static void FloatingIslands(MeshBuilder b, ArenaContent.Entry a, RandomSequence rng, Transform field)
    {
        // The main island: a turf lip round the painted top, strata of rock beneath, hanging over the void.
        // The lip's side only: its top would lie hidden under the painted ground.
        var centre = new Vector3(0, 0, IslandCentreZ);
        // Turf hanging a little over the earth below it, so the edge reads as a cliff top from the camera.
        Put(b, Color.Lerp(a.Ground, a.GroundEdge, 0.2f), centre + new Vector3(0, -0.06f, 0));
        b.AddFrustum(IslandRadius, IslandRadius - 0.06f, 0.12f, 40);
        Put(b, Color.Lerp(a.GroundEdge, a.Ground, 0.15f), centre + new Vector3(0, -0.31f, 0));
        b.AddFrustum(IslandRadius - 0.06f, IslandRadius, 0.38f, 40);
        GroundDisc(b, a, field, GroundDiscRadius(a));
        // Shallower than the small islands' rock: deeper, it hung behind the bout's instruction in a tall window.
        IslandUnderside(b, a, rng, centre + new Vector3(0, -0.5f, 0), IslandRadius, 18, depthScale: 0.45f);
        CentreMarking(b);
        for (int i = 0; i < 7; i++)
        {
            float angle = i / 7f * MathF.Tau + 0.4f;
            var p = centre + new Vector3(MathF.Cos(angle) * 7.4f, 0, MathF.Sin(angle) * 7.4f);
            // Clear of the teams and of the camera's view over the front edge.
            if (p.Z < 1.2f || InStands(p)) continue;
            int first = b.VertexCount;
            if (i % 2 == 0) BlossomTree(b, p, 0.75f);
            else RoundTree(b, Color.FromHex("#4FB85A"), p, 0.75f);
            Sways(b, first, p, 0.75f);
        }
        // Small islands drifting around.
        for (int i = 0; i < 9; i++)
        {
            float angle = i / 9f * MathF.Tau;
            float radius = 13f + (float)rng.NextDouble() * 6f;
            var p = new Vector3(MathF.Cos(angle) * radius, -1f + (float)rng.NextDouble() * 5f, MathF.Sin(angle) * radius + 6f);
            // Those toward the camera keep to the sides, clear of the bout's instruction in the middle of the view.
            if (p.Z < 2f) p.X = MathF.CopySign(MathF.Max(MathF.Abs(p.X), 11f), p.X);
            float s = 0.6f + (float)rng.NextDouble() * 0.9f;
            Put(b, a.Ground, p, 0, s);
            b.AddCylinder(1.8f, 0.35f, 14);
            IslandUnderside(b, a, rng, p - new Vector3(0, 0.17f * s, 0), 1.75f * s, 10);
            if (i % 3 == 0)
            {
                int first = b.VertexCount;
                RoundTree(b, Color.FromHex("#4FB85A"), p + new Vector3(0, 0.17f * s, 0), 0.45f * s);
                Sways(b, first, p + new Vector3(0, 0.17f * s, 0), 0.45f * s);
            }
        }
    }

    private static readonly Color[] Strata = [Color.FromHex("#9C6B43"), Color.FromHex("#86684F"), Color.FromHex("#7A6F73"), Color.FromHex("#675E66")];

    /// <summary>
    /// The rock under a floating island whose top edge (radius <paramref name="radius"/>) is at <paramref name="top"/>:
    /// bands of earth and stone narrowing to a point, with a few boulders hanging off the bottom.
    /// </summary>
    internal static void IslandUnderside(MeshBuilder b, ArenaContent.Entry a, RandomSequence rng, Vector3 top, float radius, int segments, float depthScale = 1f)
    {
        ReadOnlySpan<float> widths = [1f, 0.86f, 0.62f, 0.36f];
        ReadOnlySpan<float> depths = [0.1f, 0.14f, 0.16f, 0.16f];
        float y = top.Y;
        for (int k = 0; k < widths.Length; k++)
        {
            float upper = radius * widths[k] * (k == 0 ? 1f : 0.96f + 0.08f * (float)rng.NextDouble());
            float lower = radius * (k + 1 < widths.Length ? widths[k + 1] : 0.16f);
            float h = radius * depths[k] * depthScale;
            Put(b, k == 0 ? a.GroundEdge : Strata[k], new Vector3(top.X, y - h * 0.5f, top.Z), k * 0.7f);
            b.AddFrustum(upper, lower, h, segments);
            y -= h;
        }
        float tip = radius * 0.22f * depthScale;
        b.Color = Strata[^1];
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(top.X, y - tip * 0.5f, top.Z);
        b.AddCone(radius * 0.16f, tip, segments);
        for (int k = 0; k < 3; k++)
        {
            float angle = k * 2.1f + (float)rng.NextDouble();
            var p = new Vector3(top.X + MathF.Cos(angle) * radius * 0.4f, y + radius * 0.08f * depthScale, top.Z + MathF.Sin(angle) * radius * 0.4f);
            b.Color = Strata[2];
            b.Transform = Matrix4x4.CreateScale(radius * 0.22f, radius * 0.22f * depthScale, radius * 0.22f) * Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(p);
            b.AddRoundedBox(new Vector3(1f, 0.8f, 0.9f), 0.25f, 1);
        }
    }

    internal static void BlossomTree(MeshBuilder b, Vector3 p, float s)
    {
        Put(b, Color.FromHex("#7A4B3A"), p + new Vector3(0, 0.6f * s, 0), 0, s);
        b.AddCylinder(0.14f, 1.2f, 6);
        Put(b, Color.FromHex("#FFB3D9"), p + new Vector3(0, 1.55f * s, 0), 0, s);
        b.AddSphere(0.78f, 10, 7);
        Put(b, Color.FromHex("#FFD6EC"), p + new Vector3(-0.3f * s, 1.9f * s, -0.15f * s), 0, s);
        b.AddSphere(0.42f, 8, 5);
    }

    private static void Beach(MeshBuilder b, ArenaContent.Entry a, RandomSequence rng, Transform field, List<PalmCrown> palms)
    {
        // Sand island in a turquoise sea running to the horizon; the painted ground carries the wet edge and shallows.
        // The painted ground holds the whole island; the sea is a ring round it, so nothing is shaded twice.
        Put(b, a.GroundEdge, new Vector3(0, -0.004f, 0));
        int sea = b.VertexCount;
        b.AddRing(BeachGroundRadius - 0.05f, 150f, 48);
        b.MarkWater(sea);
        GroundDisc(b, a, field, GroundDiscRadius(a));
        // The channel between the two sides where the crocodile swims, from the sea up to the stands' aisle.
        Put(b, Color.Lerp(a.Ground, Color.Black, 0.15f), new Vector3(0, 0.015f, 0.9f));
        b.AddPlane(WaterChannelWidth + 0.16f, 4.2f);
        int channel = b.VertexCount;
        Put(b, a.GroundEdge, new Vector3(0, 0.02f, 0.9f));
        b.AddPlane(WaterChannelWidth, 4.2f);
        b.MarkWater(channel);
        for (int i = 0; i < 9; i++)
        {
            float angle = i / 9f * MathF.Tau + 0.3f;
            var p = new Vector3(MathF.Cos(angle) * 7.8f, 0, MathF.Sin(angle) * 7.8f);
            if (p.Z < -3f || InStands(p)) continue;
            palms.Add(Palm(b, p, 0.9f + (float)rng.NextDouble() * 0.3f, angle));
        }
        Umbrella(b, new Vector3(-7.2f, 0, -1.4f), Color.FromHex("#FF5A5F"));
        Umbrella(b, new Vector3(7.4f, 0, -0.6f), Color.FromHex("#3A8FD6"));
        Umbrella(b, new Vector3(6.8f, 0, 2.2f), Color.FromHex("#FFD23F"));
    }

    /// <summary>The beach's painted ground reaches past the sand into the shallows.</summary>
    public const float BeachGroundRadius = 13.6f;

    private static void Umbrella(MeshBuilder b, Vector3 p, Color color)
    {
        Put(b, Color.FromHex("#F7F5EE"), p + new Vector3(0, 0.9f, 0));
        b.AddCylinder(0.035f, 1.8f, 6);
        for (int k = 0; k < 8; k++)
        {
            // Stripes: alternate panels of the canopy.
            b.Color = k % 2 == 0 ? color : Color.White;
            b.Transform = Matrix4x4.CreateScale(new Vector3(0.62f, 0.05f, 0.28f)) * Matrix4x4.CreateRotationZ(-0.32f)
                * Matrix4x4.CreateTranslation(0.5f, 0, 0) * Matrix4x4.CreateRotationY(k * MathF.Tau / 8) * Matrix4x4.CreateTranslation(p + new Vector3(0, 1.7f, 0));
            b.AddSphere(1f, 6, 3);
        }
        Put(b, Color.Lerp(color, Color.Black, 0.2f), p + new Vector3(0.45f, 0.06f, 0.1f), 0.4f);
        b.AddBox(new Vector3(0.9f, 0.04f, 0.5f));
    }

    /// <summary>Where a palm's fronds spring from, which way its first frond points, and its size.</summary>
    internal readonly record struct PalmCrown(Vector3 Top, float Yaw, float Scale);

    // The trunk only: the fronds are built with the flags, which wave.
    private static PalmCrown Palm(MeshBuilder b, Vector3 p, float s, float yaw)
    {
        Color trunk = Color.FromHex("#B07A48");
        for (int k = 0; k < 5; k++)
        {
            Put(b, k % 2 == 0 ? trunk : Color.Lerp(trunk, Color.Black, 0.12f), p + new Vector3(0.06f * k * s, (0.3f + k * 0.55f) * s, 0), 0, s);
            b.AddCylinder(0.17f - k * 0.015f, 0.58f, 8);
        }
        Put(b, Color.Lerp(trunk, Color.Black, 0.3f), p + new Vector3(0.3f * s, 2.88f * s, 0), 0, s);
        b.AddSphere(0.16f, 8, 5);
        return new PalmCrown(p + new Vector3(0.3f * s, 2.9f * s, 0), yaw, s);
    }
}
