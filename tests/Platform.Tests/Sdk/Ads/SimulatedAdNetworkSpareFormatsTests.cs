/*
 * Drives a simulated ad network through a headless engine and checks the order of its events, its
 * unit states and the overlay objects it draws. Each test calls Make first, because network is
 * null until then; Make hooks the network's events so that each adds one line of text to the
 * events list. Time passes for the ads as the host steps frames, so the tests alternate calls on
 * the network with Step, RunSeconds or RunUntil and then read the list or the overlay.
 */
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.Sdk.Ads;

/// <summary>The simulated network's rewarded interstitial and MREC.</summary>
public sealed class SimulatedAdNetworkSpareFormatsTests : IDisposable
{
    private const string RewardedInter = "rewarded-inter-unit", MRec = "mrec-unit", Banner = "banner-unit";

    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();
    private SimulatedAdNetwork network = null!;

    public void Dispose() => host.Dispose();

    private void Make(float loadFailure = 0)
    {
        // The one-second retry wait lets a failed unit load twice within a short run, and the
        // fixed seed makes the random draws repeatable.
        network = new SimulatedAdNetwork(host.Engine, new AdSettings { LoadFailureProbability = loadFailure, BannerRetrySeconds = 1 }, new RandomSource(3));
        network.OnLoaded += id => events.Add("loaded " + id);
        network.OnLoadFailed += (id, code) => events.Add("load failed " + id);
        network.OnDisplayed += id => events.Add("displayed " + id);
        network.OnHidden += id => events.Add("hidden " + id);
        network.OnReceivedReward += (id, _) => events.Add("reward " + id);
        network.OnClicked += id => events.Add("clicked " + id);
    }

    private GameObject Overlay(string name) => host.Engine.Scenes.PersistentScene.Find(name) ?? throw new InvalidOperationException(name);

    [Fact]
    public void A_rewarded_interstitial_loads_shows_full_screen_earns_its_reward_closes_by_itself_and_must_load_again()
    {
        Make();
        network.LoadRewardedInterstitial(RewardedInter);
        Assert.True(host.RunUntil(() => network.IsReady(RewardedInter), 200));
        host.Step();

        network.ShowRewardedInterstitial(RewardedInter);
        host.Step();
        Assert.True(Overlay("Ad Fullscreen").ActiveSelf);
        Assert.Equal("Rewarded interstitial", Overlay("Ad Title").GetComponent<Label>()!.Text);
        // 5.1 seconds are enough to earn the reward, and 1.1 more for the ad to close without a
        // tap.
        host.RunSeconds(5.1f);
        Assert.Contains("reward " + RewardedInter, events);
        host.RunSeconds(1.1f);

        Assert.Equal(["loaded " + RewardedInter, "displayed " + RewardedInter, "reward " + RewardedInter, "hidden " + RewardedInter], events);
        Assert.False(Overlay("Ad Fullscreen").ActiveSelf);
        Assert.False(network.IsReady(RewardedInter));
    }

    [Fact]
    public void An_mrec_is_never_full_screen_ready_shows_above_the_banner_hides_and_reports_clicks()
    {
        Make();
        network.CreateBanner(Banner, AdBannerPosition.BottomCenter);
        network.ShowBanner(Banner);
        network.CreateMRec(MRec, AdBannerPosition.BottomCenter);
        host.RunSeconds(2.1f);
        Assert.Contains("loaded " + MRec, events);
        Assert.Equal(AdUnitState.Ready, network.GetState(MRec));
        // IsReady stays false although the state is Ready: it answers for full-screen ads, and an
        // MREC is not one.
        Assert.False(network.IsReady(MRec));
        Assert.False(Overlay("Ad MREC").ActiveSelf);

        network.ShowMRec(MRec);
        host.Step();
        var mrec = Overlay("Ad MREC").GetComponent<RectTransform>()!.GetScreenRect();
        var banner = Overlay("Ad Banner").GetComponent<RectTransform>()!.GetScreenRect();
        // Y grows downwards, so the MREC lies above the banner when its bottom edge, YMax, is no
        // greater than the banner's top edge, with half a unit allowed for rounding.
        Assert.True(mrec.YMax <= banner.Y + 0.5f, $"{mrec} overlaps {banner}");
        Assert.InRange(mrec.Center.X, banner.Center.X - 1, banner.Center.X + 1);
        host.Tap(Overlay("Ad MREC"));
        Assert.Equal("clicked " + MRec, events[^1]);

        network.HideMRec(MRec);
        host.Step();
        Assert.False(Overlay("Ad MREC").ActiveSelf);
        Assert.True(Overlay("Ad Banner").ActiveSelf);
    }

    [Fact]
    public void A_failed_mrec_loads_again_by_itself()
    {
        Make(loadFailure: 1);
        network.CreateMRec(MRec, AdBannerPosition.BottomCenter);
        // Six seconds cover two failed loads and the wait between them: at about 2.2 seconds at
        // most for a load, 2.2 + 1 + 2.2 is 5.4.
        host.RunSeconds(6f);
        Assert.True(events.Count(e => e == "load failed " + MRec) >= 2);
    }
}
