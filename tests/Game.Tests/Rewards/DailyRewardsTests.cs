using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using DailyRewards.Vantorel;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>The daily ladder against a scripted time server, on the fixed 1/60 s clock.</summary>
public sealed class DailyRewardsTests : IDisposable
{
    private const string ServerNow = "2026-12-23 05:14:05";
    private static readonly DateTime Now = DateTime.Parse(ServerNow, CultureInfo.CurrentCulture);
    private static readonly int[] Ladder = [50, 75, 100, 150, 200, 300, 500];

    private readonly GameHost host = new();
    private readonly FakeServer server = new();
    private readonly List<int> granted = new();
    private readonly Action<int> onGranted;
    private DailyRewardsManager manager = null!;

    public DailyRewardsTests()
    {
        WebRequests.Install(host.Engine, server);
        server.Clock = host.Engine.Clock;
        onGranted = granted.Add;
        DailyRewardsManager.OnRewardGranted += onGranted;
    }

    public void Dispose()
    {
        DailyRewardsManager.OnRewardGranted -= onGranted;
        host.Dispose();
    }

    /// <summary>Answers at once: the reply text, or a failure when it is null.</summary>
    private sealed class FakeServer : IWebRequests
    {
        public string? Reply = ServerNow;
        public bool Reachable = true;
        public Clock Clock = null!;
        public readonly List<double> Attempts = new();
        public readonly List<string> Urls = new();

        public WebRequest Get(string url, float timeoutSeconds)
        {
            Attempts.Add(Clock.GameTime);
            Urls.Add(url);
            var request = new WebRequest(url);
            if (Reachable) request.Succeed(Reply ?? "");
            else request.Fail("Connection refused");
            return request;
        }
    }

    private Preferences Prefs => host.Engine.Preferences;

    private static string Format(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>A player who last claimed <paramref name="ago"/> before the server's now, with <paramref name="day"/> to claim next.</summary>
    private void ClaimedBefore(TimeSpan ago, int day)
    {
        Prefs.SetString("FirstTime", "1");
        Prefs.SetString("LastTime", Format(Now - ago));
        Prefs.SetInt("Day", day);
    }

    private void Open()
    {
        host.Build(_ =>
        {
            var canvas = Ui.Canvas("Canvas", 10);
            manager = DailyRewardsPanel.Build(canvas.Transform, "http://127.0.0.1:5999/MobileGames/time.php");
        });
        host.Step();
    }

    private void Seconds(float seconds) => host.Host.RunSeconds(seconds);

    private DailyRewardDay Tile(int index) => manager.days[index].day;

    private static string StateOf(DailyRewardDay tile) =>
        tile.imageState.Sprite == tile.spriteReady ? "ready" : tile.imageState.Sprite == tile.spriteCollected ? "collected" : "uncollected";

    private string Tiles() => string.Join(",", manager.days.Select(d => StateOf(d.day)));

    private string TimerText => manager.textTimers[0].Text;

    private Label Caption => manager.textTimerCaption!;

    private int Errors(string text) => host.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(text));

