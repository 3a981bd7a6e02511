using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The colour-blind-safe switch: off unless chosen. While on, the meter's regions carry patterns and names besides
/// their colours. Readers ask <see cref="IsOn"/> (the stored state) rather than wait for the switch, which is only
/// made when the settings panel first opens.
/// </summary>
public sealed class ColorBlindSwitch : PreferenceSwitch<ColorBlindSwitch>
{
    public const string PlayerPrefsKey = "PLAYERPREFS_COLORBLIND";

    public ColorBlindSwitch() : base(PlayerPrefsKey, onWhenAbsent: false) { }

    public static bool IsOn(Engine engine) => engine.Preferences.GetInt(PlayerPrefsKey, 0) == 1;
}
