using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A meter with hand-made layouts for the first levels (element k of <see cref="staticMeters"/> for level k + 1) and
/// random layouts with one deadly region after them.
/// </summary>
public sealed class SemiDynamicPowerMeter3D : PowerMeter3D
{
    /// <summary>Length of the bar in the local units of <see cref="transRegions"/>.</summary>
    public float regionShift = 0.001f;
    public float minRegionScale = 0.25f;
    public float maxRegionScale = 0.25f;
    public int minRegions = 3;
    public int maxRegions = 10;
    public int levelProgressionStep = 10;

    public Transform transRegions = null!;
    public Transform transExtras = null!;
    public ObjectPooler poolerDeadlySign = null!;

    /// <summary>The pool of each colour's region bodies; all four colours, each able to supply a whole layout.</summary>
    public Dictionary<PowerMeterRegion, RegionSpecs> regionToSpecsMap = new();

    public List<StaticMeter> staticMeters = new();

    /// <summary>Regions placed in the current layout; numbers their names from 1.</summary>
    public int regionId;

    public override void Setup(int level)
    {
        regionId = 0;
        poolerDeadlySign.UnpoolAll();
        foreach (var specs in regionToSpecsMap.Values) specs.pooler.UnpoolAll();

        if (staticMeters.Count < level) GenerateDynamicMeter(level);
        else GenerateStaticMeter(staticMeters[level - 1]);
    }

    private void GenerateDynamicMeter(int level)
    {
        int n = PowerMeterLayout.RegionCount(level, minRegions, maxRegions, levelProgressionStep);
        float remaining;
        bool deadlyFirst;
        int slots, ordinal;
        if (GameRandom.Value >= 0.5f)
        {
            float scale = GameRandom.Range(minRegionScale, maxRegionScale);
            AddRegion(PowerMeterRegion.DeadlyRed, scale, 0f);
            indicator.Setup(false);
            remaining = 1f - scale;
            deadlyFirst = true;
            slots = n - 1;
            ordinal = 1;
        }
        else
        {
            // The closing deadly region leaves room for one more region here than in the dynamic meter.
            remaining = 1f;
            deadlyFirst = false;
            slots = n;
            ordinal = 0;
        }

        remaining = PowerMeterLayout.FillMiddle(AddRegion, minRegionScale, maxRegionScale, remaining, slots, ordinal, deadlyFirst, twoDeadly: false);

        if (!deadlyFirst)
        {
            AddRegion(PowerMeterRegion.DeadlyRed, remaining, 1f - remaining);
            indicator.Setup(true);
        }
    }

    private void GenerateStaticMeter(StaticMeter staticMeter)
    {
        float x = 1f;
        foreach (var region in staticMeter.regions)
        {
            AddRegion(region.region, region.scale, 1f - x);
            x -= region.scale;
        }
        indicator.Setup(!staticMeter.pullLeft);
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
