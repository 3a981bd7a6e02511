using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class ContestantTests : IDisposable
{
    private readonly SidesFixture sides = new();

    public void Dispose() => sides.Dispose();

    private void SetLevels(int power = 1, int health = 1)
    {
        sides.Store.playerData.powerLevel = power;
        sides.Store.playerData.healthLevel = health;
    }

    [Fact]
    public void At_game_level_3_the_opponent_holds_75_points_and_a_player_pull_of_ratio_1_removes_2_5()
    {
        SetLevels(power: 1);
        sides.Main.Setup(3);
        sides.Bot.Setup(3);

        sides.Main.PowerMeter3DIndicator_OnTap(PowerMeterRegion.Red);

        Assert.Equal(75, sides.BotBar.maxHealth);
        Assert.Equal(25f, sides.Main.maxPower);
        Assert.Equal(75f, sides.Bot.maxPower);
        Assert.Equal(1f - 2.5f / 75f, sides.Bot.GetHealth(), 6);
        Assert.Equal("72", sides.BotBar.textHealth.Text);
        Assert.Equal(1f, sides.Main.GetHealth());
    }

    /// <summary>25 points a level. The shown number rounds halves to the even neighbour and stays within the bar.</summary>
    [Theory]
    [InlineData(1, 12.5f, 0.5f, "12")]
    [InlineData(2, 12.5f, 0.75f, "38")]
    [InlineData(2, 37.5f, 0.25f, "12")]
    [InlineData(1, 100f, 0f, "0")]
    [InlineData(1, -100f, 1f, "25")]
    public void The_health_number_rounds_half_to_even_and_health_stays_within_the_bar(int level, float drop, float percent, string shown)
    {
        sides.Bot.Setup(level);

        sides.Bot.Pulled(drop);

        Assert.Equal(percent, sides.Bot.GetHealth(), 5);
        Assert.Equal(shown, sides.BotBar.textHealth.Text);
        Assert.Equal(percent > 0f, sides.Bot.IsAlive());
    }

    [Fact]
    public void A_pull_on_a_side_at_zero_still_redraws_and_plays_a_hit_effect()
    {
        sides.Host.Build(_ => sides.Bot.hitEffects = SidesFixture.CreateEffects("Hits", 4));
        sides.Bot.Setup(1);
        sides.Bot.healthBar.SetDead();

        sides.Bot.Pulled(1f);

        Assert.False(sides.Bot.IsAlive());
        Assert.Equal("0", sides.BotBar.textHealth.Text);
        Assert.Single(SidesFixture.Playing(sides.Bot.hitEffects!));
    }

    [Fact]
    public void Meter_taps_pull_the_opponent_only_while_the_player_side_is_enabled()
    {
        PowerMeter3DIndicator indicator = null!;
        sides.Host.Build(_ => indicator = new GameObject("Indicator").AddComponent<PowerMeter3DIndicator>());
        indicator.active = true;
        indicator.region = PowerMeterRegion.Yellow;
        sides.Main.Setup(1);
        sides.Bot.Setup(1);

        indicator.ProcessTap();
        Assert.Equal(1f - 5f / 25f, sides.Bot.GetHealth(), 5);

        sides.Main.Enabled = false;
        indicator.ProcessTap();
        Assert.Equal(1f - 5f / 25f, sides.Bot.GetHealth(), 5);
    }

    [Fact]
    public void Upgrades_set_the_player_side_up_again_while_it_is_enabled()
    {
        SetLevels(power: 1, health: 1);
        sides.Main.Setup(1);
        sides.Main.Pulled(10f);

        sides.Store.IncreaseHealthLevel(1);
        Assert.Equal((50, 1f), (sides.MainBar.maxHealth, sides.Main.GetHealth()));
        Assert.Equal("50", sides.MainBar.textHealth.Text);

        sides.Store.IncreasePowerLevel(2);
        Assert.Equal(75f, sides.Main.maxPower);

        sides.Main.Pulled(10f);
        sides.Main.Enabled = false;
        sides.Store.IncreaseHealthLevel(1);
        Assert.Equal(50, sides.MainBar.maxHealth);
        Assert.Equal(0.8f, sides.Main.GetHealth(), 5);
    }

    [Fact]
    public void Figures_are_reset_pulled_and_sent_down_by_the_sides_result()
    {
        FigureAnimator[] mine = null!, theirs = null!;
        sides.Host.Build(_ =>
        {
            mine = SidesFixture.CreateFigures("Mine", isEnemy: false);
            theirs = SidesFixture.CreateFigures("Theirs", isEnemy: true);
        });
        sides.Main.Animator = mine;
        sides.Bot.Animator = theirs;
        sides.Main.Setup(1);
        sides.Bot.Setup(1);

        sides.Main.Pull();
        sides.Bot.Pull();
        Assert.All(mine, f => Assert.Equal(FigureState.Pulling, f.State));

        sides.Main.SetState(true);
        sides.Bot.SetState(false);
        Assert.All(mine, f => Assert.Equal(FigureState.FallBackward, f.State));
        Assert.All(mine, f => Assert.False(f.GetComponent<RagdollDeath>()!.isRagdollOn));
        Assert.All(theirs, f => Assert.True(f.GetComponent<RagdollDeath>()!.isRagdollOn));
        Assert.All(theirs, f => Assert.False(f.Enabled));

        sides.Bot.Setup(1);
        Assert.All(theirs, f => Assert.Equal(FigureState.Idle, f.State));
        Assert.All(theirs, f => Assert.False(f.GetComponent<RagdollDeath>()!.isRagdollOn));
        Assert.All(theirs, f => Assert.True(f.Enabled));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opponent_bursts_one_emoji_of_its_own_result(bool winner)
    {
        sides.Bot.PlayEmoji(winner);

        Assert.Single(SidesFixture.Playing(winner ? sides.Bot.winEmojis : sides.Bot.loseEmojis));
        Assert.Empty(SidesFixture.Playing(winner ? sides.Bot.loseEmojis : sides.Bot.winEmojis));
    }
}
