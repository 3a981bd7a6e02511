namespace Corvane.Platform.Audio;

/// <summary>Oscillator shapes of <see cref="SoundSynth"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>White noise held for one period of the tone's frequency: high rates hiss, low rates rumble.</summary>
    Noise,
}
