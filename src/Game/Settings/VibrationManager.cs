using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Sdk;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Turns the haptics library's global switch on and off with the vibration setting. The first manager stays for the
/// whole run; a later one destroys its own object.
/// </summary>
public sealed class VibrationManager : Component
{
    /// <summary>Null before the first manager exists and after it is destroyed.</summary>
    public static VibrationManager? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else if (Instance != this) GameObject.Destroy(GameObject);
        GameObject.DontDestroyOnLoad();
    }

    protected override void OnEnable() => VibrationSwitch.OnStateChanged += VibrationSwitch_OnStateChanged;

    protected override void OnDisable() => VibrationSwitch.OnStateChanged -= VibrationSwitch_OnStateChanged;

    protected override void Start() => VibrationSwitch_OnStateChanged(Engine.Preferences.GetInt(VibrationSwitch.PlayerPrefsKey, 1) == 1);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void VibrationSwitch_OnStateChanged(bool state) => Haptics.Current.HapticsActive = state;
}
