namespace Vantorel.Games.Corvane;

/// <summary>Lengths of one look, in units: a figure about 1.05 tall at height 1, feet at the origin.</summary>
internal readonly struct FigureSizes(FigurePalette look)
{
    public float Leg { get; } = 0.3f * look.Height;
    public float Hip { get; } = 0.34f * look.Height;
    /// <summary>Hip to knee; the shin and shoe reach from the knee to the ground.</summary>
    public float Thigh { get; } = 0.17f * look.Height;
    public float HipX { get; } = 0.075f * look.Girth;
    public float LegRadius { get; } = 0.058f * look.Girth;
    public float Body { get; } = 0.42f * look.Height;
    public float BodyRadius { get; } = 0.155f * look.Girth;
    public float Shoulder { get; } = 0.29f * look.Height;
    public float ShoulderX { get; } = 0.155f * look.Girth + 0.04f;
    public float Arm { get; } = 0.28f * look.Height;
    /// <summary>Shoulder to elbow; the forearm and hand reach from the elbow to <see cref="Arm"/>.</summary>
    public float UpperArm { get; } = 0.135f * look.Height;
    public float ArmRadius { get; } = 0.045f * look.Girth;
    public float HandRadius { get; } = 0.058f * look.Girth;
    public float Neck { get; } = 0.37f * look.Height;
    public float HeadRadius { get; } = 0.17f * look.HeadSize;

    public float Shin => Hip - Thigh;
    public float Forearm => Arm - UpperArm;
}
