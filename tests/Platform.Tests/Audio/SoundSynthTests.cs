using Corvane.Platform.Audio;

namespace Corvane.Platform.Tests.Audio;

public sealed class SoundSynthTests
{
    private static float Peak(AudioClip clip)
    {
        int peak = 0;
        foreach (short s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak / (float)short.MaxValue;
    }

    private static int ZeroCrossings(ReadOnlySpan<short> samples)
    {
        int count = 0;
        for (int i = 1; i < samples.Length; i++) if (samples[i - 1] < 0 != samples[i] < 0) count++;
        return count;
    }

    [Fact]
    public void The_sound_lasts_until_its_last_tone_ends()
    {
        var synth = new SoundSynth()
            .Add(new Tone(Waveform.Sine, 440, 0.5f) { StartSeconds = 0.25f })
            .Add(new Tone(Waveform.Square, 220, 0.1f));

        var clip = synth.ToClip("t");

        Assert.Equal(33075, synth.Length);
        Assert.Equal(33075, clip.Samples.Length);
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        Assert.Equal(0.75f, clip.LengthSeconds, 4);
        // Nothing sounds in the gap between the two tones.
        Assert.All(clip.Samples[(int)(0.11f * 44100)..(int)(0.24f * 44100)], s => Assert.Equal(0, s));
    }

    [Fact]
    public void Notes_follow_one_another_by_the_step_and_keep_the_template_glide()
    {
        var synth = new SoundSynth().Notes(new Tone(Waveform.Sine, 100, 0.2f) { StartSeconds = 0.05f, EndHz = 200 }, 0.1f, [400f, 500f, 600f]);
        Assert.Equal((int)MathF.Round(0.45f * 44100), synth.Length);

        // The last note, alone after 0.35 s, glides an octave like the template: from 600 Hz up to 1200 Hz.
        var clip = synth.ToClip("notes");
        int late = ZeroCrossings(clip.Samples.AsSpan((int)(0.41f * 44100), 1764));
        Assert.InRange(late, 2 * 1100 * 0.04f - 10, 2 * 1200 * 0.04f + 4);
    }

    [Theory]
    [InlineData(Waveform.Sine, 441f)]
    [InlineData(Waveform.Triangle, 441f)]
    [InlineData(Waveform.Square, 300f)]
    [InlineData(Waveform.Saw, 882f)]
    public void Oscillators_run_at_their_frequency(Waveform wave, float hz)
    {
        // Every shape crosses zero twice a period.
        var clip = new SoundSynth().Add(new Tone(wave, hz, 1f)).ToClip("t");
        Assert.InRange(ZeroCrossings(clip.Samples), 2 * hz - 4, 2 * hz + 4);
    }

    [Fact]
    public void A_sweep_glides_from_its_start_to_its_end_frequency()
    {
        var clip = new SoundSynth().Add(new Tone(Waveform.Sine, 200, 1f) { EndHz = 800 }).ToClip("t");
        int first = ZeroCrossings(clip.Samples.AsSpan(0, 4410));
        int last = ZeroCrossings(clip.Samples.AsSpan(clip.Samples.Length - 4410));
        Assert.InRange(first, 40, 46);
        Assert.InRange(last, 150, 162);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(0.5f)]
    public void Clips_are_normalized_to_the_peak_asked_for_whatever_the_mix_level(float peak)
    {
        var loud = new SoundSynth()
            .Add(new Tone(Waveform.Square, 110, 0.3f) { Volume = 3f })
            .Add(new Tone(Waveform.Saw, 113, 0.3f) { Volume = 3f })
            .ToClip("loud", peak);
        var quiet = new SoundSynth().Add(new Tone(Waveform.Sine, 440, 0.3f) { Volume = 0.01f }).ToClip("quiet", peak);

        Assert.Equal(peak, Peak(loud), 2);
        Assert.Equal(peak, Peak(quiet), 2);
    }

    [Fact]
    public void The_low_pass_takes_the_edge_off_a_square_wave()
    {
        var raw = new SoundSynth().Add(new Tone(Waveform.Square, 220, 0.5f)).ToClip("raw");
        var soft = new SoundSynth().Add(new Tone(Waveform.Square, 220, 0.5f) { LowPassHz = 400 }).ToClip("soft");

        // Largest step between neighbouring samples, at the same peak: the filtered wave has no cliffs.
        static int Steepest(short[] s) { int m = 0; for (int i = 1; i < s.Length; i++) m = Math.Max(m, Math.Abs(s[i] - s[i - 1])); return m; }
        Assert.True(Steepest(soft.Samples) * 5 < Steepest(raw.Samples), $"{Steepest(soft.Samples)} vs {Steepest(raw.Samples)}");
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_differs_between_seeds()
    {
        static short[] Noise(int seed) => new SoundSynth(seed)
            .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.2f) { LowPassHz = 3000, LowPassEndHz = 300 })
            .ToClip("n").Samples;

        Assert.Equal(Noise(7), Noise(7));
        Assert.NotEqual(Noise(7), Noise(8));
        Assert.NotEqual(Noise(0), Noise(1));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Extreme_settings_stay_finite_and_the_edges_start_and_end_at_silence(Waveform wave)
    {
        var clip = new SoundSynth()
            .Add(new Tone(wave, 30000, 0.2f) { EndHz = 20, LowPassHz = 90000, LowPassEndHz = 5, VibratoHz = 40, VibratoSemitones = 12, Envelope = Envelope.Flat })
            .ToClip("edge");

        // A NaN anywhere would turn the whole clip into full-scale negative samples.
        Assert.InRange(Peak(clip), 0.79f, 0.81f);
        Assert.DoesNotContain(clip.Samples, s => s == -short.MaxValue);
        Assert.Equal(0, clip.Samples[0]);
        Assert.Equal(0, clip.Samples[^1]);
    }

    [Fact]
    public void A_tone_without_length_or_pitch_is_refused()
    {
        var synth = new SoundSynth();
        Assert.Throws<ArgumentOutOfRangeException>(() => synth.Add(new Tone(Waveform.Sine, 440, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => synth.Add(new Tone(Waveform.Sine, 0, 1)));
    }

    [Theory]
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(60, 261.626f)]
    public void Note_numbers_map_to_equal_tempered_frequencies(float note, float hz) =>
        Assert.Equal(hz, SoundSynth.NoteHz(note), 2);
}
