using Raylib_cs;

namespace Corvane.Platform.Backend;

/// <summary>
/// Sound through Raylib's audio device. Each clip gets a few voices (sound aliases sharing its samples), so one clip
/// can overlap itself; a new play takes a free voice or the oldest. Loops are replayed from <see cref="Update"/>.
/// Without an audio device every call is accepted and nothing plays.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoicesPerSound = 4;

    private readonly Dictionary<int, SoundSlot> sounds = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> loopingVoices = new();
    private readonly HashSet<int> paused = new();
    private int nextSound = 1, nextVoice = 1;

    /// <remarks>
    /// Without a sound device the audio library and ALSA print dozens of lines while they search; they are kept quiet
    /// here and the window host says it once.
    /// </remarks>
    public RaylibAudioDevice()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrors.Quiet())
            Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsAvailable = Raylib.IsAudioDeviceReady();
    }

    public bool IsAvailable { get; }

    public int LoadSound(ReadOnlySpan<short> samples, int sampleRate)
    {
        int id = nextSound++;
        if (!IsAvailable || samples.IsEmpty) return id;
        Sound sound;
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var slot = new SoundSlot();
        slot.Voices[0] = sound;
        for (int i = 1; i < VoicesPerSound; i++) slot.Voices[i] = Raylib.LoadSoundAlias(sound);
        sounds[id] = slot;
        return id;
    }

    public void UnloadSound(int soundId)
    {
        if (!sounds.Remove(soundId, out var slot)) return;
        for (int i = 0; i < VoicesPerSound; i++) Raylib.StopSound(slot.Voices[i]);
        for (int i = 1; i < VoicesPerSound; i++) Raylib.UnloadSoundAlias(slot.Voices[i]);
        Raylib.UnloadSound(slot.Voices[0]);
        for (int i = 0; i < VoicesPerSound; i++) Forget(slot.Owner[i]);
    }

    public int Play(int soundId, float volume, float pitch, bool loop)
    {
        if (!sounds.TryGetValue(soundId, out var slot)) return 0;
        int index = 0;
        for (int i = 0; i < VoicesPerSound; i++)
        {
            int owner = slot.Owner[i];
            bool busy = Raylib.IsSoundPlaying(slot.Voices[i]) || paused.Contains(owner) || (voices.TryGetValue(owner, out var o) && o.Loop);
            if (!busy) { index = i; break; }
            if (owner < slot.Owner[index]) index = i;
        }
        Forget(slot.Owner[index]);
        var sound = slot.Voices[index];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch <= 0 ? 1f : pitch);
        Raylib.PlaySound(sound);
        int voiceId = nextVoice++;
        slot.Owner[index] = voiceId;
        voices[voiceId] = new Voice(slot, index, loop);
        if (loop) loopingVoices.Add(voiceId);
        return voiceId;
    }

    public void Stop(int voiceId)
    {
        if (!voices.TryGetValue(voiceId, out var v)) return;
        Raylib.StopSound(v.Slot.Voices[v.Index]);
        Forget(voiceId);
    }

    public bool IsPlaying(int voiceId) =>
        voices.TryGetValue(voiceId, out var v) && (v.Loop || paused.Contains(voiceId) || Raylib.IsSoundPlaying(v.Slot.Voices[v.Index]));

    public void SetVolume(int voiceId, float volume)
    {
        if (voices.TryGetValue(voiceId, out var v)) Raylib.SetSoundVolume(v.Slot.Voices[v.Index], volume);
    }

    public void PauseAll()
    {
        foreach (var (id, v) in voices)
        {
            var sound = v.Slot.Voices[v.Index];
            if (!Raylib.IsSoundPlaying(sound)) continue;
            Raylib.PauseSound(sound);
            paused.Add(id);
        }
    }

    public void ResumeAll()
    {
        foreach (int id in paused)
            if (voices.TryGetValue(id, out var v)) Raylib.ResumeSound(v.Slot.Voices[v.Index]);
        paused.Clear();
    }

    public void Update()
    {
        for (int i = loopingVoices.Count - 1; i >= 0; i--)
        {
            if (!voices.TryGetValue(loopingVoices[i], out var v)) { loopingVoices.RemoveAt(i); continue; }
            // A paused loop is not playing, and must not be restarted from its beginning.
            if (paused.Contains(loopingVoices[i])) continue;
            var sound = v.Slot.Voices[v.Index];
            if (!Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
        }
    }

    private void Forget(int voiceId)
    {
        if (voiceId == 0 || !voices.Remove(voiceId, out var v)) return;
        paused.Remove(voiceId);
        if (v.Slot.Owner[v.Index] == voiceId) v.Slot.Owner[v.Index] = 0;
        if (v.Loop) loopingVoices.Remove(voiceId);
    }

    public void Dispose()
    {
        foreach (var id in sounds.Keys.ToArray()) UnloadSound(id);
        if (IsAvailable) Raylib.CloseAudioDevice();
    }

    private sealed class SoundSlot
    {
        public readonly Sound[] Voices = new Sound[VoicesPerSound];

        /// <summary>The voice id playing on each alias; 0 when free.</summary>
        public readonly int[] Owner = new int[VoicesPerSound];
    }

    private readonly record struct Voice(SoundSlot Slot, int Index, bool Loop);
}
