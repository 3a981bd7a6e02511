/*
 * Plays the ad service for the prize room tests and raises no event by itself. Initialize only
 * stores its callback in Ready, which PrizeRoomFixture invokes after its first frame. ShowRewarded
 * only records the unit, and the test then raises the outcome through the Fire methods. The calls
 * for loading, interstitials and banners do nothing.
 */
using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Ads;

namespace Corvane.Game.Tests.Rewards.Prizes;

/// <summary>An ad network whose rewarded unit is ready when the test says so and that raises what the test scripts.</summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    public readonly List<string> Shown = new();
    /// <summary>
    /// Starts as true, so a test has to clear it to get a unit that is not ready; the answer does
    /// not depend on the unit id.
    /// </summary>
    public bool RewardedReady = true;
    public Action? Ready;

    public void Initialize(string sdkKey, Action onInitialized) => Ready = onInitialized;
    public void LoadInterstitial(string unitId) { }
    public void LoadRewarded(string unitId) { }
    public bool IsReady(string unitId) => RewardedReady;
    public void ShowInterstitial(string unitId, string? placement = null) { }
    public void ShowRewarded(string unitId, string? placement = null) => Shown.Add(unitId);
    public void CreateBanner(string unitId, AdBannerPosition position) { }
    public void SetBannerBackgroundColor(string unitId, Color color) { }
    public void ShowBanner(string unitId) { }
    public void HideBanner(string unitId) { }
    public void ShowMediationDebugger() { }

#pragma warning disable CS0067 // raised by a real network; these tests script the others
    public event Action<string>? OnLoaded;
    public event Action<string, AdErrorCode>? OnLoadFailed;
    public event Action<string>? OnDisplayed;
    public event Action<string, AdErrorCode>? OnDisplayFailed;
    public event Action<string>? OnClicked;
    public event Action<string>? OnHidden;
    public event Action<string, AdReward>? OnReceivedReward;
    public event Action<string, double>? OnRevenuePaid;
#pragma warning restore CS0067

    /// <summary>
    /// Raises the reward alone. The hidden event is separate, so a test decides whether both arrive
    /// and in which order.
    /// </summary>
    public void FireReward(string unitId) => OnReceivedReward?.Invoke(unitId, new AdReward("coins", 1));
    public void FireHidden(string unitId) => OnHidden?.Invoke(unitId);
    public void FireDisplayFailed(string unitId) => OnDisplayFailed?.Invoke(unitId, AdErrorCode.NoFill);
}
