using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>
/// The real "Main" on the fixed clock, written to disk off the game thread as the game does: once a bout has been
/// played, the frames that repeat allocate nothing on the game thread.
/// </summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void A_bout_with_taps_coins_and_centre_crossings_and_the_menu_after_it_allocate_nothing_after_the_first_bout()
    {
        // The game's own haptics (a camera shake), and a time service that answers at once.
        using var main = new GameManagerMainGame(seed: 3, gameHaptics: true);
        var engine = main.Game.Engine;
        engine.Preferences.BackgroundWrites = true;
        WebRequests.Install(engine, FixedTimeService.Answering());
        Bout(main, out _);
        main.TakeReward();

        int coins = main.Data.GetCoins();
        Bout(main, out long allocated);

        Assert.Equal(0, allocated);
        Assert.True(main.Data.GetCoins() > coins, "no tap coin was paid during the bout");

        // The menu after the coin flight, once its panels have come up.
        main.TakeReward();
        main.ToMenu();
        main.Seconds(3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        main.Step(180);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(main.Manager.uiMenu.ActiveInHierarchy);
    }

    /// <summary>
    /// Plays a bout tapping twice a second; counts what its frames in play allocate, leaving out its first frame and the
    /// frame that decides it (both start and end the bout once).
    /// </summary>
    private static void Bout(GameManagerMainGame main, out long allocated)
    {
        main.ToPlay();
        main.Step();
        allocated = 0;
        for (int frame = 0; main.Manager.active && frame < 60 * 60; frame++)
        {
            if (frame % 30 == 0) main.Game.Host.Input.QueueTap(new System.Numerics.Vector2(270, 350));
            long before = GC.GetAllocatedBytesForCurrentThread();
            main.Step();
            var game = main.Manager;
            if (game.active && game.mainPlayer.IsAlive() && game.botPlayer.IsAlive()) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.False(main.Manager.active);
        main.SecondsUntil(() => main.Manager.levelFinishManager.uI.ActiveSelf, 20f);
    }
}
