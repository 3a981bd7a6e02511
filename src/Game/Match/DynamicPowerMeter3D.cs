using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A meter laid out at random for every level: a deadly region at one end or, from
/// <see cref="doubleDeadlyStartingLevel"/> on, sometimes at both.
/// </summary>
public sealed class DynamicPowerMeter3D : PowerMeter3D
{
    /// <summary>Length of the bar in the local units of <see cref="transRegions"/>.</summary>
    public float regionShift = 0.001f;
    public float minRegionScale = 0.25f;
    public float maxRegionScale = 0.25f;
    public int minRegions = 3;
    public int maxRegions = 10;
    public int doubleDeadlyStartingLevel = 10;
    public int levelProgressionStep = 10;

    public Transform transRegions = null!;
    public Transform transExtras = null!;
    public ObjectPooler poolerDeadlySign = null!;

    /// <summary>The pool of each colour's region bodies; all four colours, each able to supply a whole layout.</summary>
    public Dictionary<PowerMeterRegion, RegionSpecs> regionToSpecsMap = new();

    /// <summary>Regions placed in the current layout; numbers their names from 1.</summary>
    public int regionId;

    public override void Setup(int level)
    {
        regionId = 0;
        int n = PowerMeterLayout.RegionCount(level, minRegions, maxRegions, levelProgressionStep);

        poolerDeadlySign.UnpoolAll();
        foreach (var specs in regionToSpecsMap.Values) specs.pooler.UnpoolAll();

        float remaining;
        bool deadlyFirst, twoDeadly;
        int slots, ordinal;
        if (level >= doubleDeadlyStartingLevel && GameRandom.Value >= 0.5f)
        {
            float scale = GameRandom.Range(minRegionScale, maxRegionScale);
            AddRegion(PowerMeterRegion.DeadlyRed, scale, 0f);
            remaining = 1f - scale;
            deadlyFirst = false;
            twoDeadly = true;
            slots = n - 2;
            ordinal = 2;
        }
        else
        {
            if (GameRandom.Value >= 0.5f)
            {
                float scale = GameRandom.Range(minRegionScale, maxRegionScale);
                AddRegion(PowerMeterRegion.DeadlyRed, scale, 0f);
                indicator.Setup(false);
                remaining = 1f - scale;
                deadlyFirst = true;
            }
            else
            {
                remaining = 1f;
                deadlyFirst = false;
            }
            twoDeadly = false;
            slots = n - 1;
            ordinal = 1;
        }

        remaining = PowerMeterLayout.FillMiddle(AddRegion, minRegionScale, maxRegionScale, remaining, slots, ordinal, deadlyFirst, twoDeadly);

        if (!deadlyFirst)
        {
            AddRegion(PowerMeterRegion.DeadlyRed, remaining, 1f - remaining);
            indicator.Setup(true);
        }
    }

    private void AddRegion(PowerMeterRegion region, float scaleX, float predecessorScale)
    {
        regionId++;
        var body = PowerMeterLayout.PlaceRegion(regionToSpecsMap[region].pooler, transRegions, regionShift, regionId, region, scaleX, predecessorScale);
        if (region == PowerMeterRegion.DeadlyRed) PowerMeterLayout.PlaceDeadlySign(poolerDeadlySign, transExtras, body);
    }

    /// <summary>What the layout needs of one colour.</summary>
    public sealed class RegionSpecs
    {
        public ObjectPooler pooler = null!;
    }
}
