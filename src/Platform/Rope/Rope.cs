using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rope;

/// <summary>
/// A position-based rope of particles in world space, stepped after every other late update so that it reads the
/// final placements of its pins' targets. Structural elements join consecutive particles; distance constraints keep
/// each element at its rest length times <see cref="StretchingScale"/>, bending constraints keep the turn at every
/// particle under <see cref="MaxBending"/>. Constraints are derived from the elements when a blueprint is taken and by
/// <see cref="RebuildConstraintsFromElements"/>, so a <see cref="Tear"/> separates the halves only after that call.
/// </summary>
public sealed class Rope : Component
{
    /// <summary>Copies a tear can make; each tear uses one.</summary>
    public const int SpareParticles = 8;

    private const float MaxSubstepSeconds = 1f / 60f;
    private const int MaxSubsteps = 8;

    private float[] x = [], y = [], z = [];
    private float[] px = [], py = [], pz = [];
    private float[] invMass = [], weight = [], radius = [];
    private Color[] color = [];
    private int[] elementA = [], elementB = [];
    private float[] elementRest = [];
    private int[] distanceA = [], distanceB = [];
    private float[] distanceRest = [];
    private int[] bendA = [], bendB = [], bendC = [];
    private int distanceCount, bendCount, capacity;
    private RopeBlueprint? blueprint;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Damping { get; set; } = 0.6f;

    /// <summary>Constraint passes per substep (a substep is at most 1/60 s).</summary>
    public int Iterations { get; set; } = 12;

    /// <summary>Factor on the rest length of every element; below 1 pulls the rope taut between its pins.</summary>
    public float StretchingScale { get; set; } = 1f;

    /// <summary>Largest turn in radians between consecutive elements; π or more leaves bending free.</summary>
    public float MaxBending { get; set; } = MathF.PI;

    /// <summary>World height of the ground that particles rest on, at their radius above it.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Fraction of the sliding speed a particle on the ground loses per substep.</summary>
    public float GroundFriction { get; set; } = 0.3f;

    /// <summary>Speed limit in units per second: keeps a yanked rope from exploding.</summary>
    public float MaxSpeed { get; set; } = 40f;

    public List<RopePinBatch> PinBatches { get; } = new();

    public RopePathSmoother PathSmoother { get; } = new();

    /// <summary>Live particles: the blueprint's and the copies made by tears.</summary>
    public int ParticleCount { get; private set; }

    public int ElementCount { get; private set; }

    /// <summary>Bumped when the elements change (new blueprint, tear): renderers rebuild their topology.</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>
    /// The generated blueprint the rope is made from, placed by this object's transform at the moment it is set.
    /// Null empties the rope. Pins stay and apply to the new particles by index.
    /// </summary>
    public RopeBlueprint? Blueprint
    {
        get => blueprint;
        set
        {
            if (value is { IsGenerated: false }) throw new InvalidOperationException("The blueprint has not been generated.");
            blueprint = value;
            Load(value);
        }
    }

    public override int UpdateOrder => 1000;

    public Vector3 ParticlePosition(int particle) => new(x[particle], y[particle], z[particle]);

    public float ParticleRadius(int particle) => radius[particle];

    public Color ParticleColor(int particle) => color[particle];

    public bool IsPinned(int particle)
    {
        for (int b = 0; b < PinBatches.Count; b++)
        {
            var batch = PinBatches[b];
            for (int k = 0; k < batch.ActiveCount; k++)
                if (batch.ParticleAt(k) == particle && !batch.TargetAt(k).GameObject.IsDestroyed) return true;
        }
        return false;
    }

    public int ElementParticleA(int element) => elementA[element];

    public int ElementParticleB(int element) => elementB[element];

    public float ElementRestLength(int element) => elementRest[element];

    /// <summary>
    /// Gives an element a new rest length (world units, before <see cref="StretchingScale"/>); it takes effect at the
    /// next <see cref="RebuildConstraintsFromElements"/>. Out-of-range elements and lengths that are not positive and
    /// finite are ignored.
    /// </summary>
    public void SetElementRestLength(int element, float length)
    {
        if ((uint)element >= (uint)ElementCount || !(length > 0f) || !float.IsFinite(length)) return;
        elementRest[element] = length;
    }

    /// <summary>
    /// Splits the rope at the start of <paramref name="element"/>: its first particle is copied and the element takes the
    /// copy. Refused (false) for the first element, an element already split there, an index out of range or when the
    /// spare particles are used up.
    /// </summary>
    public bool Tear(int element)
    {
        if (element <= 0 || element >= ElementCount) return false;
        if (elementB[element - 1] != elementA[element] || ParticleCount >= capacity) return false;
        int source = elementA[element], copy = ParticleCount++;
        x[copy] = x[source]; y[copy] = y[source]; z[copy] = z[source];
        px[copy] = px[source]; py[copy] = py[source]; pz[copy] = pz[source];
        invMass[copy] = invMass[source];
        radius[copy] = radius[source];
        color[copy] = color[source];
        elementA[element] = copy;
        TopologyVersion++;
        return true;
    }

