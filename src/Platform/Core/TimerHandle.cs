namespace Corvane.Platform.Core;

/// <summary>Refers to one timed call; stale once it has run (for a single call) or been stopped.</summary>
public readonly struct TimerHandle
{
    private readonly TimerScheduler? scheduler;
    private readonly int slot;
    private readonly int generation;

    internal TimerHandle(TimerScheduler scheduler, int slot, int generation)
    {
        this.scheduler = scheduler; this.slot = slot; this.generation = generation;
    }

    public bool IsRunning => scheduler is not null && scheduler.IsRunning(slot, generation);

    public void Stop() => scheduler?.Stop(slot, generation);
}
