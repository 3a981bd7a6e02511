namespace Vantorel.Games.Corvane;

/// <summary>
/// The meter's tuning. A fresh player tapping about four times a second in green wins the first bout in about twenty
/// seconds; red makes that more than a minute, and lets the opponent catch up.
/// </summary>
public static class MeterContent
{
    public static Dictionary<PowerMeterRegion, GameManager.RegionSpecs> RegionSpecs() => new()
    {
        [PowerMeterRegion.Red] = new() { powerChangeRatio = 0.06f, intensityHaptic = 0.3f },
        [PowerMeterRegion.Yellow] = new() { powerChangeRatio = 0.1f, intensityHaptic = 0.5f },
        [PowerMeterRegion.Green] = new() { powerChangeRatio = 0.16f, intensityHaptic = 0.8f },
        [PowerMeterRegion.DeadlyRed] = new() { powerChangeRatio = 0.16f, intensityHaptic = 0.8f },
    };

    /// <summary>Hand-made layouts of levels 1 to 5, from left to right; the deadly end is where the indicator starts.</summary>
    public static List<StaticMeter> HandMade() =>
    [
        Layout(false, (PowerMeterRegion.Red, 0.2f), (PowerMeterRegion.Yellow, 0.2f), (PowerMeterRegion.Green, 0.35f), (PowerMeterRegion.Yellow, 0.1f), (PowerMeterRegion.DeadlyRed, 0.15f)),
        Layout(true, (PowerMeterRegion.DeadlyRed, 0.15f), (PowerMeterRegion.Yellow, 0.15f), (PowerMeterRegion.Green, 0.3f), (PowerMeterRegion.Yellow, 0.2f), (PowerMeterRegion.Red, 0.2f)),
        Layout(false, (PowerMeterRegion.Red, 0.25f), (PowerMeterRegion.Green, 0.25f), (PowerMeterRegion.Yellow, 0.2f), (PowerMeterRegion.Red, 0.15f), (PowerMeterRegion.DeadlyRed, 0.15f)),
        Layout(true, (PowerMeterRegion.DeadlyRed, 0.2f), (PowerMeterRegion.Red, 0.15f), (PowerMeterRegion.Yellow, 0.2f), (PowerMeterRegion.Green, 0.2f), (PowerMeterRegion.Red, 0.25f)),
        Layout(false, (PowerMeterRegion.Red, 0.2f), (PowerMeterRegion.Yellow, 0.15f), (PowerMeterRegion.Green, 0.2f), (PowerMeterRegion.Yellow, 0.15f), (PowerMeterRegion.Red, 0.1f), (PowerMeterRegion.DeadlyRed, 0.2f)),
    ];

    private static StaticMeter Layout(bool pullLeft, params (PowerMeterRegion Region, float Scale)[] regions)
    {
        var meter = new StaticMeter { pullLeft = pullLeft };
        foreach (var (region, scale) in regions) meter.regions.Add(new StaticRegion { region = region, scale = scale });
        return meter;
    }
}
