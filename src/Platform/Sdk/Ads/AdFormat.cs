namespace Corvane.Platform.Sdk.Ads;

internal enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, MRec }
