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
    private bool looksStale;
    private uint lookState = 0x9E3779B9u;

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

    /// <summary>
    /// When set, each particle is born one of these colours (times its <see cref="StartColor"/>), picked from the
    /// system's own sequence so that the engine's draws stay as they were.
    /// </summary>
    public Color[]? Palette { get; set; }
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

    public ParticleSprite Sprite { get; set; } = ParticleSprite.Soft;

    /// <summary>Turns per second about each ribbon's length, drawn per particle; ribbons only.</summary>
    public FloatRange TumbleSpeed { get; set; } = new(0.8f, 2.2f);

    /// <summary>Brightest share of white a ribbon glints toward as it turns square to the eye.</summary>
    public float Glint { get; set; } = 0.55f;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>
    /// Draws births from a sequence of the system's own (the same in every run) instead of the engine's random source:
    /// for effects added to a scene whose seeded runs must keep the draws they had.
    /// </summary>
    public bool OwnRandom
    {
        get => ownRandom is not null;
        set => ownRandom = value ? ownRandom ?? new RandomSource(0x51A7) : null;
    }

    private RandomSource? ownRandom;

    /// <summary>True while emitting continuously.</summary>
    public bool IsPlaying { get; private set; }

    public int AliveCount { get; private set; }

    /// <summary>True while particles remain or more are coming.</summary>
    public bool IsAlive => AliveCount > 0 || (IsPlaying && EmissionRate > 0);

    /// <summary>
    /// The live particles, valid until the next update. Their colour, size and facing are worked out here, for the frame
    /// that draws them, not at every update.
    /// </summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (looksStale)
            {
                looksStale = false;
                for (int i = 0; i < AliveCount; i++) Refresh(ref particles[i]);
            }
            return particles.AsSpan(0, AliveCount);
        }
    }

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
        var random = ownRandom ?? Engine.Random;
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
            p.Tumble += p.TumbleVelocity * deltaSeconds;
        }
        if (AliveCount > 0) looksStale = true;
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
        if (Sprite != ParticleSprite.Ribbon)
        {
            p.Facing = 1f;
            return;
        }
        // Edge-on the strip is dim and narrow; face-on it catches the light, with a sharp glint at the turn.
        p.Facing = MathF.Cos(p.Tumble);
        float face = MathF.Abs(p.Facing);
        float lit = 0.55f + 0.45f * face;
        float f2 = face * face, f4 = f2 * f2, f8 = f4 * f4;
        float glint = Glint * f8 * f8;
        var c = p.Color;
        p.Color = new Color(
            MathUtil.Lerp(c.R * lit, 1f, glint),
            MathUtil.Lerp(c.G * lit, 1f, glint),
            MathUtil.Lerp(c.B * lit, 1f, glint),
            c.A);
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
        if (Palette is { Length: > 0 } palette) p.StartColor *= palette[Math.Min((int)(NextLook() * palette.Length), palette.Length - 1)];
        p.StartSize = StartSize.Sample(random);
        p.Lifetime = MathF.Max(Lifetime.Sample(random), 1e-3f);
        p.Age = 0;
        p.Rotation = StartRotation.Sample(random);
        p.AngularVelocity = AngularVelocity.Sample(random);
        if (Sprite == ParticleSprite.Ribbon)
        {
            // From the system's own sequence: the look never shifts the engine's draws that the game's rules use.
            p.Tumble = NextLook() * MathF.PI * 2f;
            float turns = MathUtil.Lerp(TumbleSpeed.Min, TumbleSpeed.Max, NextLook());
            p.TumbleVelocity = (NextLook() < 0.5f ? -turns : turns) * MathF.PI * 2f;
        }
        else p.Tumble = p.TumbleVelocity = 0f;
        Refresh(ref p);
    }

    /// <summary>The next of the system's own draws in [0, 1): a xorshift that starts the same in every run.</summary>
    private float NextLook()
    {
        uint x = lookState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        lookState = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private static Vector3 RandomDirection(RandomSource random)
    {
        float z = random.Range(-1f, 1f);
        float a = random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
