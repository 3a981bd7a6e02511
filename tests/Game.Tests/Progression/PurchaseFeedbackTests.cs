/*
 * Presses the buy controls of the upgrade, the showcase shop, the avatar grid and the boss browser
 * in a running game, and checks what the player sees, hears and pays. Open brings one offer up and
 * hands back its price, its control and two questions about its state, so a single theory can run
 * the same short and paid presses over all four. Give sets the balance between those presses. Two
 * further tests cover the grid alone: previewing before buying, and several buy requests at once.
 */
using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Progression;

/// <summary>Every way to buy in the real "Main", pressed as a player would: short of coins, then with exactly the price.</summary>
public sealed class PurchaseFeedbackTests : IDisposable
{
    public enum Offer { Upgrade, Showcase, Grid, Boss }

    private readonly GameManagerMainGame main;

    public PurchaseFeedbackTests()
    {
        // The game has to exist before its web requests can be replaced, and they are replaced
        // before the menu comes up.
        main = new GameManagerMainGame();
        // No daily reward comes ready and opens its panel over the offers.
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        main.ToMenu();
    }

    public void Dispose() => main.Dispose();

    private PlayerDataManager Data => main.Data;
    /// <summary>
    /// Looked up at each use. A missing object or component fails the test at the lookup.
    /// </summary>
    private Scene Scene => main.Game.Engine.Scenes.ActiveScene!;
    private T Component<T>(string name) where T : Component => Scene.Find(name)!.GetComponent<T>()!;
    private PurchaseFeedback Feedback => Component<PurchaseFeedback>("Purchase Feedback");
    private ShopManager Showcase => ShopManager.ins!;
    private AvatarsShopManager Grid => Component<AvatarsShopManager>("Avatars Shop");
    private BossRevealBrowser Bosses => Component<BossRevealBrowser>("Boss Reveal");

    /// <summary>
    /// Adds the difference, so the balance ends at exactly the given number whatever it was: with
    /// 50 held, Give(30) adds -20.
    /// </summary>
    private void Give(int coins) => Data.AddCoins(coins - Data.GetCoins());

    /// <summary>Opens the offer; returns its price, its buy control, how it shows that it is dimmed, and whether it was bought.</summary>
    private (int Price, GameObject Control, Func<bool> Dimmed, Func<bool> Bought) Open(Offer offer)
    {
        // Dimmed and Bought are functions because the test asks them again after the balance or
        // the ownership has changed; plain values would be frozen at opening time.
        switch (offer)
        {
            case Offer.Upgrade:
            {
                // The price is written out here, unlike the other offers', and bought means that
                // health has reached level 2.
                var upgrades = main.Manager.upgradesManager;
                return (50, upgrades.buttonHealth.GameObject, () => upgrades.canvasGroupHealth.Alpha < 1f, () => Data.GetHealthLevel() == 2);
            }
            case Offer.Showcase:
            {
                Showcase.Show();
                Showcase.SwipeLeft();
                // The key is taken now, so Bought goes on asking about this avatar even if the
                // shop moves on.
                var key = Showcase.allAvatars[Showcase.current].key;
                return (Showcase.allAvatars[Showcase.current].price, Showcase.uI.Transform.Find("Buy Offer/Button Buy")!.GameObject,
                    () => Showcase.tintBuy!.face.Color != Ui.Green, () => Data.IsAvatarOwned(key));
            }
            case Offer.Grid:
            {
                Grid.Show();
                var tile = Grid.avatarSelectors[1];
                // A tile press just previews the avatar; the buy button then acts on the previewed
                // one, so the tile comes first.
                main.Game.Host.Tap(tile.GameObject);
                Assert.Equal(tile.avatar, Grid.previewedAvatar);
                return (tile.price, Grid.buttonBuy!.GameObject, () => Grid.tintBuy!.face.Color != Ui.Green, () => Data.IsAvatarOwned(tile.avatar));
            }
            default:
            {
                Bosses.Open();
                // The boss that is on show when the browser opens is the one priced and bought.
                var boss = Bosses.reveal.avatar!;
                return (boss.price, Bosses.reveal.indicatorBuy, () => Bosses.imageBuyFace.Color != Bosses.colorAffordable, () => Data.IsAvatarOwned(boss.key));
            }
        }
    }

