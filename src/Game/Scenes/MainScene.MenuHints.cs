using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

// The menu's hints: a tapping hand over each upgrade the player can afford, a badge on the shop while it has a new avatar.
public sealed partial class MainScene
{
    private static readonly Color BadgeColor = Color.FromHex("#FF4D4D");

    private void BuildMenuHints()
    {
        var upgrades = game.upgradesManager;
        game.uiMenu.AddComponent(new NewUI_Manager
        {
            NotImage = Badge(buttonShop.Transform.GetChild(0)),
            UpgradeBtnHealth = upgrades.buttonHealth.GameObject,
            UpgradeBtnPower = upgrades.buttonPower.GameObject,
            TappingHand_Health = TappingHand(upgrades.buttonHealth.Transform.GetChild(0)),
            TappingHand_Power = TappingHand(upgrades.buttonPower.Transform.GetChild(0)),
        });
    }

    /// <summary>A hand tapping at the offer's price, drawn over the button and never in the way of its taps.</summary>
    private static GameObject TappingHand(Transform offer)
    {
        var hand = Ui.Picture(offer, "Tapping Hand", "hand", Ui.BottomRight, new Vector2(-40, 20), 130);
        UiMotion.Pulse(hand.RectTransform, 0.85f, 0.25f, Ease.InOutSine);
        return hand.GameObject;
    }

    private static GameObject Badge(Transform button)
    {
        var badge = Ui.Panel(button, "New Badge", Ui.TopRight, new Vector2(-6, -6), new Vector2(58), BadgeColor, 29);
        badge.RaycastTarget = false;
        Ui.Text(badge.Transform, "Mark", "!", Ui.Center, Vector2.Zero, new Vector2(58), 46, Color.White);
        UiMotion.Pulse(badge.RectTransform, 1.15f, 0.4f, Ease.InOutSine);
        return badge.GameObject;
    }
}
