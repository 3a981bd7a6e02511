namespace Corvane.Platform.Core;

/// <summary>
/// Runs staged routines between the every-frame updates and the timed calls, in the order they were started.
/// Slots are reused, so running routines allocate nothing per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly List<Slot> slots = new();
    private readonly Stack<int> free = new();
    private readonly List<int> order = new();
    private bool orderHasHoles;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    public int RunningCount { get; private set; }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        if (!owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Routine not started: {owner} is inactive.");
            return default;
        }
        int index;
        if (free.Count > 0) index = free.Pop();
        else { index = slots.Count; slots.Add(new Slot()); }
        var slot = slots[index];
        slot.Owner = owner;
        slot.Running = true;
        slot.Stack.Clear();
        slot.Stack.Push(routine);
        order.Add(index);
        RunningCount++;
        var handle = new RoutineHandle(this, index, slot.Generation);
        Advance(index, slot);
        return handle;
    }

    internal bool IsRunning(int index, int generation) =>
        index >= 0 && index < slots.Count && slots[index].Generation == generation && slots[index].Running;

    internal void Stop(int index, int generation)
    {
        if (IsRunning(index, generation)) End(index, slots[index]);
    }

    internal void StopAll(Component owner)
    {
        if (RunningCount == 0) return;
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Running && slots[i].Owner == owner) End(i, slots[i]);
    }

    internal void Tick()
    {
        var clock = engine.Clock;
        int count = order.Count; // routines started during this pass wait for the next frame
        for (int k = 0; k < count; k++)
        {
            int index = order[k];
            if (index < 0) continue;
            var slot = slots[index];
            if (!slot.Running || slot.StartedFrame == clock.FrameCount && slot.WaitKind == WaitKind.Frame) continue;
            bool ready = slot.WaitKind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => clock.GameTime >= slot.ResumeAt,
                WaitKind.RealSeconds => clock.RealTime >= slot.ResumeAt,
                WaitKind.Until => Check(slot, true),
                WaitKind.While => Check(slot, false),
                WaitKind.Handle => !slot.Awaited.IsRunning,
                WaitKind.Run => !RunGoesOn(slot),
                _ => true,
            };
            if (ready) Advance(index, slot);
        }
        if (orderHasHoles)
        {
            order.RemoveAll(static i => i < 0);
            orderHasHoles = false;
        }
    }

    private static bool RunGoesOn(Slot slot) => slot.AwaitedRun is { } run && run.IsRunning(slot.AwaitedRunGeneration);

    private bool Check(Slot slot, bool until)
    {
        try { return slot.Condition!() == until; }
        catch (Exception e) when (!engine.Options.RethrowExceptions)
        {
            engine.Log.Error($"Routine of {slot.Owner}: {e}");
            return true;
        }
    }

    /// <summary>Steps the innermost routine until it yields a wait that is not met yet.</summary>
    private void Advance(int index, Slot slot)
    {
        int generation = slot.Generation;
        while (slot.Running && slot.Generation == generation)
        {
            var top = slot.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (!engine.Options.RethrowExceptions)
            {
                engine.Log.Error($"Routine of {slot.Owner}: {e}");
                End(index, slot);
                return;
            }
            if (!slot.Running || slot.Generation != generation) return; // stopped from inside
            if (!more)
            {
                slot.Stack.Pop();
                if (slot.Stack.Count == 0) { End(index, slot); return; }
                continue; // the parent resumes in the same frame
            }
            var wait = top.Current;
            slot.WaitKind = wait.Kind;
            slot.Condition = wait.Condition;
            slot.StartedFrame = engine.Clock.FrameCount;
            switch (wait.Kind)
            {
                case WaitKind.Nested:
                    if (wait.Nested is not null) slot.Stack.Push(wait.Nested);
                    continue;
                case WaitKind.Seconds:
                    slot.ResumeAt = engine.Clock.GameTime + wait.Duration;
                    if (wait.Duration <= 0) { slot.WaitKind = WaitKind.Frame; }
                    return;
                case WaitKind.RealSeconds:
                    slot.ResumeAt = engine.Clock.RealTime + wait.Duration;
                    return;
                case WaitKind.Handle:
                    slot.Awaited = wait.Handle;
                    if (!wait.Handle.IsRunning) continue;
                    return;
                case WaitKind.Run:
                    slot.AwaitedRun = wait.Run;
                    slot.AwaitedRunGeneration = wait.RunGeneration;
                    if (!RunGoesOn(slot)) continue;
                    return;
                case WaitKind.Until:
                case WaitKind.While:
                    if (Check(slot, wait.Kind == WaitKind.Until)) continue;
                    return;
                default:
                    return;
            }
        }
    }

    private void End(int index, Slot slot)
    {
        slot.Running = false;
        slot.Generation++;
        slot.Owner = null;
        slot.Condition = null;
        slot.Awaited = default;
        slot.AwaitedRun = null;
        while (slot.Stack.Count > 0) slot.Stack.Pop().Dispose();
        free.Push(index);
        int pos = order.IndexOf(index);
        if (pos >= 0) { order[pos] = -1; orderHasHoles = true; }
        RunningCount--;
    }

    private sealed class Slot
    {
        public readonly Stack<IEnumerator<Wait>> Stack = new();
        public Component? Owner;
        public bool Running;
        public int Generation;
        public WaitKind WaitKind;
        public double ResumeAt;
        public Func<bool>? Condition;
        public RoutineHandle Awaited;
        public IRunningCheck? AwaitedRun;
        public int AwaitedRunGeneration;
        public long StartedFrame;
    }
}
