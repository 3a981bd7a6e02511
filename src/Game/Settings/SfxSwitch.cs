namespace Vantorel.Games.Corvane;

/// <summary>The on/off switch of sound effects, heard by every <see cref="SfxSubscriber"/>.</summary>
public sealed class SfxSwitch : PreferenceSwitch<SfxSwitch>
{
    public const string PlayerPrefsKey = "PLAYERPREFS_SFXSTATE";

    public SfxSwitch() : base(PlayerPrefsKey) { }
}
