/*
 * Drives the upgrades panel and the coin and level counters through a real GameHost. The
 * constructor builds a player record, a panel with a health and a power offer, and the two
 * counters; xUnit creates a new instance for each test case, so every case starts with a new
 * player. A test then sets levels or coins on the store, calls Show, buys by a click or a direct
 * call, and reads back labels, alpha, stored values or log entries. Expected prices follow one
 * rule: upgradePrice times the current level of that upgrade, so 50, 100 and 150 for levels 1 to
 * 3.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Progression;

public sealed class UpgradesTests : IDisposable
{
    private readonly GameHost host = new();
    private PlayerDataManager store = null!;
    private UpgradesManager upgrades = null!;
    private CoinsSubscriber coins = null!;
    private LevelSubscriber level = null!;

    public UpgradesTests()
    {
        // The objects are created inside the build callback and kept in fields, which is why those
        // fields start as null! and are usable only once Build has run.
        host.Build(_ =>
        {
            store = new GameObject("Player Data").AddComponent<PlayerDataManager>();
            var panel = new GameObject("Upgrades");
            upgrades = panel.AddComponent<UpgradesManager>();
            upgrades.uI = panel;
            (upgrades.buttonHealth, upgrades.canvasGroupHealth, upgrades.textTitleHealth, upgrades.textPriceHealth) = Offer(panel, "Health");
            (upgrades.buttonPower, upgrades.canvasGroupPower, upgrades.textTitlePower, upgrades.textPricePower) = Offer(panel, "Power");
            // The label is added before its subscriber, on the same object. Nothing here assigns
            // textCoins or textLevel, so the subscribers have to find their labels themselves.
            var coinsObject = new GameObject("Coins");
            coinsObject.AddComponent<Label>();
            coins = coinsObject.AddComponent<CoinsSubscriber>();
            var levelObject = new GameObject("Level");
            levelObject.AddComponent<Label>();
            level = levelObject.AddComponent<LevelSubscriber>();
            level.textInitial = "LEVEL ";
        });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the hierarchy that the purchase animation relies on: the price label sits under a
    /// holder with its own RectTransform, and the button's first child is the visual. The punch
    /// test reaches both by parent and child index, so changing the nesting or the child order here
    /// breaks it.
    /// </summary>
    private static (Button, CanvasGroup, Label, Label) Offer(GameObject panel, string name)
    {
        var offer = new GameObject(name, panel.Transform);
        offer.AddComponent<RectTransform>();
        var group = offer.AddComponent<CanvasGroup>();
        var button = new GameObject(name + " Button", offer.Transform).AddComponent<Button>();
        new GameObject("Visual", button.Transform).AddComponent<RectTransform>();
        var title = new GameObject("Title", offer.Transform).AddComponent<Label>();
        var priceHolder = new GameObject("Price", offer.Transform);
        priceHolder.AddComponent<RectTransform>();
        var price = new GameObject("Price Text", priceHolder.Transform).AddComponent<Label>();
        return (button, group, title, price);
    }

    /// <summary>
    /// Sets the balance to the amount by adding the difference: with 0 coins Give(120) adds 120,
    /// with 200 it would add -80. It goes through AddCoins, so subscribers see an ordinary change.
    /// </summary>
    private void Give(int amount) => store.AddCoins(amount - store.GetCoins());

    [Fact]
    public void A_new_player_sees_both_offers_dimmed_at_level_1_for_50()
    {
        upgrades.Show(true);

        Assert.True(upgrades.uI.ActiveSelf);
        foreach (var (button, group, title, price) in new[]
                 {
                     (upgrades.buttonHealth, upgrades.canvasGroupHealth, upgrades.textTitleHealth, upgrades.textPriceHealth),
                     (upgrades.buttonPower, upgrades.canvasGroupPower, upgrades.textTitlePower, upgrades.textPricePower),
                 })
        {
            Assert.False(button.Interactable);
            Assert.Equal(0.75f, group.Alpha);
            Assert.Equal("Level 1", title.Text);
            Assert.Equal("50 <sprite=0>", price.Text);
        }
        // The fallback of 0 differs from the expected 50, so a price that was not stored fails
        // here.
        Assert.Equal(50, host.Engine.Preferences.GetInt("upgradePrice", 0));
    }

    [Fact]
    public void Buying_health_with_120_coins_leaves_level_2_and_70_coins_and_dims_the_next_price()
    {
        // Health costs 50 at level 1, so 70 coins remain. Level 2 asks 100, which dims health,
        // while power is still at level 1 and affordable at 50.
        Give(120);
        upgrades.Show(true);
        Assert.True(upgrades.buttonHealth.Interactable);

        upgrades.buttonHealth.Click();

        Assert.Equal((2, 1, 70), (store.GetHealthLevel(), store.GetPowerLevel(), store.GetCoins()));
        Assert.Equal("Level 2", upgrades.textTitleHealth.Text);
        Assert.Equal("100 <sprite=0>", upgrades.textPriceHealth.Text);
        Assert.False(upgrades.buttonHealth.Interactable);
        Assert.Equal(0.75f, upgrades.canvasGroupHealth.Alpha);
        Assert.True(upgrades.buttonPower.Interactable);
        Assert.Equal(1f, upgrades.canvasGroupPower.Alpha);
        Assert.Equal("70", coins.textCoins.Text);
    }

    [Fact]
    public void Coins_equal_to_the_price_buy_power_and_leave_nothing()
    {
        // The level and base price are set before Show, so the panel is first drawn with them: 3
        // times 40 is 120, exactly the balance. After the purchase the label shows 4 times 40.
        store.playerData.powerLevel = 3;
        upgrades.upgradePrice = 40;
        Give(120);
        upgrades.Show(true);
        Assert.True(upgrades.buttonPower.Interactable);
        Assert.Equal(1f, upgrades.canvasGroupPower.Alpha);

        upgrades.buttonPower.Click();

        Assert.Equal((4, 0), (store.GetPowerLevel(), store.GetCoins()));
        Assert.Equal("160 <sprite=0>", upgrades.textPricePower.Text);
        Assert.Equal(40, host.Engine.Preferences.GetInt("upgradePrice", 0));
    }

    [Fact]
    public void A_purchase_punches_the_price_and_then_the_button_and_both_settle_back()
    {
        Give(50);
        upgrades.Show(true);
        var priceHolder = upgrades.textPriceHealth.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var visual = upgrades.buttonHealth.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;

        upgrades.UpgradeHealth();
        // The two punches run one after the other: at frame 6 only the price has moved, at frame
        // 24 the button's visual is scaled, and by frame 54 both are back at rest.
        host.Step(6);
        Assert.NotEqual(Vector2.Zero, priceHolder.AnchoredPosition);
        Assert.Equal(Vector2.One, visual.Scale);
        host.Step(18);
        Assert.NotEqual(Vector2.One, visual.Scale);
        host.Step(30);

        Assert.Equal(Vector2.Zero, priceHolder.AnchoredPosition);
        Assert.Equal(Vector2.One, visual.Scale);
    }

    [Fact]
    public void Counters_show_the_values_at_once_and_catch_up_when_enabled_again()
    {
        Assert.Equal(("0", "LEVEL 1"), (coins.textCoins.Text, level.textLevel.Text));

        store.AddCoins(70);
        store.IncreaseGameLevel(1);
        Assert.Equal(("70", "LEVEL 2"), (coins.textCoins.Text, level.textLevel.Text));

        // One counter is switched off through its GameObject and the other through its component,
        // so both ways of disabling must stop the updates and refresh on return. IncreaseGameLevel
        // takes an amount to add: 2 plus 2 gives level 4.
        coins.GameObject.SetActive(false);
        level.Enabled = false;
        store.AddCoins(30);
        store.IncreaseGameLevel(2);
        Assert.Equal(("70", "LEVEL 2"), (coins.textCoins.Text, level.textLevel.Text));

        coins.GameObject.SetActive(true);
        level.Enabled = true;
        Assert.Equal(("100", "LEVEL 4"), (coins.textCoins.Text, level.textLevel.Text));
    }
    /// <summary>
    /// Public because the public theory methods take it as a parameter.
    /// </summary>
    public enum Upgrade { Health, Power }

    private (Button Button, CanvasGroup Group) OfferOf(Upgrade upgrade) => upgrade == Upgrade.Health
        ? (upgrades.buttonHealth, upgrades.canvasGroupHealth)
        : (upgrades.buttonPower, upgrades.canvasGroupPower);

    [Theory]
    [InlineData(Upgrade.Health)]
    [InlineData(Upgrade.Power)]
    public void Offers_follow_every_change_of_the_balance_made_elsewhere_while_the_panel_is_shown(Upgrade upgrade)
    {
        // Both levels are 3, so either offer costs 150 and the same balances suit both cases.
        store.playerData.healthLevel = store.playerData.powerLevel = 3;
        Give(160);
        upgrades.Show(true);
        var (button, group) = OfferOf(upgrade);
        Assert.True(button.Interactable);

        // A shop purchase: 141 coins left, short of the 150 the offer asks.
        store.AddCoins(-19);
        Assert.False(button.Interactable);
        Assert.Equal(0.75f, group.Alpha);
        // Clicking a button that is not interactable must do nothing, so levels and coins stay as
        // they were.
        button.Click();
        Assert.Equal((3, 3, 141), (store.GetHealthLevel(), store.GetPowerLevel(), store.GetCoins()));

        // A daily reward pays enough again.
        store.AddCoins(9);
        Assert.True(button.Interactable);
        Assert.Equal(1f, group.Alpha);

        // Hidden, the panel does not listen; shown again it catches up at once.
        upgrades.Show(false);
        store.AddCoins(-100);
        upgrades.Show(true);
        Assert.False(button.Interactable);
    }

    [Theory]
    [InlineData(Upgrade.Health, 2, 99, "Unable to upgrade Health (99 coins for 100) -> No Enough Coins!")]
    [InlineData(Upgrade.Power, 3, 0, "Unable to upgrade Power (0 coins for 150) -> No Enough Coins!")]
    public void An_upgrade_asked_for_below_its_price_is_refused_with_a_log_line_and_changes_nothing(Upgrade upgrade, int level, int coins, string error)
    {
        store.playerData.healthLevel = store.playerData.powerLevel = level;
        Give(coins);
        upgrades.Show(true);
        host.Step();
        string stored = host.Engine.Preferences.GetString(Consts.PLayerPrefs_PlayerData)!;

        // The methods are called directly because the button is disabled at this balance and a
        // click would not reach them. The refusal therefore has to come from the upgrade itself.
        if (upgrade == Upgrade.Health) upgrades.UpgradeHealth();
        else upgrades.UpgradePower();

        Assert.Equal((level, level, coins), (store.GetHealthLevel(), store.GetPowerLevel(), store.GetCoins()));
        Assert.Equal(stored, host.Engine.Preferences.GetString(Consts.PLayerPrefs_PlayerData));
        // Compares the whole list of error entries, so a second error line would fail as well as a
        // missing one.
        Assert.Equal([error], host.Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.False(OfferOf(upgrade).Button.Interactable);
    }
}
