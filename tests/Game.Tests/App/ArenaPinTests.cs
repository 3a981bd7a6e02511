using Corvane.App;
using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.App;

/// <summary>--arena keeps the real game in one arena, bout after bout, wins included.</summary>
public sealed class ArenaPinTests
{
    [Theory]
    [InlineData("enviro_beach", 7)]
    [InlineData("enviro_snow", 3)]
    public void Every_bout_is_played_in_the_chosen_arena(string arena, int seed)
    {
        using var game = new GameHost(seed: seed);
        WebRequests.Install(game.Engine, FixedTimeService.Answering());
        var options = CommandLine.Parse(["--headless", "--autoplay", "4", "--seed", $"{seed}", "--arena", arena], out _)!;
        GameApp.Start(game.Engine, options);
        var seen = new List<string>();
        string? last = null;
        game.Host.RunUntil(() =>
        {
            if (GameManager.Instance?.Enviroment is { } env && GameManager.Instance.nextEnviroKey != last)
            {
                last = GameManager.Instance.nextEnviroKey;
                seen.Add(last);
                Assert.True(env.field!.ActiveSelf);
            }
            return game.Engine.QuitRequested;
        }, 60 * 600);
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal([arena], seen);
        // No other arena to unlock, so the new-arena bar never shows.
        Assert.Equal(0, GameManager.Instance!.NumberOfLockedMaps);
    }
}
