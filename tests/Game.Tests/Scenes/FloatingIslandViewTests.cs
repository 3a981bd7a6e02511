using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

/// <summary>The floating island must read as an island: its front edge, with the void past it, is in view during a bout.</summary>
public sealed class FloatingIslandViewTests
{
    // A second into a bout on the floating islands, the only arena unlocked.
    private static GameManagerMainGame IslandBout(int width, int height)
    {
        var main = new GameManagerMainGame(screenSize: new Vector2(width, height));
        var game = main.Manager;
        foreach (var (key, env) in game.environmentMap) env.isUnlocked = key == "enviro_floatingislands";
        main.ToMenu();
        main.Seconds(1f);
        game.StartGameplay();
        main.SecondsUntil(() => game.active, 10f);
        main.Seconds(1f);
        return main;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_islands_front_edge_shows_below_the_teams_and_above_the_banner(int width, int height)
    {
        using var main = IslandBout(width, height);

        var camera = Camera.Main!;
        var screen = new Vector2(width, height);
        float edgeZ = ArenaScenery.IslandCentreZ - ArenaScenery.IslandRadius;
        var edge = camera.WorldToScreenPoint(new Vector3(0, 0, edgeZ), screen);
        // The front of the rows' feet, where the figures stand on the pitch.
        var feet = camera.WorldToScreenPoint(new Vector3(0, 0, -0.6f), screen);
        Assert.True(edge.Z > 0, "the edge is behind the camera");
        Assert.True(edge.Y > feet.Y + 0.03f * height, $"edge at {edge.Y}, feet at {feet.Y}");
        // Clear of the banner along the bottom, with void to see between them.
        Assert.True(edge.Y < 0.88f * height, $"edge at {edge.Y} of {height}");
    }

    /// <summary>The stone hanging under the islands stays out from behind the bout's instruction and its meter.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_rock_under_the_islands_stays_clear_of_the_instruction(int width, int height)
    {
        using var main = IslandBout(width, height);
        var game = main.Manager;
        var screen = new Vector2(width, height);
        var canvas = game.uiPlayersBar.Transform;
        while (canvas.Parent is not null) canvas = canvas.Parent;
        var texts = new List<(string, RectF)>();
        foreach (var name in new[] { "Hint Keep Tapping", "Hint Stop", "Power Bar" })
            foreach (var label in canvas.Find(name)!.GameObject.GetComponentsInChildren<Label>())
                if (label.IsActiveAndEnabled && label.Text.Length > 0) texts.Add((label.Text, Lettering(label)));
        Assert.NotEmpty(texts);

        var arena = Engine.Current.Scenes.ActiveScene!.RootObjects.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>())
            .Single(r => r.GameObject.Name == "enviro_floatingislands");
        var world = arena.Transform.LocalToWorld;
        var camera = Camera.Main!;
        // The island's rim seen from the camera: rock under the top shows only below the rim's front.
        var rim = new List<Vector2>();
        for (int i = 0; i < 720; i++)
        {
            float angle = i / 720f * MathF.Tau;
            var s = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(MathF.Cos(angle) * ArenaScenery.IslandRadius, 0, ArenaScenery.IslandCentreZ + MathF.Sin(angle) * ArenaScenery.IslandRadius), world), screen);
            if (s.Z > 0) rim.Add(new Vector2(s.X, s.Y));
        }
        var vertices = arena.Mesh!.Vertices;
        var indices = arena.Mesh.Indices;
        const int Steps = 8;
        for (int t = 0; t < indices.Length; t += 3)
        {
            // In the arena's own space, where the island's centre and radius are given.
            Vector3 a = vertices[indices[t]], b = vertices[indices[t + 1]], c = vertices[indices[t + 2]];
            // The grey stone below the island's turf and earth bands.
            const float Stone = -1.4f;
            if (a.Y >= Stone || b.Y >= Stone || c.Y >= Stone) continue;
            // Points over the triangle: one that the island's top hides does not count.
            for (int i = 0; i <= Steps; i++)
                for (int j = 0; i + j <= Steps; j++)
                {
                    var p = a + (b - a) * (i / (float)Steps) + (c - a) * (j / (float)Steps);
                    var s = camera.WorldToScreenPoint(Vector3.Transform(p, world), screen);
                    if (s.Z <= 0) continue;
                    bool underTop = new Vector2(p.X, p.Z - ArenaScenery.IslandCentreZ).Length() < ArenaScenery.IslandRadius;
                    if (underTop && s.Y < RimBottom(rim, s.X)) continue;
                    foreach (var (text, r) in texts)
                        Assert.False(s.X > r.X && s.X < r.XMax && s.Y > r.Y && s.Y < r.YMax, $"rock at {p} behind \"{text}\" {r} at {width}x{height}");
                }
        }
    }

    /// <summary>The screen box the letters of a centred text cover, rather than its whole rectangle.</summary>
    private static RectF Lettering(Label label)
    {
        var r = label.RectTransform.GetScreenRect();
        float scale = r.Width / label.RectTransform.GetWorldRect().Width;
        var size = new Vector2(MathF.Min(r.Width, label.PreferredWidth * scale), MathF.Min(r.Height, label.ResolvedFontSize * scale));
        return new RectF(r.Center.X - size.X * 0.5f, r.Center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>The lowest the rim comes on screen at a column: the island's top covers what lies above it.</summary>
    private static float RimBottom(List<Vector2> rim, float x)
    {
        float bottom = float.MinValue;
        for (int i = 0; i + 1 < rim.Count; i++)
        {
            Vector2 p = rim[i], q = rim[i + 1];
            if ((p.X - x) * (q.X - x) > 0 || p.X == q.X) continue;
            bottom = MathF.Max(bottom, p.Y + (q.Y - p.Y) * (x - p.X) / (q.X - p.X));
        }
        return bottom;
    }
}
