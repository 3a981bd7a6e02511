namespace Vantorel.Games.Corvane;

/// <summary>A meter whose regions are part of the scene: only the indicator is placed.</summary>
public sealed class StaticPowerMeter3D : PowerMeter3D
{
    public bool pullToLeft;

    public override void Setup(int level) => indicator.Setup(pullToLeft);
}
