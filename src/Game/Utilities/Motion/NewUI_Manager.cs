using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

/// <summary>
/// The menu's hints: a tapping hand over each upgrade button exactly while it can be pressed (the player can afford
/// it), and the badge on the shop button once the shop has shown a new avatar.
/// </summary>
public sealed class NewUI_Manager : Component
{
    public GameObject NotImage = null!;
    public GameObject UpgradeBtnHealth = null!;
    public GameObject UpgradeBtnPower = null!;
    public GameObject TappingHand_Health = null!;
    public GameObject TappingHand_Power = null!;

    private Button? health, power;

    protected override void Start()
    {
        health = UpgradeBtnHealth.GetComponent<Button>();
        power = UpgradeBtnPower.GetComponent<Button>();
        NotImage.SetActive(false);
        TappingHand_Health.SetActive(false);
        TappingHand_Power.SetActive(false);
    }

    protected override void Update()
    {
        TappingHealth_Switch();
        TappingPower_Switch();
        NotImage_Switch();
    }

    public void TappingHealth_Switch() => Show(TappingHand_Health, health is { Interactable: true });

    public void TappingPower_Switch() => Show(TappingHand_Power, power is { Interactable: true });

    public void NotImage_Switch() => Show(NotImage, ShopManager.newUnloackedAvatar);

    private static void Show(GameObject target, bool shown)
    {
        if (target.ActiveSelf != shown) target.SetActive(shown);
    }
}
