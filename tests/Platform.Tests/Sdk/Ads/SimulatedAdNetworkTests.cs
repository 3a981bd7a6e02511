/*
 * Checks a simulated ad network end to end: loading, full-screen shows, the banner with its house
 * ads, the mediation debugger and initialising. Make builds the network on the shared headless
 * host and turns its events into lines of text in the events list, which the tests compare whole
 * to prove both order and absence of extra events. LoadReady brings a full-screen unit to the
 * ready state and empties that list, so a test then sees just what its show causes. Overlay finds
 * the objects the network draws, and frames stepped by the host move its timers on.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Imaging;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.Sdk.Ads;

public sealed class SimulatedAdNetworkTests : IDisposable
{
    private const string Rewarded = "rewarded-unit", Inter = "inter-unit", Banner = "banner-unit";

    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();
    private SimulatedAdNetwork network = null!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Must run before network is used. The probabilities default to 0, so loads and displays
    /// succeed unless a test asks otherwise, and the default seed keeps the draws the same from run
    /// to run.
    /// </summary>
    private void Make(float loadFailure = 0, float displayFailure = 0, int seed = 7)
    {
        var settings = new AdSettings { LoadFailureProbability = loadFailure, DisplayFailureProbability = displayFailure };
        network = new SimulatedAdNetwork(host.Engine, settings, new RandomSource(seed));
        network.OnLoaded += id => events.Add("loaded " + id);
        network.OnLoadFailed += (id, code) => events.Add($"load failed {id} {code}");
        network.OnDisplayed += id => events.Add("displayed " + id);
        network.OnDisplayFailed += (id, code) => events.Add($"display failed {id} {code}");
        network.OnHidden += id => events.Add("hidden " + id);
        network.OnReceivedReward += (id, _) => events.Add("reward " + id);
        network.OnClicked += id => events.Add("clicked " + id);
    }

    /// <summary>
    /// Loads one full-screen unit and fails the test if it is not ready within the limit of 200.
    /// The extra step lets the loaded event arrive before the list is cleared; otherwise it could
    /// turn up among the events of the show.
    /// </summary>
    private void LoadReady(string unitId, bool rewarded = true)
    {
        if (rewarded) network.LoadRewarded(unitId); else network.LoadInterstitial(unitId);
        Assert.True(host.RunUntil(() => network.IsReady(unitId), 200));
        host.Step();
        events.Clear();
    }

    /// <summary>
    /// Finds inactive objects too, which is what lets the tests assert that an overlay is hidden; a
    /// name that is not there throws with that name as the message.
    /// </summary>
    private GameObject Overlay(string name) => host.Engine.Scenes.PersistentScene.Find(name) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Looks the label up again at each read, so it gives the text of the current frame.
    /// </summary>
    private string Countdown => Overlay("Ad Countdown").GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(0f, 40, 0)]
    [InlineData(1f, 0, 40)]
    [InlineData(0.5f, 15, 15)]
    public void Loads_end_after_the_load_time_and_fail_with_the_set_probability_and_a_named_network_error(float probability, int minLoaded, int minFailed)
    {
        // With 40 loads at probability 0.5 about 20 should fail; asking for 15 of each leaves room
        // for chance, while the extremes 0 and 1 must give all or nothing.
        Make(probability);
        for (int i = 0; i < 40; i++) network.LoadRewarded("unit " + i);
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal(AdUnitState.Loading, network.GetState("unit " + i)));
        // No load may end this early. By 2.15 seconds in total, after the next run, all 40 must
        // have ended one way or the other.
        host.RunSeconds(0.45f);
        Assert.Empty(events);

        host.RunSeconds(1.7f);
        // The prefix "loaded" does not match "load failed", so the two counts never overlap and
        // must add up to 40.
        int loaded = events.Count(e => e.StartsWith("loaded", StringComparison.Ordinal));
        var failures = events.Where(e => e.StartsWith("load failed", StringComparison.Ordinal)).ToList();
        Assert.Equal(40, loaded + failures.Count);
        Assert.True(loaded >= minLoaded && failures.Count >= minFailed, $"{loaded} loaded, {failures.Count} failed");
        string[] codes = ["NoFill", "NetworkError", "NetworkTimeout", "NoNetwork"];
        // Unit names hold a space, so the code is taken as the last piece: "load failed unit 3
        // NoFill" gives "NoFill".
        Assert.All(failures, f => Assert.Contains(f.Split(' ')[^1], codes));
    }

    [Fact]
    public void The_same_seed_draws_the_same_outcomes()
    {
        static List<string> Run(int seed)
        {
            // Each run gets its own host, so its frame count starts afresh and nothing carries
            // over from the run it is compared with.
            using var own = new HeadlessHost();
            var net = new SimulatedAdNetwork(own.Engine, new AdSettings { LoadFailureProbability = 0.5f }, new RandomSource(seed));
            var seen = new List<string>();
            // The frame number is part of the line, so equal lists mean equal load times as well
            // as equal outcomes.
            net.OnLoaded += id => seen.Add($"{own.Engine.Clock.FrameCount} loaded {id}");
            net.OnLoadFailed += (id, code) => seen.Add($"{own.Engine.Clock.FrameCount} failed {id} {code}");
            for (int i = 0; i < 20; i++) net.LoadInterstitial("unit " + i);
            own.RunSeconds(2.5f);
            return seen;
        }
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_rewards_once_then_closes_by_itself()
    {
        Make();
        LoadReady(Rewarded);
        network.ShowRewarded(Rewarded);
        // The overlay is up as soon as ShowRewarded returns, but the displayed event comes on a
        // later frame, so the list is still empty here.
        Assert.Empty(events);
        Assert.True(Overlay("Ad Fullscreen").ActiveSelf);
        Assert.Equal("Reward in 5", Countdown);
        Assert.False(network.IsReady(Rewarded));

        // With 0.1 of the five seconds left the countdown still reads 1, since it rounds the
        // remaining time up.
        host.RunSeconds(4.9f);
        Assert.Equal(["displayed " + Rewarded], events);
        Assert.Equal("Reward in 1", Countdown);

        host.RunSeconds(0.2f);
        Assert.Equal("Reward earned", Countdown);
        // Earning the reward does not close the ad at once; it stays up briefly and must be gone
        // 6.6 seconds after the show.
        host.RunSeconds(1.5f);
        Assert.Equal(["displayed " + Rewarded, "reward " + Rewarded, "hidden " + Rewarded], events);
        Assert.False(Overlay("Ad Fullscreen").ActiveSelf);
        Assert.Equal(AdUnitState.NotLoaded, network.GetState(Rewarded));
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_hides_it_without_a_reward_and_a_second_press_changes_nothing()
    {
        Make();
        LoadReady(Rewarded);
        network.ShowRewarded(Rewarded);
        host.RunSeconds(2f);

        host.Tap(Overlay("Ad Close"));
        // The overlay may already be closed by now; a second hidden event would break the exact
        // list below.
        host.Tap(Overlay("Ad Close"));
        // Together with the two seconds before the tap this goes well past the five-second mark,
        // so a reward timer that outlived the close would show up in the list.
        host.RunSeconds(6f);
        Assert.Equal(["displayed " + Rewarded, "hidden " + Rewarded], events);
        Assert.False(Overlay("Ad Fullscreen").ActiveSelf);
    }

    [Fact]
    public void A_show_that_cannot_run_fails_to_display_with_its_reason()
    {
        Make();
        LoadReady(Rewarded);
        LoadReady(Inter, rewarded: false);
        network.ShowRewarded(Rewarded);
        network.ShowInterstitial(Inter);
        // A unit on screen is no longer ready, yet the code is FullscreenAdAlreadyShowing: that
        // check comes before the one for readiness.
        network.ShowRewarded(Rewarded);
        host.Step();
        Assert.Equal(
            ["displayed " + Rewarded, $"display failed {Inter} FullscreenAdAlreadyShowing", $"display failed {Rewarded} FullscreenAdAlreadyShowing"],
            events);
        // A refused show does not use the ad up, so the interstitial can still be shown later.
        Assert.True(network.IsReady(Inter));
    }

    [Fact]
    public void An_unready_unit_and_a_failed_display_report_their_codes_and_the_failed_ad_is_used_up()
    {
        Make(displayFailure: 1);
        // Although every display is set to fail, a unit that was never loaded reports
        // FullscreenAdNotReady, so readiness is settled before the display is tried.
        network.ShowRewarded(Rewarded);
        host.Step();
        Assert.Equal([$"display failed {Rewarded} FullscreenAdNotReady"], events);

        LoadReady(Rewarded);
        network.ShowRewarded(Rewarded);
        host.Step();
        Assert.Equal([$"display failed {Rewarded} AdDisplayFailed"], events);
        Assert.Equal(AdUnitState.NotLoaded, network.GetState(Rewarded));
        // No unit may stay marked as showing after a failed display, or the next show would be
        // refused as already showing.
        Assert.Null(network.ShowingUnitId);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_skip_time()
    {
        Make();
        LoadReady(Inter, rewarded: false);
        network.ShowInterstitial(Inter);
        host.Step();
        Assert.Equal("Skip in 3", Countdown);
        Assert.False(Overlay("Ad Close").ActiveSelf);

        // One step plus 3.1 seconds passes the three-second skip time, after which the close
        // button appears. Unlike a rewarded ad, an interstitial offers no close before that.
        host.RunSeconds(3.1f);
        Assert.True(Overlay("Ad Close").ActiveSelf);
        host.Tap(Overlay("Ad Close"));
        host.Step();
        Assert.Equal(["displayed " + Inter, "hidden " + Inter], events);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_centre_in_its_background_colour_until_hidden()
    {
        Make();
        network.CreateBanner(Banner, AdBannerPosition.BottomCenter);
        network.SetBannerBackgroundColor(Banner, Color.White);
        // Creating a banner builds its strip but leaves it hidden until ShowBanner.
        Assert.False(Overlay("Ad Banner").ActiveSelf);

        network.ShowBanner(Banner);
        host.RunSeconds(2.5f);
        Assert.Equal(["loaded " + Banner], events);
        var strip = Overlay("Ad Banner");
        Assert.True(strip.ActiveSelf);
        Assert.Equal(Color.White, strip.GetComponent<Image>()!.Color);
        Assert.Equal("Ad", Overlay("Ad Banner Label").GetComponent<Label>()!.Text);
        var rect = strip.GetComponent<RectTransform>()!.GetScreenRect();
        var screen = host.Backend.ScreenSize;
        // Y grows downwards, so a strip at the bottom has its YMax at the screen height.
        Assert.Equal(screen.Y, rect.YMax, 0.5f);
        Assert.Equal(screen.X / 2, rect.Center.X, 0.5f);
        Assert.True(network.OverlayCanvas!.SortOrder >= SimulatedAdNetwork.OverlaySortOrder);

        // A shown banner has no end of its own: it stays up until HideBanner, which works at once,
        // without a frame in between.
        host.RunSeconds(30f);
        Assert.True(strip.ActiveSelf);
        network.HideBanner(Banner);
        Assert.False(strip.ActiveSelf);
    }

    [Fact]
    public void A_loaded_banner_shows_the_house_ads_in_turn_every_thirty_seconds()
    {
        Make();
        var pictures = new[] { Sprite.FromTexture(new Texture2D(4, 4)), Sprite.FromTexture(new Texture2D(4, 4)) };
        // The ad holds a function that reads the array when called, not a sprite, so replacing
        // pictures[0] later changes what the ad returns.
        var first = new HouseAd("First Game", () => pictures[0]);
        var second = new HouseAd("Second Game", () => pictures[1]);
        network.SetHouseAds([first, second]);
        network.CreateBanner(Banner, AdBannerPosition.BottomCenter);
        network.ShowBanner(Banner);
        host.RunSeconds(2.5f);
        var title = Overlay("Ad House Title").GetComponent<Label>()!;
        var picture = Overlay("Ad House Picture").GetComponent<Image>()!;

        var seen = new List<string>();
        HouseAd? last = null;
        // 95 * 60 steps are 95 seconds at sixty frames a second. With a turn of 30 seconds the ads
        // change three times, which gives four entries, and the fifth turn is not reached.
        for (int i = 0; i < 95 * 60; i++)
        {
            host.Step();
            // Records an ad only when it differs from that of the frame before; last starts as
            // null, so the ad already showing counts as the first entry.
            if (network.BannerHouseAd is { } ad && ad != last)
            {
                // Calls Picture again and compares sprites, so True means the strip shows what the
                // ad returns now. The third entry proves that the replaced picture was fetched
                // anew.
                seen.Add($"{ad.Title} {title.Text} {picture.Sprite == ad.Picture()}");
                // A picture the app replaces shows the next time its ad comes up.
                if (seen.Count == 1) pictures[0] = Sprite.FromTexture(new Texture2D(4, 4));
            }
            last = network.BannerHouseAd;
        }

        Assert.Equal(["First Game First Game True", "Second Game Second Game True", "First Game First Game True", "Second Game Second Game True"], seen);
        Assert.Equal("", Overlay("Ad Banner Label").GetComponent<Label>()!.Text);
        // An empty list takes effect without a step, and the plain "Ad" label comes back in place
        // of the house ad.
        network.SetHouseAds([]);
        Assert.Null(network.BannerHouseAd);
        Assert.Equal("Ad", Overlay("Ad Banner Label").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// A banner still loading, one whose load failed and waits for its retry, and a game whose picture never came all
    /// show a house ad with its title and a picture, never a blank strip.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, true)]
    [InlineData(1f, 3f, true)]
    [InlineData(0f, 3f, false)]
    [InlineData(1f, 3f, false)]
    public void The_banner_shows_a_house_ad_with_a_picture_whatever_the_network_has(float loadFailure, float seconds, bool withPicture)
    {
        Make(loadFailure);
        var picture = Sprite.FromTexture(new Texture2D(4, 4));
        network.SetHouseAds([new HouseAd("First Game", () => withPicture ? picture : null), new HouseAd("Second Game", () => picture)]);
        network.CreateBanner(Banner, AdBannerPosition.BottomCenter);
        network.ShowBanner(Banner);
        host.RunSeconds(seconds);
        // After 0.1 seconds no load has ended, so the state is Loading. After 3 seconds it has,
        // and a failed unit is still Failed because its retry waits about ten seconds.
        Assert.Equal(loadFailure > 0 ? AdUnitState.Failed : seconds < 0.5f ? AdUnitState.Loading : AdUnitState.Ready, network.GetState(Banner));

        Assert.Equal("First Game", network.BannerHouseAd?.Title);
        Assert.True(Overlay("Ad House").ActiveInHierarchy);
        Assert.Equal("First Game", Overlay("Ad House Title").GetComponent<Label>()!.Text);
        var shown = Overlay("Ad House Picture").GetComponent<Image>()!.Sprite;
        // An ad whose function returns null must still show some sprite; which one is left open,
        // and only a picture of its own is checked for identity.
        Assert.NotNull(shown);
        if (withPicture) Assert.Same(picture, shown);
        Assert.Equal("", Overlay("Ad Banner Label").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_panel_the_app_lays_over_the_screen_covers_the_banner_and_takes_its_taps()
    {
        Make();
        network.CreateBanner(Banner, AdBannerPosition.BottomCenter);
        network.ShowBanner(Banner);
        host.RunSeconds(2.5f);
        // A tap on the uncovered banner is reported first, so the empty list at the end can only
        // come from the panel and not from a tap that misses.
        host.Tap(Overlay("Ad Banner"));
        Assert.Equal(["loaded " + Banner, "clicked " + Banner], events);

        host.Engine.Scenes.CreateScene("App");
        var canvas = new GameObject("App Canvas").AddComponent<Canvas>();
        var shade = new GameObject("Shade", canvas.Transform);
        var rt = shade.AddComponent<RectTransform>();
        // Anchors from zero to one stretch the panel over its whole parent, so it lies over the
        // banner as well.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        host.Step();
        events.Clear();
        host.Tap(Overlay("Ad Banner"));
        Assert.Empty(events);
    }

    [Fact]
    public void A_failed_banner_loads_again_by_itself()
    {
        Make(loadFailure: 1);
        network.CreateBanner(Banner, AdBannerPosition.BottomCenter);
        // Allows 2.5 seconds for each load and ten for the wait between them. A third failure
        // would need a second wait, so the count is exactly two.
        host.RunSeconds(2.5f + 10f + 2.5f);
        Assert.Equal(2, events.Count(e => e.StartsWith("load failed " + Banner, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_mediation_debugger_lists_every_unit_with_its_state_and_closes()
    {
        Make();
        LoadReady(Rewarded);
        // Started just before the debugger opens, so one unit is listed as Ready and the other as
        // Loading.
        network.LoadInterstitial(Inter);
        network.ShowMediationDebugger();
        Assert.True(network.IsDebuggerOpen);
        var list = Overlay("Debugger List").GetComponent<Label>()!;
        Assert.Contains($"Rewarded  {Rewarded}  Ready", list.Text);
        Assert.Contains($"Interstitial  {Inter}  Loading", list.Text);

        host.RunSeconds(2.5f);
        // The same label is read again without reopening the debugger, so its list must follow the
        // states while it is open.
        Assert.Contains($"Interstitial  {Inter}  Ready", list.Text);
        host.Tap(Overlay("Debugger Close"));
        Assert.False(network.IsDebuggerOpen);
    }

    [Fact]
    public void Initialising_answers_once_on_a_later_frame_and_logs_the_key_masked()
    {
        Make();
        int calls = 0;
        // The middle of the key holds a marker word, so a log entry that gives the key in full is
        // found by searching for that word.
        const string key = "0123456789abcdefSECRETSECRETSECRET0123456789";
        network.Initialize(key, () => calls++);
        // The callback must not run inside Initialize, so a caller can finish its own set-up
        // first.
        Assert.Equal(0, calls);
        host.RunSeconds(1f);
        Assert.Equal(1, calls);
        Assert.True(network.IsInitialized);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.Contains("SECRET", StringComparison.Ordinal));
        Assert.True(host.Engine.Log.Contains(LogLevel.Info, AdSettings.Mask(key)));
    }
}
