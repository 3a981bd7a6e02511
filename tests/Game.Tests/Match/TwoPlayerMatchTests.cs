using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Analytics;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>Two players at one keyboard in the real "Main": W for the left side, Up for the right.</summary>
public sealed class TwoPlayerMatchTests
{
    internal static TwoPlayerMatch MatchOf(GameManagerMainGame main) =>
        main.Game.Engine.Scenes.ActiveScene!.RootObjects.First(o => o.Name == "Two Player Match").GetComponent<TwoPlayerMatch>()!;

    /// <summary>From the menu through the "2 PLAYERS" button and the choice of length, into the first bout's play.</summary>
    private static TwoPlayerMatch Begin(GameManagerMainGame main, bool bestOfFive)
    {
        main.ToMenu();
        var match = MatchOf(main);
        main.Game.Host.Tap(ButtonIn(main.Manager.uiSideBars, "Button Two Players"));
        Assert.True(match.chooser.ActiveSelf);
        main.Game.Host.Tap(ButtonIn(match.chooser, bestOfFive ? "Button Best Of Five" : "Button One Bout"));
        Assert.False(match.chooser.ActiveSelf);
        main.SecondsUntil(() => main.Manager.active, 15f);
        return match;
    }

    /// <summary>Taps an end screen button once its grace is over; a tap before that does nothing.</summary>
    private static void PressWhenReady(GameManagerMainGame main, TwoPlayerMatch match, string name)
    {
        var button = ButtonIn(match.endScreen, name);
        main.Game.Host.Tap(button);
        Assert.True(match.endScreen.ActiveSelf);
        main.Seconds(match.endScreenGraceSeconds);
        main.Game.Host.Tap(button);
    }

    private static Button ButtonIn(GameObject panel, string name) => panel.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Plays the bout under way with W pressed every <paramref name="leftEvery"/> frames and Up every
    /// <paramref name="rightEvery"/>, then runs the closing until the next bout plays or the end screen shows.
    /// </summary>
    private static void PlayBout(GameManagerMainGame main, TwoPlayerMatch match, int leftEvery, int rightEvery)
    {
        var input = main.Game.Host.Input;
        for (int frame = 0; main.Manager.active; frame++)
        {
            Assert.True(frame < 60 * 60, "the bout never ended");
            if (frame % leftEvery == 0) input.QueueKeyTap(TwoPlayerMatch.LeftKey);
            if (frame % rightEvery == 0) input.QueueKeyTap(TwoPlayerMatch.RightKey);
            main.Step();
        }
        main.SecondsUntil(() => match.endScreen.ActiveSelf || main.Manager.active, 20f);
    }

    [Theory]
    [InlineData(4, 6, TwoPlayerMatch.LeftWinsText)]
    [InlineData(5, 3, TwoPlayerMatch.RightWinsText)]
    [InlineData(3, 2, TwoPlayerMatch.RightWinsText)]
    public void The_faster_side_wins_the_bout_and_the_end_screen_names_it(int leftEvery, int rightEvery, string winner)
    {
        using var main = new GameManagerMainGame();
        var match = Begin(main, bestOfFive: false);

        PlayBout(main, match, leftEvery, rightEvery);

        bool leftWon = winner == TwoPlayerMatch.LeftWinsText;
        Assert.True(match.endScreen.ActiveSelf);
        Assert.Equal(winner, match.endTitle.Text);
        Assert.Equal("", match.endScore.Text);
        Assert.Equal(leftWon, match.left.IsAlive());
        Assert.Equal(!leftWon, match.right.IsAlive());
        Assert.True(ButtonIn(match.endScreen, "Button Rematch").GameObject.ActiveInHierarchy);
        Assert.True(ButtonIn(match.endScreen, "Button Back").GameObject.ActiveInHierarchy);
        // Only the end screen's buttons go on from here.
        main.Seconds(10f);
        Assert.False(main.Manager.active);
        Assert.False(main.Manager.uiMenu.ActiveSelf);
    }

    /// <summary>Each letter is one bout, won by the side that taps faster in it.</summary>
    [Theory]
    [InlineData("LLL", "3 - 0", TwoPlayerMatch.LeftWinsText)]
    [InlineData("LRLRL", "3 - 2", TwoPlayerMatch.LeftWinsText)]
    [InlineData("RLRR", "1 - 3", TwoPlayerMatch.RightWinsText)]
    public void A_best_of_five_ends_as_soon_as_a_side_has_won_three(string bouts, string score, string winner)
    {
        using var main = new GameManagerMainGame();
        var match = Begin(main, bestOfFive: true);
        for (int i = 0; i < bouts.Length; i++)
        {
            Assert.True(main.Manager.active, $"bout {i + 1} is not played");
            Assert.True(match.scoreHolder.ActiveInHierarchy);
            bool left = bouts[i] == 'L';
            PlayBout(main, match, left ? 3 : 5, left ? 5 : 3);
            Assert.Equal(i == bouts.Length - 1, match.endScreen.ActiveSelf);
        }
        Assert.Equal(winner, match.endTitle.Text);
        Assert.Equal(score, match.endScore.Text);
        main.Seconds(12f);
        Assert.False(main.Manager.active);
    }

