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

    protected override void Awake()
    {
        buttonHealth.OnClick.AddListener(UpgradeHealth);
        buttonPower.OnClick.AddListener(UpgradePower);
    }

    public void Show(bool show)
    {
        uI.SetActive(show);
        UpdateUI();
    }

    public void UpgradeHealth()
    {
        var data = PlayerDataManager.Instance!;
        int price = data.GetHealthLevel() * upgradePrice;
        data.IncreaseHealthLevel(1);
        data.AddCoins(-price);
        UpdateUI();
        Punch(textPriceHealth, buttonHealth);
    }

    public void UpgradePower()
    {
        var data = PlayerDataManager.Instance!;
        int price = data.GetPowerLevel() * upgradePrice;
        data.IncreasePowerLevel(1);
        data.AddCoins(-price);
        UpdateUI();
        Punch(textPricePower, buttonPower);
    }

    internal void UpdateUI()
    {
        var data = PlayerDataManager.Instance!;
        int coins = data.GetCoins();
        ShowOffer(data.GetHealthLevel(), coins, buttonHealth, canvasGroupHealth, textTitleHealth, textPriceHealth);
        ShowOffer(data.GetPowerLevel(), coins, buttonPower, canvasGroupPower, textTitlePower, textPricePower);
        PlayerPrefs.SetInt(UpgradePriceKey, upgradePrice);
    }

    private void ShowOffer(int level, int coins, Button button, CanvasGroup group, Label title, Label priceLabel)
    {
        int price = level * upgradePrice;
        button.Interactable = coins >= price;
        group.Alpha = coins < price ? DimmedAlpha : 1f;
        title.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", level);
        priceLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} <sprite=0>", price);
    }

    private static void Punch(Label priceLabel, Button button)
    {
        var priceHolder = priceLabel.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var visual = button.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        // Canvas y points down, so an upward punch is negative.
        priceHolder.DOPunchAnchorPos(new Vector2(0f, -20f), 0.3f, 10, 5f)
            .OnComplete(() => visual.DOPunchScale(new Vector2(0.5f, 0.5f), 0.35f, 5, 1f));
    }
}
