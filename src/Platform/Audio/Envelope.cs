namespace Corvane.Platform.Audio;

/// <summary>
/// Attack, decay, sustain, release in seconds over one tone: the release ends with the tone, so a tone shorter than
/// attack + decay + release is cut into by its release. Decay and release follow a squared curve, which sounds natural.
/// </summary>
public readonly record struct Envelope(float AttackSeconds, float DecaySeconds, float SustainLevel, float ReleaseSeconds)
{
    /// <summary>Full level throughout, with clickless 3 ms edges.</summary>
    public static readonly Envelope Flat = new(0.003f, 0f, 1f, 0.003f);

    /// <summary>An instant attack dying away to silence over <paramref name="decaySeconds"/>.</summary>
    public static Envelope Pluck(float decaySeconds) => new(0.002f, decaySeconds, 0f, 0.005f);

    /// <summary>Level in [0, 1] at <paramref name="t"/> seconds into a tone of <paramref name="durationSeconds"/>.</summary>
    public float LevelAt(float t, float durationSeconds)
    {
        if (t < 0f || t >= durationSeconds) return 0f;
        float level;
        if (t < AttackSeconds) level = t / AttackSeconds;
        else if (t < AttackSeconds + DecaySeconds)
        {
            float x = 1f - (t - AttackSeconds) / DecaySeconds;
            level = SustainLevel + (1f - SustainLevel) * x * x;
        }
        else level = SustainLevel;

        float remaining = durationSeconds - t;
        if (remaining < ReleaseSeconds)
        {
            float r = remaining / ReleaseSeconds;
            level *= r * r;
        }
        return level;
    }
}
