using System.Globalization;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>Pausing a bout in the real "Main" scene: the pause holds everything, and a resume changes nothing.</summary>
public sealed class BoutPauseTests
{
    private static readonly Vector2 Centre = new(270, 350);

    /// <summary>
    /// Plays <paramref name="frames"/> unpaused frames of a bout, tapping Space every sixth one. With a pause, Esc stops
    /// the bout after <paramref name="pauseAt"/> of them; the paused frames see taps on the screen and on Space, then
    /// P resumes. Returns what the bout looks like at the end.
    /// </summary>
    private static string Play(int pauseAt, int pausedFrames, int frames = 240)
    {
        using var main = new GameManagerMainGame(seed: 5);
        main.ToPlay();
        var input = main.Game.Host.Input;
        var clock = main.Game.Engine.Clock;
        int played = 0, paused = 0;
        bool pauseAsked = false, resumeAsked = false;
        while (played < frames)
        {
            if (clock.Paused)
            {
                if (paused % 9 == 0) input.QueueTap(Centre);
                if (paused % 9 == 4) input.QueueKeyTap(Key.Space);
                if (paused == pausedFrames && !resumeAsked) { input.QueueKeyTap(Key.P); resumeAsked = true; }
                main.Step();
                paused++;
                continue;
            }
            if (played % 6 == 0) input.QueueKeyTap(Key.Space);
            if (pausedFrames > 0 && played == pauseAt && !pauseAsked) { input.QueueKeyTap(Key.Escape); pauseAsked = true; }
            main.Step();
            if (!clock.FramePaused) played++;
        }
        Assert.Equal(pausedFrames > 0, pauseAsked && resumeAsked);
        var game = main.Manager;
        return string.Create(CultureInfo.InvariantCulture,
            $"{game.mainPlayer.GetHealth():R} {game.botPlayer.GetHealth():R} {clock.GameTime:R} {game.active} {main.Game.Engine.Random.Value:R} {game.mainPlayer.Transform.Position}");
    }

    [Theory]
    [InlineData(10, 30)]
    [InlineData(97, 300)]
    public void A_resumed_bout_goes_on_exactly_where_it_stopped(int pauseAt, int pausedFrames)
    {
        Assert.Equal(Play(0, 0), Play(pauseAt, pausedFrames));
    }

    private static Button ButtonIn(GameObject panel, string name) => panel.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void Esc_pauses_and_the_pause_panel_resumes_opens_settings_and_quits()
    {
        using var main = new GameManagerMainGame();
        main.ToPlay();
        var pause = FindController(main);
        var input = main.Game.Host.Input;
        input.QueueKeyTap(Key.Escape);
        main.Step(2);
        Assert.True(pause.IsPaused);
        Assert.True(pause.pausePanel.ActiveSelf);
        double stoodAt = main.Time;
        main.Step(120);
        Assert.Equal(stoodAt, main.Time);

        ButtonIn(pause.pausePanel, "Button Settings").Click();
        main.Step();
        Assert.True(pause.settings.uI.ActiveSelf);
        Assert.False(pause.pausePanel.ActiveSelf);
        // Esc backs out of the settings to the pause panel, and the bout stays paused.
        input.QueueKeyTap(Key.Escape);
        main.Step(2);
        Assert.False(pause.settings.uI.ActiveSelf);
        Assert.True(pause.pausePanel.ActiveSelf);
        Assert.True(pause.IsPaused);

        ButtonIn(pause.pausePanel, "Button Resume").Click();
        main.Step(3);
        Assert.False(pause.IsPaused);
        Assert.True(main.Time > stoodAt);

        input.QueueKeyTap(Key.P);
        main.Step(2);
        Assert.True(pause.IsPaused);
        ButtonIn(pause.pausePanel, "Button Quit").Click();
        Assert.True(main.Game.Engine.QuitRequested);
    }

    private static PauseController FindController(GameManagerMainGame main) =>
        main.Manager.settingsManager.uI.Transform.Parent!.Find("Pause")!.GameObject.GetComponent<PauseController>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_focus_or_minimising_pauses_a_bout_but_not_the_menu(bool minimise)
    {
        using var main = new GameManagerMainGame();
        var app = main.Game.Engine.Application;
        void Leave(bool away) { if (minimise) app.SetPaused(away); else app.SetFocus(!away); }
        main.ToMenu();
        var pause = FindController(main);
        Leave(true);
        main.Step();
        Assert.False(pause.IsPaused);
        Leave(false);

        main.Manager.StartGameplay();
        main.SecondsUntil(() => main.Manager.active, 10f);
        Leave(true);
        main.Step();
        Assert.True(pause.IsPaused);
        // Coming back leaves the choice to the player.
        Leave(false);
        main.Step(10);
        Assert.True(pause.IsPaused);
        Assert.True(pause.pausePanel.ActiveSelf);
    }

    [Fact]
    public void In_the_menu_esc_closes_the_top_panel_and_then_asks_whether_to_quit()
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        var pause = FindController(main);
        var input = main.Game.Host.Input;
        void Esc() { input.QueueKeyTap(Key.Escape); main.Step(2); }

        int Open() => pause.closablePanels.Count(p => p.ActiveInHierarchy);
        pause.settings.Show(true);
        // The daily reward comes up once the menu is bare: each Esc closes the top panel, the quit question waits for the last.
        for (int i = 0; i < 4 && Open() > 0; i++)
        {
            Esc();
            Assert.False(pause.quitPanel.ActiveSelf);
            // Some panels fade out.
            main.Seconds(1f);
        }
        Assert.True(Open() == 0, string.Join(",", pause.closablePanels.Where(p => p.ActiveInHierarchy).Select(p => p.Name + ":" + (p.Transform.FindDeep("Button Close")?.GameObject.ActiveInHierarchy))));

        Esc();
        Assert.True(pause.quitPanel.ActiveSelf);
        Esc();
        Assert.False(pause.quitPanel.ActiveSelf);
        Assert.False(main.Game.Engine.QuitRequested);

        Esc();
        ButtonIn(pause.quitPanel, "Button Stay").Click();
        Assert.False(pause.quitPanel.ActiveSelf);
        Esc();
        ButtonIn(pause.quitPanel, "Button Quit").Click();
        Assert.True(main.Game.Engine.QuitRequested);
    }
}
