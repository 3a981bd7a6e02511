/*
 * Drives the rewarded interstitial and MREC code of MaxManager against the fake ad network from
 * MaxManagerTests. The constructor installs the fake, then Start builds the manager, gives it the
 * two unit ids, steps a frame and reports the network as initialised. Because start-up leaves both
 * formats alone, tests invoke the manager's non-public set-up methods by reflection through Call.
 * They then fire network events by unit id and check the recorded calls and the Info log lines,
 * whose order matters.
 */
using System.Reflection;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Services;

/// <summary>The rewarded interstitial and the MREC: carried by the ad manager, started by nothing in the game.</summary>
public sealed class MaxManagerSpareFormatsTests : IDisposable
{
    /// <summary>
    /// Two distinct ids, since the fake tags each event with a unit id and the manager's handlers
    /// must tell the formats apart by it.
    /// </summary>
    private const string RewardedInter = "rewarded-inter-unit", MRec = "mrec-unit";

    private readonly GameHost game = new();
    private readonly MaxManagerTests.FakeNetwork network = new();
    private MaxManager max = null!;

    public MaxManagerSpareFormatsTests() => Ads.Install(game.Engine, network);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The ids are set inside the build, before the first frame runs. The step must come before
    /// Ready, which stays null until the manager has called Initialize on the fake.
    /// </summary>
    private void Start()
    {
        game.Build(_ =>
        {
            max = AdsSetup.Build(game.Engine, Ui.Canvas("Canvas", 0).Transform);
            max.Android_rewardedInter = RewardedInter;
            max.Android_MRec = MRec;
        });
        game.Step();
        network.Ready!();
    }

    /// <summary>The manager's own set-up, which the game never calls.</summary>
    private void Call(string method) =>
        typeof(MaxManager).GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(max, null);

    /// <summary>
    /// Info messages in the order they were logged, so an index from the end reads the latest ones.
    /// </summary>
    private List<string> Lines() => game.Engine.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    [Fact]
    public void The_game_starts_neither_format_so_a_rewarded_interstitial_is_never_ready()
    {
        Start();
        game.Step(120);

        Assert.DoesNotContain(network.Calls, c => c.Contains("RewardedInterstitial", StringComparison.Ordinal) || c.Contains("MRec", StringComparison.Ordinal));
        Assert.Equal(["", "", "", ""], new[] { new MaxManager().Android_rewardedInter, new MaxManager().Android_MRec, new MaxManager().IOS_rewardedInter, new MaxManager().IOS_MRec });
        // ReadyUnits is empty here, so the request stops at the readiness check: it logs one line
        // and the network sees no show call.
        max.ShowRewardedInterstitialAd();
        Assert.Equal("rewardedInter Ad not ready...", Lines()[^1]);
        Assert.DoesNotContain(network.Calls, c => c.StartsWith("ShowRewardedInterstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void A_set_up_rewarded_interstitial_loads_backs_off_shows_reloads_after_use_and_pays_nothing()
    {
        Start();
        Call("InitializeRewardedInterstitialAds");
        Assert.Equal($"LoadRewardedInterstitial {RewardedInter}", network.Calls[^1]);
        Assert.Equal("rewardedInter Loading...", Lines()[^1]);

        network.Calls.Clear();
        network.FireLoadFailed(RewardedInter, AdErrorCode.NoFill);
        network.FireLoadFailed(RewardedInter, AdErrorCode.NoFill);
        Assert.Equal(2, max.rewardedInterstitialRetryAttempt);
        // The wait doubles with each failure, 2 s and then 4 s, and each failure logs its retry
        // line before its error code line, which makes four lines for two failures.
        Assert.Equal(["Load failed: NoFill\nRetrying in 2s...", "Rewarded interstitial ad failed to load with error code: NoFill",
            "Load failed: NoFill\nRetrying in 4s...", "Rewarded interstitial ad failed to load with error code: NoFill"], Lines()[^4..]);
        // Just past the first retry at 2 s and well short of the second at 4 s, so exactly one
        // load has been requested since the list was cleared.
        game.Host.RunSeconds(2.05f);
        Assert.Single(network.Calls);
        network.FireLoaded(RewardedInter);
        Assert.Equal(0, max.rewardedInterstitialRetryAttempt);
        // The plain rewarded format keeps its own counter, which these failures must not have
        // raised.
        Assert.Equal(0, max.rewardedRetryAttempt);

        network.ReadyUnits.Add(RewardedInter);
        network.Calls.Clear();
        max.ShowRewardedInterstitialAd();
        Assert.Equal([$"ShowRewardedInterstitial {RewardedInter}"], network.Calls);
        network.FireShown(RewardedInter);
        network.FireReward(RewardedInter, new AdReward("coins", 50));
        network.FireHidden(RewardedInter);
        // Fired after the dismissal so that both reload paths run in one pass; each adds its own
        // "Loading..." line below.
        network.FireDisplayFailed(RewardedInter, AdErrorCode.AdDisplayFailed);

        // Nine lines in event order: one for the request, three from FireShown, one for the
        // reward, then two each for the dismissal and the failed display.
        Assert.Equal(["rewardedInter Showing...", "Rewarded interstitial ad displayed", "Rewarded interstitial ad clicked",
            "Rewarded interstitial ad revenue paid", "Rewarded interstitial ad received reward", "Rewarded interstitial ad dismissed",
            "rewardedInter Loading...", "Rewarded interstitial ad failed to display with error code: AdDisplayFailed", "rewardedInter Loading..."],
            Lines()[^9..]);
        // The reward event also reaches the plain rewarded format's handler, which must ignore
        // another unit's id; this is the line it logs when it accepts a reward.
        Assert.DoesNotContain(Lines(), l => l == "Rewarded ad received reward");
    }

    [Fact]
    public void A_set_up_mrec_is_made_at_the_bottom_centre_toggles_with_its_inverted_log_lines_and_logs_its_four_events()
    {
        Start();
        Call("InitializeMRecAds");
        Assert.Equal($"CreateMRec {MRec} BottomCenter", network.Calls[^1]);

        // The first toggle shows the MREC and logs "Hide MREC", the second hides it and logs "Show
        // MREC", which leaves the flag false.
        Call("ToggleMRecVisibility");
        Call("ToggleMRecVisibility");
        Assert.Equal([$"ShowMRec {MRec}", $"HideMRec {MRec}"], network.Calls[^2..]);
        Assert.Equal(["Hide MREC", "Show MREC"], Lines()[^2..]);
        Assert.False(max.isMRecShowing);

        network.Calls.Clear();
        network.FireLoaded(MRec);
        network.FireLoadFailed(MRec, AdErrorCode.NetworkError);
        network.FireClicked(MRec);
        network.FireRevenue(MRec);
        // Longer than 64 s, the longest back-off the other formats use, so a scheduled reload
        // would have appeared in Calls by now.
        game.Host.RunSeconds(70);

        Assert.Equal(["MRec ad loaded", "MRec ad failed to load with error code: NetworkError", "MRec ad clicked", "MRec ad revenue paid"], Lines()[^4..]);
        // No retry of its own, and the banner's lines stay silent for another unit's events.
        Assert.Empty(network.Calls);
        Assert.DoesNotContain(Lines(), l => l.StartsWith("Banner ad", StringComparison.Ordinal));
    }
}