    private int Warnings(string text) => host.Engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(text));

    [Fact]
    public void First_launch_opens_the_panel_with_day_one_ready()
    {
        Open();
        Seconds(0.6f);

        Assert.True(manager.RewardReady);
        Assert.Equal(1, Prefs.GetInt("Day"));
        Assert.True(manager.holder.ActiveSelf);
        Assert.Equal(1f, manager.canvasGroupHolder.Alpha);
        Assert.Equal("COLLECT", manager.textClaim.Text);
        Assert.Equal("ready,uncollected,uncollected,uncollected,uncollected,uncollected,uncollected", Tiles());
        Assert.Equal(new[] { "Day 1", "Day 7" }, new[] { Tile(0).textDay.Text, Tile(6).textDay.Text });
        Assert.Equal(Ladder, manager.days.Select(d => int.Parse(d.day.textReward.Text, CultureInfo.InvariantCulture)));
        // The ready tile stands out: enlarged background, caption moved.
        Assert.Equal(1.25f, Tile(0).imageState.RectTransform.Scale.X);
        Assert.Equal(0f, Tile(0).dayNumber.AnchoredPosition.Y);
        Assert.Equal(1f, Tile(1).imageState.RectTransform.Scale.X);
        Assert.Equal(-24f, Tile(1).dayNumber.AnchoredPosition.Y);

        // The close control hides the panel and leaves the reward waiting.
        manager.holder.Transform.FindDeep("Button Close")!.GameObject.GetComponent<Button>()!.Click();
        Seconds(0.6f);
        Assert.False(manager.holder.ActiveSelf);
        Assert.True(manager.RewardReady);
        Assert.Empty(granted);
    }

    [Fact]
    public void With_showOnReady_off_a_ready_reward_leaves_the_panel_closed()
    {
        // No address: the default one is asked.
        host.Build(_ =>
        {
            manager = DailyRewardsPanel.Build(Ui.Canvas("Canvas", 10).Transform, "");
            manager.showOnReady = false;
        });
        host.Step();
        Seconds(1);
        Assert.True(manager.RewardReady);
        Assert.False(manager.holder.ActiveSelf);
        Assert.Equal(DailyRewardsManager.DefaultUrl, server.Urls.Single());
    }

    [Theory]
    [InlineData("1.00:00:00", 3, 3, "collected,collected,ready,uncollected,uncollected,uncollected,uncollected")]
    [InlineData("1.05:00:00", 3, 3, "collected,collected,ready,uncollected,uncollected,uncollected,uncollected")]
    [InlineData("1.23:59:59", 5, 5, "collected,collected,collected,collected,ready,uncollected,uncollected")]
    [InlineData("2.01:00:00", 3, 1, "ready,uncollected,uncollected,uncollected,uncollected,uncollected,uncollected")]
    [InlineData("40.00:00:00", 7, 1, "ready,uncollected,uncollected,uncollected,uncollected,uncollected,uncollected")]
    public void A_day_or_more_since_the_last_claim_makes_a_reward_ready_and_two_days_restart_the_ladder(string ago, int day, int expectedDay, string tiles)
    {
        ClaimedBefore(TimeSpan.Parse(ago, CultureInfo.InvariantCulture), day);
        Open();
        Seconds(0.6f);

        Assert.True(manager.RewardReady);
        Assert.Equal(expectedDay, Prefs.GetInt("Day"));
        Assert.Equal(tiles, Tiles());
        Assert.Equal("COLLECT", manager.textClaim.Text);
    }

    [Fact]
    public void An_unreadable_last_time_counts_as_long_ago()
    {
        Prefs.SetString("FirstTime", "1");
        Prefs.SetString("LastTime", "garbage");
        Prefs.SetInt("Day", 4);
        Open();
        Assert.True(manager.RewardReady);
        Assert.Equal(1, Prefs.GetInt("Day"));
    }

    [Theory]
    [InlineData("23:10:05", "00:49:54", "00:49:53", "00:49:52")]
    [InlineData("00:00:00", "23:59:59", "23:59:58", "23:59:57")]
    // The server's clock is behind the stored claim: the wait runs to a full day after that claim.
    [InlineData("-01:00:00", "24:59:59", "24:59:58", "24:59:57")]
    [InlineData("-00:10:05", "24:10:04", "24:10:03", "24:10:02")]
    [InlineData("-3.00:00:00", "95:59:59", "95:59:58", "95:59:57")]
    public void Less_than_a_day_since_the_last_claim_counts_down_without_a_reward(string ago, string atOnce, string afterOneSecond, string afterTwoSeconds)
    {
        var span = TimeSpan.Parse(ago, CultureInfo.InvariantCulture);
        ClaimedBefore(span, 2);
        Open();
        Assert.Equal(atOnce, TimerText);
        Assert.Equal("NEXT REWARD IN", Caption.Text);

        Seconds(1);
        Assert.Equal(afterOneSecond, TimerText);
        Seconds(1);
        Assert.Equal(afterTwoSeconds, TimerText);
        Assert.False(manager.RewardReady);
        Assert.False(manager.holder.ActiveSelf);
        Assert.Equal(2, Prefs.GetInt("Day"));
        Assert.Single(server.Attempts);
        Assert.Equal(span < TimeSpan.Zero ? 1 : 0, Warnings("before the last claim"));
    }

    [Fact]
    public void The_countdown_ticking_in_the_open_panel_allocates_nothing()
    {
        ClaimedBefore(TimeSpan.FromHours(1), 2);
        Open();
        manager.Show();
        Seconds(2.5f);
        Assert.True(manager.holder.ActiveInHierarchy);
        Assert.Equal("22:59:57", TimerText);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(5 * 60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("22:59:52", TimerText);
    }

    [Fact]
    public void A_server_clock_behind_the_last_claim_is_logged_once_and_never_grants_before_a_day_after_that_claim()
    {
        ClaimedBefore(TimeSpan.FromSeconds(-2), 3);
        Open();
        Assert.Equal("24:00:01", TimerText);

        // The countdown ends; the server is still behind the claim, by three seconds now.
        server.Reply = Format(Now.AddSeconds(-1));
        Assert.True(host.Host.RunUntil(() => server.Attempts.Count == 2, 60 * 86410));
        host.Step(2);
        Assert.Equal(86402, server.Attempts[1] - server.Attempts[0], 0.1);
        Assert.False(manager.RewardReady);
        Assert.Equal("24:00:02", TimerText);
        Assert.Equal(1, Warnings("before the last claim"));

        // A day after the claim by the server's clock.
        server.Reply = Format(Now.AddSeconds(2).AddDays(1));
        Seconds(86404);
        Assert.Equal(3, server.Attempts.Count);
        Assert.True(manager.RewardReady);
        Assert.Equal(3, Prefs.GetInt("Day"));
        Assert.Equal(1, Warnings("before the last claim"));
    }
    [Fact]
    public void The_end_of_the_countdown_asks_the_server_again_and_opens_the_panel()
    {
        ClaimedBefore(TimeSpan.Parse("23:59:57", CultureInfo.InvariantCulture), 2);
        Open();
        Seconds(2);
        Assert.Equal("00:00:00", TimerText);
        Assert.False(manager.RewardReady);

        server.Reply = "2026-12-23 05:14:08";
        Seconds(1);
        Assert.True(manager.RewardReady);
        Assert.Equal(2, server.Attempts.Count);
        Assert.True(host.Engine.Log.Contains(LogLevel.Info, "2026-12-23 05:14:08"));
        Seconds(0.6f);
        Assert.True(manager.holder.ActiveSelf);
        Assert.Equal("collected,ready,uncollected,uncollected,uncollected,uncollected,uncollected", Tiles());

        // The countdown has stopped: no further request, the labels say the reward is waiting.
        Seconds(5);
        Assert.Equal(2, server.Attempts.Count);
        Assert.Equal("READY", TimerText);
    }

    [Theory]
    // The game clock ran ahead of the server's: three seconds short of a day, the wait starts again for the rest.
    [InlineData(-3, false)]
    [InlineData(0, true)]
    [InlineData(7, true)]
    public void The_check_after_the_countdown_grants_only_a_full_day_after_the_last_claim_by_the_servers_clock(int pastDaySeconds, bool ready)
    {
        ClaimedBefore(TimeSpan.Parse("23:59:58", CultureInfo.InvariantCulture), 2);
        Open();
        server.Reply = Format(Now.AddSeconds(2 + pastDaySeconds));
        Seconds(2.5f);
        Assert.Equal(2, server.Attempts.Count);

        Assert.Equal(ready, manager.RewardReady);
        Assert.Equal(ready ? "READY" : "00:00:02", TimerText);
        if (ready) return;

        // It asks again when that wait is over, and the server's day is full by then.
        server.Reply = Format(Now.AddSeconds(2));
        Seconds(3);
        Assert.Equal(3, server.Attempts.Count);
        Assert.True(manager.RewardReady);
        Assert.Equal(2, Prefs.GetInt("Day"));
    }

    [Fact]
    public void A_server_clock_that_stands_still_short_of_the_day_is_asked_less_and_less_often()
    {
        ClaimedBefore(TimeSpan.Parse("23:59:58", CultureInfo.InvariantCulture), 2);
        server.Reply = ServerNow;
        Open();
        Seconds(300);

        var gaps = server.Attempts.Zip(server.Attempts.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        // Two seconds short every time: the first countdown's 2 s, then at least 2, 4, 8 … and at most a minute.
        Assert.Equal(new double[] { 2, 2, 4, 8, 16, 32, 60, 60, 60 }, gaps.Take(9));
        Assert.False(manager.RewardReady);

        server.Reply = Format(Now.AddSeconds(2));
        Seconds(61);
        Assert.True(manager.RewardReady);
    }

    [Fact]
    public void The_panel_says_ready_while_a_reward_waits_and_counts_down_from_a_full_day_after_the_claim()
    {
        server.Reachable = false;
        Open();
        Assert.Equal("--:--:--", TimerText);

        server.Reachable = true;
        Seconds(1.1f);
        Assert.True(manager.RewardReady);
        Assert.Equal("READY", TimerText);
        Assert.Equal("TODAY'S REWARD IS", Caption.Text);

        manager.ClaimRewardButton();
        Assert.Equal("24:00:00", TimerText);
        Assert.Equal("NEXT REWARD IN", Caption.Text);
    }

    [Fact]
    public void A_reward_that_gets_ready_waits_for_the_menu_before_the_panel_opens_by_itself()
    {
        bool menuShown = false;
        host.Build(_ =>
        {
            manager = DailyRewardsPanel.Build(Ui.Canvas("Canvas", 10).Transform, "http://127.0.0.1:5999/MobileGames/time.php");
            manager.isMenuShown = () => menuShown;
        });
        Seconds(2);
        Assert.True(manager.RewardReady);
        Assert.False(manager.holder.ActiveSelf);

        // A frame of a free menu is not enough: it must stay free a quarter of a second.
        menuShown = true;
        host.Step();
        menuShown = false;
        Seconds(1);
        Assert.False(manager.holder.ActiveSelf);
        menuShown = true;
        Seconds(0.2f);
        Assert.False(manager.holder.ActiveSelf);
        Seconds(0.1f);
        Assert.True(manager.holder.ActiveSelf);
        Seconds(0.6f);
        Assert.Equal(1f, manager.canvasGroupHolder.Alpha);

        // Once: closed by the player, it stays closed while the reward waits.
        manager.CloseButton();
        Seconds(2);
        Assert.False(manager.holder.ActiveSelf);
        Assert.True(manager.RewardReady);
    }

    [Fact]
    public void A_claim_grants_the_day_once_stores_the_reply_verbatim_and_starts_a_full_day_countdown()
    {
        server.Reply = " 2026-12-23 05:14:05 ";
        Open();
        Seconds(0.6f);

        manager.ClaimRewardButton();
        manager.ClaimRewardButton();

        Assert.Equal(new[] { 50 }, granted);
        Assert.False(manager.RewardReady);
        Assert.Equal("CLOSE", manager.textClaim.Text);
        Assert.Equal("collected", StateOf(Tile(0)));
        Assert.Equal("1", Prefs.GetString("FirstTime"));
        Assert.Equal(2, Prefs.GetInt("Day"));
        Assert.Equal(" 2026-12-23 05:14:05 ", Prefs.GetString("LastTime"));
        Assert.True(host.Engine.Log.Contains(LogLevel.Info, "Claim Reward Day 1"));

        // The second press found no reward ready and closes the panel.
        Seconds(0.6f);
        Assert.False(manager.holder.ActiveSelf);
        Assert.Equal(0f, manager.canvasGroupHolder.Alpha);

        Seconds(0.4f);
        Assert.Equal("23:59:59", TimerText);
        manager.ClaimRewardButton();
        Assert.Equal(new[] { 50 }, granted);
    }

    [Fact]
    public void The_claim_button_clicked_twice_in_one_showing_pays_once()
    {
        ClaimedBefore(TimeSpan.FromDays(1), 4);
        Open();
        Seconds(0.6f);
        var claim = manager.textClaim.GetComponentInParent<Button>()!;

        claim.Click();
        claim.Click();
        Seconds(0.6f);

        Assert.Equal(new[] { 150 }, granted);
        Assert.Equal(5, Prefs.GetInt("Day"));
        Assert.False(manager.holder.ActiveSelf);
    }

    [Fact]
    public void Claiming_the_last_day_starts_the_ladder_again_with_no_collected_tiles()
    {
        ClaimedBefore(TimeSpan.FromDays(1), 7);
        Open();
        Seconds(0.6f);
        manager.ClaimRewardButton();
        Assert.Equal(new[] { 500 }, granted);
        Assert.Equal(1, Prefs.GetInt("Day"));

        // The next launch, a day later by the server's clock.
        GameObject.Destroy(manager.GameObject);
        host.Step();
        server.Reply = Format(Now.AddDays(1));
        Open();
        Seconds(0.6f);
        Assert.True(manager.RewardReady);
        Assert.Equal("ready,uncollected,uncollected,uncollected,uncollected,uncollected,uncollected", Tiles());
        manager.ClaimRewardButton();
        Assert.Equal(new[] { 500, 50 }, granted);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-3)]
    public void A_stored_day_outside_the_ladder_grants_nothing_then_starts_the_ladder_again(int day)
    {
        ClaimedBefore(TimeSpan.FromDays(1), day);
        Open();
        Seconds(0.6f);
        Assert.True(manager.RewardReady);

        manager.ClaimRewardButton();
        Assert.Empty(granted);
        Assert.Equal(1, Errors("Wrong Day Format"));
        Assert.Equal(1, Prefs.GetInt("Day"));
        Assert.Equal(Format(Now - TimeSpan.FromDays(1)), Prefs.GetString("LastTime"));
        Assert.True(manager.RewardReady);
        Assert.True(manager.holder.ActiveSelf);
        Assert.Equal("ready,uncollected,uncollected,uncollected,uncollected,uncollected,uncollected", Tiles());

        // The next press claims day one, once.
        manager.ClaimRewardButton();
        manager.ClaimRewardButton();
        Assert.Equal(new[] { 50 }, granted);
        Assert.Equal(2, Prefs.GetInt("Day"));
        Assert.Equal(1, Errors("Wrong Day Format"));
    }
    [Fact]
    public void A_claim_with_nobody_listening_still_advances_the_ladder()
    {
        DailyRewardsManager.OnRewardGranted -= onGranted;
        Open();
        manager.ClaimRewardButton();
        Assert.Equal(2, Prefs.GetInt("Day"));
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "")]
    [InlineData(true, "not a time")]
    [InlineData(true, "<html>502 Bad Gateway</html>")]
    public void A_failing_server_is_retried_with_a_doubling_wait_and_logged_once(bool reachable, string? reply)
    {
        server.Reachable = reachable;
        server.Reply = reply;
        Open();
        Seconds(70);

        double first = server.Attempts[0];
        var offsets = server.Attempts.Select(t => Math.Round(t - first)).ToArray();
        Assert.Equal(new double[] { 0, 1, 3, 7, 15, 31, 63 }, offsets);
        Assert.Equal(1, Errors("null: call backend again"));
        Assert.False(manager.RewardReady);
        Assert.False(manager.holder.ActiveSelf);
        Assert.Equal("--:--:--", TimerText);

        // The wait stops doubling at a minute.
        Seconds(120);
        Assert.Equal(new double[] { 123, 183 }, server.Attempts.Skip(7).Select(t => Math.Round(t - first)));

        server.Reachable = true;
        server.Reply = ServerNow;
        Seconds(61);
        Assert.True(manager.RewardReady);
        Assert.Equal(1, Errors("null: call backend again"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_with_line_breaks_or_of_any_length_is_logged_as_one_short_line(bool atStartup)
    {
        string forged = "soon\n[info] Claim Reward Day 7\r\n" + new string('9', 5000);
        if (!atStartup)
        {
            ClaimedBefore(TimeSpan.Parse("23:59:59", CultureInfo.InvariantCulture), 2);
            Open();
            server.Reply = forged;
            Seconds(1.5f);
        }
        else
        {
            server.Reply = forged;
            Open();
        }
        var logged = host.Engine.Log.Entries.Where(e => e.Message.Contains("soon")).ToList();
        Assert.Single(logged);
        Assert.DoesNotContain('\n', logged[0].Message);
        Assert.DoesNotContain('\r', logged[0].Message);
        Assert.InRange(logged[0].Message.Length, 20, 160);
        Assert.False(manager.RewardReady);
    }

    [Fact]
    public void After_a_success_the_next_failures_wait_from_one_second_again()
    {
        server.Reachable = false;
        Open();
        Seconds(8); // attempts at 0, 1, 3, 7
        ClaimedBefore(TimeSpan.Parse("23:59:58", CultureInfo.InvariantCulture), 2);
        server.Reachable = true;
        Seconds(8); // the fifth attempt, at 15 s, starts a two-second countdown
        Assert.Equal(5, server.Attempts.Count);
        Assert.False(manager.RewardReady);

        server.Reachable = false;
        Seconds(2.5f); // the countdown ends at 17 s
        Seconds(8);
        double end = server.Attempts[5];
        Assert.Equal(new double[] { 0, 1, 3, 7 }, server.Attempts.Skip(5).Select(t => Math.Round(t - end)));
        Assert.False(manager.RewardReady);
        // A failed check after the countdown logs its reply once, as information.
        Assert.Equal(1, Errors("null: call backend again"));
    }

    [Theory]
    [InlineData("https://time.example.com/MobileGames/time.php", "https://time.example.com/MobileGames/time.php", false)]
    [InlineData("http://10.0.0.2:5080/MobileGames/time.php", "http://10.0.0.2:5080/MobileGames/time.php", false)]
    [InlineData("file:///etc/passwd", DailyRewardsManager.DefaultUrl, true)]
    [InlineData("javascript:alert(1)", DailyRewardsManager.DefaultUrl, true)]
    [InlineData("ftp://a.example/t", DailyRewardsManager.DefaultUrl, true)]
    [InlineData("", DailyRewardsManager.DefaultUrl, false)]
    [InlineData(null, DailyRewardsManager.DefaultUrl, false)]
    public void The_time_address_must_be_http_else_the_default_is_asked(string? argument, string expected, bool warned)
    {
        Assert.Equal(expected, DailyRewardsPanel.ChooseUrl(argument, host.Engine.Log));
        Assert.Equal(warned, host.Engine.Log.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_claimed_day_is_stored_before_the_grant_so_a_payout_saved_at_the_grant_keeps_the_claim_with_it()
    {
        server.Reply = ServerNow;
        Open();
        Seconds(0.6f);
        (int Day, string? Last)? seen = null;
        Action<int> look = _ => seen = (Prefs.GetInt("Day"), Prefs.GetString("LastTime"));
        DailyRewardsManager.OnRewardGranted += look;
        try
        {
            manager.ClaimRewardButton();
        }
        finally
        {
            DailyRewardsManager.OnRewardGranted -= look;
        }
        Assert.Equal((2, ServerNow), seen);
    }
}
