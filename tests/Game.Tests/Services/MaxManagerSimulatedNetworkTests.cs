using System.Text.RegularExpressions;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Services;

/// <summary>The ad manager against the in-process network, driven through its on-screen controls.</summary>
public sealed class MaxManagerSimulatedNetworkTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly Receiver shop = new(), levelFinish = new();
    private MaxManager max = null!;

    public void Dispose() => game.Dispose();

    private SimulatedAdNetwork Network => (SimulatedAdNetwork)Ads.Current;

    private void Start(float loadFailure)
    {
        File.WriteAllText(Path.Combine(game.Host.DataDirectory, AdSettings.FileName), $$"""
            { "sdkKey": "test-key-0123456789", "androidBannerUnitId": "b1", "androidInterstitialUnitId": "i1",
              "androidRewardedUnitId": "r1", "loadFailureProbability": {{loadFailure}} }
            """);
        game.Build(_ =>
        {
            var canvas = Ui.Canvas("Canvas", 0).Transform;
            max = AdsSetup.Build(game.Engine, canvas);
            max.rewardReceiver = type => type == RewardType.doubleCoins ? levelFinish : shop;
            var watch = Ui.Button(canvas, "Button Watch", Ui.Center, default, new(400, 200), Color.Blue, "WATCH");
            watch.OnClick.AddListener(() => max.ShowRewardedAd(RewardType.doubleCoins));
        });
    }

    private GameObject Find(string name) =>
        game.Engine.Scenes.PersistentScene.Find(name) ?? game.Engine.Scenes.ActiveScene!.Find(name) ?? throw new InvalidOperationException(name);

    private int Count(string line) => game.Engine.Log.Entries.Count(e => e.Message == line);

    [Fact]
    public void A_rewarded_ad_asked_for_twice_and_watched_to_the_end_pays_the_asking_screen_once_and_is_loaded_again()
    {
        Start(loadFailure: 0);
        Assert.True(game.Host.RunUntil(() => Network.IsReady("r1"), 300));

        game.Host.Tap("Button Watch");
        game.Host.Tap("Button Watch");
        max.ShowRewardedAd(RewardType.addCoins);
        Assert.Equal(1, Count("rewarded Showing..."));
        Assert.Equal(RewardType.doubleCoins, max.rewardType);

        game.Host.RunSeconds(7f);
        Assert.Equal((1, 0), (levelFinish.Paid, shop.Paid));
        Assert.Equal(1, Count("Rewarded ad dismissed"));
        Assert.True(game.Host.RunUntil(() => Network.IsReady("r1"), 300));
    }

    [Fact]
    public void A_rewarded_ad_closed_early_pays_nothing()
    {
        Start(loadFailure: 0);
        Assert.True(game.Host.RunUntil(() => Network.IsReady("r1"), 300));
        game.Host.Tap("Button Watch");
        game.Host.RunSeconds(2f);
        game.Host.Tap("Ad Close");
        game.Host.Tap("Ad Close");
        game.Host.RunSeconds(10f);
        Assert.Equal((0, 0), (levelFinish.Paid, shop.Paid));
        Assert.Equal(0, Count("Rewarded ad received reward"));
        Assert.True(Network.IsReady("r1"));
    }

    [Fact]
    public void The_banner_advertises_the_promoted_games_and_takes_the_taps_on_its_strip_from_the_tap_area_above_it()
    {
        int taps = 0;
        File.WriteAllText(Path.Combine(game.Host.DataDirectory, AdSettings.FileName), """
            { "sdkKey": "test-key-0123456789", "androidBannerUnitId": "b1", "androidInterstitialUnitId": "i1",
              "androidRewardedUnitId": "r1", "loadFailureProbability": 0 }
            """);
        game.Build(_ =>
        {
            var canvas = Ui.Canvas("Canvas", 0).Transform;
            var tapArea = Ui.Stretched(canvas, "Tap Area").AddComponent<TapArea>();
            tapArea.OnTap.AddListener(() => taps++);
            AdsSetup.KeepClearOfBanner(tapArea.GetComponent<RectTransform>()!);
            max = AdsSetup.Build(game.Engine, canvas);
            AdsSetup.FillBannerWithHouseAds(CrossPromotion.Vantorel.CrossPromotionSetup.Build());
        });
        Assert.True(game.Host.RunUntil(() => Network.BannerHouseAd is not null, 600));

        Assert.Equal("Turbo Rally", Network.BannerHouseAd!.Title);
        game.Host.Tap("Ad Banner");
        Assert.Equal((1, 0), (Count("Banner ad clicked"), taps));
        var strip = Find("Ad Banner").GetComponent<RectTransform>()!.GetScreenRect();
        var above = new System.Numerics.Vector2(strip.Center.X, strip.Y - 10);
        game.Host.Tap(above);
        Assert.Equal((1, 1), (Count("Banner ad clicked"), taps));
    }

    [Fact]
    public void A_failing_network_is_retried_with_growing_waits_while_the_white_banner_stays_at_the_bottom()
    {
        Start(loadFailure: 1);
        game.Step();
        var banner = Find("Ad Banner");
        for (int i = 0; i < 6; i++)
        {
            game.Host.RunSeconds(10f);
            Assert.True(banner.ActiveSelf);
            Assert.Equal(Color.White, banner.GetComponent<Image>()!.Color);
        }
        // One line per format for each wait; the code named is the one the network drew.
        foreach (var delay in new[] { 2, 4, 8, 16 })
            Assert.Equal(2, game.Engine.Log.Entries.Count(e => Regex.IsMatch(e.Message, $@"^Load failed: (NoFill|NetworkError|NetworkTimeout|NoNetwork)\nRetrying in {delay}s\.\.\.$")));
        Assert.Equal((0, 0), (levelFinish.Paid, shop.Paid));

        game.Host.Tap("Button Watch");
        Assert.Equal(1, Count("rewarded Ad not ready..."));
        Assert.False(Find("Ad Fullscreen").ActiveSelf);
    }

    [Fact]
    public void The_debugger_button_opens_a_list_of_the_three_units()
    {
        Start(loadFailure: 0);
        game.Host.RunSeconds(3f);
        game.Host.Tap("Button Ads Debugger");
        Assert.True(Network.IsDebuggerOpen);
        var list = Find("Debugger List").GetComponent<Label>()!.Text;
        Assert.Contains("Banner  b1  Ready", list);
        Assert.Contains("Interstitial  i1  Ready", list);
        Assert.Contains("Rewarded  r1  Ready", list);
        Assert.DoesNotContain("test-key-0123456789", list);
    }

    private sealed class Receiver : IRewardedAdReceiver
    {
        public int Paid { get; private set; }
        public void OnMaxRewardedAdRewarded() => Paid++;
    }
}
