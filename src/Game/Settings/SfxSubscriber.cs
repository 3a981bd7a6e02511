using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Mutes the audio source on its own object while sound effects are off. It hears changes only while enabled and
/// reads the stored setting once, on its first frame.
/// </summary>
public sealed class SfxSubscriber : Component
{
    private AudioSource mAudioSource = null!;

    protected override void Awake() => mAudioSource = GetComponent<AudioSource>()!;

    protected override void OnEnable() => SfxSwitch.OnStateChanged += SfxSwitch_OnStateChanged;

    protected override void OnDisable() => SfxSwitch.OnStateChanged -= SfxSwitch_OnStateChanged;

    protected override void Start() => SfxSwitch_OnStateChanged(Engine.Preferences.GetInt(SfxSwitch.PlayerPrefsKey, 1) == 1);

    private void SfxSwitch_OnStateChanged(bool state) => mAudioSource.Mute = !state;
}
