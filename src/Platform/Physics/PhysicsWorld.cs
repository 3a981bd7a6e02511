using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Platform.Core;

namespace Corvane.Platform.Physics;

/// <summary>
/// The live colliders of one engine and their trigger overlaps, found and reported at every physics step after the
/// components' own physics step and after the rigid-body <see cref="Simulation"/> has moved the bodies and reported
/// its contacts. Created with the first collider or body that is enabled.
/// </summary>
internal sealed class PhysicsWorld : IFrameSystem
{
    private readonly Engine engine;
    private readonly List<Collider> colliders = new(); // by sequence: the order of query results
    private readonly List<Collider> sweep = new();     // by the left edge of the world bounds
    private List<TriggerPair> entered = new();
    private List<TriggerPair> carried = new();
    private readonly List<TriggerPair> found = new();
    private int lastSequence;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private float? groundHeight = 0f;

    private PhysicsWorld(Engine engine) => this.engine = engine;

    public static PhysicsWorld For(Engine engine) => engine.GetService(static e =>
    {
        var world = new PhysicsWorld(e);
        e.AddFixedSystem(world);
        return world;
    });

    public void Register(Collider collider)
    {
        var entry = collider.Entry;
        if (entry.IsRegistered) return;
        if (entry.Sequence == 0) entry.Sequence = ++lastSequence;
        entry.Registration++;
        entry.IsRegistered = true;
        int at = colliders.Count;
        while (at > 0 && colliders[at - 1].Entry.Sequence > entry.Sequence) at--;
        colliders.Insert(at, collider);
        sweep.Add(collider);
        Simulation?.Rehome(collider);
    }

    /// <summary>Takes the collider out at once; its overlaps end at the next step.</summary>
    public void Unregister(Collider collider)
    {
        var entry = collider.Entry;
        if (!entry.IsRegistered) return;
        entry.IsRegistered = false;
        colliders.Remove(collider);
        sweep.Remove(collider);
        Simulation?.Rehome(collider);
    }

