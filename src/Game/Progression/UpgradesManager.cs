using System.Globalization;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The menu's upgrades panel: buys the next power or health level for the current level times <see cref="upgradePrice"/>.
/// It binds its two buttons itself when created. The raised levels reach the player's side through the store's events.
/// While enabled it follows the balance and the two levels, so an offer is never pressable above the coins the player
/// has, whichever screen changed them.
/// </summary>
public sealed class UpgradesManager : Component
{
    private const string UpgradePriceKey = "upgradePrice";
    private const float DimmedAlpha = 0.75f;

    public GameObject uI = null!;

    /// <summary>Its first child is the visual punched after a purchase.</summary>
    public Button buttonHealth = null!;
    public CanvasGroup canvasGroupHealth = null!;
    public Label textTitleHealth = null!;

    /// <summary>Its parent is punched after a purchase.</summary>
    public Label textPriceHealth = null!;

    public Button buttonPower = null!;
    public CanvasGroup canvasGroupPower = null!;
    public Label textTitlePower = null!;
    public Label textPricePower = null!;

    public int upgradePrice = 50;

    /// <summary>Says how many coins a refused upgrade misses, and marks a purchase with sound and sparks.</summary>
    public PurchaseFeedback? purchaseFeedback;

    private PlayerDataManager.CoinsUpdate? onCoins;
    private PlayerDataManager.HealthLevelUpdate? onHealth;
    private PlayerDataManager.PowerLevelUpdate? onPower;

    protected override void Awake()
    {
        buttonHealth.OnClick.AddListener(UpgradeHealth);
        buttonPower.OnClick.AddListener(UpgradePower);
        // A press on a dimmed offer asks too, and is refused with the missing amount shown.
        buttonHealth.OnRefusedClick.AddListener(UpgradeHealth);
        buttonPower.OnRefusedClick.AddListener(UpgradePower);
        // Heard for the panel's whole life and ignored while it is hidden: the menu shows it every bout, and joining
        // and leaving the store's events each time would make their listener lists anew.
        onCoins = _ => Follow();
        onHealth = _ => Follow();
        onPower = _ => Follow();
        PlayerDataManager.OnCoinsUpdate += onCoins;
        PlayerDataManager.OnHealthLevelUpdate += onHealth;
        PlayerDataManager.OnPowerLevelUpdate += onPower;
    }

    protected override void OnEnable()
    {
        // Changes made while the panel was hidden are caught up at once; the store may not exist yet while the scene builds.
        if (PlayerDataManager.Instance is not null) UpdateUI();
    }

    protected override void OnDestroy()
    {
        PlayerDataManager.OnCoinsUpdate -= onCoins;
        PlayerDataManager.OnHealthLevelUpdate -= onHealth;
        PlayerDataManager.OnPowerLevelUpdate -= onPower;
    }

    private void Follow()
    {
        if (IsActiveAndEnabled && PlayerDataManager.Instance is not null) UpdateUI();
    }

    public void Show(bool show)
    {
        uI.SetActive(show);
        UpdateUI();
    }

    /// <summary>Buys the next health level; refused, with a log line, while the coins fall short of its price.</summary>
    public void UpgradeHealth()
    {
        var data = PlayerDataManager.Instance!;
        int price = data.GetHealthLevel() * upgradePrice;
        if (Refused("Health", price, data) || !data.TrySpend(price)) return;
        data.IncreaseHealthLevel(1);
        UpdateUI();
        Punch(textPriceHealth, buttonHealth, ref punchHealthVisual);
    }

    /// <summary>Buys the next power level; refused, with a log line, while the coins fall short of its price.</summary>
    public void UpgradePower()
    {
        var data = PlayerDataManager.Instance!;
        int price = data.GetPowerLevel() * upgradePrice;
        if (Refused("Power", price, data) || !data.TrySpend(price)) return;
        data.IncreasePowerLevel(1);
        UpdateUI();
        Punch(textPricePower, buttonPower, ref punchPowerVisual);
    }

    // The buttons are not pressable while short, but a call from anywhere else must not buy a level for less.
    private bool Refused(string upgrade, int price, PlayerDataManager data)
    {
        int coins = data.GetCoins();
        if (coins >= price) return false;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Unable to upgrade {0} ({1} coins for {2}) -> No Enough Coins!", upgrade, coins, price));
        purchaseFeedback?.NotEnoughCoins(price - coins);
        UpdateUI();
        return true;
    }

    internal void UpdateUI()
    {
        var data = PlayerDataManager.Instance!;
        int coins = data.GetCoins();
        ShowOffer(data.GetHealthLevel(), coins, buttonHealth, canvasGroupHealth, textTitleHealth, textPriceHealth, ref shownHealth);
        ShowOffer(data.GetPowerLevel(), coins, buttonPower, canvasGroupPower, textTitlePower, textPricePower, ref shownPower);
        Engine.Preferences.SetInt(UpgradePriceKey, upgradePrice);
    }

    // The level and price each offer's labels show; the labels are written again only when one of them changes,
    // since every coin of a coin flight refreshes the offers.
    private (int Level, int Price) shownHealth = (-1, -1), shownPower = (-1, -1);

    private void ShowOffer(int level, int coins, Button button, CanvasGroup group, Label title, Label priceLabel, ref (int Level, int Price) shown)
    {
        int price = level * upgradePrice;
        button.Interactable = coins >= price;
        group.Alpha = coins < price ? DimmedAlpha : 1f;
        if (shown == (level, price)) return;
        shown = (level, price);
        title.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level);
        priceLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} <sprite=0>", price);
    }

    // The second beat of each offer's punch, made at its first purchase.
    private Action? punchHealthVisual, punchPowerVisual;

    private void Punch(Label priceLabel, Button button, ref Action? punchVisual)
    {
        var priceHolder = priceLabel.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var visual = button.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        purchaseFeedback?.Purchased(visual);
        // Canvas y points down, so an upward punch is negative.
        priceHolder.DOPunchAnchorPos(new Vector2(0f, -20f), 0.3f, 10, 5f)
            .OnComplete(punchVisual ??= PunchScale(visual));
    }

    // Apart from Punch, so that a purchase whose follow-up is made already captures nothing.
    private static Action PunchScale(RectTransform visual) => () => visual.DOPunchScale(new Vector2(0.5f, 0.5f), 0.35f, 5, 1f);
}
