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
    // One handler on the switch for every subscriber: objects that come and go each flight (the gift's sounds) would
    // otherwise make a delegate and a new invocation list at each enable and disable.
    private static readonly List<SfxSubscriber> Listening = new(64);
    private static readonly object Gate = new();
    private static readonly SfxSwitch.StateChanged Handler = Broadcast;

    private AudioSource mAudioSource = null!;

    static SfxSubscriber() => SfxSwitch.OnStateChanged += Handler;

    protected override void Awake() => mAudioSource = GetComponent<AudioSource>()!;

    protected override void OnEnable()
    {
        lock (Gate) Listening.Add(this);
    }

    protected override void OnDisable()
    {
        lock (Gate) Listening.Remove(this);
    }

    protected override void Start() => SfxSwitch_OnStateChanged(Engine.Preferences.GetInt(SfxSwitch.PlayerPrefsKey, 1) == 1);

    private void SfxSwitch_OnStateChanged(bool state) => mAudioSource.Mute = !state;

    private static void Broadcast(bool state)
    {
        lock (Gate)
            for (int i = Listening.Count - 1; i >= 0; i--) Listening[i].SfxSwitch_OnStateChanged(state);
    }
}
