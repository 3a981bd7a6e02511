namespace Corvane.Platform.Sdk.Ads;

public enum AdBannerPosition { TopCenter, BottomCenter }
