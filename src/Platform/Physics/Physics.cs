using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Physics;

/// <summary>
/// Queries against the colliders of the current engine, and the rules of trigger overlaps.
/// </summary>
/// <remarks>
/// <para>Overlaps are found at every physics step (50 Hz), after the components' <c>FixedUpdate</c>, from the
/// placements as they are then. A pair is a trigger and another enabled collider (a trigger too, or not) where at least
/// one side has an <see cref="Collider.AttachedRigidbody"/> and the two do not share one. Touching counts as overlapping.</para>
/// <para>Per pair: <see cref="ITriggerEnterHandler"/> at the first step of an overlap, then <see cref="ITriggerStayHandler"/>
/// at that step and every later step of it; <see cref="ITriggerExitHandler"/> at the first step where the two no longer
/// overlap or either side has been disabled since (a destruction disables at the end of its frame). A side disabled and
/// enabled again between two steps exits and enters again. Calls go to the enabled components of both objects, the
/// trigger's object first, each receiving the collider of the other side.</para>
/// <para>Order within a step: pairs by the trigger's sequence, then the other side's; a collider's sequence is fixed
/// when it is first enabled and kept through later disables (so a pooled object keeps its place). Of two triggers, the
/// one with the lower sequence leads the pair. Each pair's calls are made before the next pair's.</para>
/// <para>Callbacks may enable, disable, move or destroy anything. A collider disabled during a step's calls gets no
/// further enter or stay calls; its exits come in that step or the next. Colliders enabled during them take part from
/// the next step.</para>
/// <para>Queries read the placements as they are at the call; they see only enabled colliders (dynamic bodies have
/// written their simulated poses into their transforms by then). The built-in ground is not among them.</para>
/// <para>Solid colliders (not triggers) also take part in the rigid-body simulation, stepped just before the overlaps
/// are found: see <see cref="Rigidbody"/>, <see cref="ConfigurableJoint"/>, <see cref="ICollisionEnterHandler"/> and
/// <see cref="ICollisionExitHandler"/>.</para>
/// </remarks>
public static class Physics
{
    /// <summary>Bodies that sink below this height (world units) are put to sleep.</summary>
    public const float FallLimit = -50f;

    /// <summary>Gravity of the current engine's simulation, in metres per second squared; (0, −9.81, 0) at first.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.For(Engine.Current).Gravity;
        set => PhysicsWorld.For(Engine.Current).Gravity = value;
    }

    /// <summary>
    /// Height of the built-in ground of the current engine's simulation: an endless solid floor, 0 at first, that only
    /// bodies meet (it takes part in no query and no trigger). Null removes it.
    /// </summary>
    public static float? GroundHeight
    {
        get => PhysicsWorld.For(Engine.Current).GroundHeight;
        set => PhysicsWorld.For(Engine.Current).GroundHeight = value;
    }

    /// <summary>
    /// Makes the current engine's simulation now, with its one-time warm-up (tens of milliseconds), instead of when the
    /// first body arrives; a loading screen calls it so that the first scene with bodies does not pay for it.
    /// </summary>
    /// <remarks>The simulation is kept while idle until the first body or joint arrives.</remarks>
    public static void Prepare() => PhysicsWorld.For(Engine.Current).Prepare();

    /// <summary>
    /// Runs a throwaway simulation's warm-up on the calling thread, so that the code <see cref="Prepare"/> and the first
    /// bodies run is compiled by then: for a worker while a loading screen shows. The simulation is let go at once;
    /// <paramref name="engine"/> is only named, nothing of it is touched.
    /// </summary>
    public static void CompileAhead(Engine engine)
    {
        using var scratch = new Simulation(engine);
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders that overlap the box, in sequence order.</summary>
    /// <param name="halfExtents">Half the box's edge lengths, in world units.</param>
    /// <param name="rotation">Normalized here; the zero quaternion counts as no turn.</param>
    /// <returns>The number of colliders found.</returns>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, bool includeTriggers = true)
    {
        var turn = rotation.LengthSquared() > 0f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        return Overlap(WorldShape.Box(center, turn, halfExtents), results, includeTriggers);
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders that overlap the sphere, in sequence order.</summary>
    /// <returns>The number of colliders found.</returns>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
        => Overlap(WorldShape.Sphere(center, radius), results, includeTriggers);

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> world units. Colliders that contain
    /// the origin are not hit. False for a zero direction.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 0f) || !(maxDistance >= 0f)) return false;
        var world = Engine.Current.FindService<PhysicsWorld>();
        return world is not null && world.Raycast(origin, direction / length, maxDistance, out hit, includeTriggers);
    }

    private static int Overlap(in WorldShape query, List<Collider> results, bool includeTriggers)
    {
        var world = Engine.Current.FindService<PhysicsWorld>();
        if (world is not null) return world.Overlap(query, results, includeTriggers);
        results.Clear();
        return 0;
    }
}
