using System.Globalization;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using DailyRewards.Vantorel;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>
/// The stored claim and the server's reply are read alike on every player's machine: a culture with another calendar
/// or other date forms neither misreads nor rejects them.
/// </summary>
public sealed class DailyRewardsCultureTests : IDisposable
{
    private readonly CultureInfo before = CultureInfo.CurrentCulture;
    private readonly GameHost host = new();

    public void Dispose()
    {
        host.Dispose();
        CultureInfo.CurrentCulture = before;
    }

    [Theory]
    // Under the Thai calendar, 2028 reads as the Buddhist year (1485, no leap year): the leap day would not exist.
    [InlineData("th-TH", "2028-03-01 08:00:00", "2028-02-29 08:00:00", "READY")]
    [InlineData("th-TH", "2028-02-29 20:00:00", "2028-02-29 08:00:00", "11:59:59")]
    // Under the Umm al-Qura calendar, a year 2026 is out of range.
    [InlineData("ar-SA", "2026-12-23 05:14:05", "2026-12-22 17:14:05", "11:59:59")]
    [InlineData("ar-SA", "2026-12-24 05:14:05", "2026-12-23 05:14:05", "READY")]
    [InlineData("fa-IR", "2027-03-01 09:00:00", "2027-02-28 21:00:00", "11:59:59")]
    [InlineData("de-DE", " 2026-12-23 05:14:05 ", "2026-12-22 17:14:05", "11:59:59")]
    [InlineData("en-US", "2026-12-23 05:14:05", "2026-12-22 17:14:05", "11:59:59")]
    // Other forms the reply may take read as the same instants everywhere.
    [InlineData("th-TH", "2026-12-23T05:14:05", "2026-12-22 17:14:05", "11:59:59")]
    [InlineData("ar-SA", "12/23/2026 05:14:05", "2026-12-22T17:14:05Z", "11:59:59")]
    public void The_claim_and_the_servers_time_read_the_same_under_any_culture(string culture, string serverNow, string lastClaim, string shown)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        WebRequests.Install(host.Engine, FixedTimeService.Answering(serverNow));
        host.Engine.Preferences.SetString("FirstTime", "1");
        host.Engine.Preferences.SetString("LastTime", lastClaim);
        host.Engine.Preferences.SetInt("Day", 3);
        DailyRewardsManager manager = null!;
        host.Build(_ => manager = DailyRewardsPanel.Build(Ui.Canvas("Canvas", 10).Transform, "http://127.0.0.1:5999/MobileGames/time.php"));
        host.Host.RunSeconds(0.6f);

        Assert.Equal(shown, manager.textTimers[0].Text);
        Assert.Equal(shown == "READY", manager.RewardReady);
        // One day after the claim, not two: the ladder goes on at the stored day.
        Assert.Equal(3, host.Engine.Preferences.GetInt("Day"));
    }
}