    /// <summary>
    /// The rigid-body simulation, made with the first enabled body or joint and dropped (its memory freed) when the
    /// last of them goes, so that an engine without bodies costs nothing.
    /// </summary>
    public Simulation? Simulation { get; private set; }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (Simulation is not null) Simulation.Gravity = value;
        }
    }

    public float? GroundHeight
    {
        get => groundHeight;
        set
        {
            groundHeight = value is { } h && float.IsFinite(h) ? h : null;
            if (Simulation is not null) Simulation.GroundHeight = groundHeight;
        }
    }

    public Simulation EnsureSimulation()
    {
        if (Simulation is null)
        {
            Simulation = new Simulation(engine) { Gravity = gravity, GroundHeight = groundHeight };
            for (int i = 0; i < colliders.Count; i++) Simulation.Rehome(colliders[i]);
        }
        return Simulation;
    }

    /// <summary>
    /// Makes the simulation now and keeps it, idle, until its first body or joint arrives: a loading screen prepares
    /// it so that the first scene with bodies finds its pools filled instead of filling them in its first frame.
    /// </summary>
    public void Prepare()
    {
        EnsureSimulation();
        keptUntilFirstBody = true;
        // The trigger pass sorts its pairs with the runtime's generic sort, whose small-list path is only compiled at
        // its first real call: four pairs take that path.
        new TriggerPair[4].AsSpan().Sort();
    }

    private bool keptUntilFirstBody;

    public void AddBody(Rigidbody body)
    {
        keptUntilFirstBody = false;
        EnsureSimulation().AddBody(body, colliders);
    }

    public void RemoveBody(Rigidbody body)
    {
        Simulation?.RemoveBody(body, colliders);
        DropIfIdle();
    }

    public void ForgetBody(Rigidbody body) => Simulation?.ForgetBody(body);

    public void AddJoint(ConfigurableJoint joint)
    {
        keptUntilFirstBody = false;
        EnsureSimulation().AddJoint(joint);
    }

    public void RemoveJoint(ConfigurableJoint joint)
    {
        Simulation?.RemoveJoint(joint);
        DropIfIdle();
    }

    private void DropIfIdle()
    {
        if (keptUntilFirstBody || Simulation is not { IsIdle: true } simulation) return;
        for (int i = 0; i < colliders.Count; i++) simulation.Forget(colliders[i]);
        simulation.Dispose();
        Simulation = null;
    }

    void IFrameSystem.Tick(float deltaSeconds)
    {
        if (Simulation is { } simulation)
        {
            simulation.Step(deltaSeconds);
            DropIfIdle();
        }
        FindOverlaps();
        Report();
    }

    private void FindOverlaps()
    {
        for (int i = 0; i < sweep.Count; i++)
        {
            var c = sweep[i];
            c.UpdateWorldShape().Body = c.AttachedRigidbody;
        }
        SortSweep();

        found.Clear();
        for (int i = 0; i < sweep.Count; i++)
        {
            var a = sweep[i];
            var ea = a.Entry;
            float right = ea.Shape.Bounds.Max.X;
            for (int j = i + 1; j < sweep.Count; j++)
            {
                var b = sweep[j];
                var eb = b.Entry;
                if (eb.Shape.Bounds.Min.X > right) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                // Scenery never overlaps scenery, and the colliders of one body never overlap each other.
                if (ea.Body == eb.Body) continue;
                if (!Intersections.Overlap(ea.Shape, eb.Shape)) continue;
                bool aLeads = a.IsTrigger && (!b.IsTrigger || ea.Sequence < eb.Sequence);
                found.Add(aLeads ? new TriggerPair(a, b) : new TriggerPair(b, a));
            }
        }
        CollectionsMarshal.AsSpan(found).Sort();
    }

    // Insertion sort: bodies move little between steps, so the list is nearly sorted already.
    private void SortSweep()
    {
        for (int i = 1; i < sweep.Count; i++)
        {
            var c = sweep[i];
            float key = c.Entry.Shape.Bounds.Min.X;
            int j = i - 1;
            while (j >= 0 && sweep[j].Entry.Shape.Bounds.Min.X > key)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }
            sweep[j + 1] = c;
        }
    }

    /// <summary>
    /// Walks last step's entered pairs and this step's overlaps together in key order. Callbacks may enable, disable or
    /// destroy anything: the walk reads only its own lists, and a pair with a side no longer live only exits.
    /// </summary>
    private void Report()
    {
        carried.Clear();
        int i = 0, j = 0;
        while (i < entered.Count || j < found.Count)
        {
            if (j == found.Count || (i < entered.Count && entered[i].Key < found[j].Key))
            {
                Deliver(Callback.Exit, entered[i++]);
            }
            else if (i == entered.Count || found[j].Key < entered[i].Key)
            {
                Begin(found[j++]);
            }
            else
            {
                var before = entered[i++];
                var now = found[j++];
                if (before.IsSameOverlap(now) && now.IsLive)
                {
                    carried.Add(before);
                    Deliver(Callback.Stay, before);
                }
                else
                {
                    Deliver(Callback.Exit, before);
                    Begin(now);
                }
            }
        }
        (entered, carried) = (carried, entered);
    }

    private void Begin(in TriggerPair pair)
    {
        if (!pair.IsLive) return;
        // Carried once entered, so that an enter is always followed by exactly one exit.
        carried.Add(pair);
        Deliver(Callback.Enter, pair);
        if (pair.IsLive) Deliver(Callback.Stay, pair);
    }

    private void Deliver(Callback kind, in TriggerPair pair)
    {
        DeliverTo(kind, pair.Trigger.GameObject, pair.Other);
        DeliverTo(kind, pair.Other.GameObject, pair.Trigger);
    }

    private void DeliverTo(Callback kind, GameObject target, Collider other)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Callback.Enter: (c as ITriggerEnterHandler)?.OnTriggerEnter(other); break;
                    case Callback.Stay: (c as ITriggerStayHandler)?.OnTriggerStay(other); break;
                    default: (c as ITriggerExitHandler)?.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) when (!engine.Options.RethrowExceptions)
            {
                engine.Log.Error($"{c}: {e}");
            }
        }
    }

    /// <summary>Clears <paramref name="results"/>, then adds the colliders that overlap the shape, in sequence order.</summary>
    public int Overlap(in WorldShape query, List<Collider> results, bool includeTriggers)
    {
        results.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (Intersections.Overlap(query, c.WorldShape)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Nearest hit along a unit direction; of equal distances the earlier collider in sequence wins.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers)
    {
        hit = default;
        Collider? best = null;
        float bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (!Intersections.Ray(c.WorldShape, origin, direction, bestDistance, out float distance, out var normal)) continue;
            if (best is not null && distance >= bestDistance) continue;
            best = c;
            bestDistance = distance;
            bestNormal = normal;
        }
        if (best is null) return false;
        hit = new RaycastHit(best, origin + direction * bestDistance, bestNormal, bestDistance);
        return true;
    }

    private enum Callback { Enter, Stay, Exit }
}
