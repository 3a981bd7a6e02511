using System.Numerics;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>One placed region as read back from the scene: colour from its body's tag, width, left edge, name.</summary>
internal readonly record struct PlacedRegion(PowerMeterRegion Region, float Scale, float Predecessor, string Name);

/// <summary>
/// A generated meter with its pools, holders and indicator, built in a headless scene; each layout is read back from the
/// bodies under the regions' holder.
/// </summary>
internal sealed class MeterLayoutFixture : IDisposable
{
    public const float BarLength = 10f;
    public const float EdgeX = 2f;

    private readonly GameHost host = new();

    public Transform Regions { get; private set; } = null!;
    public Transform Extras { get; private set; } = null!;
    public PowerMeter3DIndicator Indicator { get; private set; } = null!;
    public DynamicPowerMeter3D Dynamic { get; private set; } = null!;
    public SemiDynamicPowerMeter3D SemiDynamic { get; private set; } = null!;
    public StaticPowerMeter3D Static { get; private set; } = null!;

    public MeterLayoutFixture()
    {
        host.Build(_ =>
        {
            var meter = new GameObject("Meter");
            Regions = new GameObject("Regions", meter.Transform).Transform;
            Extras = new GameObject("Extras", meter.Transform).Transform;
            Indicator = new GameObject("Indicator", meter.Transform).AddComponent<PowerMeter3DIndicator>();
            Indicator.edgeX = EdgeX;
            Indicator.TappingHand = new GameObject("Hand");
            Indicator.transHintStop = new GameObject("Hint Stop");
            Indicator.transHintKeepTapping = new GameObject("Hint Keep Tapping");

            var signs = Pool(meter.Transform, "Sign", "Untagged");
            var pools = new Dictionary<PowerMeterRegion, ObjectPooler>
            {
                [PowerMeterRegion.Red] = Pool(meter.Transform, "Red", Consts.Tags_RegionRed),
                [PowerMeterRegion.Yellow] = Pool(meter.Transform, "Yellow", Consts.Tags_RegionYellow),
                [PowerMeterRegion.Green] = Pool(meter.Transform, "Green", Consts.Tags_RegionGreen),
                [PowerMeterRegion.DeadlyRed] = Pool(meter.Transform, "Deadly", Consts.Tags_RegionDeadlyRed),
            };

            Dynamic = meter.AddComponent<DynamicPowerMeter3D>();
            Dynamic.indicator = Indicator;
            Dynamic.regionShift = BarLength;
            Dynamic.transRegions = Regions;
            Dynamic.transExtras = Extras;
            Dynamic.poolerDeadlySign = signs;
            foreach (var (region, pool) in pools) Dynamic.regionToSpecsMap[region] = new DynamicPowerMeter3D.RegionSpecs { pooler = pool };

            SemiDynamic = meter.AddComponent<SemiDynamicPowerMeter3D>();
            SemiDynamic.indicator = Indicator;
            SemiDynamic.regionShift = BarLength;
            SemiDynamic.transRegions = Regions;
            SemiDynamic.transExtras = Extras;
            SemiDynamic.poolerDeadlySign = signs;
            foreach (var (region, pool) in pools) SemiDynamic.regionToSpecsMap[region] = new SemiDynamicPowerMeter3D.RegionSpecs { pooler = pool };

            Static = meter.AddComponent<StaticPowerMeter3D>();
            Static.indicator = Indicator;
        });
        host.Step();
    }

    public void Dispose() => host.Dispose();

    public void Reseed(int seed) => host.Engine.Random.Reseed(seed);

    /// <summary>True when the indicator was placed at the right end, heading left.</summary>
    public bool StartsRight
    {
        get
        {
            float x = Indicator.Transform.LocalPosition.X;
            bool right = x == EdgeX && Indicator.direction == -Vector3.UnitX;
            bool left = x == -EdgeX && Indicator.direction == Vector3.UnitX;
            Assert.True(right || left, $"indicator at {x} heading {Indicator.direction}");
            return right;
        }
    }

    /// <summary>The bodies under the regions' holder, left to right as placed.</summary>
    public List<PlacedRegion> Layout()
    {
        var placed = new List<PlacedRegion>();
        foreach (var child in Regions.Children)
        {
            var body = child.GameObject;
            Assert.True(body.ActiveSelf, $"{body.Name} is under the regions but hidden");
            float scale = child.LocalScale.X;
            float predecessor = child.LocalPosition.X / BarLength + (1f - scale) * 0.5f;
            placed.Add(new PlacedRegion(RegionOfTag(body.Tag), scale, predecessor, body.Name));
        }
        return placed;
    }

    /// <summary>The x of every shown warning sign, left to right.</summary>
    public List<float> SignsX()
    {
        var xs = new List<float>();
        foreach (var child in Extras.Children)
            if (child.GameObject.ActiveSelf) xs.Add(child.LocalPosition.X);
        return xs;
    }

    private static PowerMeterRegion RegionOfTag(string tag) => tag switch
    {
        Consts.Tags_RegionRed => PowerMeterRegion.Red,
        Consts.Tags_RegionYellow => PowerMeterRegion.Yellow,
        Consts.Tags_RegionGreen => PowerMeterRegion.Green,
        Consts.Tags_RegionDeadlyRed => PowerMeterRegion.DeadlyRed,
        _ => throw new InvalidOperationException($"not a region tag: {tag}"),
    };

    private static ObjectPooler Pool(Transform parent, string name, string tag)
    {
        var template = GameObject.CreateTemplate(name);
        template.Tag = tag;
        // Regions keep their own y and z scale through a layout.
        template.Transform.LocalScale = new Vector3(1f, 0.5f, 0.2f);
        var pool = new GameObject(name + " Pool", parent).AddComponent<ObjectPooler>();
        pool.objectTemplate = template;
        pool.initialPoolAmpount = 2;
        pool.willGrow = true;
        return pool;
    }
}
