namespace Corvane.Platform.Hosting;

/// <summary>
/// Where the window stood and how big it was when not full screen, and whether it was full screen. Position is the
/// window's top left corner on the desktop; null lets the system place it.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const int MinSide = 200, MaxSide = 8192;

    /// <summary>Desktops are seldom wider than this; a corner beyond it is a damaged file, not a far monitor.</summary>
    public const int MaxCoordinate = 65536;
}
