using Corvane.Platform.Core;

namespace Corvane.Platform.Tests.Core;

public sealed class RandomSourceTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    public void Integer_ranges_exclude_the_top_and_reach_every_other_value(int min, int max)
    {
        var random = new RandomSource(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Empty_integer_range_gives_its_bottom()
    {
        Assert.Equal(4, new RandomSource(1).Range(4, 4));
    }

    [Fact]
    public void Float_draws_stay_in_their_inclusive_range_and_the_circle()
    {
        var random = new RandomSource(3);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(random.Value(), 0f, 1f);
            Assert.InRange(random.Range(0.5f, 1.0f), 0.5f, 1.0f);
            Assert.True(random.InsideUnitCircle().Length() <= 1f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomSource(99);
        var b = new RandomSource(99);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        a.Reseed(99);
        var c = new RandomSource(99);
        Assert.Equal(c.Range(0, 1000), a.Range(0, 1000));
    }
}
