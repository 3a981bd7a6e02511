namespace Corvane.Platform.Core;

/// <summary>
/// Timed calls in game time. Calls that fall due in the same frame run in order of due time, then of scheduling.
/// A repeating call runs at most once per frame.
/// </summary>
public sealed class TimerScheduler
{
    private readonly Engine engine;
    private readonly List<Entry> entries = new();
    private readonly Stack<int> free = new();
    private long sequence;

    internal TimerScheduler(Engine engine) => this.engine = engine;

    public int RunningCount { get; private set; }

    internal TimerHandle Schedule(Component? owner, Action action, float delaySeconds, float intervalSeconds)
    {
        int index;
        if (free.Count > 0) index = free.Pop();
        else { index = entries.Count; entries.Add(new Entry()); }
        var e = entries[index];
        e.Owner = owner;
        e.Action = action;
        e.Due = engine.Clock.GameTime + Math.Max(0f, delaySeconds);
        e.Interval = intervalSeconds;
        e.Sequence = sequence++;
        e.Live = true;
        RunningCount++;
        return new TimerHandle(this, index, e.Generation);
    }

    /// <summary>A call owned by nobody (engine services).</summary>
    public TimerHandle Schedule(Action action, float delaySeconds) => Schedule(null, action, delaySeconds, -1f);

    internal bool IsRunning(int index, int generation) => index < entries.Count && entries[index].Live && entries[index].Generation == generation;

    internal void Stop(int index, int generation)
    {
        if (IsRunning(index, generation)) Free(index);
    }

    internal void StopAll(Component owner)
    {
        if (RunningCount == 0) return;
        for (int i = 0; i < entries.Count; i++) if (entries[i].Live && entries[i].Owner == owner) Free(i);
    }

    internal void Tick()
    {
        if (RunningCount == 0) return;
        double now = engine.Clock.GameTime;
        long frame = engine.Clock.FrameCount;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (!e.Live || e.Due > now || e.RanFrame == frame + 1 /* stored +1 so that 0 means never */) continue;
                if (best < 0 || e.Due < entries[best].Due || (e.Due == entries[best].Due && e.Sequence < entries[best].Sequence)) best = i;
            }
            if (best < 0) return;
            var entry = entries[best];
            var action = entry.Action!;
            if (entry.Interval > 0)
            {
                entry.Due += entry.Interval;
                if (entry.Due <= now) entry.Due = now + entry.Interval; // no burst after a stall
                entry.RanFrame = frame + 1;
            }
            else Free(best);
            try { action(); }
            catch (Exception ex) when (!engine.Options.RethrowExceptions)
            {
                engine.Log.Error($"Timed call of {entry.Owner?.ToString() ?? "engine"}: {ex}");
            }
        }
    }

    private void Free(int index)
    {
        var e = entries[index];
        e.Live = false;
        e.Generation++;
        e.Action = null;
        e.Owner = null;
        free.Push(index);
        RunningCount--;
    }

    private sealed class Entry
    {
        public Component? Owner;
        public Action? Action;
        public double Due;
        public float Interval;
        public long Sequence;
        public bool Live;
        public int Generation;
        public long RanFrame;
    }
}
