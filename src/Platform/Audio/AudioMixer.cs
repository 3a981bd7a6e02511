using Corvane.Platform.Core;

namespace Corvane.Platform.Audio;

/// <summary>
/// The engine's level per <see cref="AudioChannel"/> (0 silent to 1 full), applied on top of each source's own volume,
/// to what starts and to what already plays. While the engine's clock is paused, the sounds that were playing stand
/// still and go on at the resume; sounds started during the pause (its panel's clicks) play as usual.
/// </summary>
public sealed class AudioMixer : IFrameSystem
{
    private readonly Engine engine;
    private bool paused;
    private readonly List<AudioSource> playing = new();
    private readonly float[] levels = [1f, 1f];

    /// <summary>The mixer of <paramref name="engine"/>, made on first use.</summary>
    public static AudioMixer For(Engine engine) => engine.GetService(static e => new AudioMixer(e));

    private AudioMixer(Engine engine)
    {
        this.engine = engine;
        engine.AddInputSystem(this);
    }

    public void Tick(float deltaSeconds)
    {
        if (engine.Clock.FramePaused == paused) return;
        paused = engine.Clock.FramePaused;
        if (paused) engine.Backend.Audio.PauseAll();
        else engine.Backend.Audio.ResumeAll();
    }

    public float Level(AudioChannel channel) => levels[(int)channel];

    /// <summary>Sets a channel's level, clamped to 0..1 (NaN is silence), and re-levels the enabled sources on it.</summary>
    public void SetLevel(AudioChannel channel, float level)
    {
        levels[(int)channel] = float.IsNaN(level) ? 0 : Math.Clamp(level, 0f, 1f);
        for (int i = 0; i < playing.Count; i++)
            if (playing[i].Channel == channel) playing[i].ApplyVolume();
    }

    internal void Add(AudioSource source) => playing.Add(source);
    internal void Remove(AudioSource source) => playing.Remove(source);
}
