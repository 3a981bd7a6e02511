using Vantorel.Games.Corvane;
using static Vantorel.Games.Corvane.PowerMeterRegion;

namespace Corvane.Game.Tests.Match;

public sealed class PowerMeterLayoutTests : IDisposable
{
    private const int Seeds = 300;
    private const float Tolerance = 1e-5f;

    private readonly MeterLayoutFixture meter = new();

    public void Dispose() => meter.Dispose();

    private static readonly PowerMeterRegion[] Coloured = [Red, Yellow];

    /// <summary>Lays the meter out once per seed and collects the distinct layouts, each with its start end.</summary>
    private Dictionary<string, (List<PlacedRegion> Layout, bool StartsRight)> Layouts(PowerMeter3D layout, int level, int seeds = Seeds)
    {
        var seen = new Dictionary<string, (List<PlacedRegion>, bool)>();
        for (int seed = 0; seed < seeds; seed++)
        {
            meter.Reseed(seed);
            layout.Setup(level);
            var placed = meter.Layout();
            AssertWellFormed(placed, meter.StartsRight, meter.SignsX());
            seen.TryAdd(Describe(placed) + (meter.StartsRight ? " >" : " <"), (placed, meter.StartsRight));
        }
        return seen;
    }

    private static string Describe(List<PlacedRegion> placed) =>
        string.Join(", ", placed.Select(p => FormattableString.Invariant($"{p.Region} {p.Scale:0.###}")));

    /// <summary>What every generated layout must be, whatever was drawn.</summary>
    private static void AssertWellFormed(List<PlacedRegion> placed, bool startsRight, List<float> signsX)
    {
        Assert.True(placed.Count >= 2, Describe(placed));
        float sum = 0f;
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            Assert.Equal($"{i + 1} - {p.Region}", p.Name);
            Assert.True(p.Scale > 0f, Describe(placed));
            // Laid edge to edge from the left end.
            Assert.Equal(sum, p.Predecessor, Tolerance);
            sum += p.Scale;
        }
        Assert.Equal(1f, sum, Tolerance);

        bool deadlyFirst = placed[0].Region == DeadlyRed, deadlyLast = placed[^1].Region == DeadlyRed;
        Assert.True(deadlyFirst || deadlyLast, Describe(placed));
        for (int i = 1; i < placed.Count - 1; i++) Assert.NotEqual(DeadlyRed, placed[i].Region);
        // The indicator starts at a deadly end, on the right whenever the right end is deadly.
        Assert.Equal(deadlyLast, startsRight);

        // The end opposite a lone deadly region at the left is never green.
        if (deadlyFirst && !deadlyLast) Assert.NotEqual(Green, placed[^1].Region);
        for (int i = 1; i < placed.Count; i++)
        {
            if (placed[i].Region != placed[i - 1].Region) continue;
            // Only the far end of a deadly-first layout may repeat its neighbour's colour, turned red from green.
            Assert.True(deadlyFirst && !deadlyLast && i == placed.Count - 1 && placed[i].Region == Red, Describe(placed));
        }

