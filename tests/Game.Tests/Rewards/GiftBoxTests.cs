/*
 * Tests the gift box by showing the end-of-bout screen directly in a running game, moving the
 * game's clock by hand and tapping the box. xUnit makes a new instance for each test, so the
 * constructor's Start gives every test its own game and data directory, and Dispose removes both.
 * Start also hooks the scene events into two shared lists: the tests read a loaded coin scene as a
 * payout that has begun, and an unloaded one as a payout that is done. ShowTheBox followed by
 * TapBox is the usual way into a payout.
 */
using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Animation2D;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>The gift box of the real end-of-bout screen: its bar, its box, its opening and its payout, on the fixed clock.</summary>
public sealed class GiftBoxTests : IDisposable
{
    /// <summary>
    /// Unique per test instance, so tests can't see each other's stored progress. A second game
    /// started within one test gets the same directory, which is how The_bar_survives_a_restart
    /// finds the old value.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "corvane-gift-" + Guid.NewGuid().ToString("N"));
    private GameManagerMainGame main;
    private readonly List<string> unloads = new();
    private readonly List<string> loads = new();

    public GiftBoxTests() => main = Start();

    private GameManagerMainGame Start(int seed = 1)
    {
        var started = new GameManagerMainGame(seed, dataDirectory);
        // Must be in place before ToMenu: with the time refused, no daily reward gets ready to pay
        // coins or load the coin scene beside the gift.
        WebRequests.Install(started.Game.Engine, FixedTimeService.Refusing());
        started.Game.Engine.Scenes.SceneUnloaded += scene => unloads.Add(scene.Name);
        started.Game.Engine.Scenes.SceneLoaded += scene => loads.Add(scene.Name);
        started.ToMenu();
        return started;
    }

