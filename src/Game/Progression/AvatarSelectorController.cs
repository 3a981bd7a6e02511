using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// One tile of the avatar grid shop: the avatar's picture, its price and the locked and selected markers. A press on
/// an owned avatar selects it; on one not owned it asks the listening shop to preview it, and the shop's buy offer then
/// calls <see cref="OnClicked"/>, which buys the avatar when needed and reports the selection. With no shop listening
/// for previews a press goes straight to <see cref="OnClicked"/>.
/// </summary>
public sealed class AvatarSelectorController : Component
{
    public delegate void AvatarSelected(string avatar);

    /// <summary>Raised with the key of a tile that was bought or chosen.</summary>
    public static event AvatarSelected? OnAvatarSelected;

    /// <summary>Raised with the key of a tile not owned yet that was pressed: the shop shows it before it is bought.</summary>
    public static event AvatarSelected? OnAvatarPreviewed;

    public Button button = null!;
    public Image imageAvatar = null!;
    public Image imageLocked = null!;
    public Image imageSelected = null!;
    public Image imagePrice = null!;
    public Label textPrice = null!;

    /// <summary>Shown while the shop previews this avatar and it is not the selected one; may be absent.</summary>
    public Image? imagePreviewed;

    public string avatar = "";
    public int price;

    /// <summary>The price's colour while the coins pay for it, and while they fall short.</summary>
    public Color colorPrice = Color.White;
    public Color colorPriceShort = Color.FromHex("#FF7A7A");

    private Action? onPressed;

    protected override void Awake()
    {
        onPressed = OnPressed;
        button.OnClick.AddListener(onPressed);
    }

    public void Setup(string avatar, int price, Sprite? image)
    {
        this.avatar = avatar;
        this.price = price;
        imageAvatar.Sprite = image;
        textPrice.Text = string.Format(CultureInfo.InvariantCulture, "<sprite=0> {0}", price);
        Refresh();
    }

    public void Refresh()
    {
        var store = PlayerDataManager.Instance!;
        bool selected = avatar == store.GetAvatar();
        bool unlocked = store.IsAvatarUnlocked(avatar);
        bool owned = store.IsAvatarOwned(avatar);
        imageLocked.GameObject.SetActive(!unlocked);
        imagePrice.GameObject.SetActive(!owned);
        imageSelected.GameObject.SetActive(selected);
        textPrice.Color = store.GetCoins() >= price ? colorPrice : colorPriceShort;
        // A locked avatar can be pressed too: it is previewed, though it cannot be bought.
        button.Interactable = !selected && (unlocked || OnAvatarPreviewed is not null);
    }

    /// <summary>Marks the tile as the one on the shop's preview stage (the selected tile keeps its own marker).</summary>
    public void ShowPreviewed(bool previewed) =>
        imagePreviewed?.GameObject.SetActive(previewed && avatar != PlayerDataManager.Instance!.GetAvatar());

    /// <summary>The tile's own button: selects an owned avatar, previews any other (or buys it when nobody previews).</summary>
    public void OnPressed()
    {
        if (OnAvatarPreviewed is null || PlayerDataManager.Instance!.IsAvatarOwned(avatar))
        {
            OnClicked();
            return;
        }
        OnAvatarPreviewed(avatar);
    }

    public void OnClicked()
    {
        var store = PlayerDataManager.Instance!;
        if (!store.IsAvatarUnlocked(avatar))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Avatar ({0}) is locked!", avatar));
            return;
        }
        if (!store.IsAvatarOwned(avatar))
        {
            if (store.GetCoins() < price || price < 0)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Unable to purchase Avatar ({0}) -> No Enough Coins!", avatar));
                return;
            }
            // Owned before anyone hears of it: a second click, even in the same frame, only selects.
            if (!store.TrySpend(price)) return;
            store.OwnAvatar(avatar);
        }
        OnAvatarSelected?.Invoke(avatar);
    }

    /// <summary>One more action for the tile's button, after the click itself.</summary>
    public void AddClickListener(Action call) => button.OnClick.AddListener(call);
}
