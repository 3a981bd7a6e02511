using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Pauses a bout (or the flight into one) on Esc, P or a gamepad's Start, and by itself when the window loses the focus
/// or is minimised; the pause panel offers resume, settings and quit. While paused the engine's clock stands still, so
/// a resume goes on exactly where the bout stopped. Outside a bout Esc (or B) closes the top open panel, and on the bare
/// menu asks whether to quit. During play the pad's face buttons tap, so B is no back button there.
/// </summary>
public sealed class PauseController : Component
{
    public GameManager game = null!;
    public SettingsManager settings = null!;
    public GameObject pausePanel = null!;
    public GameObject quitPanel = null!;

    /// <summary>The menu's panels in drawing order, the topmost last: Esc presses the close control of the topmost open one.</summary>
    public List<GameObject> closablePanels = new();

    private Action<bool>? onFocus, onMinimised;

    /// <summary>True while a bout stands paused (from the pause until the resume).</summary>
    public bool IsPaused => Engine.Clock.Paused;

    public override bool UpdatesWhilePaused => true;

    protected override void Awake()
    {
        pausePanel.SetActive(false);
        quitPanel.SetActive(false);
        Engine.Application.FocusChanged += onFocus = focused => { if (!focused) PauseBout(); };
        Engine.Application.PauseChanged += onMinimised = minimised => { if (minimised) PauseBout(); };
    }

    protected override void OnDestroy()
    {
        Engine.Application.FocusChanged -= onFocus;
        Engine.Application.PauseChanged -= onMinimised;
        // A paused clock would outlive the bout it belonged to.
        if (IsPaused) Engine.Clock.Paused = false;
    }

    protected override void Update()
    {
        var input = Engine.Backend.Input;
        bool playing = game.active || game.IsFlyingToPlay;
        // The keys and pad buttons tap during play; the menus and the pause panel are theirs otherwise. Taps that run
        // on past the last pull must not land on the banner, the one control left in the close-up.
        // A two-player match holds the focus back itself, through its end screen's grace too.
        if (game.twoPlayerMatch is null) UiSystem.For(Engine).Navigation.Enabled = !(playing || game.IsClosingBout) || IsPaused;
        bool escape = input.WasKeyPressed(Key.Escape);
        bool back = escape || (!playing || IsPaused) && input.WasAnyGamepadButtonPressed(GamepadButton.FaceRight);
        bool pauseKey = back || input.WasKeyPressed(Key.P) || input.WasAnyGamepadButtonPressed(GamepadButton.Start);
        if (IsPaused)
        {
            // Settings opened from the pause panel: Esc closes them, and the pause panel comes back.
            if (settings.uI.ActiveSelf)
            {
                if (back) settings.Show(false);
                return;
            }
            if (!pausePanel.ActiveSelf) pausePanel.SetActive(true);
            else if (pauseKey) Resume();
            return;
        }
        if (playing)
        {
            if (pauseKey) PauseBout();
            return;
        }
        if (!back) return;
        if (quitPanel.ActiveSelf) quitPanel.SetActive(false);
        else if (!CloseTopPanel() && game.uiMenu.ActiveInHierarchy) quitPanel.SetActive(true);
    }

    /// <summary>Stops the bout's time and shows the pause panel; nothing outside a bout (or its flight) or when already paused.</summary>
    public void PauseBout()
    {
        if (!(game.active || game.IsFlyingToPlay) || IsPaused) return;
        Engine.Clock.Paused = true;
        pausePanel.SetActive(true);
        Engine.Log.Info("Bout paused");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        pausePanel.SetActive(false);
        settings.Show(false);
        Engine.Clock.Paused = false;
        Engine.Log.Info("Bout resumed");
    }

    public void OpenSettings()
    {
        pausePanel.SetActive(false);
        settings.Show(true);
    }

    public void Quit() => Engine.Application.Quit();

    private bool CloseTopPanel()
    {
        for (int i = closablePanels.Count - 1; i >= 0; i--)
        {
            var panel = closablePanels[i];
            if (!panel.ActiveInHierarchy) continue;
            var close = FindClose(panel.Transform);
            if (close is null) continue;
            close.Click();
            return true;
        }
        return false;
    }

    // The deepest open control wins: a window opened over a panel (the prize room's) closes before the panel itself.
    private static Button? FindClose(Transform root)
    {
        Button? found = null;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var deeper = FindClose(child);
            if (deeper is not null) found = deeper;
            else if (child.GameObject.Name is "Button Close" or "Button Back" && child.GameObject.GetComponent<Button>() is { Interactable: true } button) found = button;
        }
        return found;
    }
}
