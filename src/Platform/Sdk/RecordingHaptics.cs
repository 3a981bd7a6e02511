namespace Corvane.Platform.Sdk;

/// <summary>Haptics that only record what got through the switch: the headless form, and a probe for tests.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public bool HapticsActive { get; set; } = true;

    /// <summary>Calls made while active, as "preset:Success", "transient:0.85/0.05", "continuous:0.5/0.75/1", "vibrate".</summary>
    public List<string> Played { get; } = new();

    public void PlayPreset(HapticPreset preset)
    {
        if (HapticsActive) Played.Add("preset:" + preset);
    }

    public void PlayTransient(float intensity, float sharpness)
    {
        if (HapticsActive) Played.Add(FormattableString.Invariant($"transient:{intensity}/{sharpness}"));
    }

    public void PlayContinuous(float intensity, float sharpness, float durationSeconds)
    {
        if (HapticsActive) Played.Add(FormattableString.Invariant($"continuous:{intensity}/{sharpness}/{durationSeconds}"));
    }

    public void Vibrate()
    {
        if (HapticsActive) Played.Add("vibrate");
    }
}
