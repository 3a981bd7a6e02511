using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// What the randomly laid out meters share: the bar's fields, the region counter, placing a region, and opening and
/// closing a layout with its deadly regions. The concrete meter decides how a level's layout starts.
/// </summary>
public abstract class GeneratedPowerMeter3D : PowerMeter3D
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

    /// <summary>Regions placed in the current layout; numbers their names from 1.</summary>
    public int regionId;

    private readonly Action<PowerMeterRegion, float, float> addRegion;

    protected GeneratedPowerMeter3D() => addRegion = AddRegion;

    /// <summary>The pool of <paramref name="region"/>'s bodies.</summary>
    protected abstract ObjectPooler RegionPool(PowerMeterRegion region);

    /// <summary>Gives back every region body of every colour.</summary>
    protected abstract void UnpoolRegions();

    /// <summary>Gives back the previous layout's bodies and signs and restarts the region counter.</summary>
    protected void ClearLayout()
    {
        regionId = 0;
        poolerDeadlySign.UnpoolAll();
        UnpoolRegions();
    }

    protected int RegionCount(int level) => PowerMeterLayout.RegionCount(level, minRegions, maxRegions, levelProgressionStep);

    /// <summary>Places a deadly region of a drawn width at the left end.</summary>
    /// <returns>Its width.</returns>
    protected float PlaceOpeningDeadly()
    {
        float scale = Engine.Random.Range(minRegionScale, maxRegionScale);
        AddRegion(PowerMeterRegion.DeadlyRed, scale, 0f);
        return scale;
    }

    /// <summary>On a coin, opens the layout with a deadly region at the left end and starts the indicator there.</summary>
    /// <returns>True when it did; <paramref name="remaining"/> is the fraction of the bar still free.</returns>
    protected bool TryOpenWithDeadly(out float remaining)
    {
        if (Engine.Random.Value() < 0.5f)
        {
            remaining = 1f;
            return false;
        }
        remaining = 1f - PlaceOpeningDeadly();
        indicator.Setup(false);
        return true;
    }

    /// <summary>Fills the middle of the bar, then closes a layout that is not deadly-first with a deadly region at the right end.</summary>
    protected void FillAndClose(float remaining, int slots, int ordinal, bool deadlyFirst, bool twoDeadly)
    {
        remaining = PowerMeterLayout.FillMiddle(addRegion, minRegionScale, maxRegionScale, remaining, slots, ordinal, deadlyFirst, twoDeadly);
        if (deadlyFirst) return;
        AddRegion(PowerMeterRegion.DeadlyRed, remaining, 1f - remaining);
        indicator.Setup(true);
    }

    protected void AddRegion(PowerMeterRegion region, float scaleX, float predecessorScale)
    {
        regionId++;
        var body = PowerMeterLayout.PlaceRegion(RegionPool(region), transRegions, regionShift, regionId, region, scaleX, predecessorScale);
        if (region == PowerMeterRegion.DeadlyRed) PowerMeterLayout.PlaceDeadlySign(poolerDeadlySign, transExtras, body);
    }
}
