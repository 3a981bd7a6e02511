using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The small line under a bout's instruction that names what taps: the keyboard and mouse, or the gamepad's buttons,
/// whichever made the latest press. Part of the instruction it sits under (shown and hidden with it), and only in the
/// player's first <see cref="FirstBouts"/> bouts.
/// </summary>
public sealed class KeyHint : Component
{
    public const int FirstBouts = 3;
    public const string KeyboardText = "SPACE / CLICK";
    public const string GamepadText = "A / RT";

    public Label label = null!;

    protected override void OnEnable()
    {
        label.Enabled = Engine.Preferences.GetInt(PlayerStats.KeyPlayed, 0) < FirstBouts;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (!label.Enabled) return;
        label.Text = Engine.Backend.Input.LastUsedDevice == InputDevice.Gamepad ? GamepadText : KeyboardText;
    }
}
