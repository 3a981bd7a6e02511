namespace Corvane.Platform.Sdk.Ads;

public enum AdFormat { Banner, Interstitial, Rewarded }
