using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds an arena's scenery from primitives into one merged mesh, so a whole arena is a single draw: the ground, the
/// two stands behind the field (left and right of the centre aisle) and the props in a ring around the field, clear of
/// the contestants, the crowd and the camera's paths. The seats of the stands are shared by every arena.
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

        switch (arena.Kind)
        {
            case ArenaContent.Scenery.FloatingIslands: FloatingIslands(b, arena, rng); break;
            case ArenaContent.Scenery.Beach: Beach(b, arena, rng); break;
            default: Ground(b, arena, rng, field.Transform); break;
        }
        Stands(b, arena, right: false);
        Stands(b, arena, right: true);

        field.AddComponent<MeshRenderer>().Mesh = b.ToMesh(arena.Key);
        field.SetActive(false);
        return field;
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
        Put(b, a.GroundEdge, new Vector3(0, -0.6f, 0));
        b.AddCylinder(16f, 1.2f, 40);
        GroundDisc(b, a, field);
        // The pulling strip between the two sides.
        Put(b, Color.Lerp(a.Ground, Color.White, 0.25f), new Vector3(0, 0.01f, 0));
        b.AddPlane(6.4f, 1.4f);
        Put(b, Color.White.WithAlpha(1f), new Vector3(0, 0.02f, 0));
        b.AddPlane(0.08f, 1.6f);

        for (int i = 0; i < 26; i++)
        {
            float angle = i / 26f * MathF.Tau + (float)rng.NextDouble() * 0.2f;
            float radius = 9.5f + (float)rng.NextDouble() * 4.5f;
            var p = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            // Keep the view toward the camera (−z) open.
            if (p.Z < -4f && MathF.Abs(p.X) < 9f) p.Z = -p.Z;
            float s = 0.8f + (float)rng.NextDouble() * 0.6f;
            switch (a.Kind)
            {
                case ArenaContent.Scenery.Desert: Cactus(b, a, p, s, rng); break;
                case ArenaContent.Scenery.Snow: PineTree(b, a, p, s, snowy: true); break;
                default:
                    if (i % 3 == 0) Rock(b, Color.FromHex("#9AA3AD"), p, s, rng);
                    else RoundTree(b, a, p, s);
                    break;
            }
        }
    }

    private const float GroundRadius = 15.6f;

    // The painted ground is its own draw: its picture would otherwise have to cover the stands and props too.
    private static void GroundDisc(MeshBuilder b, ArenaContent.Entry a, Transform field)
    {
        if (GroundTexture.For(a, GroundRadius) is not { } texture)
        {
            Put(b, a.Ground, new Vector3(0, 0.001f, 0));
            b.AddDisc(GroundRadius, 40);
            return;
        }
        var disc = new MeshBuilder();
        disc.Color = Color.White;
        disc.Transform = Matrix4x4.CreateTranslation(0, 0.001f, 0);
        disc.AddDisc(GroundRadius, 40);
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

    internal static void PineTree(MeshBuilder b, ArenaContent.Entry a, Vector3 p, float s, bool snowy)
    {
        Put(b, Color.FromHex("#7A4B2A"), p + new Vector3(0, 0.3f * s, 0), 0, s);
        b.AddCylinder(0.14f, 0.6f, 8);
        for (int layer = 0; layer < 3; layer++)
        {
            Put(b, a.Accent, p + new Vector3(0, (0.9f + layer * 0.55f) * s, 0), 0, s * (1f - layer * 0.22f));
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

    internal static void Rock(MeshBuilder b, Color color, Vector3 p, float s, RandomSequence rng)
    {
        Put(b, color, p + new Vector3(0, 0.25f * s, 0), (float)rng.NextDouble() * 3f, s);
        b.AddRoundedBox(new Vector3(0.9f, 0.55f, 0.7f), 0.2f);
    }

    private static void FloatingIslands(MeshBuilder b, ArenaContent.Entry a, RandomSequence rng)
    {
        // The main island: grass top, earth cone beneath, hanging over the void.
        Put(b, a.Ground, new Vector3(0, -0.25f, 0));
        b.AddCylinder(7.5f, 0.5f, 32);
        Put(b, a.GroundEdge, new Vector3(0, -2.4f, 0), 0, 1);
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -2.4f, 0);
        b.AddCone(7.4f, 3.8f, 32);
        Put(b, Color.Lerp(a.Ground, Color.White, 0.25f), new Vector3(0, 0.01f, 0));
        b.AddPlane(6.4f, 1.4f);
        for (int i = 0; i < 7; i++)
        {
            float angle = i / 7f * MathF.Tau + 0.4f;
            var p = new Vector3(MathF.Cos(angle) * 5.6f, 0, MathF.Sin(angle) * 5.6f);
            if (p.Z < -3f || InStands(p)) continue;
            RoundTree(b, Color.FromHex("#4FB85A"), p, 0.75f);
        }
        // Small islands drifting around.
        for (int i = 0; i < 9; i++)
        {
            float angle = i / 9f * MathF.Tau;
            float radius = 13f + (float)rng.NextDouble() * 6f;
            var p = new Vector3(MathF.Cos(angle) * radius, -1f + (float)rng.NextDouble() * 5f, MathF.Sin(angle) * radius + 6f);
            float s = 0.6f + (float)rng.NextDouble() * 0.9f;
            Put(b, a.Ground, p, 0, s);
            b.AddCylinder(1.8f, 0.35f, 14);
            b.Color = a.GroundEdge;
            b.Transform = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(p + new Vector3(0, -1.0f * s, 0));
            b.AddCone(1.75f, 1.7f, 14);
        }
        // Clouds below and around.
        for (int i = 0; i < 12; i++)
        {
            var p = new Vector3(-24 + i * 4.4f, -5f - (float)rng.NextDouble() * 3f, 8 + (float)rng.NextDouble() * 16f);
            Put(b, a.Accent, p, 0, 1.2f + (float)rng.NextDouble());
            b.AddSphere(1.4f, 8, 6);
            Put(b, a.Accent, p + new Vector3(1.4f, 0.2f, 0), 0, 1f);
            b.AddSphere(1.1f, 8, 6);
        }
    }

    private static void Beach(MeshBuilder b, ArenaContent.Entry a, RandomSequence rng)
    {
        // Sand island in a turquoise sea.
        Put(b, a.GroundEdge, new Vector3(0, -0.05f, 0));
        b.AddDisc(60f, 32);
        Put(b, a.Ground, new Vector3(0, -0.3f, 0));
        b.AddCylinder(10f, 0.6f, 36);
        Put(b, Color.Lerp(a.Ground, Color.White, 0.3f), new Vector3(0, 0.01f, 0));
        b.AddPlane(6.4f, 1.4f);
        // The channel between the two sides where the crocodile swims, from the sea up to the stands' aisle.
        Put(b, Color.Lerp(a.Ground, Color.Black, 0.15f), new Vector3(0, 0.015f, 0.9f));
        b.AddPlane(WaterChannelWidth + 0.16f, 4.2f);
        Put(b, a.GroundEdge, new Vector3(0, 0.02f, 0.9f));
        b.AddPlane(WaterChannelWidth, 4.2f);
        for (int i = 0; i < 9; i++)
        {
            float angle = i / 9f * MathF.Tau + 0.3f;
            var p = new Vector3(MathF.Cos(angle) * 7.8f, 0, MathF.Sin(angle) * 7.8f);
            if (p.Z < -3f || InStands(p)) continue;
            Palm(b, a, p, 0.9f + (float)rng.NextDouble() * 0.3f, angle);
        }
    }

    private static void Palm(MeshBuilder b, ArenaContent.Entry a, Vector3 p, float s, float yaw)
    {
        Color trunk = Color.FromHex("#B07A48");
        for (int k = 0; k < 5; k++)
        {
            Put(b, k % 2 == 0 ? trunk : Color.Lerp(trunk, Color.Black, 0.12f), p + new Vector3(0.06f * k * s, (0.3f + k * 0.55f) * s, 0), 0, s);
            b.AddCylinder(0.17f - k * 0.015f, 0.58f, 8);
        }
        var top = p + new Vector3(0.3f * s, 2.9f * s, 0);
        for (int leaf = 0; leaf < 6; leaf++)
        {
            float ya = yaw + leaf * MathF.Tau / 6;
            b.Color = a.Accent;
            b.Transform = Matrix4x4.CreateScale(new Vector3(1.6f, 0.08f, 0.45f) * s) * Matrix4x4.CreateRotationZ(-0.35f)
                * Matrix4x4.CreateTranslation(0.75f * s, 0, 0) * Matrix4x4.CreateRotationY(ya) * Matrix4x4.CreateTranslation(top);
            b.AddSphere(1f, 8, 4);
        }
    }
}
