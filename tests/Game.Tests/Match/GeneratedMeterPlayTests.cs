using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>The indicator sliding over generated layouts of region bodies that fill their regions.</summary>
public sealed class GeneratedMeterPlayTests : IDisposable
{
    private const float BarLength = 2f;

    private readonly MatchFixture f = new();
    private DynamicPowerMeter3D meter = null!;

    public GeneratedMeterPlayTests()
    {
        f.Host.Build(_ =>
        {
            meter = f.Meter.GameObject.AddComponent<DynamicPowerMeter3D>();
            meter.indicator = f.Indicator;
            meter.regionShift = BarLength;
            meter.transRegions = new GameObject("Regions", f.Meter).Transform;
            meter.transExtras = new GameObject("Extras", f.Meter).Transform;
            meter.poolerDeadlySign = Pool(GameObject.CreateTemplate("Sign"));
            meter.regionToSpecsMap[PowerMeterRegion.Red] = Specs(Consts.Tags_RegionRed);
            meter.regionToSpecsMap[PowerMeterRegion.Yellow] = Specs(Consts.Tags_RegionYellow);
            meter.regionToSpecsMap[PowerMeterRegion.Green] = Specs(Consts.Tags_RegionGreen);
            meter.regionToSpecsMap[PowerMeterRegion.DeadlyRed] = Specs(Consts.Tags_RegionDeadlyRed);
        });
        f.Step();
    }

    public void Dispose() => f.Dispose();

    private DynamicPowerMeter3D.RegionSpecs Specs(string tag)
    {
        var template = GameObject.CreateTemplate(tag);
        template.Tag = tag;
        // A full bar length wide, so that the region's x scale makes it its fraction of the bar.
        template.AddComponent<BoxCollider>().Size = new Vector3(BarLength, 1f, 1f);
        return new DynamicPowerMeter3D.RegionSpecs { pooler = Pool(template) };
    }

    private ObjectPooler Pool(GameObject template)
    {
        var pool = new GameObject(template.Name + " Pool", f.Meter).AddComponent<ObjectPooler>();
        pool.objectTemplate = template;
        pool.initialPoolAmpount = 4;
        pool.willGrow = true;
        return pool;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(40)]
    public void The_indicator_leaves_its_deadly_start_end_and_bounces_only_off_deadly_ends(int level)
    {
        for (int seed = 0; seed < 16; seed++)
        {
            f.Host.Engine.Random.Reseed(seed);
            meter.Setup(level);
            var bodies = meter.transRegions.Children;
            bool deadlyLeft = bodies[0].GameObject.Tag == Consts.Tags_RegionDeadlyRed;
            bool deadlyRight = bodies[^1].GameObject.Tag == Consts.Tags_RegionDeadlyRed;
            float start = f.X;
            f.Indicator.Activate(true);

            // Out of its start region within the first second, whatever its width.
            f.Seconds(1f);
            Assert.True(MathF.Abs(f.X - start) > 0.2f, $"seed {seed}: stuck at {f.X}");
            float min = f.X, max = f.X;
            for (int frame = 0; frame < 6 * 60; frame++)
            {
                f.Step();
                min = MathF.Min(min, f.X);
                max = MathF.Max(max, f.X);
            }

            // From then on it reaches an end of the bar exactly when no deadly region lies there.
            Assert.Equal(deadlyLeft, min > -1f);
            Assert.Equal(deadlyRight, max < 1f);
            f.Indicator.Activate(false);
        }
    }
}
