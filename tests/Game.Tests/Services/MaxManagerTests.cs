/*
 * Tests how MaxManager starts up, loads, retries, shows and pays for ads, with FakeNetwork in
 * place of the real ad network. The constructor installs the fake, Start builds the manager in a
 * game host, and the manager's calls then collect as text in Calls. Tests answer by firing events
 * on the fake, which run the manager's handlers before the Fire method returns, and by stepping
 * frames to let game time pass. Two Receiver objects count payments, so a test can tell which
 * screen was paid. FakeNetwork is internal because the spare formats' tests use it too.
 */
using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Services;

public sealed class MaxManagerTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly FakeNetwork network;
    /// <summary>
    /// Two separate counters, so a payment sent to the wrong screen shows up as well as a missing
    /// or doubled one.
    /// </summary>
    private readonly Receiver shop = new(), levelFinish = new();
    private MaxManager max = null!;

    public MaxManagerTests()
    {
        network = new FakeNetwork();
        Ads.Install(game.Engine, network);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The three unit ids are read from the built manager, so they can be used only after Start has
    /// run.
    /// </summary>
    private string Rewarded => max.Android_rewarded;
    private string Inter => max.Android_Inter;
    private string Banner => max.Android_banner;

    /// <summary>
    /// With initialize false the test stops after the first frame: the Initialize call is still in
    /// Calls and Ready has not been invoked. Otherwise initialisation completes and Calls is
    /// emptied, so a test sees only what it causes itself.
    /// </summary>
    private void Start(bool initialize = true)
    {
        game.Build(_ =>
        {
            var canvas = Ui.Canvas("Canvas", 0);
            max = AdsSetup.Build(game.Engine, canvas.Transform);
            // Mirrors the choice of paying screen: doubleCoins goes to levelFinish and any other
            // type to shop.
            max.rewardReceiver = type => type == RewardType.doubleCoins ? levelFinish : shop;
        });
        game.Step();
        if (!initialize) return;
        network.Ready!();
        network.Calls.Clear();
    }

    /// <summary>
    /// Looks for the whole message anywhere in the Info log, so it proves that a line was written
    /// but not when or how often.
    /// </summary>
    private bool Logged(string line) => game.Engine.Log.Entries.Any(e => e.Level == LogLevel.Info && e.Message == line);

    /// <summary>
    /// The unit counts as ready only during the request. Taking it out again means a later
    /// ShowRewardedAd finds no ad unless the test adds one.
    /// </summary>
    private void ShowReadyRewarded(RewardType type)
    {
        network.ReadyUnits.Add(Rewarded);
        max.ShowRewardedAd(type);
        network.ReadyUnits.Remove(Rewarded);
    }

    [Fact]
    public void Start_up_initialises_with_the_key_then_loads_both_formats_and_shows_a_white_banner_at_the_bottom_centre()
    {
        Start(initialize: false);
        // Nothing may be loaded before the network reports that it is initialised, so the key is
        // the only thing sent so far.
        Assert.Equal([$"Initialize {max.MaxSdkKey}"], network.Calls);
        Assert.False(string.IsNullOrEmpty(max.MaxSdkKey));
        Assert.Same(max, MaxManager.ins);

        network.Ready!();
        // Skip(1) passes over the Initialize call checked above; the rest must come in exactly
        // this order.
        Assert.Equal(
            [$"LoadInterstitial {Inter}", $"LoadRewarded {Rewarded}", $"CreateBanner {Banner} BottomCenter",
             $"SetBannerBackgroundColor {Banner} {new Color(1, 1, 1, 1)}", $"ShowBanner {Banner}"],
            network.Calls.Skip(1));
        Assert.True(Logged("MAX SDK Initialized") && Logged("Inter.Loading...") && Logged("rewarded Loading...") && Logged("Hide Banner"));

        // Start-up has already shown the banner, yet the first toggle ends in a show request and
        // no hide request is made.
        max.ToggleBannerVisibility();
        Assert.Equal($"ShowBanner {Banner}", network.Calls[^1]);
        Assert.DoesNotContain(network.Calls, c => c.StartsWith("HideBanner", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both formats run at normal speed, and the rewarded one again at half speed, where the same
    /// game-time wait must take twice as many frames.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void Consecutive_load_failures_wait_2_4_8_up_to_64_seconds_of_game_time_and_a_load_starts_over_at_2(bool rewarded, float timeScale)
    {
        Start();
        game.Host.Engine.Clock.TimeScale = timeScale;
        string unit = rewarded ? Rewarded : Inter;
        string load = (rewarded ? "LoadRewarded " : "LoadInterstitial ") + unit;

        // Fires one failure, checks that no reload follows at once, then counts the frames until
        // the load call appears. Clearing Calls first keeps an earlier reload from ending the
        // count early.
        int FramesToReload(AdErrorCode code)
        {
            network.Calls.Clear();
            network.FireLoadFailed(unit, code);
            Assert.Empty(network.Calls);
            int frames = 0;
            while (!network.Calls.Contains(load)) { game.Step(); frames++; }
            return frames;
        }

        var waits = new List<double>();
        // Frames become game seconds at 60 frames a second. A 2 s wait is 120 frames at normal
        // speed, and at half speed 240 × 0.5 / 60 is 2 again.
        for (int i = 0; i < 8; i++) waits.Add(FramesToReload(AdErrorCode.NoFill) * timeScale / 60.0);
        // Each failure doubles the wait until the sixth reaches 64 s; the seventh and eighth stay
        // there.
        Assert.Equal([2, 4, 8, 16, 32, 64, 64, 64], waits);
        Assert.True(Logged("Load failed: NoFill\nRetrying in 64s..."));
        Assert.True(Logged((rewarded ? "Rewarded ad" : "Interstitial") + " failed to load with error code: NoFill"));

        // Another format's events leave this counter alone; its own success resets it.
        network.FireLoaded(rewarded ? Inter : Rewarded);
        Assert.Equal(64, FramesToReload(AdErrorCode.NetworkTimeout) * timeScale / 60.0);
        network.FireLoaded(unit);
        // Only a load of the same unit clears the counter, so the next failure starts again at 2
        // s.
        Assert.Equal(0, rewarded ? max.rewardedRetryAttempt : max.interstitialRetryAttempt);
        Assert.Equal(2, FramesToReload(AdErrorCode.NetworkTimeout) * timeScale / 60.0);
        Assert.True(Logged("Load failed: NetworkTimeout\nRetrying in 2s..."));
    }

    [Theory]
    [InlineData(RewardType.doubleCoins)]
    [InlineData(RewardType.addCoins)]
    public void A_reported_reward_pays_the_screen_that_asked_exactly_once_whatever_amount_the_network_reports(RewardType type)
    {
        Start();
        ShowReadyRewarded(type);
        Assert.Equal($"ShowRewarded {Rewarded}", network.Calls[^1]);
        Assert.True(Logged("rewarded Showing..."));

        // The reported 1000 must still count as one payment, and the reward for the interstitial
        // unit must add none, which gives exactly one call for the screen that asked.
        network.FireReward(Rewarded, new AdReward("coins", 1000));
        network.FireReward(Inter, new AdReward("coins", 1));
        var (asked, other) = type == RewardType.doubleCoins ? (levelFinish, shop) : (shop, levelFinish);
        Assert.Equal((1, 0), (asked.Paid, other.Paid));
        Assert.True(Logged("Rewarded ad received reward"));
    }

    [Fact]
    public void Asking_with_no_ad_ready_only_logs_and_keeps_the_earlier_reward_type()
    {
        Start();
        ShowReadyRewarded(RewardType.addCoins);
        network.Calls.Clear();

        // The unit is no longer in ReadyUnits, so this request must leave the stored type at
        // addCoins. Had it been overwritten, the reward fired below would go to levelFinish
        // instead of shop.
        max.ShowRewardedAd(RewardType.doubleCoins);
        Assert.True(Logged("rewarded Ad not ready..."));
        Assert.Empty(network.Calls);
        Assert.Equal(RewardType.addCoins, max.rewardType);

        network.FireReward(Rewarded, new AdReward("coins", 5));
        Assert.Equal((1, 0), (shop.Paid, levelFinish.Paid));
    }

    [Fact]
    public void A_rewarded_ad_dismissed_before_its_reward_pays_nothing_and_loads_the_next_at_once()
    {
        Start();
        ShowReadyRewarded(RewardType.doubleCoins);
        network.Calls.Clear();
        // Raises displayed, clicked and revenue paid in turn; each is logged, but none may trigger
        // a load while the ad is still up.
        network.FireShown(Rewarded);
        Assert.True(Logged("Rewarded ad displayed") && Logged("Rewarded ad clicked") && Logged("Rewarded ad revenue paid"));
        Assert.Empty(network.Calls);

        network.FireHidden(Rewarded);
        Assert.True(Logged("Rewarded ad dismissed"));
        Assert.Equal([$"LoadRewarded {Rewarded}"], network.Calls);
        // Ten seconds of game time at 60 frames a second, enough for a payment delayed by a few
        // seconds to show.
        game.Step(600);
        Assert.Equal((0, 0), (shop.Paid, levelFinish.Paid));
    }

    [Fact]
    public void A_failed_display_pays_nothing_and_reloads_at_once_without_touching_the_retry_counter()
    {
        Start();
        // Two failures set the counter to 2, a value that would reveal either a reset or an
        // increment by the display failure. No frame is stepped afterwards, so the single load
        // seen below cannot be one of the delayed retries.
        network.FireLoadFailed(Rewarded, AdErrorCode.NoFill);
        network.FireLoadFailed(Rewarded, AdErrorCode.NoFill);
        network.Calls.Clear();

        network.FireDisplayFailed(Rewarded, AdErrorCode.AdDisplayFailed);
        Assert.True(Logged("Rewarded ad failed to display with error code: AdDisplayFailed"));
        Assert.Equal([$"LoadRewarded {Rewarded}"], network.Calls);
        Assert.Equal(2, max.rewardedRetryAttempt);
        Assert.Equal((0, 0), (shop.Paid, levelFinish.Paid));
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_the_first_stays_in_charge()
    {
        Start();
        MaxManager? second = null;
        game.Build(_ => second = AdsSetup.Build(game.Engine, Ui.Canvas("Canvas 2", 0).Transform));
        game.Step(2);
        Assert.True(second!.GameObject.IsDestroyed);
        Assert.Same(max, MaxManager.ins);
        // Start emptied Calls after the first manager's initialisation, so an Initialize entry
        // here could come only from the second.
        Assert.DoesNotContain(network.Calls, c => c.StartsWith("Initialize", StringComparison.Ordinal));
        Assert.Same(max.GameObject.Scene, game.Engine.Scenes.PersistentScene);
    }

    [Fact]
    public void The_debugger_button_opens_the_mediation_debugger()
    {
        Start();
        game.Host.Tap(max.mediationDebuggerButton);
        Assert.Equal(["ShowMediationDebugger"], network.Calls);
    }

    /// <summary>
    /// Stands in for a screen that pays out; it counts the notifications, which carry no amount.
    /// </summary>
    private sealed class Receiver : IRewardedAdReceiver
    {
        public int Paid { get; private set; }
        public void OnMaxRewardedAdRewarded() => Paid++;
    }

    /// <summary>Records every call and raises events when the test says so.</summary>
    internal sealed class FakeNetwork : IAdNetwork
    {
        /// <summary>
        /// One entry per call in the order made: the method name, then its arguments. The placement
        /// of the show calls is left out, so tests cannot check it here.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly HashSet<string> ReadyUnits = new();
        /// <summary>
        /// Null until Initialize is called, then holds the manager's callback. The test invokes it
        /// by hand, which separates the request to initialise from its completion.
        /// </summary>
        public Action? Ready;

        public void Initialize(string sdkKey, Action onInitialized)
        {
            Calls.Add("Initialize " + sdkKey);
            Ready = onInitialized;
        }

        public void LoadInterstitial(string unitId) => Calls.Add("LoadInterstitial " + unitId);
        public void LoadRewarded(string unitId) => Calls.Add("LoadRewarded " + unitId);
        /// <summary>
        /// Answers only from what the test put into ReadyUnits; neither a load call nor FireLoaded
        /// makes a unit ready.
        /// </summary>
        public bool IsReady(string unitId) => ReadyUnits.Contains(unitId);
        public void ShowInterstitial(string unitId, string? placement = null) => Calls.Add("ShowInterstitial " + unitId);
        public void ShowRewarded(string unitId, string? placement = null) => Calls.Add("ShowRewarded " + unitId);
        public void CreateBanner(string unitId, AdBannerPosition position) => Calls.Add($"CreateBanner {unitId} {position}");
        public void SetBannerBackgroundColor(string unitId, Color color) => Calls.Add($"SetBannerBackgroundColor {unitId} {color}");
        public void ShowBanner(string unitId) => Calls.Add("ShowBanner " + unitId);
        public void HideBanner(string unitId) => Calls.Add("HideBanner " + unitId);
        public void ShowMediationDebugger() => Calls.Add("ShowMediationDebugger");
        public void LoadRewardedInterstitial(string unitId) => Calls.Add("LoadRewardedInterstitial " + unitId);
        public void ShowRewardedInterstitial(string unitId, string? placement = null) => Calls.Add("ShowRewardedInterstitial " + unitId);
        public void CreateMRec(string unitId, AdBannerPosition position) => Calls.Add($"CreateMRec {unitId} {position}");
        public void ShowMRec(string unitId) => Calls.Add("ShowMRec " + unitId);
        public void HideMRec(string unitId) => Calls.Add("HideMRec " + unitId);

        /// <summary>
        /// Raised only through the Fire methods below, on the caller's thread; without a subscriber
        /// they do nothing.
        /// </summary>
        public event Action<string>? OnLoaded;
        public event Action<string, AdErrorCode>? OnLoadFailed;
        public event Action<string>? OnDisplayed;
        public event Action<string, AdErrorCode>? OnDisplayFailed;
        public event Action<string>? OnClicked;
        public event Action<string>? OnHidden;
        public event Action<string, AdReward>? OnReceivedReward;
        public event Action<string, double>? OnRevenuePaid;

        public void FireLoaded(string unitId) => OnLoaded?.Invoke(unitId);
        public void FireClicked(string unitId) => OnClicked?.Invoke(unitId);
        public void FireRevenue(string unitId) => OnRevenuePaid?.Invoke(unitId, 0.01);
        public void FireLoadFailed(string unitId, AdErrorCode code) => OnLoadFailed?.Invoke(unitId, code);
        public void FireDisplayFailed(string unitId, AdErrorCode code) => OnDisplayFailed?.Invoke(unitId, code);
        public void FireHidden(string unitId) => OnHidden?.Invoke(unitId);
        public void FireReward(string unitId, AdReward reward) => OnReceivedReward?.Invoke(unitId, reward);

        /// <summary>
        /// The usual run of events for an ad that appears and is tapped, in the order the log
        /// assertions expect. Reward and dismissal are fired separately so that a test can leave
        /// either out.
        /// </summary>
        public void FireShown(string unitId)
        {
            OnDisplayed?.Invoke(unitId);
            OnClicked?.Invoke(unitId);
            OnRevenuePaid?.Invoke(unitId, 0.01);
        }
    }
}
