using Corvane.Platform.Core;

namespace Corvane.Platform.Audio;

/// <summary>
/// The game's ready-made sounds, kept for the engine's life. Each name always gives the same samples, synthesized when
/// first heard; with an audio device they are all made on a worker as soon as the library exists, ahead of any play.
/// </summary>
public sealed class SoundLibrary
{
    public static readonly IReadOnlyList<string> Names =
        ["tap", "coin", "pull", "win", "lose", "click", "whoosh", "unlock", "purchase", "error", "countdown", "reward", "gift"];

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>The library of <paramref name="engine"/>, made on first use.</summary>
    public static SoundLibrary For(Engine engine) => engine.GetService(static e =>
    {
        var library = new SoundLibrary();
        if (e.Backend.Audio.IsAvailable) library.PrepareAll();
        return library;
    });

    /// <exception cref="ArgumentException">No sound has that name.</exception>
    public AudioClip Get(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        if (!IsKnown(name)) throw new ArgumentException($"No sound named '{name}'; known: {string.Join(", ", Names)}.", nameof(name));
        clip = AudioClip.Deferred(name, () => Build(name)!);
        clips[name] = clip;
        return clip;
    }

    /// <summary>Starts making every sound's samples on a worker thread.</summary>
    public void PrepareAll()
    {
        foreach (var name in Names) Get(name).PrepareInBackground();
    }

    private static bool IsKnown(string name)
    {
        foreach (var known in Names)
            if (string.Equals(known, name, StringComparison.Ordinal)) return true;
        return false;
    }

    private static AudioClip? Build(string name) => name switch
    {
        "tap" => Tap(),
        "coin" => Coin(),
        "pull" => Pull(),
        "win" => Win(),
        "lose" => Lose(),
        "click" => Click(),
        "whoosh" => Whoosh(),
        "unlock" => Unlock(),
        "purchase" => Purchase(),
        "error" => Error(),
        "countdown" => Countdown(),
        "reward" => Reward(),
        "gift" => Gift(),
        _ => null,
    };

    private static float Note(float midi) => SoundSynth.NoteHz(midi);

