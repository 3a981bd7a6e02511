using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rope;

/// <summary>
/// Particles held rigidly at points of transforms: each pinned particle sits at its target's local offset, turned
/// and scaled with the target, and is moved by nothing else. A pin whose target is destroyed lets go.
/// </summary>
public sealed class RopePinBatch
{
    private int[] particles;
    private Transform[] targets;
    private Vector3[] offsets;

    public RopePinBatch(int capacity = 8)
    {
        particles = new int[capacity];
        targets = new Transform[capacity];
        offsets = new Vector3[capacity];
    }

    public int ActiveCount { get; private set; }

    public int ParticleAt(int pin) => particles[pin];
    public Transform TargetAt(int pin) => targets[pin];
    public Vector3 OffsetAt(int pin) => offsets[pin];

    public void Add(int particle, Transform target, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (ActiveCount == particles.Length)
        {
            int size = Math.Max(4, particles.Length * 2);
            Array.Resize(ref particles, size);
            Array.Resize(ref targets, size);
            Array.Resize(ref offsets, size);
        }
        particles[ActiveCount] = particle;
        targets[ActiveCount] = target;
        offsets[ActiveCount] = offset;
        ActiveCount++;
    }

    public void Clear()
    {
        Array.Clear(targets, 0, ActiveCount);
        ActiveCount = 0;
    }
}