    [Theory]
    [InlineData(Offer.Upgrade, 20)]
    [InlineData(Offer.Showcase, 1)]
    [InlineData(Offer.Grid, 120)]
    [InlineData(Offer.Boss, 4000)]
    public void A_short_press_says_how_many_coins_are_missing_and_a_paid_one_sounds_and_sparkles(Offer offer, int missing)
    {
        var (price, control, dimmed, bought) = Open(offer);
        // Set while the offer is already open, so the offer has to follow the balance by itself.
        // For the upgrade, 50 - 20 leaves 30 coins and the notice must ask for 20.
        Give(price - missing);
        Assert.True(dimmed());

        main.Game.Host.Tap(control);

        Assert.False(bought());
        Assert.Equal(price - missing, Data.GetCoins());
        Assert.True(Feedback.notice.GameObject.ActiveSelf);
        Assert.Contains($"\n<size=70%>{missing} more needed", Feedback.textNotice.Text);
        Assert.StartsWith("NOT ENOUGH COINS", Feedback.textNotice.Text);
        Assert.Equal(1, Feedback.sfxShort.PlayCount);
        Assert.Contains(main.Game.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("No Enough Coins!", StringComparison.Ordinal));
        // A little longer than the notice stays, so it must be gone by now.
        main.Seconds(PurchaseFeedback.NoticeSeconds + 0.1f);
        Assert.False(Feedback.notice.GameObject.ActiveSelf);

        // The offer is not opened again: the same control must light up once the balance equals
        // the price, which is the lowest that pays.
        Give(price);
        Assert.False(dimmed());
        main.Game.Host.Tap(control);

        Assert.True(bought());
        Assert.Equal(0, Data.GetCoins());
        // One purchase and one sound over both presses, so the refused press counted as neither.
        Assert.Equal((1, 1), (Feedback.Purchases, Feedback.sfxPurchase.PlayCount));
        Assert.All(Feedback.sparks, s => Assert.True(s.GameObject.ActiveSelf));
        // Kept to compare ten steps later, which proves that the sparks move and are not merely
        // switched on.
        var first = Feedback.sparks[0].RectTransform.AnchoredPosition;
        main.Step(10);
        Assert.NotEqual(first, Feedback.sparks[0].RectTransform.AnchoredPosition);
        main.Seconds(1f);
        Assert.All(Feedback.sparks, s => Assert.False(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_grid_tile_not_owned_is_previewed_first_and_a_locked_one_shows_its_lock_instead_of_the_offer()
    {
        Give(10_000);
        Grid.Show();
        var free = Grid.avatarSelectors[0];
        var forSale = Grid.avatarSelectors[2];
        var locked = Grid.avatarSelectors[3];
        // Taken off the unlocked list directly, so Show is called again before the tiles are used.
        Data.playerData.unlockedAvatars.Remove(locked.avatar);
        Grid.Show();
        Assert.False(Grid.buttonBuy!.GameObject.ActiveSelf);

        main.Game.Host.Tap(forSale.GameObject);
        Assert.Equal(forSale.avatar, Grid.previewedAvatar);
        Assert.Equal(main.Manager.avatarsMap[forSale.avatar].name, Grid.textAvatarName!.Text);
        Assert.True(Grid.buttonBuy.GameObject.ActiveSelf);
        Assert.Equal(forSale.textPrice.Text, Grid.textBuyPrice!.Text);
        Assert.Equal([forSale], Grid.avatarSelectors.Where(t => t.imagePreviewed!.GameObject.ActiveSelf));
        Assert.False(Grid.indicatorLocked!.ActiveSelf);
        // The press on the tile has charged nothing, given nothing and left the worn avatar as it
        // was, although the balance was ample.
        Assert.Equal(10_000, Data.GetCoins());
        Assert.False(Data.IsAvatarOwned(forSale.avatar));
        Assert.Equal(free.avatar, Data.GetAvatar());

        main.Game.Host.Tap(locked.GameObject);
        Assert.Equal(locked.avatar, Grid.previewedAvatar);
        // The figure on show changes even for a locked avatar; the lock takes the place of the buy
        // button.
        Assert.Equal(locked.avatar, Grid.currentSelectedAvatar!.Name);
        Assert.False(Grid.buttonBuy.GameObject.ActiveSelf);
        Assert.True(Grid.indicatorLocked.ActiveSelf);
        Assert.Equal(10_000, Data.GetCoins());

        // Closed and opened again, the shop shows the worn avatar.
        Grid.Close();
        Grid.Show();
        Assert.Equal(free.avatar, Grid.previewedAvatar);
        Assert.False(Grid.indicatorLocked.ActiveSelf);
        Assert.DoesNotContain(Grid.avatarSelectors, t => t.imagePreviewed!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_presses_of_the_grid_buy_offer_in_one_frame_pay_once()
    {
        Grid.Show();
        var tile = Grid.avatarSelectors[1];
        // One payment leaves exactly 10, so the balance tells whether a second was taken.
        Give(tile.price + 10);
        main.Game.Host.Tap(tile.GameObject);
        // Read while the button is still up, since the purchase hides it.
        var centre = Grid.buttonBuy!.GetComponent<RectTransform>()!.GetScreenRect().Center;

        var input = main.Game.Host.Input;
        // Both presses are queued before the one step, so they arrive in the same frame. The
        // direct call after it is a third try, made past the hidden button.
        input.QueuePointerDown(centre);
        input.QueuePointerUp(centre);
        input.QueuePointerDown(centre);
        input.QueuePointerUp(centre);
        main.Step();
        Grid.BuyPreviewed();

        Assert.Equal(10, Data.GetCoins());
        Assert.Equal(tile.avatar, Data.GetAvatar());
        Assert.Equal(1, Feedback.Purchases);
        Assert.False(Grid.buttonBuy.GameObject.ActiveSelf);
    }
}
