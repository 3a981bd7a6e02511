using Corvane.Platform.Core;

namespace Corvane.Platform.Tweening;

/// <summary>
/// A timeline of tweens and callbacks, built before its first pass (it starts on the next tween pass, like any tween).
/// Nested tweens are driven by the sequence alone: their own delays shift their place on the timeline, endless loops
/// count as one, and they cannot be stopped by target. Its ease (Linear by default) bends the whole timeline; restart loops
/// put the nested tweens back to their start values.
/// </summary>
public readonly struct Sequence
{
    internal Sequence(Tween tween) => Tween = tween;

    /// <summary>The sequence as a tween, for every setter that is not repeated here.</summary>
    public Tween Tween { get; }

    public static implicit operator Tween(Sequence sequence) => sequence.Tween;

    public bool IsRunning => Tween.IsRunning;

    /// <summary>Seconds of one loop of the timeline, as built so far.</summary>
    public float Duration => Tween.Duration;

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds the tween at the start time of the item added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Tween.Record is { } r) return Insert(r.LastItemStart, tween);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Tween.Record is { } r) Tween.System!.Insert(r, atSeconds, tween.Record, tween.Generation, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Tween.Record is { } r) Tween.System!.Extend(r, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (Tween.Record is { } r) Tween.System!.Insert(r, atSeconds, null, 0, callback);
        return this;
    }

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Tween.SetLoops(loops, loopType);
        return this;
    }

    public Sequence OnStepComplete(Action action)
    {
        Tween.OnStepComplete(action);
        return this;
    }

    public Sequence OnComplete(Action action)
    {
        Tween.OnComplete(action);
        return this;
    }

    public void Stop(bool complete = false) => Tween.Stop(complete);

    public void Complete() => Tween.Complete();
}
