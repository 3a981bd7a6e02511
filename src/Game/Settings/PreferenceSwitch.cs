using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// An on/off switch stored in the preferences: a button on the same object flips it. The state is stored (1 on, anything
/// else off, on when absent unless the switch starts off) and announced to every listener of the concrete switch class, whichever switch changed it.
/// </summary>
/// <typeparam name="TSelf">The concrete switch; each one gets its own event and listener type.</typeparam>
public abstract class PreferenceSwitch<TSelf> : Component where TSelf : PreferenceSwitch<TSelf>
{
    public delegate void StateChanged(bool state);

    // One event per concrete switch: the generic base is a distinct type for each of them.
    public static event StateChanged? OnStateChanged;

    /// <summary>Shown while on.</summary>
    public GameObject extraOn = null!;

    /// <summary>Shown while off.</summary>
    public GameObject extraOff = null!;

    private readonly string preferenceKey;
    private readonly bool onWhenAbsent;
    private Button mButton = null!;
    private bool state;

    protected PreferenceSwitch(string preferenceKey, bool onWhenAbsent = true)
    {
        this.preferenceKey = preferenceKey;
        this.onWhenAbsent = onWhenAbsent;
    }

    protected override void Awake()
    {
        state = Engine.Preferences.GetInt(preferenceKey, onWhenAbsent ? 1 : 0) == 1;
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
        Engine.Preferences.SetInt(preferenceKey, state ? 1 : 0);
        Engine.Preferences.Save();
    }
}
