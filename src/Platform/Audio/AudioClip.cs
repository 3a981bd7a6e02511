namespace Corvane.Platform.Audio;

/// <summary>
/// Mono 16-bit PCM sound, loaded into the audio device on first play. A deferred clip makes its samples when they are
/// first read: only a device that can be heard reads them, so a silent run never synthesizes or holds them.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<short[]>? deferred;
    private readonly short[]? samples;

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, int sampleRate, Func<short[]> make)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        // Thread-safe: a window may make the samples on a worker while the game thread reaches a first play.
        deferred = new Lazy<short[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// A synthesized clip named <paramref name="name"/> whose samples are those of <paramref name="build"/>'s clip,
    /// built at their first read.
    /// </summary>
    public static AudioClip Deferred(string name, Func<AudioClip> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return new AudioClip(name, SoundSynth.SampleRate, () =>
        {
            var made = build();
            if (made.SampleRate != SoundSynth.SampleRate) throw new InvalidOperationException($"Sound '{name}' was made at {made.SampleRate} Hz, not {SoundSynth.SampleRate} Hz.");
            return made.Samples;
        });
    }

    public string Name { get; }
    public short[] Samples => samples ?? deferred!.Value;
    public int SampleRate { get; }
    public float LengthSeconds => Samples.Length / (float)SampleRate;

    /// <summary>Whether the samples exist yet (a deferred clip nobody could hear has none).</summary>
    public bool IsMade => samples is not null || deferred!.IsValueCreated;

    /// <summary>Makes a deferred clip's samples on a worker thread, so that its first play finds them ready.</summary>
    public void PrepareInBackground()
    {
        if (IsMade) return;
        ThreadPool.UnsafeQueueUserWorkItem(static clip =>
        {
            // A failure is left in the clip and shows, with its message, at the first play on the game thread.
            try { _ = clip.Samples; }
            catch (Exception) { }
        }, this, preferLocal: false);
    }

    /// <summary>Starts making the samples ahead when <paramref name="engine"/> has a device that can be heard.</summary>
    public AudioClip PrepareFor(Core.Engine engine)
    {
        if (engine.Backend.Audio.IsAvailable) PrepareInBackground();
        return this;
    }

    /// <summary>The device's id for this clip; 0 until loaded.</summary>
    internal int SoundId { get; set; }
}
