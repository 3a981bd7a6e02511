namespace Corvane.Platform.Animation2D;

/// <summary>A named moment of a <see cref="SkeletonClip"/>, with optional values for whoever listens.</summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(string name, float time, int intValue, float floatValue, string? stringValue)
    {
        Name = name;
        Time = time;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public string Name { get; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    public override string ToString() => $"{Name}@{Time}";
}
