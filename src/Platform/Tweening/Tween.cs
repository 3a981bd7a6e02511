using Corvane.Platform.Core;

namespace Corvane.Platform.Tweening;

/// <summary>
/// Refers to one running tween or sequence. A handle goes stale once its tween has completed or been stopped; every call
/// on a stale handle (or on <c>default</c>) does nothing, even after the pooled record serves another tween. The setters
/// return the handle for chaining; those that shape the start (delay, relative) only count before the tween starts.
/// </summary>
public readonly struct Tween
{
    private readonly TweenSystem? system;
    private readonly TweenRecord? record;
    private readonly int generation;

    internal Tween(TweenSystem system, TweenRecord record)
    {
        this.system = system;
        this.record = record;
        generation = record.Generation;
    }

    internal TweenSystem? System => system;
    internal TweenRecord? Record => IsRunning ? record : null;
    internal int Generation => generation;

    /// <summary>True until the tween completes or is stopped (also while paused or waiting for its delay).</summary>
    public bool IsRunning => record is not null && record.IsRunning(generation);

    public bool IsPlaying => IsRunning && !record!.Paused;

    /// <summary>Seconds played after the delay, all loops counted.</summary>
    public float Elapsed => IsRunning ? (float)record!.Position : 0f;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => IsRunning ? record!.Duration : 0f;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and runs its callbacks.</summary>
    public void Stop(bool complete = false)
    {
        if (IsRunning) system!.StopOne(record!, complete);
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops), runs OnUpdate and OnComplete, then stops.</summary>
    public void Complete() => Stop(complete: true);

    public Tween Pause()
    {
        if (IsRunning) record!.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (IsRunning) system!.Resume(record!);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (IsRunning) record!.Ease = ease;
        return this;
    }

    /// <param name="overshootOrAmplitude">Back overshoot, elastic amplitude or number of flashes (see <see cref="Ease"/>).</param>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period = 0f)
    {
        if (!IsRunning) return this;
        record!.Ease = ease;
        record.Overshoot = overshootOrAmplitude;
        record.Period = period;
        return this;
    }

    /// <summary>Seconds to wait before the first loop; later loops follow one another at once.</summary>
    public Tween SetDelay(float delaySeconds)
    {
        if (IsRunning && !record!.Started) record.DelayLeft = Math.Max(0f, delaySeconds);
        return this;
    }

    /// <param name="loops">Number of runs; -1 loops forever, 0 counts as 1.</param>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (!IsRunning) return this;
        record!.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        record.LoopType = loopType;
        return this;
    }

    /// <summary>The end value (or path) is taken as an offset from the value at the start.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (IsRunning && !record!.Started) record.Relative = relative;
        return this;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, ignoring the time scale; game time by default.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (IsRunning) record!.Unscaled = unscaled;
        return this;
    }

    /// <summary>Any value to find the tween by in <see cref="Tweens.Stop"/>; compared with Equals.</summary>
    public Tween SetId(object id)
    {
        if (IsRunning) record!.Id = id;
        return this;
    }

    /// <summary>Runs once, when the delay is over and the start value has been read.</summary>
    public Tween OnStart(Action action)
    {
        if (IsRunning) record!.OnStart = action;
        return this;
    }

    /// <summary>Runs after every change of the value.</summary>
    public Tween OnUpdate(Action action)
    {
        if (IsRunning) record!.OnUpdate = action;
        return this;
    }

    /// <summary>Runs at the end of every loop, the last included.</summary>
    public Tween OnStepComplete(Action action)
    {
        if (IsRunning) record!.OnStepComplete = action;
        return this;
    }

    /// <summary>Runs once, after the last loop; not when the tween is stopped without completing.</summary>
    public Tween OnComplete(Action action)
    {
        if (IsRunning) record!.OnComplete = action;
        return this;
    }

    /// <summary>Runs when the tween dies by completing or by being stopped; not when its target's object was destroyed.</summary>
    public Tween OnStop(Action action)
    {
        if (IsRunning) record!.OnStop = action;
        return this;
    }

    /// <summary>A wait for staged routines that resumes once the tween has completed or been stopped.</summary>
    public Wait WaitForCompletion() => Wait.ForRun(record, generation);
}
