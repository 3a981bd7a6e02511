using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>The power meter: its layout of regions and the indicator sliding along them.</summary>
public abstract class PowerMeter3D : Component
{
    public PowerMeter3DIndicator indicator = null!;

    /// <summary>Lays the meter out for <paramref name="level"/>; the base holds no regions of its own.</summary>
    public virtual void Setup(int level)
    {
    }

    public virtual void Activate(bool active) => indicator.Activate(active);
}
