namespace Corvane.Platform.Audio;

/// <summary>
/// Builds a sound from code: tones are mixed into a float buffer that grows to fit them, then <see cref="ToClip"/>
/// normalizes it to a peak, softens its edges and turns it into 44,100 Hz mono 16-bit samples. The same seed and the
/// same calls give the same samples.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 44100;

    private const float FadeInSeconds = 0.0015f;
    private const float FadeOutSeconds = 0.008f;

    private float[] mix = new float[SampleRate / 4];
    private uint noiseState;

    /// <param name="seed">Seeds the noise; any value, zero included.</param>
    public SoundSynth(int seed = 1) => noiseState = (uint)seed * 2654435761u | 1u;

    /// <summary>Samples up to the end of the last tone.</summary>
    public int Length { get; private set; }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    public SoundSynth Add(in Tone tone)
    {
        if (tone.DurationSeconds <= 0f || tone.Hz <= 0f) throw new ArgumentOutOfRangeException(nameof(tone), "A tone needs a positive duration and frequency.");
        int start = (int)MathF.Round(MathF.Max(0f, tone.StartSeconds) * SampleRate);
        int count = (int)MathF.Round(tone.DurationSeconds * SampleRate);
        EnsureLength(start + count);

        float endHz = tone.EndHz > 0f ? tone.EndHz : tone.Hz;
        float glide = MathF.Log(endHz / tone.Hz);
        float cutStart = tone.LowPassHz;
        float cutGlide = tone.LowPassHz > 0f && tone.LowPassEndHz > 0f ? MathF.Log(tone.LowPassEndHz / tone.LowPassHz) : 0f;
        float vibratoDepth = tone.VibratoSemitones / 12f * MathF.Log(2f);
        float duty = Math.Clamp(tone.Duty, 0.01f, 0.99f);

        double phase = 0;
        float held = NextNoise();
        float low1 = 0f, low2 = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float u = i / (float)count;
            float hz = tone.Hz * MathF.Exp(glide * u);
            if (vibratoDepth != 0f) hz *= MathF.Exp(vibratoDepth * MathF.Sin(2f * MathF.PI * tone.VibratoHz * t));
            float step = MathF.Min(hz / SampleRate, 0.5f);

            float p = (float)phase;
            float v = tone.Wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Square => Square(p, step, duty),
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => 2f * p - 1f - Blep(p, step),
                _ => held,
            };

            phase += step;
            if (phase >= 1.0)
            {
                phase -= 1.0;
                if (tone.Wave == Waveform.Noise) held = NextNoise();
            }

            if (cutStart > 0f)
            {
                float cut = cutStart * MathF.Exp(cutGlide * u);
                float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cut, SampleRate * 0.45f) / SampleRate);
                low1 += (v - low1) * a;
                low2 += (low1 - low2) * a;
                v = low2;
            }

            mix[start + i] += v * tone.Volume * tone.Envelope.LevelAt(t, tone.DurationSeconds);
        }
        return this;
    }

    /// <summary>
    /// Plays <paramref name="template"/> once per frequency, each note <paramref name="stepSeconds"/> after the last,
    /// starting at the template's start (arpeggios, jingles).
    /// </summary>
    public SoundSynth Notes(in Tone template, float stepSeconds, ReadOnlySpan<float> hz)
    {
        float ratio = template.EndHz > 0f ? template.EndHz / template.Hz : 1f;
        for (int i = 0; i < hz.Length; i++)
        {
            Add(template with { Hz = hz[i], EndHz = hz[i] * ratio, StartSeconds = template.StartSeconds + i * stepSeconds });
        }
        return this;
    }

    /// <summary>The mix as a clip scaled so that its loudest sample is <paramref name="peak"/> (of full scale).</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        int length = Math.Max(Length, 1);
        float loudest = 0f;
        for (int i = 0; i < length; i++) loudest = MathF.Max(loudest, MathF.Abs(mix[i]));
        float gain = loudest > 1e-6f ? Math.Clamp(peak, 0f, 1f) / loudest : 0f;

        int fadeIn = Math.Min((int)(FadeInSeconds * SampleRate), length / 2);
        int fadeOut = Math.Min((int)(FadeOutSeconds * SampleRate), length / 2);
        var samples = new short[length];
        for (int i = 0; i < length; i++)
        {
            float edge = 1f;
            if (i < fadeIn) edge = i / (float)fadeIn;
            int fromEnd = length - 1 - i;
            if (fromEnd < fadeOut) edge = MathF.Min(edge, fromEnd / (float)fadeOut);
            samples[i] = (short)Math.Clamp((int)MathF.Round(mix[i] * gain * edge * short.MaxValue), -short.MaxValue, short.MaxValue);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private void EnsureLength(int samples)
    {
        if (samples > mix.Length) Array.Resize(ref mix, Math.Max(samples, mix.Length * 2));
        Length = Math.Max(Length, samples);
    }

    private float NextNoise()
    {
        // xorshift32: cheap, and the same on every runtime.
        uint x = noiseState;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        noiseState = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    private static float Square(float p, float step, float duty)
    {
        float v = p < duty ? 1f : -1f;
        float fall = p - duty;
        if (fall < 0f) fall += 1f;
        return v + Blep(p, step) - Blep(fall, step);
    }

    // Band-limits the jumps of square and saw waves so that high notes do not alias into harsh whistles.
    private static float Blep(float p, float step)
    {
        if (p < step)
        {
            float x = p / step;
            return x + x - x * x - 1f;
        }
        if (p > 1f - step)
        {
            float x = (p - 1f) / step;
            return x * x + x + x + 1f;
        }
        return 0f;
    }
}
