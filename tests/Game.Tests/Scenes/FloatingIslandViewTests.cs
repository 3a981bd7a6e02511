using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

/// <summary>The floating island must read as an island: its front edge, with the void past it, is in view during a bout.</summary>
public sealed class FloatingIslandViewTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_islands_front_edge_shows_below_the_teams_and_above_the_banner(int width, int height)
    {
        using var main = new GameManagerMainGame(screenSize: new Vector2(width, height));
        var game = main.Manager;
        foreach (var (key, env) in game.environmentMap) env.isUnlocked = key == "enviro_floatingislands";
        main.ToMenu();
        main.Seconds(1f);
        game.StartGameplay();
        main.SecondsUntil(() => game.active, 10f);
        main.Seconds(1f);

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
}
