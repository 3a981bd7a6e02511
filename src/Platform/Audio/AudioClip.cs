namespace Corvane.Platform.Audio;

/// <summary>Mono 16-bit PCM sound, loaded into the audio device on first play.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float LengthSeconds => Samples.Length / (float)SampleRate;

    /// <summary>The device's id for this clip; 0 until loaded.</summary>
    internal int SoundId { get; set; }
}
