using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class SidesApartTests
{
    public static TheoryData<string, bool> ArenasAndResults()
    {
        var data = new TheoryData<string, bool>();
        foreach (var arena in ArenaContent.All)
        {
            data.Add(arena.Key, true);
            data.Add(arena.Key, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ArenasAndResults))]
    public void The_fallen_losers_stay_clear_of_the_winners_through_the_close_up(string arena, bool won)
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        foreach (var (key, env) in game.environmentMap) env.isUnlocked = key == arena;
        main.ToPlay();
        var winners = won ? game.mainPlayer.Animator : game.botPlayer.Animator;
        var losers = won ? game.botPlayer.Animator : game.mainPlayer.Animator;

        (won ? game.botPlayer : game.mainPlayer).Pulled(1000f);
        float worst = float.MaxValue;
        main.SecondsUntil(() =>
        {
            var w = FigureBounds.Of(winners);
            var l = FigureBounds.Of(losers);
            // The player's side stands toward −x: the gap runs from the winners' front to the losers' nearest part.
            float gap = won ? l.Min.X - w.Max.X : w.Min.X - l.Max.X;
            worst = MathF.Min(worst, gap);
            return main.Results.Count > 0;
        }, 15f);

        Assert.True(worst > 0.1f, $"the sides came within {worst:0.00} of each other");
    }
}
