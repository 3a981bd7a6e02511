using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>
/// The real "Main" on the fixed clock, written to disk off the game thread as the game does: once a bout has been
/// played, the frames that repeat allocate nothing on the game thread, and neither do a figure going limp nor the
/// opening from the lifted cover into the menu.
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

        // A figure of this bout going limp: its limbs take up the shapes and bodies made under the cover.
        var figure = Standing(main.Manager.mainPlayer) ?? Standing(main.Manager.botPlayer);
        Assert.NotNull(figure);
        long limp = GC.GetAllocatedBytesForCurrentThread();
        figure.setState(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - limp);
        Assert.True(figure.isRagdollOn);

        // The next bout is built under the cover and its rope made there; from then on the cover lifting and the menu
        // coming up with its panels allocate nothing.
        main.TakeReward();
        main.SecondsUntil(() => main.Manager.IsCovered, 10f);
        main.Seconds(0.5f);
        Assert.True(main.Manager.IsCovered, "the cover lifted before the rope was made");
        var menu = main.Manager.uiMenu;
        long opening = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; !menu.ActiveSelf && frame < 5 * 60; frame++) main.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - opening);
        Assert.False(main.Manager.IsCovered);

        // The menu's frames, once its panels (the daily reward's among them) have come up.
        main.Seconds(3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        main.Step(180);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(menu.ActiveInHierarchy);
    }

    /// <summary>
    /// The reward's coin flight after the first one: "Coins Reward" is kept, so from the frame after the press that pays
    /// (which saves the store at once and asks for the scene) the flight's load, its frames and its unload
    /// allocate nothing, and it pays the whole reward.
    /// </summary>
    [Fact]
    public void A_later_reward_flight_from_its_load_to_its_unload_allocates_nothing()
    {
        // The game's own analytics: the unload reports the payout.
        using var main = new GameManagerMainGame(seed: 3, gameAnalytics: true);
        var engine = main.Game.Engine;
        engine.Preferences.BackgroundWrites = true;
        WebRequests.Install(engine, FixedTimeService.Answering());
        main.ToMenu();
        Bout(main, out _);
        main.TakeReward();
        main.SecondsUntil(() => main.Manager.uiMenu.ActiveSelf, 10f);
        Bout(main, out _);

        var screen = main.Manager.levelFinishManager;
        int coins = main.Data.GetCoins();
        int unloads = main.Unloads.Count;
        screen.Skip();
        main.Step();
        long allocated = 0;
        int frames = 0;
        for (; main.Unloads.Count == unloads && frames < 10 * 60; frames++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            main.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(Consts.Scene_CoinsReward, main.Unloads[^1]);
        Assert.InRange(frames, 60, 400);
        Assert.Equal(0, allocated);
        Assert.True(main.Data.GetCoins() > coins, "the flight paid nothing");
    }

    /// <summary>The panels that stay open over the menu, each with the daily countdown ticking (a new text each second).</summary>
    [Theory]
    [InlineData("daily")]
    [InlineData("shop")]
    [InlineData("avatars")]
    public void A_panel_held_open_over_the_menu_while_the_daily_countdown_ticks_allocates_nothing(string panel)
    {
        using var main = new GameManagerMainGame(seed: 3);
        WebRequests.Install(main.Game.Engine, FixedTimeService.Answering());
        main.ToMenu();
        main.Seconds(1f);
        var daily = main.Manager.levelFinishManager.dailyRewardsManager!;
        Assert.True(daily.RewardReady);
        daily.ClaimRewardButton();
        main.Seconds(2f);
        Assert.False(daily.RewardReady);
        var avatars = main.Game.Engine.Scenes.ActiveScene!.Find("Avatars Shop")!.GetComponent<AvatarsShopManager>()!;
        Action open = panel switch
        {
            "daily" => daily.Show,
            "shop" => ShopManager.ins!.Show,
            _ => avatars.Show,
        };
        open();
        main.Seconds(3f);
        Assert.Equal("23:59:55", daily.textTimers[0].Text);

        long before = GC.GetAllocatedBytesForCurrentThread();
        main.Step(5 * 60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("23:59:50", daily.textTimers[0].Text);
    }

    /// <summary>A figure of the winning side, which stands after the bout.</summary>
    private static RagdollDeath? Standing(PlayerController side)
    {
        foreach (var animator in side.Animator)
            if (animator.GetComponent<RagdollDeath>() is { isRagdollOn: false } ragdoll) return ragdoll;
        return null;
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
