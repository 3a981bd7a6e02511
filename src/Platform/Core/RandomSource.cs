using System.Numerics;

namespace Corvane.Platform.Core;

/// <summary>
/// The engine's seedable generator (xoshiro128**): the same seed gives the same draws on every machine and runtime.
/// </summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(int? seed = null) => Reseed(seed ?? Environment.TickCount);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Lemire's multiply-shift: unbiased enough for game draws and branch-free.
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value();

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float Value() => (NextUInt() >> 8) / 16777215f;

    /// <summary>A point inside the unit circle, uniform over its area.</summary>
    public Vector2 InsideUnitCircle()
    {
        float angle = Value() * MathF.PI * 2f;
        float radius = MathF.Sqrt(Value());
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}

/// <summary>
/// The runtime's generator, for the few places whose draws were fixed with it and must stay as they are: the arena
/// layouts, the autoplay bot's taps, the probes' and tests' generated data. New code draws from <see cref="RandomSource"/>.
/// </summary>
public sealed class RandomSequence
{
#pragma warning disable RS0030 // The one place the runtime's generator is made.
    private readonly Random random;

    /// <summary>The same seed gives the same draws in every process.</summary>
    public RandomSequence(int seed) => random = new Random(seed);

    private RandomSequence(Random random) => this.random = random;

    /// <summary>Seeded by the system: different in every call and every process.</summary>
    public static RandomSequence Unpredictable() => new(new Random());

    public int Next() => random.Next();

    public int Next(int maxExclusive) => random.Next(maxExclusive);

    public int Next(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);

    public double NextDouble() => random.NextDouble();

    public float NextSingle() => random.NextSingle();

    public void NextBytes(byte[] buffer) => random.NextBytes(buffer);
#pragma warning restore RS0030
}
