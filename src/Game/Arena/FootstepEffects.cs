using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A figure's feet: a puff of dust and a soft scuff at every planted step of the pull, a bigger puff and thud when it
/// lands from a fall. Bound to the figure's animation events.
/// </summary>
public sealed class FootstepEffects : Component
{
    public ParticleSystem dust = null!;
    public AudioSource sound = null!;
    public int stepParticles = 4;
    public int landingParticles = 12;

    /// <summary>Times a step or landing was shown since creation.</summary>
    public int Steps { get; private set; }

    public void Step()
    {
        Steps++;
        dust.Burst(stepParticles);
        sound.Pitch = Engine.Random.Range(0.85f, 1.15f);
        sound.Play();
    }

    public void Land()
    {
        Steps++;
        dust.Burst(landingParticles);
        sound.Pitch = 0.7f;
        sound.Play();
    }

    /// <summary>The scuff: a short low-passed noise burst over a dull thump, made once per engine.</summary>
    public static AudioClip Clip(Engine engine) => engine.GetService(static _ => new StepSound()).Clip;

    private sealed class StepSound
    {
        public AudioClip Clip { get; } = AudioClip.Deferred("step", static () => new SoundSynth(23)
            .Add(new Tone(Waveform.Noise, SoundSynth.SampleRate, 0.07f) { Volume = 0.6f, LowPassHz = 1400f, Envelope = Envelope.Pluck(0.06f) })
            .Add(new Tone(Waveform.Sine, 110f, 0.06f) { EndHz = 60f, Volume = 0.5f, Envelope = Envelope.Pluck(0.05f) })
            .ToClip("step", 0.35f));
    }
}
