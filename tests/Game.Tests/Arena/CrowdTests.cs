using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class CrowdTests : IDisposable
{
    private readonly GameHost host = new();
    private CrowdManager crowd = null!;
    private ObjectPooler pool = null!;

    public CrowdTests() => host.Build(_ =>
    {
        pool = new GameObject("Spectators").AddComponent<ObjectPooler>();
        pool.objectTemplate = FigureFactory.CreateTemplate("Spectator", new FigurePalette(Color.Green, Color.Gray, Color.White, Color.Black));
        pool.willGrow = true;
        crowd = new GameObject("Crowd").AddComponent<CrowdManager>();
        crowd.crowdAvatarsPoolers = [pool];
        crowd.rightCrowd = Seats("Right", 6);
        crowd.leftCrowd = Seats("Left", 4);
    });

    public void Dispose() => host.Dispose();

    private static Transform[] Seats(string name, int count)
    {
        var seats = new Transform[count];
        for (int i = 0; i < count; i++) seats[i] = new GameObject($"{name} Seat {i}").Transform;
        return seats;
    }

    private static bool InSeats(FigureAnimator figure, Transform[] seats) => Array.IndexOf(seats, figure.Transform.Parent) >= 0;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sections_fill_every_seat_and_each_stand_supports_one_side(bool mainCrowdOnRight)
    {
        crowd.useScetions = true;
        crowd.allSeatsTaken = true;
        crowd.mainCrowdOnRight = mainCrowdOnRight;

        crowd.Setup();

        var mainSeats = mainCrowdOnRight ? crowd.rightCrowd : crowd.leftCrowd;
        var otherSeats = mainCrowdOnRight ? crowd.leftCrowd : crowd.rightCrowd;
        Assert.Equal(mainSeats.Length, crowd.mainCrowdAnimators.Count);
        Assert.Equal(otherSeats.Length, crowd.otherCrowdAnimators.Count);
        Assert.All(crowd.mainCrowdAnimators, f => Assert.True(InSeats(f, mainSeats)));
        Assert.All(crowd.otherCrowdAnimators, f => Assert.True(InSeats(f, otherSeats)));
        Assert.All([.. crowd.mainCrowdAnimators, .. crowd.otherCrowdAnimators], f =>
        {
            Assert.True(f.GameObject.ActiveInHierarchy);
            Assert.Equal(FigureState.Cheer, f.State);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_gives_each_supporter_its_own_trigger_from_the_winners_or_the_losers_list(bool mainWin)
    {
        // Two names per list, each with its own pose, so every figure's draw shows.
        crowd.cheerTriggers = [FigureAnimator.TriggerCheer, FigureAnimator.TriggerPulling];
        crowd.winTriggers = [FigureAnimator.TriggerCelebrate, FigureAnimator.TriggerCheer];
        crowd.loseTriggers = [FigureAnimator.TriggerDespair, FigureAnimator.TriggerReset];
        crowd.rightCrowd = Seats("Right", 30);
        crowd.leftCrowd = Seats("Left", 30);
        crowd.allSeatsTaken = true;
        crowd.Setup();
        Assert.NotEmpty(crowd.mainCrowdAnimators);
        Assert.NotEmpty(crowd.otherCrowdAnimators);
        Assert.Equal(2, States(crowd.mainCrowdAnimators, crowd.otherCrowdAnimators).Distinct().Count());

        crowd.SetWinState(mainWin);

        FigureState[] won = [FigureState.Cheer, FigureState.Celebrate], lost = [FigureState.Idle, FigureState.Despair];
        Assert.True(crowd.mainWin == mainWin);
        Assert.Equal(mainWin ? won : lost, States(crowd.mainCrowdAnimators).Distinct().Order());
        Assert.Equal(mainWin ? lost : won, States(crowd.otherCrowdAnimators).Distinct().Order());
    }

    [Fact]
    public void Without_sections_every_seated_figure_joins_one_crowd_at_random_and_half_the_seats_stay_empty()
    {
        crowd.rightCrowd = Seats("Right", 40);
        crowd.leftCrowd = Seats("Left", 40);
        crowd.useScetions = false;
        crowd.mainCrowdOnRight = true;

        crowd.Setup();

        var all = new List<FigureAnimator>([.. crowd.mainCrowdAnimators, .. crowd.otherCrowdAnimators]);
        Assert.InRange(all.Count, 25, 55);
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(all, f => Assert.True(InSeats(f, crowd.rightCrowd) || InSeats(f, crowd.leftCrowd)));
        foreach (var stand in new[] { crowd.rightCrowd, crowd.leftCrowd })
        {
            Assert.Contains(crowd.mainCrowdAnimators, f => InSeats(f, stand));
            Assert.Contains(crowd.otherCrowdAnimators, f => InSeats(f, stand));
        }
    }

    private static IEnumerable<FigureState> States(params List<FigureAnimator>[] crowds)
    {
        foreach (var list in crowds)
            foreach (var figure in list) yield return figure.State;
    }

    [Fact]
    public void A_new_setup_takes_every_figure_back_and_seats_a_fresh_crowd()
    {
        crowd.Setup();
        crowd.SetWinState(true);
        var first = new List<FigureAnimator>([.. crowd.mainCrowdAnimators, .. crowd.otherCrowdAnimators]);

        var seated = new List<int>();
        for (int bout = 0; bout < 10; bout++)
        {
            crowd.Setup();
            var now = new List<FigureAnimator>([.. crowd.mainCrowdAnimators, .. crowd.otherCrowdAnimators]);
            int active = pool.pooledObjects.Count(o => o.ActiveSelf);
            Assert.Equal(now.Count, active);
            Assert.All(now, f => Assert.Equal(FigureState.Cheer, f.State));
            Assert.False(crowd.mainWin);
            seated.Add(now.Count);
        }

        Assert.All(first, f => Assert.True(f.GameObject.ActiveSelf == (crowd.mainCrowdAnimators.Contains(f) || crowd.otherCrowdAnimators.Contains(f))));
        // Half the seats on average, never more than there are.
        Assert.All(seated, n => Assert.InRange(n, 0, 10));
        Assert.True(seated.Distinct().Count() > 1);
        Assert.True(pool.pooledObjects.Count <= 10);
    }
}
