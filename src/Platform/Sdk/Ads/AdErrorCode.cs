namespace Corvane.Platform.Sdk.Ads;

/// <summary>Why a load or a display failed; only the name reaches the game's log.</summary>
public enum AdErrorCode
{
    Unspecified,
    NoFill,
    NetworkError,
    NetworkTimeout,
    NoNetwork,
    FullscreenAdAlreadyShowing,
    FullscreenAdNotReady,
    AdDisplayFailed,
}
