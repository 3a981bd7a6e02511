namespace Vantorel.Games.Corvane;

/// <summary>The on/off switch of vibration, heard by the <see cref="VibrationManager"/>.</summary>
public sealed class VibrationSwitch : PreferenceSwitch<VibrationSwitch>
{
    public const string PlayerPrefsKey = "PLAYERPREFS_VIBRATIONSTATE";

    public VibrationSwitch() : base(PlayerPrefsKey) { }
}
