namespace Corvane.Platform.Sdk.Social;

/// <summary>A social-network SDK as the game uses it: initialisation and the app-activation signal.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main loop once it is ready, never inside this call.</summary>
    void Init(Action onInitComplete);

    /// <summary>The analytics event that marks the app as activated (launched or brought back).</summary>
    void ActivateApp();
}
