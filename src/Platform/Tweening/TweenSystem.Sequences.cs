namespace Corvane.Platform.Tweening;

// Sequences: building the timeline and moving its playhead over the nested tweens and callbacks.
public sealed partial class TweenSystem
{
    internal void Insert(TweenRecord sequence, float atSeconds, TweenRecord? child, int childGeneration, Action? callback)
    {
        if (sequence.Started) throw new InvalidOperationException("A sequence cannot change once it has started.");
        sequence.Items ??= new List<SequenceItem>();
        float at = Math.Max(0f, atSeconds);
        sequence.LastItemStart = at;
        if (callback is not null)
        {
            sequence.Items.Add(new SequenceItem(at, null, 0, callback));
            sequence.Duration = Math.Max(sequence.Duration, at);
            return;
        }
        if (child is null || child.Generation != childGeneration || child.State != TweenState.Running) return;
        if (child == sequence || child.Owner is not null || child.Started)
            throw new InvalidOperationException("Only a tween that has not started and is in no other sequence can be added.");
        if (child.Loops < 0) child.Loops = 1; // nested tweens cannot loop forever
        float start = at + (float)child.DelayLeft;
        child.DelayLeft = 0;
        child.Owner = sequence;
        sequence.Items.Add(new SequenceItem(start, child, child.Generation, null));
        sequence.Duration = Math.Max(sequence.Duration, start + child.Span);
    }

    internal void Extend(TweenRecord sequence, float seconds)
    {
        if (sequence.Started) throw new InvalidOperationException("A sequence cannot change once it has started.");
        sequence.Duration += Math.Max(0f, seconds);
    }

    private void DriveSequence(TweenRecord sequence, int loop, double local)
    {
        int generation = sequence.Generation;
        bool yoyo = sequence.LoopType == LoopType.Yoyo;
        while (sequence.SequenceLoop < loop)
        {
            double passEnd = yoyo && (sequence.SequenceLoop & 1) == 1 ? 0 : sequence.Duration;
            DriveItems(sequence, sequence.SequencePrevious, passEnd);
            if (!Alive(sequence, generation)) return;
            sequence.SequenceLoop++;
            if (yoyo) sequence.SequencePrevious = passEnd;
            else
            {
                Rewind(sequence);
                sequence.SequencePrevious = -1;
            }
        }
        DriveItems(sequence, sequence.SequencePrevious, local);
        if (Alive(sequence, generation)) sequence.SequencePrevious = local;
    }

    // Moves the playhead in pieces that end at item boundaries, so that starts, ends and callbacks happen in timeline
    // order even when one pass jumps over several of them.
    private void DriveItems(TweenRecord sequence, double previous, double now)
    {
        var items = sequence.Items;
        if (items is null) return;
        int generation = sequence.Generation;
        bool forward = now >= previous;
        while (true)
        {
            double next = now;
            for (int n = 0; n < items.Count; n++)
            {
                var item = items[n];
                next = NearerBoundary(item.Start, previous, next, forward);
                if (item.Tween is { } child) next = NearerBoundary(item.Start + child.Span, previous, next, forward);
            }
            DrivePiece(sequence, items, previous, next, forward);
            if (!Alive(sequence, generation) || next == now) return;
            previous = next;
        }
    }

    private static double NearerBoundary(double boundary, double previous, double next, bool forward) =>
        forward ? (boundary > previous && boundary < next ? boundary : next) : (boundary < previous && boundary > next ? boundary : next);

    private void DrivePiece(TweenRecord sequence, List<SequenceItem> items, double previous, double now, bool forward)
    {
        int generation = sequence.Generation;
        for (int n = 0; n < items.Count; n++)
        {
            var item = items[forward ? n : items.Count - 1 - n];
            if (item.Callback is not null)
            {
                double s = item.Start;
                if ((previous < s && s <= now) || (now <= s && s < previous)) item.Callback();
            }
            else DriveChild(item, previous - item.Start, now - item.Start);
            if (!Alive(sequence, generation)) return;
        }
    }

    private void DriveChild(SequenceItem item, double previous, double now)
    {
        var child = item.Tween!;
        if (child.Generation != item.Generation || child.State != TweenState.Running) return;
        if (TweenProperties.IsTargetGone(child))
        {
            Discard(child);
            return;
        }
        float span = child.Span;
        if (previous < 0 && now < 0) return;
        if (previous >= span && now >= span && child.EndReached) return;
        if (!child.Started)
        {
            Startup(child);
            if (!Alive(child, item.Generation)) return;
        }
        child.Position = Math.Clamp(now, 0, span);
        Evaluate(child);
    }

    // A restarting sequence puts its tweens back to their start values, last first, without callbacks.
    private void Rewind(TweenRecord sequence)
    {
        var items = sequence.Items;
        if (items is null) return;
        for (int n = items.Count - 1; n >= 0; n--)
        {
            var child = items[n].Tween;
            if (child is null || child.Generation != items[n].Generation || child.State != TweenState.Running || !child.Started) continue;
            child.Position = 0;
            child.EndReached = false;
            child.CompletedLoops = 0;
            if (child.IsSequence) { Rewind(child); child.SequencePrevious = -1; child.SequenceLoop = 0; }
            else Apply(child, 0, 0f);
        }
    }
}
