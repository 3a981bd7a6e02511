using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>The game with a scripted gamepad (and the keyboard's navigation keys) in the real "Main" scene.</summary>
public sealed class GamepadPlayTests
{
    private static PauseController Pause(GameManagerMainGame main) =>
        main.Manager.settingsManager.uI.Transform.Parent!.Find("Pause")!.GameObject.GetComponent<PauseController>()!;

    private static UiNavigation Navigation(GameManagerMainGame main) => UiSystem.For(main.Game.Engine).Navigation;

    private static void Press(GameManagerMainGame main, GamepadButton button, int pad = 0)
    {
        main.Game.Host.Input.QueueGamepadButtonTap(pad, button);
        main.Step(2);
    }

    private static GameManagerMainGame WithPad(int pad = 0)
    {
        var main = new GameManagerMainGame();
        main.Game.Host.Input.QueueGamepadConnected(pad, "Test Pad");
        main.Step();
        return main;
    }

    private static bool Under(Component control, GameObject panel)
    {
        for (var t = control.Transform; t is not null; t = t.Parent)
            if (t.GameObject == panel) return true;
        return false;
    }

    [Fact]
    public void A_pad_backs_out_of_every_panel_to_play_then_starts_the_bout_with_A()
    {
        using var main = WithPad();
        main.ToMenu();
        var pause = Pause(main);
        var nav = Navigation(main);
        pause.settings.Show(true);
        main.Step();

        // Each open panel keeps the focus inside itself whichever way it is pushed, and B closes it.
        for (int round = 0; round < 6 && pause.closablePanels.Any(p => p.ActiveInHierarchy); round++)
        {
            var top = pause.closablePanels.Last(p => p.ActiveInHierarchy);
            foreach (var direction in new[] { GamepadButton.DpadDown, GamepadButton.DpadDown, GamepadButton.DpadRight, GamepadButton.DpadUp, GamepadButton.DpadLeft, GamepadButton.DpadUp })
            {
                Press(main, direction);
                Assert.NotNull(nav.Focused);
                Assert.True(Under(nav.Focused!, top), $"{nav.Focused!.GameObject.Name} outside {top.Name}");
            }
            Press(main, GamepadButton.FaceRight);
            main.Seconds(1f);
        }
        Assert.DoesNotContain(pause.closablePanels, p => p.ActiveInHierarchy);

        // The bare menu hands the focus to PLAY, and A presses it.
        Assert.Equal("Button Play", nav.Focused?.GameObject.Name);
        Press(main, GamepadButton.FaceDown);
        Assert.True(main.Manager.IsFlyingToPlay);
        main.SecondsUntil(() => main.Manager.active, 10f);

        // In play B is a tap like A, and the focus is off; Start pauses and A presses the focused RESUME.
        Press(main, GamepadButton.FaceRight);
        Press(main, GamepadButton.FaceRight);
        Assert.False(pause.IsPaused);
        Assert.Null(nav.Focused);
        Assert.True(main.Manager.botPlayer.GetHealth() < 1f);
        Press(main, GamepadButton.Start);
        Assert.True(pause.IsPaused);
        Press(main, GamepadButton.DpadDown);
        Assert.Equal("Button Resume", nav.Focused?.GameObject.Name);
        Press(main, GamepadButton.FaceDown);
        Assert.False(pause.IsPaused);
    }

    // Each menu button's panel and how many of its controls at least a walk reaches: the focus, pushed every way, stays
    // on what that panel shows, and B closes it.
    [Theory]
    [InlineData("Button Shop", 2)]
    [InlineData("Button Avatars", 2)]
    [InlineData("Button Bosses", 2)]
    [InlineData("Button Prizes", 2)]
    [InlineData("Button Stats", 1)]
    [InlineData("Button Daily", 2)]
    [InlineData("Button Settings", 2)]
    public void Every_menu_panel_keeps_the_focus_and_B_closes_it(string opener, int reached)
    {
        using var main = WithPad();
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        main.ToMenu();
        var pause = Pause(main);
        var nav = Navigation(main);
        var canvas = main.Manager.uiMenu.Transform.Parent!;
        canvas.FindDeep(opener)!.GameObject.GetComponent<Button>()!.Click();
        main.Seconds(1f);
        var top = pause.closablePanels.Last(p => p.ActiveInHierarchy);

        var seen = new HashSet<Component>();
        foreach (var direction in new[] { GamepadButton.DpadDown, GamepadButton.DpadDown, GamepadButton.DpadDown, GamepadButton.DpadRight, GamepadButton.DpadRight,
                     GamepadButton.DpadUp, GamepadButton.DpadLeft, GamepadButton.DpadLeft, GamepadButton.DpadUp, GamepadButton.DpadUp, GamepadButton.DpadUp })
        {
            Press(main, direction);
            Assert.NotNull(nav.Focused);
            Assert.True(Under(nav.Focused!, top), $"{nav.Focused!.GameObject.Name} outside {top.Name}");
            seen.Add(nav.Focused!);
        }
        Assert.True(seen.Count >= reached, string.Join(",", seen.Select(c => c.GameObject.Name)));

        Press(main, GamepadButton.FaceRight);
        main.Seconds(1f);
        Assert.False(top.ActiveInHierarchy);
        Assert.False(pause.quitPanel.ActiveSelf);
    }

    [Fact]
    public void A_whole_bout_is_played_with_a_pad_alone_from_the_menu_back_to_the_menu()
    {
        using var main = WithPad(1);
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        main.ToMenu();
        var nav = Navigation(main);
        Press(main, GamepadButton.StickDown, pad: 1);
        Assert.Equal("Button Play", nav.Focused?.GameObject.Name);
        Press(main, GamepadButton.FaceDown, pad: 1);
        main.SecondsUntil(() => main.Manager.active, 10f);

        // Every face button and the trigger pull.
        var taps = new[] { GamepadButton.FaceDown, GamepadButton.FaceLeft, GamepadButton.FaceUp, GamepadButton.FaceRight };
        var input = main.Game.Host.Input;
        for (int frame = 0; main.BoutEnds.Count == 0 && frame < 60 * 60; frame++)
        {
            if (frame % 8 == 0) input.QueueGamepadButtonTap(1, taps[frame / 8 % taps.Length]);
            if (frame % 8 == 4) input.QueueGamepadAxis(1, GamepadAxis.RightTrigger, 1f);
            if (frame % 8 == 6) input.QueueGamepadAxis(1, GamepadAxis.RightTrigger, 0f);
            main.Step();
        }
        Assert.Equal([true], main.BoutEnds);

        var screen = main.Manager.levelFinishManager;
        main.SecondsUntil(() => screen.uI.ActiveSelf, 20f);
        main.Seconds(2f);
        Press(main, GamepadButton.DpadDown, pad: 1);
        Assert.Equal("CONTINUE", nav.Focused?.GetComponentInChildren<Label>()?.Text);
        // On through the arena's unlock: A on whatever main action shows, until the menu is back.
        var pressed = new List<string>();
        for (int i = 0; i < 20 && screen.uI.ActiveSelf; i++)
        {
            if (nav.Focused is { } focused) pressed.Add(focused.GetComponentInChildren<Label>()?.Text ?? focused.GameObject.Name);
            Press(main, nav.Focused is null ? GamepadButton.DpadDown : GamepadButton.FaceDown, pad: 1);
            main.Seconds(1f);
        }
        main.SecondsUntil(() => main.Manager.uiMenu.ActiveSelf, 20f);
        Assert.Equal(["CONTINUE", "CONTINUE"], pressed);
        Assert.Single(main.Results);
    }

    [Fact]
    public void The_quit_question_holds_the_focus_on_stay_and_B_answers_it()
    {
        using var main = WithPad(3);
        main.ToMenu();
        var pause = Pause(main);
        foreach (var panel in pause.closablePanels) panel.SetActive(false);
        main.Step();
        main.Game.Host.Input.QueueKeyTap(Key.Escape);
        main.Step(2);
        Assert.True(pause.quitPanel.ActiveSelf);
        main.Game.Host.Input.QueueKeyTap(Key.Down);
        main.Step(2);
        Assert.Equal("Button Stay", Navigation(main).Focused?.GameObject.Name);
        Press(main, GamepadButton.FaceRight, pad: 3);
        Assert.False(pause.quitPanel.ActiveSelf);
        Assert.False(main.Game.Engine.QuitRequested);
    }

    /// <summary>Game time at which the bout starts, with a pause of <paramref name="pausedFrames"/> frames during the flight.</summary>
    private static (double StartedAt, bool HeldStill) FlightTime(string key, int pausedFrames)
    {
        using var main = WithPad();
        main.ToMenu();
        main.Manager.StartGameplay();
        main.Step(10);
        Assert.True(main.Manager.IsFlyingToPlay);
        var pause = Pause(main);
        var camera = main.Manager.transCamera;
        bool still = true;
        if (pausedFrames > 0)
        {
            var input = main.Game.Host.Input;
            void Hit()
            {
                if (key == "Start") input.QueueGamepadButtonTap(0, GamepadButton.Start);
                else input.QueueKeyTap(key == "P" ? Key.P : Key.Escape);
                main.Step(2);
            }
            Hit();
            Assert.True(pause.IsPaused);
            var at = camera.Position;
            main.Step(pausedFrames);
            still = camera.Position == at && !main.Manager.active;
            Hit();
            Assert.False(pause.IsPaused);
        }
        main.SecondsUntil(() => main.Manager.active, 10f);
        return (main.Time, still);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("P")]
    [InlineData("Start")]
    public void A_pause_during_the_flight_to_play_holds_it_where_it_was(string key)
    {
        var plain = FlightTime(key, 0);
        var paused = FlightTime(key, 200);
        Assert.True(paused.HeldStill);
        Assert.Equal(plain.StartedAt, paused.StartedAt);
    }
}
