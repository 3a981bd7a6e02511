/*
 * Opens the end-of-bout screen with Show, without playing a bout, and checks what its buttons, ad
 * rewards and new-arena panel do to the coins, the stored amount and the scenes. A choice stores
 * an amount and loads a scene, and the unload of that scene leads to the next bout's cover;
 * UntilNextBout follows that chain. Most controls are pressed twice, because one screen may pay
 * out one time at most. The time service refuses, so no daily reward adds coins or scene unloads
 * of its own.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>The end-of-bout screen of the real "Main", opened directly and driven through its controls.</summary>
public sealed class LevelFinishManagerTests : IDisposable
{
    private readonly GameManagerMainGame main;

    public LevelFinishManagerTests()
    {
        main = new GameManagerMainGame();
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        main.ToMenu();
    }

    public void Dispose() => main.Dispose();

    private LevelFinishManager Screen => main.Manager.levelFinishManager;
    private int Coins => main.Data.GetCoins();
    /// <summary>
    /// -1 means that no amount has been stored, which keeps it apart from a stored zero.
    /// </summary>
    private int StoredAmount => main.Game.Engine.Preferences.GetInt(Consts.PLayerPrefs_CoinsRewardAmount, -1);

    private GameObject Control(GameObject panel, string name) => panel.Transform.Find(name)!.GameObject;

    /// <summary>
    /// Takes the new-arena panel out of the way, so that a choice on the result goes straight to
    /// its payout. The loop relies on UnlockNewMap lowering the count by each call.
    /// </summary>
    private void UnlockEveryArena()
    {
        while (main.Manager.NumberOfLockedMaps > 0) main.Manager.UnlockNewMap();
    }

    /// <summary>Runs until the reward scene has unloaded and the next bout's opening has covered the screen.</summary>
    private void UntilNextBout()
    {
        // Passes at once if an earlier unload is still in the list, so a test with several rounds
        // has to clear the list before each one.
        main.SecondsUntil(() => main.Unloads.Count > 0, 10f);
        main.SecondsUntil(() => main.Manager.IsCovered, 1f);
        // The screen closes behind the opaque cover, at the next frame.
        main.Step();
    }

    /// <summary>
    /// The first row keeps two digits throughout, so the text's length stays the same; the second
    /// goes from one digit to four and back. Both switch between a win and a loss.
    /// </summary>
    [Theory]
    [InlineData(true, 37, false, 58, true, 41)]
    [InlineData(true, 9, true, 1234, true, 7)]
    public void Show_again_on_the_same_screen_gives_each_result_its_own_texts(bool firstWon, int first, bool secondWon, int second, bool thirdWon, int third)
    {
        // The labels' texts are rewritten in place while their length stays: no earlier result may show through.
        foreach (var (won, reward) in new[] { (firstWon, first), (secondWon, second), (thirdWon, third) })
        {
            Screen.Show(won, reward, false, "");
            Assert.Equal("<sprite=1> " + reward.ToString(CultureInfo.InvariantCulture), Screen.textReward.Text);
            Assert.Equal(won ? "<size=75%>Level 1\n<size=100%>Completed!" : "You Lose!", Screen.textState.Text);
        }
    }

    /// <summary>
    /// A win multiplies by five, 37 x 5 = 185, and a loss by two, 8 x 2 = 16.
    /// </summary>
    [Theory]
    [InlineData(true, 37, "CLAIM x5", 185)]
    [InlineData(false, 8, "CLAIM x2", 16)]
    public void Show_fills_the_result_and_shows_the_panel_of_the_result(bool winner, int reward, string extra, int rewardExtra)
    {
        Screen.Show(winner, reward, false, "");

        Assert.Equal("<sprite=1> " + reward.ToString(CultureInfo.InvariantCulture), Screen.textReward.Text);
        Assert.Equal(winner ? "<size=75%>Level 1\n<size=100%>Completed!" : "You Lose!", Screen.textState.Text);
        Assert.Equal(extra, Screen.textExtra.Text);
        Assert.Equal((reward, rewardExtra), (Screen.rewardNormal, Screen.rewardExtra));
        Assert.True(Screen.uI.ActiveSelf);
        Assert.Equal((winner, !winner, false), (Screen.WinPanel.ActiveSelf, Screen.LosePanel.ActiveSelf, Screen.UnlockPanel.ActiveSelf));
        Assert.False(Screen.giftsSideUi.ActiveSelf);
        Assert.False(Screen.rateSideUi.ActiveSelf);
        // Read straight after Show, so both labels still have their starting values, even for a
        // win that will fill the gift bar to 25%.
        Assert.Equal(("0%", "0%"), (Screen.textGiftBoxProgress.Text, Screen.textNewMapUnlockProgress.Text));
        Assert.Equal((winner, reward, 1), Assert.Single(main.Results));
    }

    public enum Choice { WinContinue, WinAd, LoseContinue, LoseAd }

    [Theory]
    [InlineData(Choice.WinContinue, 37)]
    [InlineData(Choice.WinAd, 185)]
    [InlineData(Choice.LoseContinue, 8)]
    [InlineData(Choice.LoseAd, 16)]
    public void With_every_arena_unlocked_one_choice_pays_its_amount_once_through_the_coin_flight_then_the_next_bout_opens(Choice choice, int paid)
    {
        UnlockEveryArena();
        bool winner = choice is Choice.WinContinue or Choice.WinAd;
        Screen.Show(winner, winner ? 37 : 8, false, "");
        int before = Coins;

        if (choice is Choice.WinAd or Choice.LoseAd)
        {
            // The ad manager hands a granted double-coins reward to the screen; a second grant is ignored.
            var receiver = MaxManager.ins!.rewardReceiver(RewardType.doubleCoins);
            // The granted reward thus goes through the ad manager to the screen itself, by the
            // same call a real ad would end in.
            Assert.Same(Screen, receiver);
            receiver!.OnMaxRewardedAdRewarded();
            receiver.OnMaxRewardedAdRewarded();
        }
        var panel = winner ? Screen.WinPanel : Screen.LosePanel;
        // Every control pressed twice on top.
        main.Game.Host.Tap(Control(panel, "Button Continue"));
        main.Game.Host.Tap(Control(panel, "Button Continue"));
        if (!winner) main.Game.Host.Tap(Control(panel, "Button No Thanks"));
        Assert.False(Screen.UnlockPanel.ActiveSelf);
        // The first choice holds: after an ad on a win the amount stays 185, although Continue,
        // worth 37, was tapped twice after it.
        Assert.Equal(paid, StoredAmount);

        UntilNextBout();
        Assert.Equal(before + paid, Coins);
        Assert.Equal([Consts.Scene_CoinsReward], main.Unloads);
        Assert.False(Screen.uI.ActiveSelf);
        Assert.True(Screen.giftsSideUi.ActiveSelf);
        Assert.True(Screen.rateSideUi.ActiveSelf);

        // Nothing is loaded again and the next bout's menu comes back.
        main.SecondsUntil(() => main.Manager.uiMenu.ActiveSelf, 5f);
        // Time for a late second payout to arrive before the coins and the unloads are checked
        // again.
        main.Seconds(3f);
        Assert.Equal(before + paid, Coins);
        Assert.Single(main.Unloads);
    }

    [Fact]
    public void Ten_progress_steps_fill_the_bar_and_unlock_the_first_locked_arena_then_the_bar_starts_again()
    {
        int locked = main.Manager.NumberOfLockedMaps;
        // Without a locked arena the panel would not open and the steps below would have nothing
        // to fill.
        Assert.True(locked > 0);
        for (int step = 1; step <= 10; step++)
        {
            // UntilNextBout must wait for this round's unload, not find the one from the round
            // before.
            main.Unloads.Clear();
            Screen.Show(true, 50, false, "");
            // Show displays the progress reached so far: "0%" in step 1 and "90%" in step 10.
            Assert.Equal(((step - 1) * 10).ToString(CultureInfo.InvariantCulture) + "%", Screen.textNewMapUnlockProgress.Text);
            int before = Coins;
            main.Game.Host.Tap(Control(Screen.WinPanel, "Button Continue"));
            main.Game.Host.Tap(Control(Screen.WinPanel, "Button Continue"));
            Assert.True(Screen.UnlockPanel.ActiveSelf);
            Assert.False(Screen.WinPanel.ActiveSelf);
            // Hidden while the bar fills, so the player cannot leave before the step is done.
            Assert.False(Screen.unlockContinue.ActiveSelf);

            // A little longer than the bar's one-second fill, after which the label has its new
            // value and the button can be tapped.
            main.Seconds(1.1f);
            Assert.Equal((step * 10).ToString(CultureInfo.InvariantCulture) + "%", Screen.textNewMapUnlockProgress.Text);
            Assert.Equal(step == 10 ? locked - 1 : locked, main.Manager.NumberOfLockedMaps);
            // At step 10 the label still reads "100%" while the stored progress is already back at
            // 0 for the next arena. Tenths are not exact in binary and add up small errors, hence
            // the four decimals.
            Assert.Equal(step == 10 ? 0f : step * 0.1f, main.Game.Engine.Preferences.GetFloat(Screen.PlayerPrefsUnlockKey), 4);

            main.Game.Host.Tap(Screen.unlockContinue);
            main.Game.Host.Tap(Screen.unlockContinue);
            UntilNextBout();
            Assert.Equal(before + 50, Coins);
            main.ToMenu();
        }
        Screen.Show(true, 50, false, "");
        Assert.Equal("0%", Screen.textNewMapUnlockProgress.Text);
        Assert.Equal(0f, Screen.imageNewMapProgress.FillAmount);
    }

    [Fact]
    public void A_granted_ad_after_a_loss_with_arenas_locked_steps_the_progress_keeps_the_lose_panel_and_the_unlock_continue_pays_the_multiplied_reward()
    {
        Screen.Show(false, 8, false, "");
        int before = Coins;
        // Calls the screen as the reward's receiver directly, with no ad shown.
        Screen.OnMaxRewardedAdRewarded();
        Assert.True(Screen.LosePanel.ActiveSelf);
        Assert.True(Screen.UnlockPanel.ActiveSelf);
        // The lose panel is still active under the new-arena panel, so its button can be reached,
        // but the choice is already made and the tap must not start a payout.
        main.Game.Host.Tap(Control(Screen.LosePanel, "Button Continue"));
        Assert.Empty(main.Unloads);

        main.Seconds(1.1f);
        Assert.Equal("10%", Screen.textNewMapUnlockProgress.Text);
        main.Game.Host.Tap(Screen.unlockContinue);
        UntilNextBout();
        // The ad's 8 x 2 = 16 is kept while the new-arena panel is open and paid from there, not
        // the plain 8.
        Assert.Equal(before + 16, Coins);
    }

    private GameObject AdClose()
    {
        var scenes = main.Game.Engine.Scenes;
        // The ad may sit in a loaded scene or in the persistent one, so both are searched, and a
        // close button that is not showing is passed over.
        foreach (var scene in scenes.LoadedScenes.Append(scenes.PersistentScene))
            foreach (var root in scene.RootObjects)
                if (root.Transform.FindDeep("Ad Close") is { } close && close.GameObject.ActiveInHierarchy) return close.GameObject;
        throw new InvalidOperationException("no rewarded ad on screen");
    }

    [Theory]
    [InlineData(true, 37)]
    [InlineData(false, 185)]
    public void A_simulated_rewarded_ad_pays_the_multiplied_reward_once_when_watched_and_nothing_when_closed_early(bool closeEarly, int paid)
    {
        UnlockEveryArena();
        Screen.Show(true, 37, false, "");
        int before = Coins;
        // The ad needs time to load, and the button is tapped once one is ready to show.
        main.SecondsUntil(() => Ads.Current.IsReady(MaxManager.ins!.Android_rewarded), 10f);
        var adButton = Screen.uI.Transform.FindDeep("Button Claim Extra")!.GameObject;
        main.Game.Host.Tap(adButton);
        // Half a second in, the ad is on screen but not finished, so closing it now counts as
        // leaving early. Left alone, it runs to its end within the seven seconds below.
        main.Seconds(0.5f);
        if (closeEarly) main.Game.Host.Tap(AdClose());
        main.Seconds(7f);

        if (!closeEarly)
        {
            // Once paid, the button shows no second ad.
            main.Game.Host.Tap(adButton);
            Assert.Null(((SimulatedAdNetwork)Ads.Current).ShowingUnitId);
        }
        else
        {
            // An early close costs the player nothing but the multiplied reward: the result is
            // still open, and Continue pays the normal 37.
            Assert.Equal(before, Coins);
            Assert.True(Screen.WinPanel.ActiveSelf);
            Assert.Empty(main.Unloads);
            main.Game.Host.Tap(Control(Screen.WinPanel, "Button Continue"));
        }
        UntilNextBout();
        main.Seconds(3f);
        Assert.Equal(before + paid, Coins);
        Assert.Single(main.Unloads);
    }

    [Fact]
    public void Leaving_a_loss_without_the_reward_stores_no_amount_pays_nothing_and_opens_the_next_bout_after_Lose_unloads()
    {
        // A marker left in the store: if it still reads 99 at the end, leaving without the reward
        // wrote no amount, not even a zero.
        main.Game.Engine.Preferences.SetInt(Consts.PLayerPrefs_CoinsRewardAmount, 99);
        Screen.Show(false, 8, false, "");
        int before = Coins;
        main.Game.Host.Tap(Control(Screen.LosePanel, "Button No Thanks"));
        main.Game.Host.Tap(Control(Screen.LosePanel, "Button Continue"));

        UntilNextBout();
        // "Lose" takes the place of the coin scene here, so its unload is what opens the next
        // bout. The Continue tap after No Thanks adds no coin scene to the list.
        Assert.Equal([Consts.Scene_Lose], main.Unloads);
        Assert.Equal(99, StoredAmount);
        main.Seconds(3f);
        Assert.Equal(before, Coins);
    }

    [Fact]
    public void After_two_bouts_one_unload_closes_the_screen_once()
    {
        UnlockEveryArena();
        for (int bout = 0; bout < 2; bout++)
        {
            // Makes UntilNextBout wait for this bout's own unload in the second round.
            main.Unloads.Clear();
            Screen.Show(true, 20, false, "");
            main.Game.Host.Tap(Control(Screen.WinPanel, "Button Continue"));
            UntilNextBout();
            main.ToMenu();
        }
        // A second handler would start a second opening: the cover would come back over the menu.
        main.Seconds(3f);
        // A cover that is still fully transparent after three seconds shows that no further
        // opening has begun.
        Assert.Equal(0f, main.Manager.canvasGroupLoading.Alpha);
        Assert.True(main.Manager.uiMenu.ActiveSelf);
    }
}
