/*
 * Runs the whole game under its autoplay bot until it quits, then checks the lines the bot wrote.
 * Both tests go the same way: install the answering time service, start the app from parsed
 * command line options, swap the bot's output for a string writer, run, and match the lines with
 * the generated regular expressions. The answered time makes the first daily reward ready, so
 * every run begins with that reward and its coin flight.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Corvane.App;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;

namespace Corvane.Game.Tests.Rewards;

/// <summary>The autoplay bot through the real end-of-bout screen and coin flights, in process.</summary>
public sealed partial class LevelFinishAutoplayTests
{

    /// <summary>
    /// Group 1 is the result and group 2 the reward, which must equal group 1 of the flight line
    /// that pays it.
    /// </summary>
    [GeneratedRegex(@"^bout \d+: level \d+, (won|lost), reward (\d+), coins \d+$")]
    private static partial Regex BoutLine();

    [GeneratedRegex(@"^coin flight: paid (\d+), coins \d+$")]
    private static partial Regex FlightLine();

    [Fact]
    public void Three_bouts_take_the_normal_reward_each_paid_by_one_coin_flight_and_the_game_quits_after_the_last()
    {
        using var game = new GameHost(seed: 7);
        WebRequests.Install(game.Engine, FixedTimeService.Answering());
        var options = CommandLine.Parse(["--headless", "--autoplay", "3", "--seed", "7"], out _)!;
        GameApp.Start(game.Engine, options);
        var output = new StringWriter(CultureInfo.InvariantCulture);
        // The bot can be found once Start has run, and its output has to be replaced before the
        // first frame runs or early lines would be missed.
        game.Engine.Scenes.PersistentScene.Find("Autoplay")!.GetComponent<AutoplayBot>()!.output = output;

        game.Host.RunUntilQuit(600);
        Assert.True(game.Engine.QuitRequested);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The first launch's daily reward, collected from the panel, flies as well.
        Assert.Equal(["daily reward: 50", "coin flight: paid 50, coins 50"], lines[..2]);
        // Three bouts write two lines each: bout 1 has its result at index 2 and its flight at
        // index 3.
        var rest = lines[2..];
        Assert.Equal(6, rest.Length);
        for (int bout = 0; bout < 3; bout++)
        {
            var result = BoutLine().Match(rest[2 * bout]);
            var flight = FlightLine().Match(rest[2 * bout + 1]);
            Assert.True(result.Success, rest[2 * bout]);
            Assert.True(flight.Success, rest[2 * bout + 1]);
            Assert.Equal(result.Groups[2].Value, flight.Groups[1].Value);
        }
    }

    [Fact]
    public void A_win_that_fills_the_gift_bar_opens_the_box_first_and_its_gift_is_paid_on_a_line_of_its_own_before_the_reward()
    {
        using var game = new GameHost(seed: 7);
        WebRequests.Install(game.Engine, FixedTimeService.Answering());
        // Stored before the app starts, so that the screen picks it up; one win then takes the bar
        // from 0.75 to 1.
        game.Engine.Preferences.SetFloat("PLAYERPREFS_GIFTBOXPROGRESS", 0.75f);
        var options = CommandLine.Parse(["--headless", "--autoplay", "1", "--seed", "7"], out _)!;
        GameApp.Start(game.Engine, options);
        var output = new StringWriter(CultureInfo.InvariantCulture);
        game.Engine.Scenes.PersistentScene.Find("Autoplay")!.GetComponent<AutoplayBot>()!.output = output;

        game.Host.RunUntilQuit(600);
        Assert.True(game.Engine.QuitRequested);

        // Without the two daily reward lines, what remains is the result, the gift and the
        // reward's flight, in that order.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[2..];
        Assert.Equal(3, lines.Length);
        var result = BoutLine().Match(lines[0]);
        // The test rests on seed 7 giving a win, as a loss would leave the bar at 0.75 and the box
        // closed.
        Assert.Equal("won", result.Groups[1].Value);
        var gift = GiftLine().Match(lines[1]);
        Assert.True(gift.Success, lines[1]);
        int[] gifts = [100, 150, 200, 300];
        Assert.Contains(int.Parse(gift.Groups[1].Value, CultureInfo.InvariantCulture), gifts);
        Assert.Equal(result.Groups[2].Value, FlightLine().Match(lines[2]).Groups[1].Value);
    }

    [GeneratedRegex(@"^gift box: paid (\d+), coins \d+$")]
    private static partial Regex GiftLine();
}
