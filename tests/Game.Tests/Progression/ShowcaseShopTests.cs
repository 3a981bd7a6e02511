/*
 * Runs the showcase shop inside a real game and checks its list, its three stages, its buying and
 * selecting, and its rewarded ad. Tests call the shop's operations directly or send taps and drags
 * through the host's input, then read the stages, the player data, the log and the preferences.
 * Shown turns a stage's figure back into an avatar key, which lets the swiping tests compare
 * stages with the list. Shop is reached through a class-level instance, so it is usable once the
 * constructor has started the game. The ad tests follow the reward from the report through the
 * coin scene to the balance.
 */
using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Progression;

/// <summary>The showcase shop of the real "Main", opened in the menu and driven through its operations and controls.</summary>
public sealed class ShowcaseShopTests : IDisposable
{
    private readonly GameManagerMainGame main;

    public ShowcaseShopTests()
    {
        // Class-level and kept for the whole run: each test starts it where a fresh run would.
        ShopManager.newUnloackedAvatar = false;
        main = new GameManagerMainGame();
        main.ToMenu();
    }

    public void Dispose() => main.Dispose();

    private static ShopManager Shop => ShopManager.ins!;
    /// <summary>
    /// A new list on each read, in the map's order; the tests rely on Shop.current being an index
    /// into this order.
    /// </summary>
    private List<string> Keys => [.. main.Manager.avatarsMap.Keys];
    private int Coins => main.Data.GetCoins();
    /// <summary>
    /// Tops up or takes away the difference, so the balance ends at exactly the given number.
    /// </summary>
    private void Give(int coins) => main.Data.AddCoins(coins - Coins);
    private ShopManager.Stage[] Stages => [Shop.stageCenter, Shop.stageLeft, Shop.stageRight];

    /// <summary>The key of the avatar whose pool the stage's figure came from; null for an empty stage.</summary>
    private string? Shown(ShopManager.Stage stage)
    {
        // A figure that is switched off counts as an empty stage, even if the stage still refers
        // to it.
        if (stage.avatar is not { ActiveSelf: true } figure) return null;
        foreach (var (key, entry) in main.Manager.avatarsMap)
            if (entry.pooler!.pooledObjects.Contains(figure)) return key;
        return null;
    }

    private static FigureState CentreState => ((FigureAnimator)Shop.stageCenter.animator!).State;

    private Transform Control(string path) => Shop.uI.Transform.Find(path)!;

    private RectF Rect(string path) => Shop.uI.Transform.Find(path)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>Drags across the stages by <paramref name="canvasUnits"/>, in three moves.</summary>
    private void Drag(Vector2 canvasUnits)
    {
        // The distance is given in canvas units but input is in screen positions, hence the scale
        // factor: at a factor of 1.5, -200 units become -300 on the screen.
        var area = Shop.uI.Transform.Find("Stages/Swipe Area")!.GameObject.GetComponent<RectTransform>()!;
        var start = area.GetScreenRect().Center;
        var end = start + canvasUnits * area.Canvas!.ScaleFactor;
        var input = main.Game.Host.Input;
        input.QueuePointerDown(start);
        main.Step();
        for (int i = 1; i <= 3; i++)
        {
            // A step follows each move, so the drag passes through a third and two thirds of the
            // way in frames of their own before the release.
            input.QueuePointerMove(Vector2.Lerp(start, end, i / 3f));
            main.Step();
        }
        input.QueuePointerUp(end);
        main.Step();
    }