        var deadlyX = placed.Where(p => p.Region == DeadlyRed)
            .Select(p => (p.Predecessor - (1f - p.Scale) * 0.5f) * MeterLayoutFixture.BarLength).ToList();
        Assert.Equal(deadlyX.Count, signsX.Count);
        for (int i = 0; i < deadlyX.Count; i++) Assert.Equal(deadlyX[i], signsX[i], Tolerance);
    }

    private static void AssertLayout(List<PlacedRegion> placed, params (PowerMeterRegion Region, float Scale)[] expected)
    {
        Assert.Equal(expected.Length, placed.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Region, placed[i].Region);
            Assert.Equal(expected[i].Scale, placed[i].Scale, Tolerance);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(70)]
    [InlineData(200)]
    public void Every_generated_layout_is_well_formed_at_any_level(int level)
    {
        Layouts(meter.Dynamic, level);
        meter.SemiDynamic.staticMeters.Clear();
        Layouts(meter.SemiDynamic, level);
    }

    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(0.05f, 0.4f)]
    [InlineData(0.2f, 0.2f)]
    public void Layouts_stay_well_formed_with_drawn_widths(float minScale, float maxScale)
    {
        meter.Dynamic.minRegionScale = meter.SemiDynamic.minRegionScale = minScale;
        meter.Dynamic.maxRegionScale = meter.SemiDynamic.maxRegionScale = maxScale;
        foreach (int level in new[] { 1, 15, 80 })
        {
            Layouts(meter.Dynamic, level);
            Layouts(meter.SemiDynamic, level);
        }
    }

    [Fact]
    public void Level_one_dynamic_layouts_are_the_two_three_region_forms()
    {
        var layouts = Layouts(meter.Dynamic, 1);

        foreach (var (placed, startsRight) in layouts.Values)
        {
            if (startsRight)
            {
                AssertLayout(placed, (Green, 0.25f), (placed[1].Region, 0.5f), (DeadlyRed, 0.25f));
                Assert.Contains(placed[1].Region, Coloured);
            }
            else
            {
                AssertLayout(placed, (DeadlyRed, 0.25f), (Green, 0.25f), (placed[2].Region, 0.5f));
                Assert.Contains(placed[2].Region, Coloured);
            }
        }
        // Both ends and both colours of the wide region turn up.
        Assert.Equal(4, layouts.Count);
    }

    [Fact]
    public void Semi_dynamic_generation_past_the_hand_made_levels_frees_the_leftmost_region()
    {
        meter.SemiDynamic.staticMeters = [HandMade(true, (Green, 1f))];

        var layouts = Layouts(meter.SemiDynamic, 5);

        foreach (var (placed, startsRight) in layouts.Values)
        {
            if (startsRight)
            {
                AssertLayout(placed, (placed[0].Region, 0.25f), (Green, 0.25f), (DeadlyRed, 0.5f));
                Assert.Contains(placed[0].Region, Coloured);
            }
            else
            {
                AssertLayout(placed, (DeadlyRed, 0.25f), (Green, 0.25f), (placed[2].Region, 0.5f));
                Assert.Contains(placed[2].Region, Coloured);
            }
        }
        Assert.Equal(4, layouts.Count);
    }

    [Fact]
    public void Two_deadly_regions_from_level_ten_start_the_indicator_on_the_right()
    {
        var twoDeadly = Layouts(meter.Dynamic, 10).Values
            .Where(l => l.Layout[0].Region == DeadlyRed && l.Layout[^1].Region == DeadlyRed).ToList();

        Assert.Equal(2, twoDeadly.Count);
        Assert.All(twoDeadly, l => Assert.True(l.StartsRight));
        var byMiddle = twoDeadly.OrderByDescending(l => l.Layout[1].Scale).Select(l => l.Layout).ToList();
        // Three regions drawn: the middle swallows the rest; four drawn: the closing deadly region does.
        AssertLayout(byMiddle[0], (DeadlyRed, 0.25f), (Green, 0.5f), (DeadlyRed, 0.25f));
        AssertLayout(byMiddle[1], (DeadlyRed, 0.25f), (Green, 0.25f), (DeadlyRed, 0.5f));
    }

    [Fact]
    public void A_two_deadly_layout_forces_green_right_after_its_left_deadly_region()
    {
        // Narrow regions leave room for more than two in the middle, where the force-green rule would otherwise wait.
        meter.Dynamic.minRegionScale = meter.Dynamic.maxRegionScale = 0.1f;

        var twoDeadly = Layouts(meter.Dynamic, 40).Values
            .Where(l => l.Layout[0].Region == DeadlyRed && l.Layout[^1].Region == DeadlyRed).ToList();

        Assert.Contains(twoDeadly, l => l.Layout.Count > 5);
        Assert.All(twoDeadly, l => Assert.Equal(Green, l.Layout[1].Region));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(1)]
    public void Below_the_double_deadly_level_a_layout_has_one_deadly_region(int level)
    {
        foreach (var (placed, _) in Layouts(meter.Dynamic, level).Values)
            Assert.Single(placed, p => p.Region == DeadlyRed);
    }

    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(9, 3, 3)]
    [InlineData(10, 3, 4)]
    [InlineData(19, 3, 4)]
    [InlineData(20, 3, 5)]
    [InlineData(70, 3, 10)]
    [InlineData(500, 3, 10)]
    public void One_more_region_becomes_possible_every_ten_levels(int level, int fewest, int most)
    {
        // Narrow regions never fill the bar early, so every layout places as many regions as were drawn.
        meter.Dynamic.minRegionScale = meter.Dynamic.maxRegionScale = 0.05f;

        var counts = Layouts(meter.Dynamic, level, seeds: 400).Values.Select(l => l.Layout.Count).ToHashSet();

        Assert.Equal(Enumerable.Range(fewest, most - fewest + 1).ToHashSet(), counts);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Semi_dynamic_lays_the_hand_made_layout_of_its_level(int level, bool startsRight)
    {
        meter.SemiDynamic.staticMeters =
        [
            HandMade(pullLeft: true, (Yellow, 0.5f), (Green, 0.25f), (DeadlyRed, 0.25f)),
            HandMade(pullLeft: false, (DeadlyRed, 0.3f), (Red, 0.3f), (Green, 0.1f), (Yellow, 0.3f)),
        ];
        var expected = meter.SemiDynamic.staticMeters[level - 1].regions.Select(r => (r.region, r.scale)).ToArray();

        for (int seed = 0; seed < 20; seed++)
        {
            meter.Reseed(seed);
            meter.SemiDynamic.Setup(level);

            var placed = meter.Layout();
            AssertLayout(placed, expected);
            float edge = 0f;
            for (int i = 0; i < placed.Count; i++)
            {
                Assert.Equal($"{i + 1} - {expected[i].Item1}", placed[i].Name);
                Assert.Equal(edge, placed[i].Predecessor, Tolerance);
                edge += placed[i].Scale;
            }
            Assert.Single(meter.SignsX());
            Assert.Equal(startsRight, meter.StartsRight);
        }
    }

    [Fact]
    public void A_level_past_the_hand_made_ones_is_generated()
    {
        meter.SemiDynamic.staticMeters = [HandMade(pullLeft: true, (Yellow, 0.75f), (DeadlyRed, 0.25f))];

        var layouts = Layouts(meter.SemiDynamic, 2);

        Assert.DoesNotContain(layouts.Values, l => l.Layout.Count == 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_static_meter_only_places_the_indicator(bool pullToLeft)
    {
        meter.Static.pullToLeft = pullToLeft;

        meter.Static.Setup(3);

        Assert.Equal(pullToLeft, meter.StartsRight);
        Assert.Empty(meter.Layout());
        Assert.False(meter.Indicator.isMoving);
        Assert.False(meter.Indicator.active);
    }

    [Fact]
    public void A_new_layout_gives_back_every_body_of_the_last_one()
    {
        meter.Dynamic.minRegionScale = meter.Dynamic.maxRegionScale = 0.05f;
        meter.Reseed(3);
        meter.Dynamic.Setup(100);
        meter.Dynamic.minRegionScale = meter.Dynamic.maxRegionScale = 0.25f;

        meter.Dynamic.Setup(1);

        Assert.Equal(3, meter.Layout().Count);
        Assert.Single(meter.SignsX());
        foreach (var specs in meter.Dynamic.regionToSpecsMap.Values)
            foreach (var body in specs.pooler.pooledObjects)
            {
                Assert.Equal(0.5f, body.Transform.LocalScale.Y);
                Assert.Equal(0.2f, body.Transform.LocalScale.Z);
                if (!body.ActiveSelf) Assert.Same(specs.pooler.Transform, body.Transform.Parent);
            }
    }

    private static StaticMeter HandMade(bool pullLeft, params (PowerMeterRegion Region, float Scale)[] regions) => new()
    {
        pullLeft = pullLeft,
        regions = regions.Select(r => new StaticRegion { region = r.Region, scale = r.Scale }).ToList(),
    };
}
