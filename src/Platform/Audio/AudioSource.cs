using Corvane.Platform.Core;

namespace Corvane.Platform.Audio;

/// <summary>
/// Plays clips through the backend's audio device. A muted source keeps playing silently, so unmuting mid-sound
/// resumes it at volume. Without a device every call is a harmless no-op.
/// </summary>
public sealed class AudioSource : Component
{
    private int voice;
    private bool mute;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer level this source follows; set before it plays.</summary>
    public AudioChannel Channel { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolume(); }
    }

    /// <summary>How many times this source started a sound (tests and diagnostics).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => voice != 0 && Engine.Backend.Audio.IsPlaying(voice);

    protected override void Start()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        Stop();
        if (Clip is null) return;
        voice = StartVoice(Clip, volume, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => StartVoice(clip, volume * volumeScale, false);

    public void Stop()
    {
        if (voice != 0) Engine.Backend.Audio.Stop(voice);
        voice = 0;
    }

    protected override void OnEnable()
    {
        AudioMixer.For(Engine).Add(this);
        // Enabled sources come with their scene's build, behind the cover: a device that can be heard gets the
        // samples made meanwhile, so a first play does not stop to synthesize.
        if (Clip is { IsMade: false } clip && Engine.Backend.Audio.IsAvailable) clip.PrepareInBackground();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioMixer.For(Engine).Remove(this);
    }

    private float Level => AudioMixer.For(Engine).Level(Channel);

    private int StartVoice(AudioClip clip, float voiceVolume, bool loop)
    {
        var device = Engine.Backend.Audio;
        // A device that cannot be heard gets no samples, so a silent run never synthesizes them.
        if (clip.SoundId == 0) clip.SoundId = device.LoadSound(device.IsAvailable ? clip.Samples : default, clip.SampleRate);
        PlayCount++;
        return device.Play(clip.SoundId, mute ? 0f : voiceVolume * Level, Pitch, loop);
    }

    internal void ApplyVolume()
    {
        if (voice != 0) Engine.Backend.Audio.SetVolume(voice, mute ? 0f : volume * Level);
    }
}