    /// <summary>
    /// Compares the whole message and counts since the game started, so a second refusal of the
    /// same kind makes 2.
    /// </summary>
    private int Errors(string message) => main.Game.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == message);

    [Fact]
    public void Swiping_wraps_around_the_list_and_the_side_stages_show_the_neighbours()
    {
        var keys = Keys;
        int last = keys.Count - 1;
        Shop.Show();
        Assert.Equal(0, Shop.current);
        // In the order centre, left, right. At index 0 the left neighbour is the last avatar of
        // the list.
        Assert.Equal((keys[0], keys[last], keys[1]), (Shown(Shop.stageCenter), Shown(Shop.stageLeft), Shown(Shop.stageRight)));
        // Only the centre plays something other than the idle of the stage.
        Assert.Equal(FigureState.StageIdle, ((FigureAnimator)Shop.stageLeft.animator!).State);
        Assert.Equal(FigureState.StageIdle, ((FigureAnimator)Shop.stageRight.animator!).State);

        // Swiping right goes one back in the list, here from 0 round to the last; swiping left
        // goes one forward.
        Shop.SwipeRight();
        Assert.Equal(last, Shop.current);
        Assert.Equal((keys[last], keys[last - 1], keys[0]), (Shown(Shop.stageCenter), Shown(Shop.stageLeft), Shown(Shop.stageRight)));

        Shop.SwipeLeft();
        Assert.Equal(0, Shop.current);
        Assert.Equal((keys[0], keys[last], keys[1]), (Shown(Shop.stageCenter), Shown(Shop.stageLeft), Shown(Shop.stageRight)));
        Assert.Equal(main.Manager.avatarsMap[keys[0]].name, Shop.textName.Text);

        // Swiping round the whole list and back reuses the pools' figures: no figure stands on two stages.
        for (int i = 0; i < keys.Count + 2; i++) Shop.SwipeLeft();
        // The loop starts at 0 and makes count + 2 swipes: one full round and two more, which ends
        // at 2.
        Assert.Equal(2, Shop.current);
        // Three different figures on three stages; a figure handed out twice would make this 2.
        Assert.Equal(3, Stages.Select(s => s.avatar).Distinct().Count());
        Assert.All(Stages, s => Assert.True(s.avatar!.ActiveInHierarchy));
    }

    /// <summary>
    /// Horizontal and vertical distance in canvas units, then the expected change of the index. The
    /// last row is longer than 80 sideways, but 300 of height outweigh its 120.
    /// </summary>
    public static TheoryData<float, float, int> Drags => new()
    {
        { -200, 0, 1 },   // to the left: the next avatar
        { 200, 10, -1 },  // to the right: the previous one
        { -60, 0, 0 },    // too short
        { -120, 300, 0 }, // mostly vertical
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_sideways_drag_over_the_stages_of_more_than_80_units_swipes_in_its_direction(float x, float y, int step)
    {
        Shop.Show();
        // Starts from index 1, so that a step either way lands on 2 or 0 and no wrapping blurs the
        // result.
        Shop.SwipeLeft();
        Drag(new Vector2(x, y));
        Assert.Equal(1 + step, Shop.current);
    }

    [Fact]
    public void The_arrows_swipe_toward_their_side()
    {
        Shop.Show();
        // The right arrow moves on to the next avatar, as a swipe to the left does. The two left
        // presses then go from 1 to 0 and round to the last.
        main.Game.Host.Tap(Control("Stages/Button Right"));
        Assert.Equal(1, Shop.current);
        main.Game.Host.Tap(Control("Stages/Button Left"));
        main.Game.Host.Tap(Control("Stages/Button Left"));
        Assert.Equal(Keys.Count - 1, Shop.current);
    }

    [Fact]
    public void Show_opens_on_the_selected_avatar_with_its_dot_lit_and_closing_hides_the_stages()
    {
        var keys = Keys;
        // Owned and worn before Show, which takes its starting place from the worn avatar.
        main.Data.OwnAvatar(keys[2]);
        main.Data.SetAvatar(keys[2]);
        Shop.Show();

        Assert.True(Shop.uI.ActiveSelf);
        Assert.Equal(2, Shop.current);
        Assert.Equal(keys.Count, Shop.dots.Count);
        Assert.Equal(keys.Count, Shop.transDots.ChildCount);
        // One dot per avatar, with the dot at the current index lit.
        Assert.Equal([false, false, true, false, false, false, false, false], Shop.dots.Select(d => d.ActiveSelf).Take(8));
        Assert.Equal(FigureState.StageSelected, CentreState);
        // The worn avatar has its selected marks up and none of the three offers: select, buy or
        // locked.
        Assert.True(Shop.imageSelected.ActiveSelf);
        Assert.True(Shop.textSelected.ActiveSelf);
        Assert.False(Shop.indicatorSelect.ActiveSelf);
        Assert.False(Shop.indicatorBuy.ActiveSelf);
        Assert.False(Shop.indicatorLocked.ActiveSelf);
        Assert.All(Stages, s => Assert.True(s.render.ActiveSelf));
        // The panel covers the whole view: the arena behind it is not drawn while it is open.
        var arenaCamera = Corvane.Platform.Rendering.Camera.Main!;
        Assert.True(arenaCamera.DrawingSuspended);
        // Taken while the shop is open, and into an array: a lazy query would ask the stages again
        // after closing and could miss the figures that were on show.
        var figures = Stages.Select(s => s.avatar!).ToArray();
        // Each stage camera stands where its avatar wants it.
        Assert.Equal(main.Manager.avatarsMap[keys[2]].stagePos!.LocalPosition, Shop.stageCenter.camera.LocalPosition);

        Shop.Close();
        Assert.False(Shop.uI.ActiveSelf);
        Assert.False(arenaCamera.DrawingSuspended);
        Assert.All(Stages, s => Assert.False(s.render.ActiveSelf));
        Assert.All(figures, f => Assert.False(f.ActiveSelf));

        // Closed, the selection moves elsewhere; the next Show starts there, with each figure on one stage only.
        main.Data.SetAvatar(keys[3]);
        Shop.Show();
        Assert.Equal(3, Shop.current);
        // The figure of keys[2] was in the centre before and now belongs on the left, so a
        // leftover from the last opening would show up here.
        Assert.Equal((keys[3], keys[2], keys[4]), (Shown(Shop.stageCenter), Shown(Shop.stageLeft), Shown(Shop.stageRight)));
    }

    [Fact]
    public void Show_keeps_the_place_when_the_selected_avatar_is_not_in_the_list()
    {
        Shop.Show();
        Shop.SwipeLeft();
        Shop.Close();
        // A boss is worn but has no place in this list, so Show has nothing to move to and stays
        // at index 1, where the swipe left it.
        main.Data.SetAvatar("boss_brute");
        Shop.Show();
        Assert.Equal(1, Shop.current);
    }

    [Fact]
    public void Buying_with_exactly_the_price_owns_and_selects_the_avatar_and_rebuilds_the_players_figures()
    {
        string key = Keys[1];
        int price = main.Manager.avatarsMap[key].price;
        // The exact price is the lowest balance that pays; the buy must leave 0.
        Give(price);
        Shop.Show();
        Shop.SwipeLeft();
        Assert.True(Shop.indicatorBuy.ActiveSelf);
        Assert.Equal($"<sprite=1> {price}", Shop.textPrice.Text);
        // The pose tells the states apart: an avatar still for sale shows its muscles, and the
        // worn one has the selected pose.
        Assert.Equal(FigureState.StageShowingMuscles, CentreState);

        main.Game.Host.Tap(Control("Buy Offer/Button Buy"));

        Assert.Equal(0, Coins);
        Assert.True(main.Data.IsAvatarOwned(key));
        Assert.Equal(key, main.Data.GetAvatar());
        Assert.False(Shop.indicatorBuy.ActiveSelf);
        Assert.False(Shop.indicatorSelect.ActiveSelf);
        Assert.True(Shop.textSelected.ActiveSelf);
        Assert.Equal(FigureState.StageSelected, CentreState);
        // Figure names begin with the avatar's key, so this shows that the player's figures were
        // replaced at the purchase, before any new bout.
        Assert.All(main.Manager.mainPlayer.Animator, f => Assert.StartsWith(key, f.GameObject.Name));
        // A second buy of the same avatar (a double press) charges nothing.
        main.Data.AddCoins(price);
        Shop.Buy();
        Assert.Equal(price, Coins);
        Assert.Equal(key, main.Data.GetAvatar());

        // The bout after the shop is pulled by the bought avatar.
        main.Game.Host.Tap(Control("Button Close"));
        Assert.All(Stages, s => Assert.False(s.render.ActiveSelf));
        main.ToPlay();
        // Checked again in play, because entering a bout must not bring back the figures of the
        // former avatar.
        Assert.Equal(3, main.Manager.mainPlayer.Animator.Length);
        Assert.All(main.Manager.mainPlayer.Animator, f => Assert.StartsWith(key, f.GameObject.Name));
    }

    [Fact]
    public void Buying_one_coin_short_changes_nothing_and_a_second_try_finishes_the_running_shake_first()
    {
        string key = Keys[1];
        int price = main.Manager.avatarsMap[key].price;
        // One below the price, the nearest balance that must be refused.
        Give(price - 1);
        Shop.Show();
        Shop.SwipeLeft();
        // The resting place, read before any shake has moved the bar.
        var home = Shop.coinsBar.AnchoredPosition;

        // The select control sits under the buy offer: a press there reaches the purchase, never the selection.
        main.Game.Host.Tap(Control("Button Select"));
        // The two messages tell which operation the press reached: one refused purchase, no
        // refused selection.
        Assert.Equal(1, Errors($"Unable to purchase Avatar ({key}) -> No Enough Coins!"));
        Assert.Equal(0, Errors($"Unable to select Avatar ({key}) -> Not Owned!"));
        Assert.Equal(["vibrate"], main.Haptics.Played.Where(p => p == "vibrate"));
        // Held on to because the second try puts another tweener in the property; the old one must
        // be seen to stop.
        var first = Shop.coinBarTweener;
        Assert.True(first.IsRunning);
        main.Step(6);
        Assert.NotEqual(home, Shop.coinsBar.AnchoredPosition);

        // Made in the middle of the first shake, with the bar off its place. If the new shake took
        // that position as its start, the bar would come to rest there and the check against home
        // would fail.
        Shop.Buy();
        Assert.False(first.IsRunning);
        Assert.True(Shop.coinBarTweener.IsRunning);
        // The new shake started from the bar's own place, so it ends there.
        main.Seconds(0.6f);
        Assert.False(Shop.coinBarTweener.IsRunning);
        Assert.Equal(home, Shop.coinsBar.AnchoredPosition);

        // Both tries were refused and felt, so the log and the haptics have two each, while the
        // coins and the worn avatar are as before.
        Assert.Equal(2, Errors($"Unable to purchase Avatar ({key}) -> No Enough Coins!"));
        Assert.Equal(2, main.Haptics.Played.Count(p => p == "vibrate"));
        Assert.Equal(price - 1, Coins);
        Assert.False(main.Data.IsAvatarOwned(key));
        Assert.Equal(Keys[0], main.Data.GetAvatar());
        Assert.True(Shop.indicatorBuy.ActiveSelf);
    }

    [Fact]
    public void Selecting_an_avatar_not_owned_is_refused_and_leaves_the_buy_offer_up()
    {
        string key = Keys[1];
        Shop.Show();
        Shop.SwipeLeft();
        // The array itself is kept, so that Assert.Same below can tell untouched figures from
        // equal ones built anew.
        var figures = main.Manager.mainPlayer.Animator;
        int writes = main.Game.Engine.Preferences.WriteCount;

        Shop.Select();

        Assert.Equal(1, Errors($"Unable to select Avatar ({key}) -> Not Owned!"));
        Assert.Equal(Keys[0], main.Data.GetAvatar());
        Assert.Same(figures, main.Manager.mainPlayer.Animator);
        Assert.True(Shop.indicatorBuy.ActiveSelf);
        Assert.False(Shop.textSelected.ActiveSelf);
        Assert.Equal(FigureState.StageShowingMuscles, CentreState);
        main.Step();
        // Compared after a step, so a write put off to the frame would be caught as well.
        Assert.Equal(writes, main.Game.Engine.Preferences.WriteCount);

        // Owned, the same call selects.
        main.Data.OwnAvatar(key);
        Shop.Select();
        Assert.Equal(key, main.Data.GetAvatar());
        Assert.True(Shop.textSelected.ActiveSelf);
    }

    [Fact]
    public void The_new_avatar_flag_rises_when_a_buyable_avatar_is_shown_and_stays_up_after_it_is_bought()
    {
        Shop.Show();
        Assert.False(ShopManager.newUnloackedAvatar);
        // Given before the swipe, because the flag depends on the avatar being affordable when it
        // comes on show. At the first avatar, already owned, it was still down.
        Give(10_000);
        Shop.SwipeLeft();
        Assert.True(ShopManager.newUnloackedAvatar);
        Shop.Buy();
        // Buying, swiping away and closing each have a chance to lower the flag, and none does.
        Shop.SwipeRight();
        Shop.Close();
        Assert.True(ShopManager.newUnloackedAvatar);
    }

    [Fact]
    public void A_paid_ad_stores_45_flushes_the_store_and_pays_through_the_coin_flight()
    {
        var max = MaxManager.ins!;
        // The receiver is chosen by reward type: doubled coins go to the level finish, added coins
        // to the shop.
        Assert.Same(LevelFinishManager.ins, max.rewardReceiver(RewardType.doubleCoins));
        var receiver = max.rewardReceiver(RewardType.addCoins);
        Assert.Same(Shop, receiver);
        Assert.Equal("<sprite=1> <size=80%>45", Shop.textRewardedAd.Text);
        Shop.Show();
        int before = Coins;

        // Only an ad the shop asked for pays, and a second report of it pays nothing.
        receiver!.OnMaxRewardedAdRewarded();
        // The default of -1 tells a key that was never stored from a stored 0.
        Assert.Equal(-1, main.Game.Engine.Preferences.GetInt(Consts.PLayerPrefs_CoinsRewardAmount, -1));
        // Asking for the ad is what makes the next report count. The first report uses the request
        // up, so the second finds none.
        Shop.ShowRewardedAd();
        receiver.OnMaxRewardedAdRewarded();
        receiver.OnMaxRewardedAdRewarded();

        var prefs = main.Game.Engine.Preferences;
        Assert.Equal(45, prefs.GetInt(Consts.PLayerPrefs_CoinsRewardAmount, -1));
        // Nothing is left waiting in memory; the second Preferences below reads the file anew and
        // so proves that the 45 reached the disk.
        Assert.False(prefs.HasUnsavedChanges);
        using (var log = new Log(false, null))
            Assert.Equal(45, new Preferences(prefs.FilePath, log).GetInt(Consts.PLayerPrefs_CoinsRewardAmount, -1));
        // The report has stored the amount but paid nothing yet. The coin scene, loaded beside the
        // main one, brings the payment, and the balance is right by the time it unloads.
        Assert.Equal(before, Coins);
        main.Step(2);
        Assert.NotNull(main.Game.Engine.Scenes.GetScene(Consts.Scene_CoinsReward));
        Assert.NotNull(main.Game.Engine.Scenes.GetScene(Consts.Scene_Main));

        main.SecondsUntil(() => main.Unloads.Count > 0, 10f);
        Assert.Equal([Consts.Scene_CoinsReward], main.Unloads);
        Assert.Equal(before + 45, Coins);
        // The shop stays open on the same avatar.
        Assert.True(Shop.uI.ActiveSelf);
    }

    [Fact]
    public void The_ad_button_pressed_twice_plays_one_ad_that_pays_once()
    {
        // The cast needs the simulated network to be the current one; it can then be asked whether
        // the unit has an ad ready.
        var network = (SimulatedAdNetwork)Ads.Current;
        string unit = MaxManager.ins!.Android_rewarded;
        // Waits for a loaded ad, up to 300 game seconds; without one the presses would have
        // nothing to show.
        main.SecondsUntil(() => network.IsReady(unit), 300f);
        Shop.Show();
        int before = Coins;

        // Twice in one frame, before the ad covers the screen, then once more on the ad itself.
        var button = Shop.uI.Transform.Find("Button Rewarded Ad")!.GameObject.GetComponent<Button>()!;
        // Clicked directly with no step between, so the second click comes before any frame has
        // reacted to the first.
        button.Click();
        button.Click();
        main.Game.Host.Tap(Control("Button Rewarded Ad"));
        main.SecondsUntil(() => main.Unloads.Count > 0, 20f);
        // Time for a second payment or coin scene to turn up, if the extra presses had caused one.
        main.Seconds(3f);

        Assert.Equal(before + 45, Coins);
        Assert.Equal([Consts.Scene_CoinsReward], main.Unloads);
        // The log confirms the same from the ad's side: shown once and rewarded once.
        Assert.Equal(1, main.Game.Engine.Log.Entries.Count(e => e.Message == "rewarded Showing..."));
        Assert.Equal(1, main.Game.Engine.Log.Entries.Count(e => e.Message == "Rewarded ad received reward"));
    }
}
