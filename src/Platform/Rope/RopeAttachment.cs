using Corvane.Platform.Core;

namespace Corvane.Platform.Rope;

/// <summary>
/// Holds a group of particles of the <see cref="Rope"/> on its object where they are, relative to <see cref="Target"/>,
/// while enabled: their offsets are taken when the attachment is enabled. Without a target or particles it binds nothing.
/// </summary>
public sealed class RopeAttachment : Component
{
    private readonly RopePinBatch pins = new(4);
    private Rope? rope;

    public Transform? Target { get; set; }

    /// <summary>Particle indices in the rope; null or empty binds none.</summary>
    public int[]? Particles { get; set; }

    protected override void OnEnable()
    {
        rope = GetComponent<Rope>();
        pins.Clear();
        if (rope is null || Target is null || Particles is null) return;
        foreach (int particle in Particles)
            if ((uint)particle < (uint)rope.ParticleCount) pins.Add(particle, Target, Target.InverseTransformPoint(rope.ParticlePosition(particle)));
        if (pins.ActiveCount > 0) rope.PinBatches.Add(pins);
    }

    protected override void OnDisable() => rope?.PinBatches.Remove(pins);
}
