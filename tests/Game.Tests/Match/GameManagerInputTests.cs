using System.Numerics;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class GameManagerInputTests : IDisposable
{
    private readonly List<PowerMeterRegion> pulls = new();
    private readonly Action<PowerMeterRegion> listener;

    public GameManagerInputTests()
    {
        listener = pulls.Add;
        PowerMeter3DIndicator.OnTap += listener;
    }

    public void Dispose() => PowerMeter3DIndicator.OnTap -= listener;

    [Fact]
    public void Taps_in_the_menu_change_nothing()
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        var game = main.Manager;
        int coins = main.Data.GetCoins();
        for (int i = 0; i < 20; i++)
        {
            main.TapScreen(i % 2 + 1);
            main.Step(5);
        }

        Assert.Empty(pulls);
        Assert.False(game.active);
        Assert.True(game.uiMenu.ActiveSelf);
        Assert.Equal(1f, game.mainPlayer.GetHealth());
        Assert.Equal(1f, game.botPlayer.GetHealth());
        Assert.False(game.botPlayer.active);
        Assert.Equal(coins, main.Data.GetCoins());
        Assert.Empty(main.BoutEnds);
    }

    [Fact]
    public void Taps_during_the_opening_and_the_flight_to_play_change_nothing()
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        main.Step();
        while (!game.uiMenu.ActiveSelf) main.TapScreen(2);
        Assert.Equal(1f, game.mainPlayer.GetHealth());

        game.StartGameplay();
        while (!game.active) main.TapScreen(2);
        Assert.Empty(pulls);
        Assert.Equal(1f, game.botPlayer.GetHealth());
        Assert.False(game.botPlayer.active);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Several_taps_in_one_frame_of_play_are_as_many_pulls(int taps)
    {
        using var main = new GameManagerMainGame();
        main.ToPlay();
        // The first tap stops the indicator; pulls follow.
        main.TapScreen();
        main.Step();
        float before = main.Manager.botPlayer.GetHealth();
        int heard = pulls.Count;

        main.TapScreen(taps);

        Assert.Equal(taps, pulls.Count - heard);
        Assert.True(main.Manager.botPlayer.GetHealth() < before);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    public void Whole_taps_inside_one_frame_are_each_a_pull(bool withKey, int taps)
    {
        using var main = new GameManagerMainGame();
        main.ToPlay();
        main.TapScreen();
        main.Step();
        int heard = pulls.Count;

        // As a fast device delivers them: every press and its release before the next frame.
        var input = main.Game.Host.Input;
        var centre = new Vector2(270, 350);
        for (int i = 0; i < taps; i++)
        {
            if (withKey) { input.QueueKeyDown(Key.Space); input.QueueKeyUp(Key.Space); }
            else { input.QueuePointerDown(centre); input.QueuePointerUp(centre); }
        }
        main.Step();

        Assert.Equal(taps, pulls.Count - heard);
        Assert.False(input.PointerHeld || input.IsKeyDown(Key.Space));
    }

    [Fact]
    public void Losing_focus_or_pausing_during_a_bout_neither_ends_nor_stalls_it()
    {
        using var main = new GameManagerMainGame();
        main.ToPlay();
        var game = main.Manager;
        var app = main.Game.Engine.Application;
        // Leaving the window pauses the bout; the player resumes it on coming back.
        void Resume()
        {
            main.Game.Host.Input.QueueKeyTap(Key.P);
            main.Step(2);
            Assert.False(main.Game.Engine.Clock.Paused);
        }

        app.SetFocus(false);
        app.SetPaused(true);
        main.Seconds(2f);
        Assert.True(game.active);
        Assert.Empty(main.BoutEnds);
        app.SetPaused(false);
        app.SetFocus(true);
        Resume();

        game.botPlayer.Pulled(1000f);
        main.Step();
        app.SetFocus(false);
        app.SetPaused(true);
        main.Step(30);
        app.SetPaused(false);
        app.SetFocus(true);
        Resume();
        main.SecondsUntil(() => main.Results.Count > 0, 15f);
        Assert.Equal([true], main.BoutEnds);
        Assert.Single(main.Results);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 15)]
    [InlineData(3, 30)]
    public void A_bout_played_with_steady_taps_always_ends_and_the_next_one_opens(int seed, int framesBetweenTaps)
    {
        using var main = new GameManagerMainGame(seed);
        main.ToPlay();
        var game = main.Manager;
        int frames = 0;
        while (main.BoutEnds.Count == 0)
        {
            Assert.True(frames < 180 * 60, "the bout did not end within three minutes");
            if (frames % framesBetweenTaps == 0) main.TapScreen();
            else main.Step();
            frames++;
        }
        Assert.False(game.active);
        Assert.True(game.mainPlayer.GetHealth() == 0f || game.botPlayer.GetHealth() == 0f);

        // Taps during the closing change nothing.
        int heard = pulls.Count;
        for (int i = 0; i < 30; i++) main.TapScreen();
        Assert.Equal(heard, pulls.Count);

        main.SecondsUntil(() => main.Results.Count > 0, 15f);
        Assert.Single(main.BoutEnds);
        main.TakeReward();
        main.SecondsUntil(() => game.uiMenu.ActiveSelf, 10f);
        Assert.Equal(1f, game.mainPlayer.GetHealth());
        Assert.Equal(1f, game.botPlayer.GetHealth());
    }
}
