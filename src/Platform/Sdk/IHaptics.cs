namespace Corvane.Platform.Sdk;

/// <summary>The haptics library's calls. Implementations ignore every call while <see cref="HapticsActive"/> is false.</summary>
public interface IHaptics
{
    bool HapticsActive { get; set; }

    void PlayPreset(HapticPreset preset);

    /// <param name="intensity">0 to 1.</param>
    /// <param name="sharpness">0 to 1.</param>
    void PlayTransient(float intensity, float sharpness);

    void PlayContinuous(float intensity, float sharpness, float durationSeconds);

    void Vibrate();
}