    public void RebuildConstraintsFromElements()
    {
        distanceCount = ElementCount;
        Array.Copy(elementA, distanceA, ElementCount);
        Array.Copy(elementB, distanceB, ElementCount);
        Array.Copy(elementRest, distanceRest, ElementCount);
        bendCount = 0;
        for (int e = 1; e < ElementCount; e++)
        {
            if (elementB[e - 1] != elementA[e]) continue;
            bendA[bendCount] = elementA[e - 1];
            bendB[bendCount] = elementA[e];
            bendC[bendCount] = elementB[e];
            bendCount++;
        }
    }

    protected override void LateUpdate() => Simulate(Engine.Clock.DeltaTime);

    /// <summary>Advances the rope by <paramref name="deltaSeconds"/>, in substeps of at most 1/60 s.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (ParticleCount == 0 || !(deltaSeconds > 0f)) return;
        int substeps = Math.Clamp((int)MathF.Ceiling(deltaSeconds / MaxSubstepSeconds - 1e-4f), 1, MaxSubsteps);
        float h = deltaSeconds / substeps;
        float keep = MathF.Max(0f, 1f - Damping * h);
        float maxStep = MaxSpeed * h;
        var g = Gravity * (h * h);
        for (int s = 0; s < substeps; s++)
        {
            Array.Copy(invMass, weight, ParticleCount);
            MovePins(substeps - s);
            for (int i = 0; i < ParticleCount; i++)
            {
                if (weight[i] == 0f) continue;
                float vx = (x[i] - px[i]) * keep, vy = (y[i] - py[i]) * keep, vz = (z[i] - pz[i]) * keep;
                float speed2 = vx * vx + vy * vy + vz * vz;
                if (speed2 > maxStep * maxStep)
                {
                    float k = maxStep / MathF.Sqrt(speed2);
                    vx *= k; vy *= k; vz *= k;
                }
                px[i] = x[i]; py[i] = y[i]; pz[i] = z[i];
                x[i] += vx + g.X; y[i] += vy + g.Y; z[i] += vz + g.Z;
            }
            for (int it = 0; it < Iterations; it++)
            {
                SolveDistances();
                if (MaxBending < MathF.PI) SolveBending(MathF.Cos(MaxBending));
            }
            CollideGround();
        }
        KeepFinite();
    }

    private void Load(RopeBlueprint? source)
    {
        int count = source?.ParticleCount ?? 0;
        capacity = count + SpareParticles;
        Grow(ref x, capacity); Grow(ref y, capacity); Grow(ref z, capacity);
        Grow(ref px, capacity); Grow(ref py, capacity); Grow(ref pz, capacity);
        Grow(ref invMass, capacity); Grow(ref weight, capacity); Grow(ref radius, capacity); Grow(ref color, capacity);
        int elements = Math.Max(count - 1, 0);
        Grow(ref elementA, elements); Grow(ref elementB, elements); Grow(ref elementRest, elements);
        Grow(ref distanceA, elements); Grow(ref distanceB, elements); Grow(ref distanceRest, elements);
        Grow(ref bendA, elements); Grow(ref bendB, elements); Grow(ref bendC, elements);

        ParticleCount = count;
        ElementCount = elements;
        if (source is not null)
        {
            var toWorld = Transform.LocalToWorld;
            var positions = source.Positions;
            var masses = source.Masses;
            for (int i = 0; i < count; i++)
            {
                var p = Vector3.Transform(positions[i], toWorld);
                x[i] = px[i] = p.X; y[i] = py[i] = p.Y; z[i] = pz[i] = p.Z;
                invMass[i] = masses[i] > 0f ? 1f / masses[i] : 0f;
                radius[i] = source.Radii[i];
                color[i] = source.Colors[i];
            }
            for (int e = 0; e < elements; e++)
            {
                elementA[e] = e;
                elementB[e] = e + 1;
                elementRest[e] = MathF.Sqrt(DistanceSquared(e, e + 1));
            }
        }
        TopologyVersion++;
        RebuildConstraintsFromElements();
    }

    /// <summary>Pinned particles reach their targets over the remaining substeps and weigh nothing meanwhile.</summary>
    private void MovePins(int substepsLeft)
    {
        for (int b = 0; b < PinBatches.Count; b++)
        {
            var batch = PinBatches[b];
            for (int k = 0; k < batch.ActiveCount; k++)
            {
                int i = batch.ParticleAt(k);
                var target = batch.TargetAt(k);
                if ((uint)i >= (uint)ParticleCount || target.GameObject.IsDestroyed) continue;
                var goal = target.TransformPoint(batch.OffsetAt(k));
                if (!float.IsFinite(goal.X) || !float.IsFinite(goal.Y) || !float.IsFinite(goal.Z)) continue;
                weight[i] = 0f;
                px[i] = x[i]; py[i] = y[i]; pz[i] = z[i];
                float t = 1f / substepsLeft;
                x[i] += (goal.X - x[i]) * t;
                y[i] += (goal.Y - y[i]) * t;
                z[i] += (goal.Z - z[i]) * t;
            }
        }
    }

    private void SolveDistances()
    {
        float scale = StretchingScale;
        for (int c = 0; c < distanceCount; c++)
        {
            int a = distanceA[c], b = distanceB[c];
            float wa = weight[a], wb = weight[b], w = wa + wb;
            if (w == 0f) continue;
            float dx = x[b] - x[a], dy = y[b] - y[a], dz = z[b] - z[a];
            float length = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
            if (length < 1e-9f) continue;
            float k = (length - distanceRest[c] * scale) / (length * w);
            x[a] += wa * k * dx; y[a] += wa * k * dy; z[a] += wa * k * dz;
            x[b] -= wb * k * dx; y[b] -= wb * k * dy; z[b] -= wb * k * dz;
        }
    }

    /// <summary>
    /// Keeps the middle particle of each triple within the distance of the triple's centroid that the largest turn
    /// allows: for elements u and v that distance is |u − v| / 3, with |u − v|² = |u|² + |v|² − 2|u||v|cos(turn).
    /// </summary>
    private void SolveBending(float cosMax)
    {
        for (int c = 0; c < bendCount; c++)
        {
            int a = bendA[c], b = bendB[c], d = bendC[c];
            float wa = weight[a], wb = weight[b], wd = weight[d];
            float w = wa + 2f * wb + wd;
            if (w == 0f) continue;
            float ux = x[b] - x[a], uy = y[b] - y[a], uz = z[b] - z[a];
            float vx = x[d] - x[b], vy = y[d] - y[b], vz = z[d] - z[b];
            float lu2 = ux * ux + uy * uy + uz * uz, lv2 = vx * vx + vy * vy + vz * vz;
            // Within the largest turn (u·v ≥ |u||v|cos) nothing moves: most triples of a pulled rope, for one root.
            if (ux * vx + uy * vy + uz * vz >= MathF.Sqrt(lu2 * lv2) * cosMax) continue;
            float lu = MathF.Sqrt(lu2), lv = MathF.Sqrt(lv2);
            float allowed = MathF.Sqrt(MathF.Max(0f, lu * lu + lv * lv - 2f * lu * lv * cosMax)) / 3f;
            float hx = (ux - vx) / 3f, hy = (uy - vy) / 3f, hz = (uz - vz) / 3f;
            float hl = MathF.Sqrt(hx * hx + hy * hy + hz * hz);
            if (hl <= allowed || hl < 1e-9f) continue;
            float k = (1f - allowed / hl) / w;
            x[a] += 2f * wa * k * hx; y[a] += 2f * wa * k * hy; z[a] += 2f * wa * k * hz;
            x[b] -= 4f * wb * k * hx; y[b] -= 4f * wb * k * hy; z[b] -= 4f * wb * k * hz;
            x[d] += 2f * wd * k * hx; y[d] += 2f * wd * k * hy; z[d] += 2f * wd * k * hz;
        }
    }

    private void CollideGround()
    {
        for (int i = 0; i < ParticleCount; i++)
        {
            float floor = GroundHeight + radius[i];
            if (weight[i] == 0f || y[i] >= floor) continue;
            y[i] = floor;
            py[i] = MathF.Min(py[i], floor);
            px[i] += (x[i] - px[i]) * GroundFriction;
            pz[i] += (z[i] - pz[i]) * GroundFriction;
        }
    }

    /// <summary>A particle that went non-finite (a target at infinity, say) returns to its last finite place.</summary>
    private void KeepFinite()
    {
        for (int i = 0; i < ParticleCount; i++)
        {
            if (float.IsFinite(x[i] + y[i] + z[i])) continue;
            bool back = float.IsFinite(px[i] + py[i] + pz[i]);
            x[i] = back ? px[i] : 0f;
            y[i] = back ? py[i] : 0f;
            z[i] = back ? pz[i] : 0f;
            px[i] = x[i]; py[i] = y[i]; pz[i] = z[i];
        }
    }

    private float DistanceSquared(int a, int b)
    {
        float dx = x[b] - x[a], dy = y[b] - y[a], dz = z[b] - z[a];
        return dx * dx + dy * dy + dz * dz;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[size];
    }
}
