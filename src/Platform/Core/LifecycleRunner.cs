using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Platform.Core;

/// <summary>
/// Runs the components' hooks in the documented order (see <see cref="Component"/>), keeps the lists of components that
/// take part in updates, and performs the deferred destructions at the end of the frame.
/// </summary>
internal sealed class LifecycleRunner
{
    private static readonly ConcurrentDictionary<Type, HookMask> hookCache = new();

    private readonly Engine engine;
    private readonly UpdateList updates = new(static (c, i) => c.UpdateSlot = i);
    private readonly UpdateList fixedUpdates = new(static (c, i) => c.FixedSlot = i);
    private readonly UpdateList lateUpdates = new(static (c, i) => c.LateSlot = i);
    private readonly UpdateList pauseListeners = new(static (c, i) => c.PauseSlot = i);
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<Component> batchQueue = new();
    private readonly List<GameObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private int batchDepth;

    public LifecycleRunner(Engine engine) => this.engine = engine;

    public int UpdatingCount => updates.Count;

    /// <summary>Defers creation hooks until the returned scope ends, so that they run when the whole batch is live.</summary>
    public BatchScope Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Hooks may add more components; those run at once since the batch is over.
        for (int i = 0; i < batchQueue.Count; i++)
        {
            var c = batchQueue[i];
            if (c.GameObject.ActiveInHierarchy && !c.IsDestroyRequested) Activate(c);
        }
        batchQueue.Clear();
    }

    public void Activate(Component c)
    {
        if (c.State == ComponentState.Destroyed || c.LiveEnabled) return;
        if (c.GameObject.Scene?.HeldActivations is { } held) { if (!held.Contains(c)) held.Add(c); return; }
        if (batchDepth > 0) { if (!batchQueue.Contains(c)) batchQueue.Add(c); return; }
        if (c.State == ComponentState.Created)
        {
            c.State = ComponentState.Awoken;
            Guard(c, static x => x.RunAwake());
            // Awake may have deactivated the object or disabled the component.
            if (!c.GameObject.ActiveInHierarchy || c.State == ComponentState.Destroyed) return;
        }
        if (!c.Enabled || c.LiveEnabled) return;
        c.LiveEnabled = true;
        var hooks = HooksOf(c.GetType());
        if ((hooks & HookMask.Update) != 0) updates.Add(c, ref c.UpdateSlot);
        if ((hooks & HookMask.FixedUpdate) != 0) fixedUpdates.Add(c, ref c.FixedSlot);
        if ((hooks & HookMask.LateUpdate) != 0) lateUpdates.Add(c, ref c.LateSlot);
        if ((hooks & HookMask.ApplicationPause) != 0) pauseListeners.Add(c, ref c.PauseSlot);
        if (c.State == ComponentState.Awoken && !c.StartQueued) { c.StartQueued = true; startQueue.Add(c); }
        Guard(c, static x => x.RunOnEnable());
    }

    /// <summary>The object went inactive: disable hooks and stop its routines.</summary>
    public void Deactivate(Component c)
    {
        if (batchDepth > 0) batchQueue.Remove(c);
        c.GameObject.Scene?.HeldActivations?.Remove(c);
        DisableOnly(c);
        engine.Routines.StopAll(c);
    }

    public void DisableOnly(Component c)
    {
        if (!c.LiveEnabled) return;
        c.LiveEnabled = false;
        updates.Remove(ref c.UpdateSlot);
        fixedUpdates.Remove(ref c.FixedSlot);
        lateUpdates.Remove(ref c.LateSlot);
        pauseListeners.Remove(ref c.PauseSlot);
        Guard(c, static x => x.RunOnDisable());
    }

    public void RunStarts()
    {
        // Components enabled by a Start get theirs in the same phase.
        while (startQueue.Count > 0)
        {
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                c.StartQueued = false;
                if (c.State != ComponentState.Awoken) continue;
                if (!c.LiveEnabled) continue; // re-queued when enabled again
                c.State = ComponentState.Started;
                Guard(c, static x => x.RunStart());
            }
            startBatch.Clear();
        }
    }

    public void RunUpdates(bool paused = false) => Run(updates, HookMask.Update, paused);
    public void RunFixedUpdates() => Run(fixedUpdates, HookMask.FixedUpdate);
    public void RunLateUpdates(bool paused = false) => Run(lateUpdates, HookMask.LateUpdate, paused);

    /// <summary>Tells every listening component that the app paused or resumed; components enabled meanwhile wait for the next change.</summary>
    public void RaiseApplicationPause(bool paused)
    {
        int count = pauseListeners.Count;
        for (int i = 0; i < count; i++)
        {
            if (pauseListeners[i] is not { State: not ComponentState.Destroyed } c) continue;
            try { c.RunOnApplicationPause(paused); }
            catch (Exception e) when (!engine.Options.RethrowExceptions)
            {
                engine.Log.Error($"{c}: {e}");
            }
        }
        pauseListeners.Compact();
    }

    private void Run(UpdateList list, HookMask hook, bool paused = false)
    {
        list.SortIfNeeded();
        int count = list.Count; // components enabled during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || c.State != ComponentState.Started) continue;
            if (paused && !c.UpdatesWhilePaused) continue;
            try
            {
                switch (hook)
                {
                    case HookMask.Update: c.RunUpdate(); break;
                    case HookMask.FixedUpdate: c.RunFixedUpdate(); break;
                    default: c.RunLateUpdate(); break;
                }
            }
            catch (Exception e) when (!engine.Options.RethrowExceptions)
            {
                engine.Log.Error($"{c}: {e}");
            }
        }
        list.Compact();
    }

    public void QueueDestroy(GameObject obj) => destroyObjects.Add(obj);
    public void QueueDestroy(Component c) => destroyComponents.Add(c);

    public void FlushDestroyed()
    {
        for (int i = 0; i < destroyComponents.Count; i++) DestroyComponent(destroyComponents[i], true);
        destroyComponents.Clear();
        // Destructions asked for by OnDestroy hooks happen in the same flush.
        for (int i = 0; i < destroyObjects.Count; i++) DestroyNow(destroyObjects[i]);
        destroyObjects.Clear();
    }

    public void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyRequested = true;
        DestroyTree(obj);
        if (obj.Transform.Parent is null) obj.Scene?.RemoveRoot(obj);
        obj.Transform.DetachAllForDestroy();
    }

    private void DestroyTree(GameObject obj)
    {
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyTree(obj.Transform.GetChild(i).GameObject);
        var list = obj.Components;
        for (int i = list.Count - 1; i >= 0; i--) DestroyComponent(list[i], false);
        obj.IsDestroyed = true;
        obj.IsDestroyRequested = true;
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.State == ComponentState.Destroyed) return;
        c.IsDestroyRequested = true;
        DisableOnly(c);
        engine.Routines.StopAll(c);
        engine.Timers.StopAll(c);
        bool wasAwoken = c.State != ComponentState.Created;
        c.State = ComponentState.Destroyed;
        if (wasAwoken) Guard(c, static x => x.RunOnDestroy());
        if (detach) c.GameObject.RemoveComponent(c);
    }

    private void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) when (!engine.Options.RethrowExceptions)
        {
            engine.Log.Error($"{c}: {e}");
        }
    }

    private static HookMask HooksOf(Type type) => hookCache.GetOrAdd(type, static t =>
    {
        HookMask mask = 0;
        if (Overrides(t, "Update")) mask |= HookMask.Update;
        if (Overrides(t, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(t, "LateUpdate")) mask |= HookMask.LateUpdate;
        if (OverridesPause(t)) mask |= HookMask.ApplicationPause;
        return mask;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    private static bool OverridesPause(Type t)
    {
        var m = t.GetMethod("OnApplicationPause", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(bool)]);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    [Flags]
    private enum HookMask { Update = 1, FixedUpdate = 2, LateUpdate = 4, ApplicationPause = 8 }

    /// <summary>Components in update order with holes for removals, compacted after each pass.</summary>
    private sealed class UpdateList
    {
        private readonly List<Component?> items = new();
        private readonly Action<Component, int> setSlot;
        private bool needsSort, hasHoles;

        public UpdateList(Action<Component, int> setSlot) => this.setSlot = setSlot;

        public int Count => items.Count;
        public Component? this[int i] => items[i];

        public void Add(Component c, ref int slot)
        {
            if (items.Count > 0 && items[^1] is { } last && last.UpdateOrder > c.UpdateOrder) needsSort = true;
            slot = items.Count;
            items.Add(c);
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            items[slot] = null;
            slot = -1;
            hasHoles = true;
        }

        public void SortIfNeeded()
        {
            if (!needsSort) return;
            needsSort = false;
            Compact();
            // Stable by order: insertion sort keeps equal orders in enabling order.
            for (int i = 1; i < items.Count; i++)
            {
                var x = items[i]!;
                int j = i - 1;
                while (j >= 0 && items[j]!.UpdateOrder > x.UpdateOrder) { items[j + 1] = items[j]; j--; }
                items[j + 1] = x;
            }
            Reslot();
        }

        public void Compact()
        {
            if (!hasHoles) return;
            hasHoles = false;
            int w = 0;
            for (int r = 0; r < items.Count; r++) if (items[r] is { } c) items[w++] = c;
            items.RemoveRange(w, items.Count - w);
            Reslot();
        }

        private void Reslot()
        {
            for (int i = 0; i < items.Count; i++) setSlot(items[i]!, i);
        }
    }
}

internal readonly struct BatchScope : IDisposable
{
    private readonly LifecycleRunner runner;
    public BatchScope(LifecycleRunner runner) => this.runner = runner;
    public void Dispose() => runner.EndBatch();
}
