using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>The end-of-bout screen and the daily rewards of the real "Main", on a first launch with day one ready.</summary>
public sealed class LevelFinishDailyRewardsTests : IDisposable
{
    private readonly GameManagerMainGame main;

    public LevelFinishDailyRewardsTests()
    {
        main = new GameManagerMainGame();
        WebRequests.Install(main.Game.Engine, FixedTimeService.Answering());
        main.ToMenu();
        main.Seconds(1f);
    }

    public void Dispose() => main.Dispose();

    [Fact]
    public void A_waiting_daily_reward_opens_with_the_menu_after_the_payout_and_its_claim_flies_its_coins_without_closing_the_screen_again()
    {
        var daily = main.Manager.levelFinishManager.dailyRewardsManager!;
        var screen = main.Manager.levelFinishManager;
        Assert.True(daily.RewardReady);
        // Closed at start, left waiting.
        main.Game.Host.Tap(daily.holder.Transform.FindDeep("Button Close")!);
        main.Seconds(1f);
        Assert.False(daily.holder.ActiveSelf);
        while (main.Manager.NumberOfLockedMaps > 0) main.Manager.UnlockNewMap();

        // A real bout, so that the menu is hidden behind the end-of-bout screen.
        main.ToPlay();
        main.Manager.EndGameplay(true);
        main.SecondsUntil(() => screen.uI.ActiveSelf, 20f);
        Assert.False(daily.holder.ActiveSelf);
        int before = main.Data.GetCoins();
        screen.rewardNormal = 30;
        main.Game.Host.Tap(screen.WinPanel.Transform.Find("Button Continue")!);
        main.SecondsUntil(() => main.Unloads.Count > 0, 10f);
        Assert.Equal(before + 30, main.Data.GetCoins());

        // Never over the closing screen or the loading cover: the panel waits for the menu.
        while (!main.Manager.uiMenu.ActiveSelf)
        {
            Assert.False(daily.holder.ActiveSelf);
            main.Step();
            Assert.True(main.Time < 30, "the menu never came back");
        }
        main.Seconds(0.4f);
        Assert.True(daily.holder.ActiveSelf);
        main.Seconds(0.6f);
        main.Game.Host.Tap(daily.holder.Transform.FindDeep("Button Claim")!);
        main.SecondsUntil(() => main.Unloads.Count > 1, 10f);
        Assert.Equal([Consts.Scene_CoinsReward, Consts.Scene_CoinsReward], main.Unloads);
        Assert.Equal(before + 30 + 50, main.Data.GetCoins());
        // No second closing: the cover stays away from the menu.
        main.Seconds(2f);
        Assert.Equal(0f, main.Manager.canvasGroupLoading.Alpha);
        Assert.True(main.Manager.uiMenu.ActiveSelf);
    }
}
