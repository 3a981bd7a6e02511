using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Social;

/// <summary>
/// Starts the social SDK and sends its app-activation signal on the first frame and at every resume from the
/// background. The first manager is <see cref="Instance"/>; a later one destroys its own object. Survives scene loads.
/// </summary>
public sealed class FBManager : Component
{
    public static FBManager? Instance { get; private set; }

    private Action? onInitComplete;

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else if (Instance != this) GameObject.Destroy(GameObject);
        GameObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        ActivateApp();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (Instance == this && !pauseStatus) ActivateApp();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void ActivateApp()
    {
        var sdk = Social.For(Engine);
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        // Made once: every later initialisation gets the same callback.
        onInitComplete ??= InitCallback;
        sdk.Init(onInitComplete);
    }

    private void InitCallback()
    {
        Engine.Log.Info("FB Initialized!");
        Social.For(Engine).ActivateApp();
    }
}