    [Fact]
    public void Each_side_stops_its_own_meter_with_its_first_press_and_then_pulls_with_its_own_key()
    {
        using var main = new GameManagerMainGame();
        var match = Begin(main, bestOfFive: false);
        var input = main.Game.Host.Input;
        var leftMeter = match.left.indicator;
        var rightMeter = match.right.indicator;
        Assert.Equal(RegionNames(match.meter.left), RegionNames(match.meter.right));
        Assert.True(leftMeter.transHintStop.ActiveSelf && rightMeter.transHintStop.ActiveSelf);
        var pullSound = main.Game.Engine.Scenes.ActiveScene!.RootObjects.First(o => o.Name == "World").Transform.Find("Sounds/Pull")!
            .GameObject.GetComponent<Corvane.Platform.Audio.AudioSource>()!;
        int thuds = pullSound.PlayCount;

        input.QueueKeyTap(TwoPlayerMatch.LeftKey);
        main.Step(2);
        Assert.False(leftMeter.isMoving);
        Assert.True(rightMeter.isMoving);
        // One instruction per side: the stopped side is asked to tap fast, the other still to stop.
        Assert.False(leftMeter.transHintStop.ActiveSelf);
        Assert.True(leftMeter.transHintKeepTapping.ActiveSelf);
        Assert.True(rightMeter.transHintStop.ActiveSelf);
        Assert.False(rightMeter.transHintKeepTapping.ActiveSelf);
        Assert.Equal(1f, match.right.GetHealth());

        input.QueueKeyTap(TwoPlayerMatch.LeftKey);
        main.Step(2);
        float rightAfterLeftPull = match.right.GetHealth();
        Assert.True(rightAfterLeftPull < 1f);
        Assert.Equal(1f, match.left.GetHealth());

        input.QueueKeyTap(TwoPlayerMatch.RightKey);
        main.Step(2);
        Assert.False(rightMeter.isMoving);
        Assert.Equal(1f, match.left.GetHealth());
        input.QueueKeyTap(TwoPlayerMatch.RightKey);
        main.Step(2);
        Assert.True(match.left.GetHealth() < 1f);
        Assert.Equal(rightAfterLeftPull, match.right.GetHealth());
        // Each pull thuds; the presses that stopped the meters did not.
        Assert.Equal(thuds + 2, pullSound.PlayCount);
        // Space and clicks belong to the single-player game.
        input.QueueKeyTap(Key.Space);
        main.TapScreen();
        main.Step(2);
        Assert.Equal(rightAfterLeftPull, match.right.GetHealth());
    }

    /// <summary>A pad taps for its side: even pads the left, odd pads the right, until its D-pad or stick picks one.</summary>
    [Theory]
    [InlineData(0, null, false)]
    [InlineData(1, null, true)]
    [InlineData(0, GamepadButton.DpadRight, true)]
    [InlineData(3, GamepadButton.StickLeft, false)]
    [InlineData(2, GamepadButton.DpadLeft, false)]
    public void A_gamepad_taps_for_the_side_it_has_taken_and_its_side_names_its_button(int pad, GamepadButton? pick, bool right)
    {
        using var main = new GameManagerMainGame();
        var match = Begin(main, bestOfFive: false);
        var input = main.Game.Host.Input;
        input.QueueGamepadConnected(pad, "Test Pad");
        main.Step();
        if (pick is { } side)
        {
            input.QueueGamepadButtonTap(pad, side);
            main.Step(2);
        }
        var (mine, theirs) = right ? (match.right, match.left) : (match.left, match.right);
        var (myCaps, theirCaps) = right ? (match.rightKeyNames, match.leftKeyNames) : (match.leftKeyNames, match.rightKeyNames);
        Assert.All(myCaps, cap => Assert.Equal(right ? TwoPlayerMatch.RightWithPadName : TwoPlayerMatch.LeftWithPadName, cap.Text));
        Assert.All(theirCaps, cap => Assert.Equal(right ? TwoPlayerMatch.LeftKeyName : TwoPlayerMatch.RightKeyName, cap.Text));

        input.QueueGamepadButtonTap(pad, GamepadButton.FaceDown);
        main.Step(2);
        Assert.False(mine.indicator.isMoving);
        Assert.True(theirs.indicator.isMoving);
        input.QueueGamepadButtonTap(pad, GamepadButton.FaceRight);
        main.Step(2);
        Assert.Equal(1f, mine.GetHealth());
        Assert.True(theirs.GetHealth() < 1f);

        input.QueueGamepadDisconnected(pad);
        main.Step();
        Assert.All(myCaps, cap => Assert.Equal(right ? TwoPlayerMatch.RightKeyName : TwoPlayerMatch.LeftKeyName, cap.Text));
    }

