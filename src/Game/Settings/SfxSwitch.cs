using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The on/off switch of sound effects: a button on the same object flips it. The state is stored (1 on, anything else off,
/// on when absent) and announced to every listener of the class, whichever switch changed it.
/// </summary>
public sealed class SfxSwitch : Component
{
    public const string PlayerPrefsKey = "PLAYERPREFS_SFXSTATE";

    public delegate void StateChanged(bool state);

    public static event StateChanged? OnStateChanged;

    /// <summary>Shown while on.</summary>
    public GameObject extraOn = null!;

    /// <summary>Shown while off.</summary>
    public GameObject extraOff = null!;

    private Button mButton = null!;
    private bool state;

    protected override void Awake()
    {
        state = PlayerPrefs.GetInt(PlayerPrefsKey, 1) == 1;
        mButton = GetComponent<Button>()!;
        mButton.OnClick.AddListener(SwitchState);
        UpdateGUI();
    }

    protected override void Start()
    {
        // Listeners that subscribed after this switch's creation learn the stored state.
        OnStateChanged?.Invoke(state);
    }

    /// <summary>Stores and announces the state even when it does not change.</summary>
    public void SetState(bool isOn)
    {
        state = isOn;
        UpdateGUI();
        SaveState();
        OnStateChanged?.Invoke(state);
    }

    private void SwitchState()
    {
        state = !state;
        UpdateGUI();
        SaveState();
        OnStateChanged?.Invoke(state);
    }

    private void UpdateGUI()
    {
        extraOn.SetActive(state);
        extraOff.SetActive(!state);
    }

    private void SaveState()
    {
        PlayerPrefs.SetInt(PlayerPrefsKey, state ? 1 : 0);
        PlayerPrefs.Save();
    }
}
