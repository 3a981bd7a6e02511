using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class SweatDropsTests
{
    private static SweatDrops Sweat(GameManagerMainGame main, string name) =>
        main.Manager.transPlayers.Find(name)!.GameObject.GetComponent<SweatDrops>()!;

    /// <summary>Healths of the player and the opponent held through a second of the bout, and which side sweats.</summary>
    [Theory]
    [InlineData(0.5f, 0.95f, true, false)]
    [InlineData(0.95f, 0.5f, false, true)]
    [InlineData(0.7f, 0.75f, false, false)] // close: nobody yet
    [InlineData(0.9f, 0.9f, false, false)]
    public void The_side_that_trails_sweats_from_its_heads(float player, float opponent, bool playerSweats, bool opponentSweats)
    {
        using var main = new GameManagerMainGame();
        main.ToPlay();
        var mine = Sweat(main, "Player Sweat");
        var theirs = Sweat(main, "Opponent Sweat");
        bool mineSeen = false, theirsSeen = false;
        for (int i = 0; i < 60; i++)
        {
            main.Manager.mainPlayer.healthBar.percentHealth = player;
            main.Manager.botPlayer.healthBar.percentHealth = opponent;
            main.Step();
            mineSeen |= mine.drops.AliveCount > 0;
            theirsSeen |= theirs.drops.AliveCount > 0;
            // Born at the side's own heads; they fall from there.
            foreach (var p in mine.drops.Particles)
            {
                if (p.Age > 0.02f) continue;
                float nearest = float.MaxValue;
                foreach (var figure in main.Manager.mainPlayer.Animator)
                    nearest = MathF.Min(nearest, System.Numerics.Vector3.Distance(figure.transHead.Position, p.Position));
                Assert.True(nearest < 0.45f, $"a new drop {nearest} from the nearest head");
            }
        }

        Assert.Equal((playerSweats, opponentSweats), (mineSeen, theirsSeen));
        Assert.Equal((playerSweats, opponentSweats), (mine.IsSweating, theirs.IsSweating));
    }

    [Fact]
    public void Nobody_sweats_outside_a_bout()
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        main.Manager.mainPlayer.healthBar.percentHealth = 0.2f;
        main.Manager.botPlayer.healthBar.percentHealth = 1f;
        main.Step(60);

        Assert.Equal(0, Sweat(main, "Player Sweat").drops.AliveCount);
    }
}
