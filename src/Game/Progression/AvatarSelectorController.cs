using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// One tile of the avatar grid shop: the avatar's picture, its price and the locked and selected markers. A click buys
/// the avatar when needed and reports the selection to whichever shop listens.
/// </summary>
public sealed class AvatarSelectorController : Component
{
    public delegate void AvatarSelected(string avatar);

    /// <summary>Raised with the key of a tile that was bought or chosen.</summary>
    public static event AvatarSelected? OnAvatarSelected;

    public Button button = null!;
    public Image imageAvatar = null!;
    public Image imageLocked = null!;
    public Image imageSelected = null!;
    public Image imagePrice = null!;
    public Label textPrice = null!;

    public string avatar = "";
    public int price;

    private Action? onClicked;

    protected override void Awake()
    {
        onClicked = OnClicked;
        button.OnClick.AddListener(onClicked);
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
        button.Interactable = unlocked && !selected;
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
            if (store.GetCoins() < price)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Unable to purchase Avatar ({0}) -> No Enough Coins!", avatar));
                return;
            }
            // Owned before anyone hears of it: a second click, even in the same frame, only selects.
            store.AddCoins(-price);
            store.OwnAvatar(avatar);
        }
        OnAvatarSelected?.Invoke(avatar);
    }

    /// <summary>One more action for the tile's button, after the click itself.</summary>
    public void AddClickListener(Action call) => button.OnClick.AddListener(call);
}