    public void Dispose()
    {
        main.Dispose();
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, true);
    }

    private LevelFinishManager Screen => main.Manager.levelFinishManager;
    /// <summary>
    /// The box is inactive until the bar is full, so the search has to include inactive objects or
    /// it would find no skeleton before then.
    /// </summary>
    private SkeletonGraphic Skeleton => Screen.giftBox.GetComponentInChildren<SkeletonGraphic>(includeInactive: true)!;
    private string? Playing => Skeleton.AnimationState.GetCurrent(0)?.Animation.Name;
    private int Coins => main.Data.GetCoins();
    private float StoredProgress => main.Game.Engine.Preferences.GetFloat("PLAYERPREFS_GIFTBOXPROGRESS", 0f);
    /// <summary>
    /// Counts unloads, not loads, so a flight still in the air is not in the number yet.
    /// </summary>
    private int CoinFlights => unloads.Count(name => name == Consts.Scene_CoinsReward);

    private void TapBox() => main.Game.Host.Tap(Screen.giftBox.Transform.FindDeep("Body")!.GameObject);

    private GameObject Continue => Screen.WinPanel.Transform.Find("Button Continue")!.GameObject;

    /// <summary>
    /// With an arena still locked, Continue leads to the new-arena panel first; with none locked it
    /// goes straight to the payout.
    /// </summary>
    private void UnlockEveryArena()
    {
        while (main.Manager.NumberOfLockedMaps > 0) main.Manager.UnlockNewMap();
    }

    /// <summary>A screen over a bar one win short of full, run until the box wobbles.</summary>
    private void ShowTheBox(int reward = 37)
    {
        // A win adds 0.25, so 0.75 becomes exactly 1 and the box comes out.
        Screen.Progress = 0.75f;
        Screen.Show(true, reward, false, "");
        main.SecondsUntil(() => Playing == GiftBoxSetup.Tilting, 3f);
    }

    [Theory]
    [InlineData(new[] { true }, 0.25f, "25%")]
    [InlineData(new[] { false }, 0f, "0%")]
    [InlineData(new[] { true, false, true }, 0.5f, "50%")]
    [InlineData(new[] { true, true, true, true, true }, 1f, "100%")]
    public void Each_won_bout_fills_the_bar_by_a_quarter_and_a_lost_one_leaves_it(bool[] results, float progress, string label)
    {
        UnlockEveryArena();
        float before = 0f;
        foreach (bool won in results)
        {
            Screen.Show(won, 10, false, "");
            // The bar starts from where the last screen left it and fills to the new value.
            Assert.Equal(before, Screen.imageGiftBoxProgress.FillAmount);
            main.Seconds(LevelFinishManager.GiftFillSeconds + 0.1f);
            before = Screen.Progress;
            Assert.Equal(before, Screen.imageGiftBoxProgress.FillAmount, 4);
            // Leave it unopened: the box goes with the screen.
            Screen.Skip();
            main.SecondsUntil(() => !Screen.uI.ActiveSelf, 10f);
            main.ToMenu();
        }
        // Quarters are exact in binary, so no tolerance is needed here. A win, a loss and a win
        // give 0.25, 0.25, 0.5; five wins give 0.25, 0.5, 0.75, 1 and again 1, because the bar
        // stops at full while the box stays unopened.
        Assert.Equal(progress, Screen.Progress);
        Assert.Equal(progress, StoredProgress);
        Assert.Equal(label, Screen.textGiftBoxProgress.Text);
    }

    [Fact]
    public void The_bar_survives_a_restart()
    {
        Screen.Show(true, 10, false, "");
        // A single frame is enough: the new progress is stored without waiting for the bar's fill
        // to end.
        main.Step();
        Screen.Show(true, 10, false, "");
        main.Step();
        main.Dispose();

        main = Start();
        Assert.Equal(0.5f, Screen.Progress);
        // A loss adds nothing, so the bar stands at the stored 0.5 from the first moment, with no
        // fill to wait for.
        Screen.Show(false, 10, false, "");
        Assert.Equal("50%", Screen.textGiftBoxProgress.Text);
        Assert.Equal(0.5f, Screen.imageGiftBoxProgress.FillAmount);
    }

    [Fact]
    public void The_box_is_hidden_at_creation_and_comes_out_once_the_bar_has_filled_to_the_top()
    {
        Assert.False(Screen.giftBox.ActiveSelf);
        Screen.Show(true, 10, false, "");
        main.Seconds(2f);
        Assert.False(Screen.giftBox.ActiveSelf);
        Screen.Skip();
        main.SecondsUntil(() => !Screen.uI.ActiveSelf, 10f);
        main.ToMenu();

        Screen.Progress = 0.75f;
        Screen.Show(true, 10, false, "");
        Assert.False(Screen.giftBox.ActiveSelf);
        // Just past the fill, early enough to catch the box still in its appearing animation; a
        // second later it has moved on to the looping wobble.
        main.Seconds(LevelFinishManager.GiftFillSeconds + 0.05f);
        Assert.True(Screen.giftBox.ActiveInHierarchy);
        Assert.Equal(GiftBoxSetup.Appear, Playing);
        main.Seconds(1f);
        Assert.Equal(GiftBoxSetup.Tilting, Playing);
        Assert.True(Skeleton.AnimationState.GetCurrent(0)!.Loop);
        Assert.Equal("100%", Screen.textGiftBoxProgress.Text);
    }

    [Fact]
    public void A_full_bar_left_behind_by_an_early_choice_brings_the_box_out_on_the_next_screen()
    {
        UnlockEveryArena();
        Screen.Progress = 0.75f;
        Screen.Show(true, 10, false, "");
        // Tapped before the bar has filled, so this screen closes without the box. The full bar is
        // stored all the same, and the lost bout below, which adds nothing, still brings the box
        // out.
        main.Game.Host.Tap(Continue);
        main.SecondsUntil(() => !Screen.uI.ActiveSelf, 10f);
        Assert.False(Screen.giftBox.ActiveSelf);
        Assert.Equal(1f, StoredProgress);

        main.ToMenu();
        Screen.Show(false, 10, false, "");
        main.Seconds(LevelFinishManager.GiftFillSeconds + 0.1f);
        Assert.True(Screen.giftBox.ActiveInHierarchy);
    }

    /// <summary>
    /// The single gift pins the amount; the other rows repeat one list under three seeds, so the
    /// draw may differ while the amount must still come from the list.
    /// </summary>
    public static TheoryData<int, int[]> Gifts => new()
    {
        { 1, [250] },
        { 1, [7, 11, 13] },
        { 2, [7, 11, 13] },
        { 3, [7, 11, 13] },
    };

    [Theory]
    [MemberData(nameof(Gifts))]
    public void Opening_pays_one_of_the_gifts_once_through_its_own_coin_flight_and_starts_the_bar_again(int seed, int[] gifts)
    {
        // The constructor's game has the default seed, so it is replaced by one with the row's
        // seed on the same directory.
        main.Dispose();
        main = Start(seed);
        Screen.boxGifts = gifts;
        ShowTheBox();
        int before = Coins;

        TapBox();
        Assert.Equal(GiftBoxSetup.Open, Playing);
        main.SecondsUntil(() => loads.Contains(Consts.Scene_CoinsReward), 3f);
        // If no amount were stored, the default of -1 would fail the next check, as no row
        // contains it.
        int amount = main.Game.Engine.Preferences.GetInt(Consts.PLayerPrefs_CoinsRewardAmount, -1);
        Assert.Contains(amount, gifts);
        Assert.Equal(0f, StoredProgress);
        // Called again while it pays, as a second event would.
        Screen.GiftBoxOpened();

        main.SecondsUntil(() => CoinFlights > 0, 10f);
        // Leaves time for a wrong second payout to show up. The bout's own 37 coins are not in the
        // sum, since nothing on the screen has claimed them.
        main.Seconds(2f);
        Assert.Equal(before + amount, Coins);
        Assert.Equal(1, CoinFlights);
        Assert.False(Screen.giftBox.ActiveSelf);
        Assert.False(Screen.IsGiftBoxBusy);
        // The rest of the screen is untouched: it still waits for the bout's own reward.
        Assert.True(Screen.uI.ActiveSelf);
        Assert.True(Screen.WinPanel.ActiveSelf);
        Assert.Equal("0%", Screen.textGiftBoxProgress.Text);
    }

    [Fact]
    public void The_gift_waits_for_its_own_coin_flight_and_ignores_the_unload_of_any_other_scene()
    {
        ShowTheBox();
        TapBox();
        main.SecondsUntil(() => loads.Contains(Consts.Scene_CoinsReward), 3f);

        // "Lose" unloads itself on its first frame.
        main.Game.Engine.Scenes.LoadSceneAdditiveAsync(Consts.Scene_Lose);
        main.SecondsUntil(() => unloads.Contains(Consts.Scene_Lose), 1f);
        // The coin scene is still loaded here, so the unload of "Lose" must not be taken for the
        // end of the gift's flight.
        Assert.True(Screen.giftBox.ActiveSelf);
        Assert.True(Screen.IsGiftBoxBusy);

        main.SecondsUntil(() => CoinFlights > 0, 10f);
        Assert.False(Screen.giftBox.ActiveSelf);
        Assert.False(Screen.IsGiftBoxBusy);
    }

    [Fact]
    public void Tapping_the_box_again_and_again_opens_it_once_and_pays_once()
    {
        Screen.boxGifts = [120];
        ShowTheBox();
        int before = Coins;

        TapBox();
        // Kept to compare by reference: a restarted opening would have the same animation name, so
        // the name alone could not show that the later taps were ignored.
        var opening = Skeleton.AnimationState.GetCurrent(0);
        TapBox();
        main.Seconds(0.5f);
        TapBox();
        Assert.Same(opening, Skeleton.AnimationState.GetCurrent(0));
        main.SecondsUntil(() => loads.Contains(Consts.Scene_CoinsReward), 3f);
        TapBox();

        main.SecondsUntil(() => CoinFlights > 0, 10f);
        main.Seconds(3f);
        Assert.Equal(before + 120, Coins);
        Assert.Equal(1, CoinFlights);
        Assert.Single(loads, Consts.Scene_CoinsReward);
    }

    [Fact]
    public void While_the_gift_pays_the_screens_controls_start_nothing_and_a_granted_ad_is_paid_after_it()
    {
        UnlockEveryArena();
        Screen.boxGifts = [120];
        ShowTheBox(reward: 37);
        int before = Coins;
        TapBox();
        main.SecondsUntil(() => loads.Contains(Consts.Scene_CoinsReward), 3f);

        Screen.Skip();
        Screen.NextUnlock();
        Screen.GetExtra();
        MaxManager.ins!.rewardReceiver(RewardType.doubleCoins)!.OnMaxRewardedAdRewarded();
        main.Game.Host.Tap(Continue);
        main.Step(5);
        Assert.Single(loads, Consts.Scene_CoinsReward);
        // The stored amount is still the gift's 120: neither the bout's 37 nor the ad's 185 has
        // overwritten it while the flight runs.
        Assert.Equal(120, main.Game.Engine.Preferences.GetInt(Consts.PLayerPrefs_CoinsRewardAmount, -1));

        // The gift's flight ends; the ad watched before it pays its five-fold reward and closes the screen.
        main.SecondsUntil(() => CoinFlights == 2, 15f);
        main.SecondsUntil(() => !Screen.uI.ActiveSelf, 1f);
        // The gift's 120 and the ad's 37 x 5 = 185 make 305. The taps and calls made during the
        // flight add no plain 37 on top.
        Assert.Equal(before + 120 + 185, Coins);
    }

    [Fact]
    public void Without_a_skeleton_the_gift_animation_does_nothing_but_its_payout_still_follows_the_delay()
    {
        giftAnimation gift = null!;
        main.Game.Build(_ => gift = new GameObject("Bare Gift").AddComponent(new giftAnimation { levelFinishManager = Screen }));
        main.Step();

        // Drops the scenes loaded on the way to the menu, so that the checks below see new loads
        // alone.
        loads.Clear();

        gift.tiltting();
        gift.tapped();
        main.Seconds(1f);
        Assert.Empty(loads);

        // With no box being opened, its payout pays nothing.
        gift.startAnimation();
        main.Seconds(1f);
        Assert.Empty(loads);

        ShowTheBox();
        TapBox();
        loads.Clear();
        gift.startAnimation();
        // With a box being opened, the same call now pays. The two checks stand 0.05 s before and
        // 0.05 s after the component's delay, so a payout that comes early or late fails.
        main.Seconds(gift.delay - 0.05f);
        Assert.Empty(loads);
        main.Seconds(0.1f);
        Assert.Equal([Consts.Scene_CoinsReward], loads);
    }
}
