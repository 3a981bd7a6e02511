using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Sdk;

/// <summary>
/// Haptics on a computer: each pulse shakes the main camera's view briefly, harder for a stronger pulse. Runs in
/// unscaled time so a paused game still settles. Ignores every call while <see cref="HapticsActive"/> is false.
/// </summary>
public sealed class DesktopHaptics : IHaptics, IFrameSystem
{
    /// <summary>View displacement in world units of a pulse of intensity 1.</summary>
    public const float MaxAmplitude = 0.12f;

    private readonly Engine engine;
    private float amplitude;
    private float remaining;
    private float duration;
    private float phase;

    public DesktopHaptics(Engine engine)
    {
        this.engine = engine;
        engine.AddLateSystem(this);
    }

    public bool HapticsActive { get; set; } = true;

    /// <summary>The strength of the shake now running, 0 when still.</summary>
    public float CurrentAmplitude => remaining > 0 ? amplitude * remaining / duration : 0f;

    /// <summary>How many pulses got through the switch (tests and diagnostics).</summary>
    public int PulseCount { get; private set; }

    public void PlayPreset(HapticPreset preset)
    {
        switch (preset)
        {
            case HapticPreset.Success: Pulse(0.6f, 0.35f); break;
            case HapticPreset.Failure: Pulse(0.9f, 0.45f); break;
            case HapticPreset.Warning or HapticPreset.HeavyImpact or HapticPreset.RigidImpact: Pulse(0.8f, 0.2f); break;
            case HapticPreset.MediumImpact: Pulse(0.5f, 0.15f); break;
            default: Pulse(0.3f, 0.1f); break;
        }
    }

    public void PlayTransient(float intensity, float sharpness) => Pulse(intensity, 0.08f + 0.1f * (1f - Math.Clamp(sharpness, 0f, 1f)));

    public void PlayContinuous(float intensity, float sharpness, float durationSeconds) => Pulse(intensity * 0.5f, durationSeconds);

    public void Vibrate() => Pulse(0.7f, 0.3f);

    private void Pulse(float intensity, float seconds)
    {
        if (!HapticsActive || seconds <= 0) return;
        PulseCount++;
        float strength = Math.Clamp(intensity, 0f, 1f) * MaxAmplitude;
        // A new pulse never weakens one that is still strong.
        if (strength >= CurrentAmplitude)
        {
            amplitude = strength;
            duration = remaining = seconds;
        }
    }

    void IFrameSystem.Tick(float deltaSeconds)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        if (remaining <= 0)
        {
            if (camera.ShakeOffset != Vector3.Zero) camera.ShakeOffset = Vector3.Zero;
            return;
        }
        remaining = MathF.Max(0, remaining - engine.Clock.UnscaledDeltaTime);
        phase += engine.Clock.UnscaledDeltaTime * 55f;
        float a = CurrentAmplitude;
        camera.ShakeOffset = a == 0 ? Vector3.Zero : new Vector3(MathF.Sin(phase) * a, MathF.Cos(phase * 1.3f) * a * 0.6f, 0);
    }
}
