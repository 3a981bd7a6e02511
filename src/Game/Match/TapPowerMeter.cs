using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

/// <summary>The on-screen power bar that replaces the 3D meter once the indicator is stopped.</summary>
public sealed class TapPowerMeter : Component
{
    public static TapPowerMeter? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    public void SetupPowerBar(bool activate, float power, PowerMeterRegion region)
    {
    }

    public void UpdatePowerBar()
    {
    }
}
