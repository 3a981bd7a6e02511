namespace Corvane.Platform.Core;

/// <summary>
/// The engine's time. Game time is real time × <see cref="TimeScale"/>, each frame clamped at
/// <see cref="Engine.MaxFrameSeconds"/> of real time. All values are seconds.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;
    private bool inFixedStep;

    /// <summary>Scaled seconds of this frame (the fixed step inside physics steps).</summary>
    public float DeltaTime => inFixedStep ? Engine.FixedStepSeconds * timeScale : FrameDelta;

    /// <summary>Scaled seconds of this frame, whatever the phase.</summary>
    public float FrameDelta { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start: the game time that durations and timed calls follow.</summary>
    public double GameTime { get; private set; }

    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>
    /// Stops game time from the next frame on, leaving <see cref="TimeScale"/> alone: paused frames have no game time,
    /// no physics steps, no routines or timed calls, and only components that ask for it update. Real time goes on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>True when this frame runs paused: <see cref="Paused"/> as it was when the frame began.</summary>
    public bool FramePaused { get; private set; }

    /// <summary>Factor of game time over real time; 0 pauses the game, never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = Math.Min(realDelta, Engine.MaxFrameSeconds);
        FramePaused = Paused;
        FrameDelta = FramePaused ? 0 : UnscaledDeltaTime * timeScale;
        GameTime += FrameDelta;
        RealTime += UnscaledDeltaTime;
    }

    internal void BeginFixedStep() => inFixedStep = true;
    internal void EndFixedStep() => inFixedStep = false;
    internal void EndFrame() => FrameCount++;
}
