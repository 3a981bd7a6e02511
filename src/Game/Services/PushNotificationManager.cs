using Corvane.Platform.Core;

/// <summary>
/// Holds its singleton place only: the game registers with no push-notification service. The first manager is
/// <see cref="Instance"/>; a later one destroys its own object. Survives scene loads.
/// </summary>
public sealed class PushNotificationManager : Component
{
    public static PushNotificationManager? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else if (Instance != this) GameObject.Destroy(GameObject);
        GameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
