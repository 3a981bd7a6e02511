using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A meter with hand-made layouts for the first levels (element k of <see cref="staticMeters"/> for level k + 1) and
/// random layouts with one deadly region after them.
/// </summary>
public sealed class SemiDynamicPowerMeter3D : GeneratedPowerMeter3D
{
    /// <summary>The pool of each colour's region bodies; all four colours, each able to supply a whole layout.</summary>
    public Dictionary<PowerMeterRegion, RegionSpecs> regionToSpecsMap = new();

    public List<StaticMeter> staticMeters = new();

    public override void Setup(int level)
    {
        ClearLayout();

        if (staticMeters.Count < level) GenerateDynamicMeter(level);
        else GenerateStaticMeter(staticMeters[level - 1]);
    }

    private void GenerateDynamicMeter(int level)
    {
        int n = RegionCount(level);
        bool deadlyFirst = TryOpenWithDeadly(out float remaining);
        // The closing deadly region leaves room for one more region here than in the dynamic meter.
        if (deadlyFirst) FillAndClose(remaining, n - 1, ordinal: 1, deadlyFirst: true, twoDeadly: false);
        else FillAndClose(remaining, n, ordinal: 0, deadlyFirst: false, twoDeadly: false);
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
