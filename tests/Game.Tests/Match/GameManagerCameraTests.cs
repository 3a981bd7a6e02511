using System.Numerics;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class GameManagerCameraTests
{
    // A wait ends on the first frame at or after its time; allow a few frames either side.
    private const float Slack = 3 * GameManagerMainGame.Frame;

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - Slack, expected + Slack);

    private static void At(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not at {expected}");

    private static GameManagerMainGame InOnlyArena(string key, int seed = 1)
    {
        var main = new GameManagerMainGame(seed);
        foreach (var (k, env) in main.Manager.environmentMap) env.isUnlocked = k == key;
        return main;
    }

    [Fact]
    public void The_first_opening_prepares_under_the_opaque_cover_and_shows_the_menu_after_one_and_a_half_seconds()
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        main.Step();

        // Prepared in the first frame, with no fade before it.
        Assert.Equal(3, game.mainPlayer.Animator.Length);
        Assert.Equal(1f, game.canvasGroupLoading.Alpha);
        var start = game.nextEnviroKey == "enviro_floatingislands" ? game.transStartPosition_FloatingIsland : game.transStartPosition;
        At(start.Position, game.transCamera.Position);

        float opaque = main.SecondsUntil(() => game.canvasGroupLoading.Alpha < 1f, 5f);
        Near(1f, opaque);
        float menu = opaque + main.SecondsUntil(() => game.uiMenu.ActiveSelf, 5f);
        Near(1.5f, menu);
        Assert.Equal(0f, game.canvasGroupLoading.Alpha, 3);
        Assert.True(game.uiPlayersBar.ActiveSelf);
        Assert.True(game.upgradesManager.uI.ActiveSelf);
    }

    [Fact]
    public void The_next_opening_fades_the_cover_in_for_half_a_second_before_preparing()
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        main.ToMenu();
        game.uiMenu.SetActive(false);
        var figures = game.mainPlayer.Animator;

        game.Setup(false);
        main.Step();
        Assert.True(game.canvasGroupLoading.Alpha > 0f);
        Assert.Same(figures, game.mainPlayer.Animator);

        float prepared = main.SecondsUntil(() => game.mainPlayer.Animator != figures, 5f);
        Near(0.5f, prepared);
        Assert.Equal(1f, game.canvasGroupLoading.Alpha, 3);
        float menu = main.SecondsUntil(() => game.uiMenu.ActiveSelf, 5f);
        Near(1.5f, menu);
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(1f)]
    public void Play_starts_after_the_zoom_and_the_flight_with_the_view_widening_back(float posDuration)
    {
        using var main = InOnlyArena("enviro_meadow");
        var game = main.Manager;
        game.posDuration = posDuration;
        main.ToMenu();
        var camera = Camera.Main!;
        float narrowest = 90f;

        game.StartGameplay();
        Assert.False(game.uiMenu.ActiveSelf);
        Assert.False(game.uiSideBars.ActiveSelf);
        float started = main.SecondsUntil(() =>
        {
            narrowest = MathF.Min(narrowest, camera.FieldOfView);
            return game.active;
        }, 10f);

        Near(1.5f + posDuration, started);
        Assert.Equal(60f, narrowest, 0);
        Assert.Equal(90f, camera.FieldOfView, 1);
        At(game.transGameplayPos.Position, game.transCamera.Position);
        Assert.All(game.gameplayObjects, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void On_the_floating_islands_the_camera_starts_apart_does_not_zoom_and_play_starts_after_half_a_second()
    {
        using var main = InOnlyArena("enviro_floatingislands");
        var game = main.Manager;
        main.ToMenu();
        Assert.Equal("enviro_floatingislands", game.nextEnviroKey);
        At(game.transStartPosition_FloatingIsland.Position, game.transCamera.Position);
        var camera = Camera.Main!;
        float fov = camera.FieldOfView;

        game.StartGameplay();
        float started = main.SecondsUntil(() =>
        {
            Assert.Equal(fov, camera.FieldOfView);
            return game.active;
        }, 10f);
        Near(0.5f, started);
        // Still flying when play starts.
        Assert.True(Vector3.Distance(game.transGameplayPos.Position, game.transCamera.Position) > 0.01f);
        main.Seconds(game.posDuration);
        At(game.transGameplayPos.Position, game.transCamera.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_close_up_goes_to_the_winner_with_its_sounds_and_hands_over_after_ten_seconds(bool won)
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        main.ToPlay();
        int dance = game.audioSourceDance.Sum(s => s.PlayCount);
        int win = game.audioSourceWin.Sum(s => s.PlayCount);
        int lose = game.audioSourceLose.PlayCount;

        (won ? game.botPlayer : game.mainPlayer).Pulled(1000f);
        main.Step();
        Assert.False(game.active);
        Assert.False(game.uiPlayersBar.ActiveSelf);
        Assert.Equal(won, game.winEffectPlayer.ActiveSelf);
        Assert.Equal([won ? "preset:Success" : "preset:Failure"], main.Haptics.Played.Where(p => p.StartsWith("preset:", StringComparison.Ordinal)));
        float handOver = GameManagerMainGame.Frame + main.SecondsUntil(() => main.Results.Count > 0, 15f);

        Near(10f, handOver);
        At((won ? game.transCloseUpLocalPos : game.transCloseUpOpponentPos).Position, game.transCamera.Position);
        Assert.Equal(won ? 1 : 0, game.audioSourceDance.Sum(s => s.PlayCount) - dance);
        Assert.Equal(won ? game.audioSourceWin.Count : 0, game.audioSourceWin.Sum(s => s.PlayCount) - win);
        Assert.Equal(won ? 0 : 1, game.audioSourceLose.PlayCount - lose);
        if (!won) Assert.Contains(game.audioSourceLose.Clip, game.audioClipLose);
        Assert.True(game.uiSideBars.ActiveSelf);
        // Its buttons stay hidden behind the end-of-bout screen until the screen closes.
        Assert.False(game.levelFinishManager.giftsSideUi.ActiveInHierarchy);
        Assert.Equal(0f, game.transPlayers.LocalPosition.X, 4);
    }

    [Fact]
    public void With_equal_health_the_players_do_not_shake_and_nothing_vibrates()
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        main.ToPlay();
        int before = main.Continuous;
        for (int i = 0; i < 180; i++)
        {
            // Keep the opponent from pulling so that health stays level.
            game.botPlayer.Activate(false);
            main.Step();
            Assert.Equal(0f, game.transPlayers.LocalPosition.X);
        }
        Assert.Equal(before, main.Continuous);
    }

    [Theory]
    [InlineData(true, -0.05f, 0.05f, "continuous:0.5/0.75/1")]
    [InlineData(false, 0.05f, -0.05f, "continuous:0.25/0.5/1")]
    public void The_players_jerk_toward_the_side_ahead_once_a_second(bool playerAhead, float first, float second, string haptic)
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        main.ToPlay();
        (playerAhead ? game.botPlayer : game.mainPlayer).Pulled(10f);
        // Past the check at the start of play, to the next one.
        main.SecondsUntil(() => game.transPlayers.LocalPosition.X != 0f, 2f);
        int hapticsAtShake = main.Haptics.Played.Count(p => p == haptic);
        Assert.True(hapticsAtShake >= 1);

        var xs = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            game.botPlayer.Activate(false);
            xs.Add(game.transPlayers.LocalPosition.X);
            main.Step();
        }
        float extremeFirst = playerAhead ? xs.Take(20).Min() : xs.Take(20).Max();
        Assert.Equal(first, extremeFirst, 3);
        Assert.Equal(second, xs[35], 3);
        // The second leg follows the first: the first extreme comes before the second.
        Assert.True(xs.IndexOf(extremeFirst) < 20);
        // One step per second: the next shake has begun within the window.
        Assert.True(main.Haptics.Played.Count(p => p == haptic) >= hapticsAtShake + 1);
        Assert.DoesNotContain(main.Haptics.Played, p => p.StartsWith("continuous:", StringComparison.Ordinal) && p != haptic);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(20)]
    public void A_bout_ending_during_a_shake_leaves_the_players_centred(int framesIntoShake)
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        main.ToPlay();
        game.botPlayer.Pulled(10f);
        main.SecondsUntil(() => game.transPlayers.LocalPosition.X != 0f, 2f);
        main.Step(framesIntoShake);

        game.botPlayer.Pulled(1000f);
        main.Step();
        int shakes = main.Continuous;
        main.Seconds(2f);
        Assert.Equal(0f, game.transPlayers.LocalPosition.X, 4);
        Assert.Equal(shakes, main.Continuous);
        main.SecondsUntil(() => main.Results.Count > 0, 15f);
        main.TakeReward();
        main.SecondsUntil(() => game.uiMenu.ActiveSelf, 20f);
        Assert.Equal(0f, game.transPlayers.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(1f, 1f, 8.5f)]
    [InlineData(6f, 10f, 10f)]
    [InlineData(6f, 0.5f, 10f)]
    public void The_close_up_reads_the_flight_duration_once_when_it_starts(float changeAfter, float newDuration, float handOverAt)
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        main.ToPlay();
        game.mainPlayer.Pulled(1000f);
        double ended = main.Time;
        main.Step();
        // Game seconds: the bout's end starts in slow motion, and the choreography runs on game time.
        main.SecondsUntil(() => main.Time >= ended + changeAfter - 1e-4, 15f);
        game.posDuration = newDuration;

        float handOver = changeAfter + main.SecondsUntil(() => main.Results.Count > 0, 15f);
        Near(handOverAt, handOver);
    }
}
