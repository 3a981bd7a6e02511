using Corvane.Platform.Core;
using Olvenmark.Utilities;

namespace Corvane.Game.Tests.Utilities;

public sealed class ShuffleListExtensionsTests : IDisposable
{
    private const int Seed = 1234;
    private readonly GameHost host = new(seed: Seed);

    public void Dispose() => host.Dispose();

    /// <summary>The engine's draws of Range(0, 1000) that follow, to tell how many draws a helper consumed.</summary>
    private static int[] FreshDraws(int count)
    {
        var source = new RandomSource(Seed);
        var draws = new int[count];
        for (int i = 0; i < count; i++) draws[i] = source.Range(0, 1000);
        return draws;
    }

    private static int NextEngineDraw() => GameRandom.Range(0, 1000);

    [Fact]
    public void RandomItem_of_one_element_returns_it_after_one_draw()
    {
        var list = new List<string> { "only" };

        Assert.Equal("only", list.RandomItem());
        Assert.Equal(FreshDraws(2)[1], NextEngineDraw());
        Assert.Equal(["only"], list);
    }

    [Theory]
    [InlineData(true, "Cannot select a random item from an empty list")]
    [InlineData(false, "Cannot remove a random item from an empty list")]
    public void Empty_lists_fail_without_drawing(bool select, string message)
    {
        var list = new List<int>();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => { _ = select ? list.RandomItem() : list.RemoveRandom(); });

        Assert.Equal(message, error.Message);
        Assert.Equal(FreshDraws(1)[0], NextEngineDraw());
    }

    [Fact]
    public void RemoveRandom_keeps_the_others_in_order()
    {
        var list = new List<char> { 'a', 'b', 'c' };

        char removed = list.RemoveRandom();

        Assert.Equal(new[] { 'a', 'b', 'c' }.Where(c => c != removed), list);
    }

    [Theory]
    [InlineData(1, new[] { "y", "x" })]
    [InlineData(0, new[] { "x", "y" })]
    public void Shuffle2_of_two_swaps_exactly_when_the_draw_is_one(int draw, string[] expected)
    {
        int seed = Enumerable.Range(0, 100).First(s => new RandomSource(s).Range(0, 2) == draw);
        GameRandom.InitState(seed);
        var list = new List<string> { "x", "y" };

        list.Shuffle2();

        Assert.Equal(expected, list);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Shuffle2_makes_a_permutation_with_one_draw_fewer_than_elements(int count)
    {
        var list = Enumerable.Range(0, count).ToList();

        list.Shuffle2();

        Assert.Equal(Enumerable.Range(0, count), list.Order());
        Assert.Equal(FreshDraws(Math.Max(count - 1, 0) + 1)[^1], NextEngineDraw());
    }

    [Fact]
    public void Shuffle_leaves_the_engine_generator_alone()
    {
        var list = Enumerable.Range(0, 20).ToList();

        list.Shuffle();
        new List<int>().Shuffle();

        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.Equal(FreshDraws(1)[0], NextEngineDraw());
    }

    [Fact]
    public void The_same_seed_repeats_every_engine_helper()
    {
        string Run()
        {
            GameRandom.InitState(99);
            var items = new List<int> { 1, 2, 3, 4, 5, 6 };
            var picks = string.Join(",", Enumerable.Range(0, 5).Select(_ => items.RandomItem()));
            int removed = items.RemoveRandom();
            items.Shuffle2();
            var suits = string.Join(",", Enumerable.Range(0, 5).Select(_ => Utils.RandomEnumValue<Suit>()));
            return $"{picks}|{removed}|{string.Join(",", items)}|{suits}";
        }

        Assert.Equal(Run(), Run());
    }

    public enum Suit { Spades = 5, Hearts = 0, Diamonds = 2, Clubs = 3 }

    [Fact]
    public void RandomItem_and_RandomEnumValue_pick_every_element_about_equally_often()
    {
        const int draws = 8000;
        var items = new List<string> { "a", "b", "c", "d" };
        var itemCounts = new Dictionary<string, int>();
        var suitCounts = new Dictionary<Suit, int>();
        for (int i = 0; i < draws; i++)
        {
            var item = items.RandomItem();
            itemCounts[item] = itemCounts.GetValueOrDefault(item) + 1;
            var suit = Utils.RandomEnumValue<Suit>();
            suitCounts[suit] = suitCounts.GetValueOrDefault(suit) + 1;
        }

        Assert.Equal(items, itemCounts.Keys.Order());
        Assert.Equal(Enum.GetValues<Suit>().Order(), suitCounts.Keys.Order());
        // A quarter each, within about five standard deviations.
        Assert.All(itemCounts.Values, n => Assert.InRange(n, 1800, 2200));
        Assert.All(suitCounts.Values, n => Assert.InRange(n, 1800, 2200));
    }

    [Fact]
    public void RandomEnumValue_maps_the_draw_onto_the_values_in_ascending_order()
    {
        var ascending = new[] { Suit.Hearts, Suit.Diamonds, Suit.Clubs, Suit.Spades };
        var source = new RandomSource(Seed);
        for (int i = 0; i < 20; i++)
            Assert.Equal(ascending[source.Range(0, 4)], Utils.RandomEnumValue<Suit>());
    }
}
