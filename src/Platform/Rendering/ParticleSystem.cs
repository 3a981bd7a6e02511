using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// Camera-facing particles simulated in world space: continuous emission while playing and bursts on demand. Particles
/// live in a fixed pool of <see cref="Capacity"/>; when it is full, new ones are dropped. Draws come from the engine's
/// random source, so seeded runs repeat.
/// </summary>
public sealed class ParticleSystem : Component
{
    internal int RegistrySlot = -1;
    private Particle[] particles = new Particle[128];
    private float emitDebt;

    /// <summary>Most particles alive at once; changing it clears the system.</summary>
    public int Capacity
    {
        get => particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            if (value == particles.Length) return;
            particles = new Particle[value];
            AliveCount = 0;
        }
    }

    /// <summary>Particles per second while playing; 0 for bursts only.</summary>
    public float EmissionRate { get; set; } = 10f;

    public FloatRange Lifetime { get; set; } = new(1f, 1.5f);
    public FloatRange StartSpeed { get; set; } = new(1f, 2f);
    public FloatRange StartSize { get; set; } = new(0.1f, 0.2f);
    public ColorRange StartColor { get; set; } = ColorRange.Constant(Color.White);
    public FloatRange StartRotation { get; set; } = new(0f, 360f);
    public FloatRange AngularVelocity { get; set; } = FloatRange.Constant(0f);

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Multiplies the start colour at birth; blends to <see cref="EndColor"/> at death.</summary>
    public Color BeginColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Size factor at birth, blending to <see cref="EndSize"/> at death.</summary>
    public float BeginSize { get; set; } = 1f;
    public float EndSize { get; set; } = 1f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Simulates in real time, ignoring the time scale (effects over a paused game).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Blends additively (sparks, glows) instead of by alpha.</summary>
    public bool Additive { get; set; }

    /// <summary>Round soft dots when true, hard squares (confetti) when false.</summary>
    public bool SoftParticles { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while emitting continuously.</summary>
    public bool IsPlaying { get; private set; }

    public int AliveCount { get; private set; }

    /// <summary>True while particles remain or more are coming.</summary>
    public bool IsAlive => AliveCount > 0 || (IsPlaying && EmissionRate > 0);

    /// <summary>The live particles, valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, AliveCount);

    /// <summary>Particles emitted at once by every <see cref="Play"/>: one-shot effects (hits, dust, emojis) use it.</summary>
    public int BurstOnPlay { get; set; }

    /// <summary>Starts emitting at <see cref="EmissionRate"/>, after a burst of <see cref="BurstOnPlay"/> particles.</summary>
    public void Play()
    {
        IsPlaying = true;
        if (BurstOnPlay > 0) Burst(BurstOnPlay);
    }

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
        emitDebt = 0;
    }

    public void Clear() => AliveCount = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (as many as fit in the pool).</summary>
    public void Burst(int count)
    {
        var random = Engine.Random;
        var world = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && AliveCount < particles.Length; i++) Spawn(random, world, rotation);
    }

    protected override void Awake()
    {
        if (PlayOnAwake) IsPlaying = true;
    }

    protected override void OnEnable() => SceneRenderer.For(Engine).Add(this);
    protected override void OnDisable() => SceneRenderer.For(Engine).Remove(this);

    protected override void Update() => Simulate(UseUnscaledTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime);

    /// <summary>Advances every particle by <paramref name="deltaSeconds"/> and emits what the rate asks for.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (deltaSeconds <= 0) return;
        float damping = MathF.Max(0f, 1f - Drag * deltaSeconds);
        var gravityStep = Gravity * deltaSeconds;
        for (int i = 0; i < AliveCount; i++)
        {
            ref var p = ref particles[i];
            p.Age += deltaSeconds;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--AliveCount];
                continue;
            }
            p.Velocity = (p.Velocity + gravityStep) * damping;
            p.Position += p.Velocity * deltaSeconds;
            p.Rotation += p.AngularVelocity * deltaSeconds;
            Refresh(ref p);
        }
        if (!IsPlaying || EmissionRate <= 0) return;
        emitDebt += EmissionRate * deltaSeconds;
        int due = (int)emitDebt;
        emitDebt -= due;
        if (due > 0) Burst(due);
    }

    private void Refresh(ref Particle p)
    {
        float t = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
        p.Color = p.StartColor * Color.Lerp(BeginColor, EndColor, t);
        p.Size = p.StartSize * MathUtil.Lerp(BeginSize, EndSize, t);
    }

    private void Spawn(RandomSource random, in Matrix4x4 world, Quaternion rotation)
    {
        Vector3 local, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomDirection(random);
                local = dir * ShapeRadius * MathF.Cbrt(random.Value());
                break;
            case ParticleShape.Cone:
                var disc = random.InsideUnitCircle() * ShapeRadius;
                local = new Vector3(disc.X, 0, disc.Y);
                float angle = ConeAngle * MathUtil.Deg2Rad * MathF.Sqrt(random.Value());
                float around = random.Range(0f, MathF.PI * 2f);
                dir = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
                break;
            case ParticleShape.Box:
                local = new Vector3(random.Range(-0.5f, 0.5f) * BoxSize.X, random.Range(-0.5f, 0.5f) * BoxSize.Y, random.Range(-0.5f, 0.5f) * BoxSize.Z);
                dir = Vector3.UnitY;
                break;
            default:
                local = Vector3.Zero;
                dir = RandomDirection(random);
                break;
        }
        ref var p = ref particles[AliveCount++];
        p.Position = Vector3.Transform(local, world);
        p.Velocity = Vector3.Transform(dir, rotation) * StartSpeed.Sample(random);
        p.StartColor = StartColor.Sample(random);
        p.StartSize = StartSize.Sample(random);
        p.Lifetime = MathF.Max(Lifetime.Sample(random), 1e-3f);
        p.Age = 0;
        p.Rotation = StartRotation.Sample(random);
        p.AngularVelocity = AngularVelocity.Sample(random);
        Refresh(ref p);
    }

    private static Vector3 RandomDirection(RandomSource random)
    {
        float z = random.Range(-1f, 1f);
        float a = random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
