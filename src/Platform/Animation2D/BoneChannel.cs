namespace Corvane.Platform.Animation2D;

/// <summary>What a timeline of a <see cref="SkeletonClip"/> drives on its bone.</summary>
public enum BoneChannel
{
    /// <summary>Offset (x, y) added to the bone's anchored position, canvas units, y down.</summary>
    Position,

    /// <summary>Degrees added to the bone's rotation, clockwise on screen; not wrapped, so keys of 720 spin twice.</summary>
    Rotation,

    /// <summary>Factor (x, y) on the bone's scale.</summary>
    Scale,

    /// <summary>Colour multiplied into the bone's graphics and every bone below it.</summary>
    Tint,

    /// <summary>Opacity factor on the bone's graphics and every bone below it.</summary>
    Alpha,
}
