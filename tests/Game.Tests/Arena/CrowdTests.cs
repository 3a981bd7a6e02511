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
    [InlineData(true, FigureState.Celebrate, FigureState.Despair)]
    [InlineData(false, FigureState.Despair, FigureState.Celebrate)]
    public void The_result_makes_the_winners_supporters_celebrate_and_the_losers_despair(bool mainWin, FigureState main, FigureState other)
    {
        crowd.allSeatsTaken = true;
        crowd.Setup();
        Assert.NotEmpty(crowd.mainCrowdAnimators);
        Assert.NotEmpty(crowd.otherCrowdAnimators);

        crowd.SetWinState(mainWin);

        Assert.True(crowd.mainWin == mainWin);
        Assert.All(crowd.mainCrowdAnimators, f => Assert.Equal(main, f.State));
        Assert.All(crowd.otherCrowdAnimators, f => Assert.Equal(other, f.State));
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
