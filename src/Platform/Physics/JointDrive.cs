namespace Corvane.Platform.Physics;

/// <summary>A spring with a damper and a force limit that pulls a joint toward its target.</summary>
public readonly record struct JointDrive
{
    public JointDrive(float positionSpring, float positionDamper, float maximumForce = float.PositiveInfinity)
    {
        PositionSpring = positionSpring;
        PositionDamper = positionDamper;
        MaximumForce = maximumForce;
    }

    /// <summary>Newtons per metre (newton metres per radian for a rotation drive).</summary>
    public float PositionSpring { get; init; }

    /// <summary>Newton seconds per metre (per radian for a rotation drive).</summary>
    public float PositionDamper { get; init; }

    /// <summary>Newtons (newton metres for a rotation drive); infinity for no limit.</summary>
    public float MaximumForce { get; init; }

    public bool IsActive => (PositionSpring > 0f || PositionDamper > 0f) && MaximumForce > 0f;
}