    [Fact]
    public void In_a_match_the_arrows_and_pad_buttons_are_taps_until_the_pause_panel_or_the_end_screen_after_its_grace()
    {
        using var main = new GameManagerMainGame();
        var match = Begin(main, bestOfFive: false);
        var navigation = UiSystem.For(main.Game.Engine).Navigation;
        var input = main.Game.Host.Input;
        input.QueueGamepadConnected(0, "Test Pad");
        main.Step();
        Assert.False(navigation.Enabled);

        input.QueueKeyTap(Key.Escape);
        main.Step(2);
        Assert.True(main.Game.Engine.Clock.Paused);
        Assert.True(navigation.Enabled);
        input.QueueKeyTap(Key.Escape);
        main.Step(2);
        Assert.False(main.Game.Engine.Clock.Paused);
        Assert.False(navigation.Enabled);

        // The left side plays with the pad, the right with Up, more slowly.
        for (int frame = 0; main.Manager.active; frame++)
        {
            Assert.True(frame < 60 * 60, "the bout never ended");
            if (frame % 3 == 0) input.QueueGamepadButtonTap(0, GamepadButton.FaceDown);
            if (frame % 5 == 0) input.QueueKeyTap(TwoPlayerMatch.RightKey);
            main.Step();
            Assert.False(navigation.IsShown);
        }
        main.SecondsUntil(() => match.endScreen.ActiveSelf, 20f);
        Assert.Equal(TwoPlayerMatch.LeftWinsText, match.endTitle.Text);
        // Still tapping as the screen comes up presses nothing on it, B (the pause panel's back button) included.
        for (int frame = 0; frame < 50; frame++)
        {
            if (frame % 3 == 0) input.QueueGamepadButtonTap(0, frame % 2 == 0 ? GamepadButton.FaceDown : GamepadButton.FaceRight);
            if (frame % 5 == 0) input.QueueKeyTap(TwoPlayerMatch.RightKey);
            main.Step();
        }
        Assert.True(match.endScreen.ActiveSelf);
        Assert.False(main.Game.Engine.Clock.Paused);
        main.Seconds(0.5f);
        Assert.True(navigation.Enabled);
    }

