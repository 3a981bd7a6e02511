/*
 * Drives PlayerStats through its recording calls and checks the figures it gives back, alone over
 * a headless host's preferences and inside the real game. xUnit builds a new instance for each
 * test case, so the host and its preferences start afresh and Dispose ends them. Most tests record
 * bouts, taps, coins or seconds and then read the properties or the stored keys. The restart test
 * runs two games in turn over one data directory, and the last theory checks the text StatsView
 * makes of a duration.
 */
using Corvane.Game.Tests.Match;
using Corvane.Platform.Hosting;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Progression;

public sealed class PlayerStatsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PlayerStats stats;

    public PlayerStatsTests() => stats = new PlayerStats(host.Engine.Preferences);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The last row outgrows the recent list: 10 wins, a loss, 12 wins and a loss make 24 bouts, 22
    /// won, with a best streak of 12. The four oldest letters drop out, so the text starts with six
    /// W.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 0, "")]
    [InlineData("WWLWWWL", 7, 5, 3, "WWLWWWL")]
    [InlineData("LLLL", 4, 0, 0, "LLLL")]
    [InlineData("WWWWWWWWWWLWWWWWWWWWWWWL", 24, 22, 12, "WWWWWWLWWWWWWWWWWWWL")]
    public void Bouts_make_the_counts_the_streak_and_the_last_twenty(string results, int played, int won, int bestStreak, string recent)
    {
        foreach (char r in results) stats.RecordBout(r == 'W', "enviro_meadow");
        Assert.Equal((played, won, bestStreak, recent), (stats.Played, stats.Won, stats.BestStreak, stats.Recent));
    }

    [Fact]
    public void A_bout_of_a_long_winning_run_is_recorded_without_allocating()
    {
        // Two bouts more than the list holds, so the measured bouts already push old results out.
        // With the five below, the arena's count comes to RecentCount + 7.
        for (int i = 0; i < PlayerStats.RecentCount + 2; i++) stats.RecordBout(true, "enviro_meadow");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) stats.RecordBout(true, "enviro_meadow");
        // Read before the assertions, which may allocate on this thread themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new string('W', PlayerStats.RecentCount), stats.Recent);
        Assert.Equal(PlayerStats.RecentCount + 7, host.Engine.Preferences.GetInt(PlayerStats.KeyArenaPrefix + "enviro_meadow"));
    }

    [Fact]
    public void The_best_second_of_taps_is_kept_and_a_new_bout_starts_its_own_count()
    {
        for (int i = 0; i < 8; i++) stats.RecordTap(10 + i * 0.1);
        Assert.Equal(8, stats.BestTapsPerSecond);
        // 0.3 s apart: never more than four in a second.
        for (int i = 0; i < 10; i++) stats.RecordTap(20 + i * 0.3);
        Assert.Equal(8, stats.BestTapsPerSecond);

        stats.RecordBout(true, null);
        // Taps at 30.0 to 30.7 make eight. If the count ran on past the bout, the tap at 30.75
        // would be a ninth and raise the best.
        for (int i = 0; i < 8; i++) stats.RecordTap(30 + i * 0.1);
        stats.RecordBout(true, null);
        // Within a second of the last bout's taps, but of a new bout.
        stats.RecordTap(30.75);
        Assert.Equal(8, stats.BestTapsPerSecond);
    }

    [Fact]
    public void Coins_in_and_out_and_time_add_up_and_the_favourite_is_the_most_played_arena()
    {
        stats.RecordCoins(50);
        stats.RecordCoins(-30);
        stats.RecordCoins(125);
        // Spending is kept as a positive sum of its own: 50 + 125 earned, 30 spent.
        Assert.Equal((175, 30), (stats.CoinsEarned, stats.CoinsSpent));

        stats.AddSeconds(59.5);
        // 59.5 s leave the key unwritten; 61 more make 120.5, stored and read back as 120.
        Assert.False(host.Engine.Preferences.HasKey(PlayerStats.KeySeconds));
        stats.AddSeconds(61);
        Assert.Equal(120, host.Engine.Preferences.GetInt(PlayerStats.KeySeconds));
        Assert.Equal(120, stats.SecondsPlayed);

        string[] arenas = ["enviro_meadow", "enviro_desert", "enviro_snow"];
        Assert.Null(stats.FavouriteArena(arenas));
        stats.RecordBout(true, "enviro_desert");
        stats.RecordBout(false, "enviro_snow");
        stats.RecordBout(false, "enviro_desert");
        Assert.Equal("enviro_desert", stats.FavouriteArena(arenas));
    }

    [Fact]
    public void Damaged_stored_figures_read_as_nothing()
    {
        var prefs = host.Engine.Preferences;
        prefs.SetInt(PlayerStats.KeyPlayed, -40);
        prefs.SetString(PlayerStats.KeyWon, "many");
        prefs.SetString(PlayerStats.KeyRecent, "WxL" + new string('?', 500) + "LW");
        // A negative count and a text in place of a number both read as 0, and the recent text
        // keeps its W and L letters alone. The next bout counts on from these readings.
        Assert.Equal((0, 0, "WLLW"), (stats.Played, stats.Won, stats.Recent));
        stats.RecordBout(true, null);
        Assert.Equal((1, 1, "WLLWW"), (stats.Played, stats.Won, stats.Recent));
    }

    [Fact]
    public void Played_bouts_in_the_real_game_reach_the_stats_and_survive_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "corvane-stats-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed before the second opens the same directory, so the second
            // has what was stored to go on.
            using (var main = new GameManagerMainGame(dataDirectory: dir))
            {
                main.ToPlay();
                for (int i = 0; i < 30 && main.Manager.active; i++) main.TapScreen(3);
                main.Manager.EndGameplay(true);
                main.Step();
            }
            using (var again = new GameManagerMainGame(dataDirectory: dir))
            {
                var reborn = new PlayerStats(again.Game.Engine.Preferences);
                Assert.Equal((1, 1, "W"), (reborn.Played, reborn.Won, reborn.Recent));
                Assert.True(reborn.BestTapsPerSecond > 0);
                Assert.NotNull(reborn.FavouriteArena(ArenaContent.All.Select(a => a.Key).ToList()));
            }
        }
        finally
        {
            // Runs after a failed assertion too; the check covers a failure before the directory
            // was made.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Smaller units are cut off, not rounded: 3599 s stay 59 min, and the last row loses its 9 s.
    /// Minutes after hours take two digits.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59, "59 s")]
    [InlineData(60, "1 min")]
    [InlineData(3599, "59 min")]
    [InlineData(3600 * 3 + 5 * 60 + 9, "3 h 05 min")]
    public void Time_played_reads_in_the_largest_sensible_unit(int seconds, string shown) => Assert.Equal(shown, StatsView.Duration(seconds));
}
