using Corvane.Platform.Backend;

namespace Corvane.Platform.Tests.Audio;

/// <summary>Remembers every call as a line, and keeps started voices playing until stopped.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly HashSet<int> playing = new(), held = new();
    private int nextSound = 1, nextVoice = 1;

    public List<string> Calls { get; } = new();
    public Dictionary<int, int> LoadedSampleCounts { get; } = new();

    public bool IsAvailable => true;

    public int LoadSound(ReadOnlySpan<short> samples, int sampleRate)
    {
        int id = nextSound++;
        LoadedSampleCounts[id] = samples.Length;
        Calls.Add($"load {id} {sampleRate}");
        return id;
    }

    public void UnloadSound(int soundId) => Calls.Add($"unload {soundId}");

    public int Play(int soundId, float volume, float pitch, bool loop)
    {
        int voice = nextVoice++;
        playing.Add(voice);
        Calls.Add($"play {soundId} v{voice} vol {volume:0.##} pitch {pitch:0.##}{(loop ? " loop" : "")}");
        return voice;
    }

    public void Stop(int voiceId)
    {
        playing.Remove(voiceId);
        held.Remove(voiceId);
        Calls.Add($"stop v{voiceId}");
    }

    public bool IsPlaying(int voiceId) => playing.Contains(voiceId) || held.Contains(voiceId);

    public void SetVolume(int voiceId, float volume) => Calls.Add($"volume v{voiceId} {volume:0.##}");

    public void PauseAll()
    {
        held.UnionWith(playing);
        playing.ExceptWith(held);
        Calls.Add("pause " + string.Join(" ", held.Order().Select(v => "v" + v)));
    }

    public void ResumeAll()
    {
        Calls.Add("resume " + string.Join(" ", held.Order().Select(v => "v" + v)));
        playing.UnionWith(held);
        held.Clear();
    }

    public void Update() { }
}
