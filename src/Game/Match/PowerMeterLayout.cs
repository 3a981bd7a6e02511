using System.Globalization;
using System.Numerics;
using Corvane.Platform.Core;
using Olvenmark.Utilities;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The rules shared by the generated layouts: how many regions a level allows, where a region body goes, and how the
/// middle of the bar is filled between the deadly ends. Every draw comes from the engine's generator.
/// </summary>
internal static class PowerMeterLayout
{
    /// <summary>An upper bound on the regions of one layout, deadly ones included: one more becomes possible every step.</summary>
    public static int RegionCount(int level, int minRegions, int maxRegions, int levelProgressionStep)
    {
        int steps = levelProgressionStep == 0 ? 0 : level / levelProgressionStep;
        int extra = Math.Min(maxRegions - minRegions, steps);
        return GameRandom.Range(minRegions, minRegions + extra + 1);
    }

    /// <summary>
    /// Takes a body from <paramref name="pooler"/> and lays it over the fraction of the bar from
    /// <paramref name="predecessorScale"/> to <paramref name="predecessorScale"/> + <paramref name="scaleX"/>.
    /// </summary>
    public static GameObject PlaceRegion(ObjectPooler pooler, Transform transRegions, float regionShift, int regionId,
        PowerMeterRegion region, float scaleX, float predecessorScale)
    {
        var body = pooler.PoolObject()!;
        var placement = body.Transform;
        placement.SetParent(transRegions, false);
        var scale = placement.LocalScale;
        placement.LocalScale = new Vector3(scaleX, scale.Y, scale.Z);
        // The region's centre, measured from the bar's centre, in bar lengths.
        placement.LocalPosition = new Vector3((predecessorScale - (1f - scaleX) * 0.5f) * regionShift, 0f, 0f);
        body.SetActive(true);
        body.Name = string.Format(CultureInfo.InvariantCulture, "{0} - {1}", regionId, region);
        return body;
    }

    /// <summary>Puts a warning sign over a deadly region's body.</summary>
    public static void PlaceDeadlySign(ObjectPooler poolerDeadlySign, Transform transExtras, GameObject body)
    {
        var sign = poolerDeadlySign.PoolObject()!;
        sign.Transform.SetParent(transExtras, false);
        sign.Transform.LocalPosition = new Vector3(body.Transform.LocalPosition.X, 0f, 0f);
        sign.SetActive(true);
    }

    /// <summary>
    /// Fills the bar from 1 − <paramref name="remaining"/> on with at most <paramref name="slots"/> coloured regions.
    /// Neighbours differ in colour; a green one is forced early; the far end of a deadly-first layout is never green.
    /// </summary>
    /// <returns>The fraction left for the closing deadly region (0 when the bar is full).</returns>
    public static float FillMiddle(Action<PowerMeterRegion, float, float> addRegion, float minRegionScale, float maxRegionScale,
        float remaining, int slots, int ordinal, bool deadlyFirst, bool twoDeadly)
    {
        var prev = PowerMeterRegion.Green;
        bool greenPlaced = false;
        if (remaining <= 0f || slots < 1) return remaining;
        while (true)
        {
            float scale = (deadlyFirst && slots == 1) || remaining <= minRegionScale
                ? remaining
                : GameRandom.Range(minRegionScale, maxRegionScale);
            float left = remaining - scale;
            // The rest goes to the closing deadly region.
            if (left <= minRegionScale && (!deadlyFirst || twoDeadly)) return remaining;

            PowerMeterRegion colour;
            do colour = Utils.RandomEnumValue<PowerMeterRegion>();
            while (colour == PowerMeterRegion.DeadlyRed || colour == prev);
            if (!greenPlaced && !(ordinal < 2 && slots > 2)) colour = PowerMeterRegion.Green;

            // A rest too small for another region is swallowed.
            float size = left < minRegionScale ? remaining : scale;
            if (deadlyFirst && size == remaining && colour == PowerMeterRegion.Green) colour = PowerMeterRegion.Red;
            // The closing deadly region gets the widest width.
            if (slots == 1 && !deadlyFirst && left >= maxRegionScale) size = remaining - maxRegionScale;

            addRegion(colour, size, 1f - remaining);
            remaining -= size;
            prev = colour;

            if (remaining <= 0f) return remaining;
            if (colour == PowerMeterRegion.Green) greenPlaced = true;
            ordinal++;
            if (slots <= 1) return remaining;
            slots--;
        }
    }
}
