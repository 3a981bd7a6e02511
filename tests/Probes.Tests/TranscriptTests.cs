namespace Corvane.Probes.Tests;

/// <summary>The probe's reading of the bot's ledger: what a file stored at a level must hold.</summary>
public sealed class TranscriptTests
{
    private static readonly string[] Run =
    [
        "start: coins 10, unpaid 5",
        "daily reward: 50",
        "owed 50",
        "coin flight: paid 50, coins 65",
        "earned 1",
        "earned 1",
        "owed 61",
        "bout 1: level 3, won, reward 61, coins 67",
        "rewarded ad: watched to the end",
        "owed 244",
        "coin flight: paid 305, coins 372",
        "earned 1",
        "bout 2: level 4, lost, reward 90, coins 373",
        "owed 90",
        "coin flight: paid 90, coins 463",
        "bout 3: level 4, won, reward 120, coins 463",
    ];

    [Theory]
    // Nothing won on disk yet: nothing is owed for sure.
    [InlineData(3, 0)]
    // The first win on disk: the daily reward, two tap coins and the reward itself, counted once.
    [InlineData(4, 50 + 2 + 61)]
    // A win without its owed line (the fault the probe looks for) still counts its reward.
    [InlineData(5, 50 + 2 + 61 + 244 + 1 + 90 + 120)]
    public void A_file_at_a_level_must_hold_what_was_earned_up_to_the_last_win_it_records(int storedLevel, long least)
    {
        Assert.Equal(least, Transcript.Of(Run).EarnedUpToLevel(storedLevel));
    }

    [Fact]
    public void The_start_and_every_owed_and_earned_coin_are_read()
    {
        var t = Transcript.Of(Run);
        Assert.Equal((10, 5), (t.StartCoins, t.StartUnpaid));
        Assert.Equal((50 + 61 + 244 + 90, 3L), (t.Owed, t.Earned));
        Assert.Equal((3, 3), (t.Bouts, t.Flights));
    }
}
