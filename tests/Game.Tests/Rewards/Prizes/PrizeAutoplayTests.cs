/*
 * Runs the whole game headless with the autoplay bot and checks the lines it prints. The stored
 * preferences place the game one bout short of both a full wheel and a ticket, so the first of two
 * bouts brings a spin and a machine play. The test then reads amounts and balances back out of the
 * text with the two patterns.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Corvane.App;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards.Prizes;

/// <summary>The autoplay bot with the prizes option through the real menu, prize room and coin flights, in process.</summary>
public sealed partial class PrizeAutoplayTests
{
    /// <summary>
    /// Group 2 is the amount or the avatar, group 3 the balance after the payment.
    /// </summary>
    [GeneratedRegex(@"^(wheel|machine): won (\d+|avatar \S+), coins (\d+)$")]
    private static partial Regex PrizeLine();

    [GeneratedRegex(@"coins (\d+)$")]
    private static partial Regex Balance();

    [Fact]
    public void After_a_bout_that_fills_the_wheel_and_earns_a_ticket_the_bot_spins_plays_and_prints_each_prize_as_paid()
    {
        using var game = new GameHost(seed: 11);
        WebRequests.Install(game.Engine, FixedTimeService.Answering());
        var prefs = game.Engine.Preferences;
        // 0.8 plus a fifth for one bout is a full wheel; 2 counted bouts plus one make the third,
        // which earns a ticket.
        prefs.SetFloat("PLAYERPREFS_FORTUNEWHEELPROGRESS", 0.8f);
        prefs.SetInt(PrizeRoom.PLayerPrefs_PrizeBouts, 2);
        var options = CommandLine.Parse(["--headless", "--autoplay", "2", "--prizes", "--seed", "11"], out _)!;
        GameApp.Start(game.Engine, options);
        var output = new StringWriter(CultureInfo.InvariantCulture);
        // Swapped in before the host runs, so the bot's lines land in the string.
        game.Engine.Scenes.PersistentScene.Find("Autoplay")!.GetComponent<AutoplayBot>()!.output = output;

        game.Host.RunUntilQuit(900);
        Assert.True(game.Engine.QuitRequested);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int wheel = Array.FindIndex(lines, l => l.StartsWith("wheel:", StringComparison.Ordinal));
        int machine = Array.FindIndex(lines, l => l.StartsWith("machine:", StringComparison.Ordinal));
        // Greater than 0, not just found, because the line before the wheel's is read for the
        // balance.
        Assert.True(wheel > 0 && machine > wheel, string.Join("\n", lines));
        Assert.Equal(1, lines.Count(l => l.StartsWith("wheel:", StringComparison.Ordinal)));

        // The wheel's line: one sector's amount, added to the balance of the line before.
        var won = PrizeLine().Match(lines[wheel]);
        int amount = int.Parse(won.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.Contains(amount, PrizeRoomPanel.WheelAmounts);
        int before = int.Parse(Balance().Match(lines[wheel - 1]).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(before + amount, int.Parse(won.Groups[3].Value, CultureInfo.InvariantCulture));
        Assert.True(PrizeLine().IsMatch(lines[machine]), lines[machine]);
        Assert.StartsWith("bout 2:", lines[^2]);
        Assert.Equal(0, prefs.GetInt(PrizeRoom.PLayerPrefs_PrizeTickets));
    }
}
