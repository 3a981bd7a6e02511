using Corvane.App;
using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.App;

/// <summary>The game closed as the executable closes it, then started again on the same data folder.</summary>
public sealed class ClosingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-closing-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private GameHost StartGame()
    {
        var game = new GameHost(dir, seed: 3);
        WebRequests.Install(game.Engine, FixedTimeService.Answering());
        GameApp.Start(game.Engine, CommandLine.Parse(["--headless", "--seed", "3", "--data-dir", dir], out _)!);
        Assert.True(game.Host.RunUntil(() => PlayerDataManager.Instance is not null && game.Engine.Scenes.GetScene(Consts.Scene_Main) is not null));
        return game;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Progress_made_in_the_last_moment_before_the_game_closes_is_there_after_a_restart(bool frameAfterTheChange)
    {
        using (var game = StartGame())
        {
            game.Step(30);
            PlayerDataManager.Instance!.AddCoins(905);
            PlayerDataManager.Instance.IncreaseGameLevel(1);
            if (frameAfterTheChange) game.Step();
        }

        using var again = StartGame();
        Assert.Equal((905, 2), (PlayerDataManager.Instance!.GetCoins(), PlayerDataManager.Instance.GetGameLevel()));
    }
}
