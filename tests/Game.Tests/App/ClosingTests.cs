using System.Diagnostics;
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

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    public async Task A_signal_to_stop_closes_the_game_as_a_window_close_does_and_the_next_start_reads_a_whole_store(string signal, string named)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "corvane.dll"), "--headless", "--data-dir", dir,
                     "--time-url", "http://192.0.2.1:9/MobileGames/time.php" })
            info.ArgumentList.Add(arg);
        using var game = Process.Start(info)!;
        var errors = game.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            while (await game.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                output.AppendLine(line);
                if (line.Contains("Scene \"Main\" loaded.", StringComparison.Ordinal)) break;
            }
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync(timeout.Token);
            output.Append(await game.StandardOutput.ReadToEndAsync(timeout.Token));
            await game.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await errors}");
        Assert.Contains($"Quit on {named}.", output.ToString());
        using var quiet = new Corvane.Platform.Core.Log(false, null);
        var store = new Corvane.Platform.Persistence.Preferences(Path.Combine(dir, "preferences.json"), quiet);
        Assert.Empty(quiet.Entries);
        Assert.StartsWith("{\"coins\":0,", store.GetString(Consts.PLayerPrefs_PlayerData));
    }
}
