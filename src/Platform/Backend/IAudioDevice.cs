namespace Corvane.Platform.Backend;

/// <summary>
/// Plays PCM sound. Voices are identified by a number; a device without hardware accepts every call and plays nothing.
/// </summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    /// <summary>Registers mono 16-bit samples; returns a sound id.</summary>
    int LoadSound(ReadOnlySpan<short> samples, int sampleRate);

    void UnloadSound(int soundId);

    /// <summary>Starts a sound; returns a voice id (0 when nothing plays).</summary>
    int Play(int soundId, float volume, float pitch, bool loop);

    void Stop(int voiceId);

    bool IsPlaying(int voiceId);

    void SetVolume(int voiceId, float volume);

    /// <summary>Holds every voice playing now where it is, loops too; what starts afterwards plays as usual.</summary>
    void PauseAll();

    /// <summary>Lets the voices held by <see cref="PauseAll"/> go on from where they stood, unless stopped meanwhile.</summary>
    void ResumeAll();

    /// <summary>Called once per frame (streams, loops).</summary>
    void Update();
}

/// <summary>Silent device: keeps track of what would play, for tests.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int nextSound = 1, nextVoice = 1;

    public bool IsAvailable => false;

    /// <summary>How many times anything was played; tests read it.</summary>
    public int PlayCount { get; private set; }

    public int LoadSound(ReadOnlySpan<short> samples, int sampleRate) => nextSound++;
    public void UnloadSound(int soundId) { }

    public int Play(int soundId, float volume, float pitch, bool loop)
    {
        PlayCount++;
        return nextVoice++;
    }

    public void Stop(int voiceId) { }
    public bool IsPlaying(int voiceId) => false;
    public void SetVolume(int voiceId, float volume) { }
    public void PauseAll() { }
    public void ResumeAll() { }
    public void Update() { }
}