    [Fact]
    public void The_last_pull_of_a_two_player_bout_plays_in_slow_motion_as_the_players_own_does()
    {
        using var main = new GameManagerMainGame();
        var match = Begin(main, bestOfFive: false);
        var clock = main.Game.Engine.Clock;
        Assert.Equal(1f, clock.TimeScale);
        match.left.Pulled(1000f);
        main.Step();
        Assert.False(main.Manager.active);
        Assert.Equal(SlowmoToggler.SlowTimeScale, clock.TimeScale);
        main.Game.Host.RunSeconds(MainScene.LastPullSlowSeconds * 4 + 0.1f);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void A_two_player_bout_allocates_nothing_in_play_after_the_first()
    {
        // The game's own haptics (a camera shake), not the recording ones, which keep a line per pulse.
        using var main = new GameManagerMainGame(seed: 3, gameHaptics: true);
        var match = Begin(main, bestOfFive: true);
        main.Game.Host.Input.QueueGamepadConnected(1, "Test Pad");
        PlayBout(main, match, 3, 5);
        Assert.True(main.Manager.active);

        var input = main.Game.Host.Input;
        long allocated = 0;
        main.Step();
        for (int frame = 0; main.Manager.active; frame++)
        {
            Assert.True(frame < 60 * 60, "the bout never ended");
            if (frame % 3 == 0) input.QueueKeyTap(TwoPlayerMatch.LeftKey);
            if (frame % 5 == 0) input.QueueGamepadButtonTap(1, GamepadButton.FaceDown);
            long before = GC.GetAllocatedBytesForCurrentThread();
            main.Step();
            // The frame that decides the bout starts its closing once; it is left out.
            if (main.Manager.active) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal((2, 0), (match.leftWins, match.rightWins));
        Assert.Equal(0, allocated);
    }

    private static GameObject CanvasChild(GameManagerMainGame main, string name) =>
        main.Manager.uiPlayersBar.Transform.Parent!.Find(name)!.GameObject;

    private static string RegionNames(SemiDynamicPowerMeter3D meter)
    {
        var names = new List<string>();
        for (int i = 0; i < meter.transRegions.ChildCount; i++)
        {
            var region = meter.transRegions.GetChild(i);
            if (region.GameObject.ActiveSelf) names.Add(region.GameObject.Name + "@" + region.LocalPosition.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        }
        return string.Join(",", names);
    }

    [Fact]
    public void A_match_pays_nothing_and_leaves_the_record_file_and_the_analytics_untouched()
    {
        string folder = Path.Combine(Path.GetTempPath(), "corvane-duo-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var main = new GameManagerMainGame(dataDirectory: folder);
            main.ToMenu();
            main.Seconds(1f);
            main.Game.Engine.Preferences.Save();
            string file = Path.Combine(folder, "preferences.json");
            byte[] before = File.ReadAllBytes(file);
            var events = ((RecordingAnalytics)Analytics.For(main.Game.Engine)).Events;
            int eventsBefore = events.Count;

            var match = Begin(main, bestOfFive: true);
            // Five bouts: more than a minute of play, long enough for played time to reach the store if it counted.
            foreach (char bout in "LRLRL") PlayBout(main, match, bout == 'L' ? 3 : 5, bout == 'L' ? 5 : 3);
            Assert.True(match.endScreen.ActiveSelf);
            PressWhenReady(main, match, "Button Back");
            main.ToMenu();
            main.Seconds(1f);
            main.Game.Engine.Preferences.Save();

            Assert.Equal(before, File.ReadAllBytes(file));
            Assert.Equal(eventsBefore, events.Count);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_rematch_starts_again_from_nil_all_and_the_menu_gives_the_single_player_game_back()
    {
        using var main = new GameManagerMainGame();
        var match = Begin(main, bestOfFive: true);
        foreach (char bout in "LLL") PlayBout(main, match, bout == 'L' ? 3 : 5, bout == 'L' ? 5 : 3);
        Assert.Equal("3 - 0", match.endScore.Text);

        PressWhenReady(main, match, "Button Rematch");
        Assert.False(match.endScreen.ActiveSelf);
        main.SecondsUntil(() => main.Manager.active, 15f);
        Assert.Equal("0 - 0", match.scoreLabel.Text);
        Assert.Equal((0, 0), (match.leftWins, match.rightWins));
        Assert.Equal((1f, 1f), (match.left.GetHealth(), match.right.GetHealth()));
        Assert.Equal(3, match.left.Animator.Length);
        Assert.Equal(3, match.right.Animator.Length);
        PlayBout(main, match, 5, 3);
        Assert.Equal("0 - 1", match.scoreLabel.Text);
        Assert.False(match.endScreen.ActiveSelf);
        foreach (char bout in "RR") PlayBout(main, match, bout == 'L' ? 3 : 5, bout == 'L' ? 5 : 3);
        Assert.Equal(TwoPlayerMatch.RightWinsText, match.endTitle.Text);

        // Esc on the end screen is its MENU button, once the screen takes presses.
        main.Seconds(match.endScreenGraceSeconds);
        main.Game.Host.Input.QueueKeyTap(Key.Escape);
        main.Step(2);
        Assert.False(match.endScreen.ActiveSelf);
        main.ToMenu();
        var game = main.Manager;
        Assert.IsType<MainPlayerController>(game.mainPlayer);
        Assert.IsType<BotPlayerController>(game.botPlayer);
        Assert.Equal("YOU", match.leftCaption.Text);
        Assert.True(ButtonIn(game.uiSideBars, "Button Two Players").GameObject.ActiveInHierarchy);
        Assert.True(CanvasChild(main, "Coins Counter").ActiveInHierarchy);
        Assert.False(match.scoreHolder.ActiveSelf);
        // Only the single-player sides hold figures now: the match's were cleared with its last bout.
        Assert.Empty(match.left.Animator);
        Assert.Empty(match.right.Animator);
        Assert.Equal(3, game.mainPlayer.Animator.Length);

        game.StartGameplay();
        main.SecondsUntil(() => game.active, 10f);
        var input = main.Game.Host.Input;
        input.QueueKeyTap(TwoPlayerMatch.LeftKey);
        main.Step(2);
        Assert.True(game.powerMeter3D.indicator.isMoving);
        input.QueueKeyTap(Key.Space);
        main.Step(2);
        input.QueueKeyTap(Key.Space);
        main.Step(2);
        Assert.True(game.botPlayer.GetHealth() < 1f);
        Assert.False(match.meter.GameObject.ActiveSelf);
        // The opponent plays again by itself.
        main.SecondsUntil(() => game.mainPlayer.GetHealth() < 1f, 5f);
    }
}
