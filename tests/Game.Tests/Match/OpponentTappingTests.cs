using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class OpponentTappingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Game time and the drop of every pull the opponent makes on the player's side.</summary>
    private sealed class PullLog : HealthBar
    {
        private float last = 1f;
        public readonly List<(double Time, float Drop)> Pulls = new();

        public override void UpdateBar()
        {
            if (percentHealth < last) Pulls.Add((Engine.Clock.GameTime, (last - percentHealth) * maxHealth));
            last = percentHealth;
        }
    }

    private static (SidesFixture Sides, PullLog Log) Start(int seed)
    {
        var sides = new SidesFixture(seed);
        PullLog log = null!;
        sides.Host.Build(_ => log = new GameObject("Pull Log").AddComponent<PullLog>());
        sides.Main.healthBar = log;
        // A deep bar, so that the bout never ends while pulls are counted.
        sides.Store.playerData.healthLevel = 1_000;
        sides.Main.Setup(1);
        sides.Bot.Setup(1);
        log.Pulls.Clear();
        sides.Host.Step();
        return (sides, log);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Pulls_come_every_half_to_one_second_with_red_yellow_or_green_only(int seed)
    {
        var (sides, log) = Start(seed);
        using var _ = sides;
        sides.Host.Step(30);
        Assert.Empty(log.Pulls);

        double activatedAt = sides.Host.Engine.Clock.GameTime;
        sides.Bot.Activate(true);
        sides.Host.Step(60 * 60);

        Assert.InRange(log.Pulls[0].Time - activatedAt, 0.5 - Frame, 1.25 + 2 * Frame);
        for (int i = 1; i < log.Pulls.Count; i++)
            // A deadly draw is drawn again at once, so no gap grows past one second.
            Assert.InRange(log.Pulls[i].Time - log.Pulls[i - 1].Time, 0.5 - Frame, 1.0 + Frame);
        Assert.All(log.Pulls, p => Assert.Contains(MathF.Round(p.Drop / 2.5f), new[] { 1f, 2f, 3f }));
        Assert.Equal([1f, 2f, 3f], log.Pulls.Select(p => MathF.Round(p.Drop / 2.5f)).Distinct().Order());
        Assert.NotEqual(PowerMeterRegion.DeadlyRed, sides.Bot.region);
    }

    [Fact]
    public void A_deactivated_opponent_pulls_no_more_and_waits_again_when_reactivated()
    {
        var (sides, log) = Start(3);
        using var _ = sides;
        sides.Bot.Activate(true);
        sides.Host.Host.RunUntil(() => log.Pulls.Count == 3);
        // Part-way through the wait after a pull.
        sides.Host.Step(10);

        sides.Bot.Activate(false);
        sides.Host.Step(5 * 60);
        Assert.Equal(3, log.Pulls.Count);

        double activatedAt = sides.Host.Engine.Clock.GameTime;
        sides.Bot.Activate(true);
        sides.Host.Host.RunUntil(() => log.Pulls.Count == 4);
        Assert.InRange(log.Pulls[3].Time - activatedAt, 0.5 - Frame, 1.25 + 2 * Frame);
    }
}
