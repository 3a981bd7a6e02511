using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A meter laid out at random for every level: a deadly region at one end or, from
/// <see cref="doubleDeadlyStartingLevel"/> on, sometimes at both.
/// </summary>
public sealed class DynamicPowerMeter3D : GeneratedPowerMeter3D
{
    public int doubleDeadlyStartingLevel = 10;

    /// <summary>The pool of each colour's region bodies; all four colours, each able to supply a whole layout.</summary>
    public Dictionary<PowerMeterRegion, RegionSpecs> regionToSpecsMap = new();

    public override void Setup(int level)
    {
        int n = RegionCount(level);
        ClearLayout();

        if (level >= doubleDeadlyStartingLevel && Engine.Random.Value() >= 0.5f)
        {
            float scale = PlaceOpeningDeadly();
            FillAndClose(1f - scale, n - 2, ordinal: 2, deadlyFirst: false, twoDeadly: true);
        }
        else
        {
            bool deadlyFirst = TryOpenWithDeadly(out float remaining);
            FillAndClose(remaining, n - 1, ordinal: 1, deadlyFirst, twoDeadly: false);
        }
    }

    protected override ObjectPooler RegionPool(PowerMeterRegion region) => regionToSpecsMap[region].pooler;

    protected override void UnpoolRegions()
    {
        foreach (var specs in regionToSpecsMap.Values) specs.pooler.UnpoolAll();
    }

    /// <summary>What the layout needs of one colour.</summary>
    public sealed class RegionSpecs
    {
        public ObjectPooler pooler = null!;
    }
}
