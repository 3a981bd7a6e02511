using Corvane.Game.Tests.Match;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

/// <summary>The pull's animation events in the real "Main": every figure raises its own dust and scuff while pulling.</summary>
public sealed class FootstepTests : IDisposable
{
    private readonly GameManagerMainGame main = new();

    public void Dispose() => main.Dispose();

    [Fact]
    public void While_the_sides_pull_each_figure_puffs_dust_and_scuffs_at_its_own_steps()
    {
        main.ToPlay();
        var figures = main.Manager.mainPlayer.Animator.Concat(main.Manager.botPlayer.Animator).ToArray();
        var feet = figures.Select(f => f.GetComponent<FootstepEffects>()!).ToArray();
        Assert.Equal(feet.Length, feet.Distinct().Count());
        int[] before = feet.Select(f => f.Steps).ToArray();

        bool dustSeen = false;
        for (int i = 0; i < 180; i++)
        {
            main.Step();
            dustSeen |= feet.Any(f => f.dust.AliveCount > 0);
        }
        Assert.True(dustSeen);
        for (int i = 0; i < feet.Length; i++)
        {
            Assert.True(feet[i].Steps > before[i], $"{figures[i].Name} made no step");
            Assert.True(feet[i].sound.PlayCount > 0);
        }
    }
}
