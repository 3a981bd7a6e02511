namespace Vantorel.Games.Corvane;

/// <summary>The meter's regions. A tap or a pull never carries <see cref="DeadlyRed"/>.</summary>
public enum PowerMeterRegion
{
    Red = 0,
    Yellow = 1,
    Green = 2,
    DeadlyRed = 3,
}
