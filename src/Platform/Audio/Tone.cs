namespace Corvane.Platform.Audio;

/// <summary>
/// One layer of a <see cref="SoundSynth"/> sound: an oscillator gliding from <see cref="Hz"/> to <see cref="EndHz"/>
/// (exponentially, so a glide sounds even), shaped by an envelope and an optional low-pass.
/// </summary>
public readonly record struct Tone(Waveform Wave, float Hz, float DurationSeconds)
{
    /// <summary>Where the tone starts in the sound, in seconds.</summary>
    public float StartSeconds { get; init; }

    /// <summary>Frequency at the end of the tone; 0 keeps <see cref="Hz"/>.</summary>
    public float EndHz { get; init; }

    public float Volume { get; init; } = 1f;

    public Envelope Envelope { get; init; } = Envelope.Flat;

    /// <summary>Cut-off of a two-pole low-pass in Hz; 0 leaves the tone unfiltered.</summary>
    public float LowPassHz { get; init; }

    /// <summary>Cut-off at the end of the tone when it sweeps (whooshes); 0 keeps <see cref="LowPassHz"/>.</summary>
    public float LowPassEndHz { get; init; }

    public float VibratoHz { get; init; }

    /// <summary>Vibrato depth, in semitones either side.</summary>
    public float VibratoSemitones { get; init; }

    /// <summary>Share of the period a square wave is high, in (0, 1).</summary>
    public float Duty { get; init; } = 0.5f;
}
