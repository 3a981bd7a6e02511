namespace Corvane.Platform.Core;

/// <summary>Refers to one run of a staged routine; stale once it ends (the slot's generation moves on).</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly RoutineScheduler? scheduler;
    internal readonly int Slot;
    internal readonly int Generation;

    internal RoutineHandle(RoutineScheduler scheduler, int slot, int generation)
    {
        this.scheduler = scheduler; Slot = slot; Generation = generation;
    }

    public bool IsRunning => scheduler is not null && scheduler.IsRunning(Slot, Generation);

    public void Stop() => scheduler?.Stop(Slot, Generation);

    public bool Equals(RoutineHandle other) => scheduler == other.scheduler && Slot == other.Slot && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Slot, Generation);
}
