using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk.Ads;

/// <summary>
/// An ad-mediation SDK. Every event carries the ad-unit identifier and is raised on the main loop, never from inside
/// the call that caused it.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs once when it is ready.</summary>
    void Initialize(string sdkKey, Action onInitialized);

    void LoadInterstitial(string unitId);
    void LoadRewarded(string unitId);

    /// <summary>True when a full-screen unit is loaded and not showing.</summary>
    bool IsReady(string unitId);

    /// <summary>Shows a ready interstitial; otherwise <see cref="OnDisplayFailed"/> follows.</summary>
    void ShowInterstitial(string unitId, string? placement = null);

    /// <summary>Shows a ready rewarded ad; otherwise <see cref="OnDisplayFailed"/> follows.</summary>
    void ShowRewarded(string unitId, string? placement = null);

    /// <summary>Creates and starts loading a banner; it stays hidden until <see cref="ShowBanner"/>.</summary>
    void CreateBanner(string unitId, AdBannerPosition position);

    void SetBannerBackgroundColor(string unitId, Color color);
    void ShowBanner(string unitId);
    void HideBanner(string unitId);

    void ShowMediationDebugger();

    // The two formats below have defaults so that a network without them ignores the calls: nothing loads, nothing shows.

    void LoadRewardedInterstitial(string unitId) { }

    /// <summary>Shows a ready rewarded interstitial; otherwise <see cref="OnDisplayFailed"/> follows.</summary>
    void ShowRewardedInterstitial(string unitId, string? placement = null) { }

    /// <summary>Creates and starts loading a medium rectangle (MREC); it stays hidden until <see cref="ShowMRec"/>.</summary>
    void CreateMRec(string unitId, AdBannerPosition position) { }

    void ShowMRec(string unitId) { }
    void HideMRec(string unitId) { }

    event Action<string>? OnLoaded;
    event Action<string, AdErrorCode>? OnLoadFailed;
    event Action<string>? OnDisplayed;
    event Action<string, AdErrorCode>? OnDisplayFailed;
    event Action<string>? OnClicked;
    event Action<string>? OnHidden;
    event Action<string, AdReward>? OnReceivedReward;

    /// <summary>Revenue of one impression, in dollars.</summary>
    event Action<string, double>? OnRevenuePaid;
}
