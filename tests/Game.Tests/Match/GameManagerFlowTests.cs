using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class GameManagerFlowTests
{
    [Theory]
    [InlineData(1, true, 50, 99)]
    [InlineData(1, false, 25, 49)]
    [InlineData(4, true, 200, 249)]
    [InlineData(4, false, 100, 124)]
    public void A_bout_end_pays_within_the_level_range_and_only_a_win_raises_the_level(int level, bool won, int min, int max)
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var main = new GameManagerMainGame(seed);
            main.Data.playerData.gameLevel = level;
            main.ToMenu();
            int coins = main.Data.GetCoins();
            main.Manager.EndGameplay(won);
            main.SecondsUntil(() => main.Results.Count > 0, 15f);
            main.TakeReward();

            var (resultWon, reward, shownLevel) = Assert.Single(main.Results);
            Assert.Equal(won, resultWon);
            Assert.InRange(reward, min, max);
            Assert.Equal(coins + reward, main.Data.GetCoins());
            Assert.Equal(won ? level + 1 : level, main.Data.GetGameLevel());
            Assert.Equal(level, shownLevel);
            seen.Add(reward);
        }
        // The draw is random, not one fixed value.
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void Both_sides_at_zero_lose_the_bout_which_ends_exactly_once()
    {
        using var main = new GameManagerMainGame();
        main.ToPlay();
        bool activeWhenEnded = true;
        GameManager.OnBoutEnded += OnEnded;
        try
        {
            main.Manager.mainPlayer.Pulled(1000f);
            main.Manager.botPlayer.Pulled(1000f);
            main.Seconds(3f);
        }
        finally
        {
            GameManager.OnBoutEnded -= OnEnded;
        }

        Assert.Equal([false], main.BoutEnds);
        Assert.False(activeWhenEnded);
        Assert.Equal(["preset:Failure"], main.Haptics.Played.Where(p => p.StartsWith("preset:", StringComparison.Ordinal)));
        main.Seconds(10f);
        Assert.Single(main.Results);
        Assert.False(main.Results[0].Won);

        void OnEnded(bool _) => activeWhenEnded = main.Manager.active;
    }

    [Fact]
    public void Ten_player_pulls_in_a_region_of_ratio_one_win_a_fresh_bout()
    {
        using var sides = new SidesFixture();
        sides.Host.Step();
        sides.Main.Setup(1);
        sides.Bot.Setup(1);
        for (int i = 0; i < 9; i++) sides.Manager.PlayerPulling(sides.Main, sides.Main.maxPower, PowerMeterRegion.Red);
        Assert.True(sides.Bot.IsAlive());
        Assert.Equal(0.1f, sides.Bot.GetHealth(), 4);
        sides.Manager.PlayerPulling(sides.Main, sides.Main.maxPower, PowerMeterRegion.Red);
        Assert.False(sides.Bot.IsAlive());
        Assert.Equal(1f, sides.Main.GetHealth());
    }

    [Fact]
    public void The_rate_us_prompt_is_hidden_for_six_runs_and_shown_from_the_seventh()
    {
        string dir = Path.Combine(Path.GetTempPath(), "corvane-rateus-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int run = 1; run <= 8; run++)
            {
                using var main = new GameManagerMainGame(run, dir);
                main.Step(2);
                Assert.Equal(Math.Min(run, 6), main.Game.Engine.Preferences.GetInt("RateUsCount", 0));
                Assert.Equal(run >= 7, main.Manager.uiRateBar.ActiveSelf);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(0, 1, false, 2, false)]
    [InlineData(4, 5, false, 6, false)]
    [InlineData(5, 6, false, 6, true)]
    [InlineData(6, 6, true, 6, true)]
    public void Every_bout_end_counts_towards_the_rate_us_prompt(int stored, int atStart, bool shownAtStart, int afterBout, bool shownAfterBout)
    {
        using var main = new GameManagerMainGame();
        if (stored > 0) main.Game.Engine.Preferences.SetInt("RateUsCount", stored);
        main.ToPlay();
        Assert.Equal(atStart, main.Game.Engine.Preferences.GetInt("RateUsCount", 0));
        Assert.Equal(shownAtStart, main.Manager.uiRateBar.ActiveSelf);

        main.Manager.botPlayer.Pulled(1000f);
        main.Step(2);
        Assert.Equal(afterBout, main.Game.Engine.Preferences.GetInt("RateUsCount", 0));
        Assert.Equal(shownAfterBout, main.Manager.uiRateBar.ActiveSelf);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_leaves_the_first_in_charge()
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        var first = main.Manager;
        int count = main.Game.Engine.Preferences.GetInt("RateUsCount", 0);
        GameManager? second = null;

        main.Game.Build(_ => second = new GameObject("Second Game Manager").AddComponent<GameManager>());
        main.Step(3);

        Assert.Same(first, GameManager.Instance);
        Assert.True(second!.GameObject.IsDestroyed);
        Assert.Equal(count, main.Game.Engine.Preferences.GetInt("RateUsCount", 0));
        Assert.True(first.uiMenu.ActiveSelf);
    }
}