    private static AudioClip Tap() => new SoundSynth(11)
        .Add(new Tone(Waveform.Triangle, 720f, 0.11f) { EndHz = 420f, Envelope = Envelope.Pluck(0.1f) })
        .Add(new Tone(Waveform.Sine, 190f, 0.08f) { EndHz = 80f, Volume = 0.9f, Envelope = Envelope.Pluck(0.07f) })
        .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.012f) { Volume = 0.35f, LowPassHz = 5000f, Envelope = Envelope.Pluck(0.01f) })
        .ToClip("tap");

    // The classic two-note ding: a short low note stepping up a fourth, with a soft octave shimmer on top.
    private static SoundSynth CoinInto(SoundSynth synth, float startSeconds, float transpose, float volume)
    {
        float first = Note(83 + transpose), second = Note(88 + transpose);
        var body = new Tone(Waveform.Square, first, 0.07f) { StartSeconds = startSeconds, Volume = 0.5f * volume, Duty = 0.3f, LowPassHz = 5000f, Envelope = new Envelope(0.002f, 0.05f, 0.6f, 0.01f) };
        return synth
            .Add(body)
            .Add(body with { Hz = second, StartSeconds = startSeconds + 0.07f, DurationSeconds = 0.38f, Envelope = Envelope.Pluck(0.36f) })
            .Add(new Tone(Waveform.Sine, second * 2f, 0.3f) { StartSeconds = startSeconds + 0.07f, Volume = 0.25f * volume, Envelope = Envelope.Pluck(0.28f) });
    }

    private static AudioClip Coin() => CoinInto(new SoundSynth(12), 0f, 0f, 1f).ToClip("coin");

    private static AudioClip Pull() => new SoundSynth(13)
        .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.26f) { Volume = 0.9f, LowPassHz = 1400f, LowPassEndHz = 200f, Envelope = new Envelope(0.01f, 0.2f, 0f, 0.04f) })
        .Add(new Tone(Waveform.Sine, 130f, 0.22f) { EndHz = 50f, Envelope = Envelope.Pluck(0.2f) })
        .Add(new Tone(Waveform.Triangle, 260f, 0.06f) { EndHz = 120f, Volume = 0.4f, Envelope = Envelope.Pluck(0.05f) })
        .ToClip("pull");

    private static AudioClip Win()
    {
        var synth = new SoundSynth(14);
        var lead = new Tone(Waveform.Square, 1f, 0.16f) { Volume = 0.45f, Duty = 0.4f, LowPassHz = 3200f, Envelope = new Envelope(0.005f, 0.08f, 0.6f, 0.04f) };
        var soft = new Tone(Waveform.Triangle, 1f, 0.16f) { Volume = 0.6f, Envelope = lead.Envelope };
        ReadOnlySpan<float> run = [Note(72), Note(76), Note(79), Note(84)];
        synth.Notes(lead, 0.11f, run).Notes(soft, 0.11f, run);

        // The held closing chord, brassy and slightly shimmering.
        ReadOnlySpan<float> chord = [Note(72), Note(76), Note(79), Note(84)];
        var held = new Tone(Waveform.Saw, 1f, 0.72f) { StartSeconds = 0.48f, Volume = 0.22f, LowPassHz = 2600f, LowPassEndHz = 1200f, VibratoHz = 5.5f, VibratoSemitones = 0.08f, Envelope = new Envelope(0.02f, 0.2f, 0.55f, 0.35f) };
        synth.Notes(held, 0f, chord).Notes(soft with { StartSeconds = 0.48f, DurationSeconds = 0.72f, Volume = 0.35f, Envelope = held.Envelope }, 0f, chord);
        synth.Add(new Tone(Waveform.Sine, Note(96), 0.5f) { StartSeconds = 0.5f, Volume = 0.12f, Envelope = Envelope.Pluck(0.45f) });
        return synth.ToClip("win");
    }

    private static AudioClip Lose()
    {
        var synth = new SoundSynth(15);
        // Four falling steps, each drooping a little, the last one long with a wobble.
        ReadOnlySpan<float> steps = [Note(63), Note(62), Note(61)];
        var wah = new Tone(Waveform.Saw, 1f, 0.22f) { EndHz = 0.97f, Volume = 0.7f, LowPassHz = 700f, LowPassEndHz = 1500f, Envelope = new Envelope(0.03f, 0.1f, 0.7f, 0.06f) };
        synth.Notes(wah, 0.23f, steps);
        synth.Notes(wah with { Wave = Waveform.Triangle, Volume = 0.4f, LowPassHz = 0f, LowPassEndHz = 0f }, 0.23f, steps);
        var last = new Tone(Waveform.Saw, Note(60), 0.52f) { StartSeconds = 0.69f, EndHz = Note(58.5f), Volume = 0.7f, LowPassHz = 1500f, LowPassEndHz = 500f, VibratoHz = 6f, VibratoSemitones = 0.35f, Envelope = new Envelope(0.03f, 0.1f, 0.8f, 0.3f) };
        synth.Add(last).Add(last with { Wave = Waveform.Triangle, Volume = 0.4f, LowPassHz = 0f, LowPassEndHz = 0f });
        return synth.ToClip("lose");
    }

    private static AudioClip Click() => new SoundSynth(16)
        .Add(new Tone(Waveform.Sine, 1900f, 0.03f) { EndHz = 1300f, Envelope = Envelope.Pluck(0.025f) })
        .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.006f) { Volume = 0.5f, LowPassHz = 7000f, Envelope = Envelope.Pluck(0.005f) })
        .ToClip("click");

    private static AudioClip Whoosh() => new SoundSynth(17)
        .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.55f) { LowPassHz = 350f, LowPassEndHz = 2400f, Envelope = new Envelope(0.28f, 0.12f, 0.5f, 0.15f) })
        .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.55f) { Volume = 0.5f, LowPassHz = 180f, LowPassEndHz = 500f, Envelope = new Envelope(0.2f, 0.2f, 0.4f, 0.15f) })
        .ToClip("whoosh");

    private static SoundSynth Sparkle(SoundSynth synth, float startSeconds, int count, float spanSeconds)
    {
        var rng = new RandomSource(count * 7919 + (int)(startSeconds * 1000));
        ReadOnlySpan<float> pentatonic = [Note(96), Note(98), Note(100), Note(103), Note(105), Note(108)];
        for (int i = 0; i < count; i++)
        {
            float at = startSeconds + spanSeconds * i / count + rng.Range(0f, 0.02f);
            synth.Add(new Tone(Waveform.Sine, pentatonic[rng.Range(0, pentatonic.Length)], 0.16f) { StartSeconds = at, Volume = rng.Range(0.12f, 0.22f), Envelope = Envelope.Pluck(0.15f) });
        }
        return synth;
    }

    private static AudioClip Unlock()
    {
        var synth = new SoundSynth(18);
        var pluck = new Tone(Waveform.Triangle, 1f, 0.25f) { Volume = 0.7f, Envelope = Envelope.Pluck(0.24f) };
        var bell = new Tone(Waveform.Sine, 1f, 0.3f) { Volume = 0.4f, Envelope = Envelope.Pluck(0.28f) };
        ReadOnlySpan<float> rise = [Note(79), Note(83), Note(86), Note(91)];
        ReadOnlySpan<float> octave = [Note(91), Note(95), Note(98), Note(103)];
        synth.Notes(pluck, 0.065f, rise).Notes(bell, 0.065f, octave);
        return Sparkle(synth, 0.25f, 8, 0.35f).ToClip("unlock");
    }

    private static AudioClip Purchase()
    {
        var synth = new SoundSynth(19);
        synth.Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.05f) { Volume = 0.35f, LowPassHz = 9000f, Envelope = Envelope.Pluck(0.045f) });
        CoinInto(synth, 0.02f, 5f, 1f);
        return Sparkle(synth, 0.15f, 6, 0.3f).ToClip("purchase");
    }

    private static AudioClip Error()
    {
        var synth = new SoundSynth(20);
        var buzz = new Tone(Waveform.Square, 110f, 0.13f) { Volume = 0.6f, LowPassHz = 900f, Envelope = new Envelope(0.005f, 0.04f, 0.8f, 0.03f) };
        for (int i = 0; i < 2; i++)
        {
            float at = i * 0.17f;
            synth.Add(buzz with { StartSeconds = at, Hz = 110f - i * 12f, EndHz = 104f - i * 12f })
                 .Add(buzz with { StartSeconds = at, Hz = 116f - i * 12f, EndHz = 109f - i * 12f, Wave = Waveform.Saw, Volume = 0.4f });
        }
        return synth.ToClip("error");
    }

    private static AudioClip Countdown() => new SoundSynth(21)
        .Add(new Tone(Waveform.Sine, 1050f, 0.09f) { Envelope = Envelope.Pluck(0.085f) })
        .Add(new Tone(Waveform.Triangle, 2100f, 0.04f) { Volume = 0.25f, Envelope = Envelope.Pluck(0.035f) })
        .ToClip("countdown");

    private static AudioClip Reward()
    {
        var synth = new SoundSynth(22);
        var rng = new RandomSource(22);
        const int coins = 12;
        for (int i = 0; i < coins; i++)
        {
            float at = i * 0.075f + rng.Range(0f, 0.03f);
            CoinInto(synth, at, rng.Range(-2, 4), 1f - 0.4f * i / coins);
        }
        return Sparkle(synth, 0.7f, 6, 0.4f).ToClip("reward");
    }

    // A box opened: wooden rattles while it shakes, a pop as the lid flies at 0.72 s, then a bright rising fanfare.
    private static AudioClip Gift()
    {
        var synth = new SoundSynth(23);
        var knock = new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.045f) { Volume = 0.45f, LowPassHz = 2400f, LowPassEndHz = 900f, Envelope = Envelope.Pluck(0.04f) };
        var thump = new Tone(Waveform.Triangle, 260f, 0.06f) { EndHz = 170f, Volume = 0.55f, Envelope = Envelope.Pluck(0.055f) };
        for (int i = 0; i < 8; i++)
        {
            float at = 0.12f + i * 0.06f;
            float lift = i * 0.6f;
            synth.Add(knock with { StartSeconds = at }).Add(thump with { StartSeconds = at, Hz = Note(52 + lift), EndHz = Note(47 + lift) });
        }

        const float pop = 0.72f;
        synth.Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.16f) { StartSeconds = pop, Volume = 0.9f, LowPassHz = 7000f, LowPassEndHz = 700f, Envelope = Envelope.Pluck(0.15f) })
            .Add(new Tone(Waveform.Sine, 190f, 0.2f) { StartSeconds = pop, EndHz = 55f, Envelope = Envelope.Pluck(0.18f) })
            .Add(new Tone(Waveform.Sine, 600f, 0.12f) { StartSeconds = pop + 0.01f, EndHz = 1500f, Volume = 0.35f, Envelope = Envelope.Pluck(0.1f) });

        var lead = new Tone(Waveform.Square, 1f, 0.14f) { StartSeconds = pop + 0.08f, Volume = 0.35f, Duty = 0.35f, LowPassHz = 4200f, Envelope = new Envelope(0.004f, 0.07f, 0.55f, 0.04f) };
        var soft = new Tone(Waveform.Triangle, 1f, 0.14f) { StartSeconds = pop + 0.08f, Volume = 0.55f, Envelope = lead.Envelope };
        ReadOnlySpan<float> run = [Note(76), Note(79), Note(84), Note(88)];
        synth.Notes(lead, 0.075f, run).Notes(soft, 0.075f, run);
        ReadOnlySpan<float> chord = [Note(84), Note(88), Note(91), Note(96)];
        var bell = new Tone(Waveform.Sine, 1f, 0.48f) { StartSeconds = pop + 0.28f, Volume = 0.3f, Envelope = Envelope.Pluck(0.45f) };
        synth.Notes(bell, 0f, chord);
        return Sparkle(synth, pop + 0.25f, 8, 0.32f).ToClip("gift");
    }
}
