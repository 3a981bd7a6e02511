using Corvane.Game.Tests.Match;
using Corvane.Platform.Sdk.Analytics;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Services;

/// <summary>The game's events as the real "Main" reports them.</summary>
public sealed class AnalyticsReporterTests : IDisposable
{
    private readonly GameManagerMainGame main = new();

    public void Dispose() => main.Dispose();

    private List<string> Events => ((RecordingAnalytics)Analytics.For(main.Game.Engine)).Events;

    [Theory]
    [InlineData(true, "Complete:Level 1", "design:Bout:Won:Level1=")]
    [InlineData(false, "Fail:Level 1", "design:Bout:Lost:Level1=")]
    public void A_bout_is_one_progression_from_start_to_its_end_then_its_result_and_length_then_the_reward_paid(bool win, string end, string bout)
    {
        main.ToPlay();
        main.Step();
        Assert.Equal("Start:Level 1", Events[^1]);
        double start = main.Time;

        (win ? main.Manager.botPlayer : main.Manager.mainPlayer).Pulled(1000f);
        main.Step();
        double length = main.Time - start;
        main.SecondsUntil(() => main.Results.Count > 0, 15f);
        int reward = main.Results[0].Reward;
        main.TakeReward();

        var sinceStart = Events.SkipWhile(e => e != "Start:Level 1").ToList();
        Assert.Equal(end, sinceStart[1]);
        Assert.StartsWith(bout, sinceStart[2]);
        double reported = double.Parse(sinceStart[2][bout.Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(reported, length - 0.05, length + 0.05);
        Assert.Contains("design:Reward:Paid=" + reward, sinceStart);
        Assert.Single(sinceStart, e => e.StartsWith("Start:", StringComparison.Ordinal));
    }

    [Fact]
    public void Spending_coins_on_an_upgrade_reports_the_price_and_the_new_level()
    {
        main.ToMenu();
        main.Data.AddCoins(1000);
        int before = main.Data.GetCoins();
        var upgrades = main.Manager.upgradesManager;

        upgrades.buttonPower.Click();

        int spent = before - main.Data.GetCoins();
        Assert.True(spent > 0);
        Assert.Contains("design:Purchase:Coins=" + spent, Events);
        Assert.Contains("design:Purchase:Power=2", Events);
        Assert.DoesNotContain(Events, e => e.StartsWith("design:Reward", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rewarded_ad_that_pays_is_reported_with_the_reward_it_was_shown_for()
    {
        main.ToMenu();
        var max = MaxManager.ins!;
        var network = Corvane.Platform.Sdk.Ads.Ads.Current;
        main.SecondsUntil(() => network.IsReady(max.Android_rewarded), 300f);

        max.ShowRewardedAd(RewardType.addCoins);
        main.SecondsUntil(() => Events.Contains("design:Ad:Rewarded:addCoins=0"), 20f);

        Assert.Single(Events, e => e.StartsWith("design:Ad:", StringComparison.Ordinal));
    }
}
