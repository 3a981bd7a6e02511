using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The avatar shop in grid form: one tile per regular avatar and a 3D preview of the selected one. A tile not owned yet
/// is previewed first, with a buy offer under the preview; only that offer spends coins. Its own object stays active
/// so that it hears selections while the panel is closed too; only <see cref="uI"/> is shown and hidden.
/// </summary>
public sealed class AvatarsShopManager : Component
{
    public GameObject uI = null!;
    /// <summary>The preview's render set (camera and scenery); drawn only while the shop is open.</summary>
    public GameObject avatarRender = null!;
    public Transform transAvatar = null!;
    /// <summary>The preview camera, moved to each avatar's stage point.</summary>
    public Transform? transCamera;
    public Transform transAvatarsSelectors = null!;
    public ObjectPooler poolerAvatarsSelectors = null!;
    public AudioSource? sfxClick;
    /// <summary>Shows the previewed avatar's display name.</summary>
    public Label? textAvatarName;

    /// <summary>The buy offer of a previewed avatar not owned yet, its price, and its grey while the coins fall short.</summary>
    public Button? buttonBuy;
    public Label? textBuyPrice;
    public AffordableTint? tintBuy;

    /// <summary>Shown instead of the buy offer while a locked avatar is previewed.</summary>
    public GameObject? indicatorLocked;

    /// <summary>The preview's picture: the purchase sparks burst from it.</summary>
    public RectTransform? rectPreview;

    public PurchaseFeedback? purchaseFeedback;

    /// <summary>The key on the preview stage: the selected avatar, or one pressed to be looked at before buying.</summary>
    public string previewedAvatar = "";

    public List<AvatarSelectorController> avatarSelectors = new();
    public GameObject? currentSelectedAvatar;

    private AvatarSelectorController.AvatarSelected? onAvatarSelected, onAvatarPreviewed;
    private PlayerDataManager.CoinsUpdate? onCoins;
    private Action? playClickSfx;

    protected override void Awake()
    {
        onAvatarSelected = OnAvatarSelected;
        onAvatarPreviewed = OnAvatarPreviewed;
        onCoins = _ => RefreshAffordability();
        playClickSfx = PlayClickSFX;
        buttonBuy?.OnClick.AddListener(BuyPreviewed);
    }

    protected override void OnEnable()
    {
        AvatarSelectorController.OnAvatarSelected += onAvatarSelected;
        AvatarSelectorController.OnAvatarPreviewed += onAvatarPreviewed;
        PlayerDataManager.OnCoinsUpdate += onCoins;
    }

    protected override void OnDisable()
    {
        AvatarSelectorController.OnAvatarSelected -= onAvatarSelected;
        AvatarSelectorController.OnAvatarPreviewed -= onAvatarPreviewed;
        PlayerDataManager.OnCoinsUpdate -= onCoins;
    }

    protected override void Start()
    {
        uI.SetActive(false);
        HidePreview();
    }

    public void Show()
    {
        if (avatarSelectors.Count == 0) Setup();
        else Refresh();
        uI.SetActive(true);
    }

    public void Close()
    {
        uI.SetActive(false);
        HidePreview();
    }

    private void Setup()
    {
        foreach (var (key, entry) in GameManager.Instance!.avatarsMap)
        {
            var tileObject = poolerAvatarsSelectors.PoolObject();
            if (tileObject is null) break;
            tileObject.Transform.SetParent(transAvatarsSelectors, false);
            var tile = tileObject.GetComponent<AvatarSelectorController>()!;
            tile.Setup(key, entry.price, entry.image);
            tileObject.SetActive(true);
            tile.AddClickListener(playClickSfx!);
            avatarSelectors.Add(tile);
        }
        RefreshSelectedAvatar(PlayerDataManager.Instance!.GetAvatar());
    }

    private void Refresh()
    {
        for (int i = 0; i < avatarSelectors.Count; i++) avatarSelectors[i].Refresh();
        RefreshSelectedAvatar(PlayerDataManager.Instance!.GetAvatar());
        GameManager.Instance!.RefreshLocalAvatar();
    }

    private void RefreshSelectedAvatar(string avatar)
    {
        // Given back to its pool: forgotten too, as the pool may hand it to another screen.
        if (currentSelectedAvatar is not null) currentSelectedAvatar.SetActive(false);
        currentSelectedAvatar = null;
        previewedAvatar = avatar;
        RefreshOffer();

        var game = GameManager.Instance!;
        if (!game.avatarsMap.TryGetValue(avatar, out var entry) && !game.avatarsBossMap.TryGetValue(avatar, out entry)) return;
        var figure = entry.pooler?.PoolObject();
        if (figure is null) return;
        figure.Transform.SetParent(transAvatar, false);
        figure.Transform.LocalPosition = Vector3.Zero;
        figure.Transform.LocalRotation = Quaternion.Identity;
        figure.SetActive(true);
        avatarRender.SetActive(true);
        if (transCamera is not null && entry.stagePos is not null) transCamera.LocalPosition = entry.stagePos.LocalPosition;
        figure.GetComponentInChildren<FigureAnimator>()?.SetTrigger(FigureAnimator.TriggerShowingMuscles);
        if (textAvatarName is not null) textAvatarName.Text = entry.name;
        currentSelectedAvatar = figure;
    }

    private void PlayClickSFX() => sfxClick?.Play();

    private void OnAvatarPreviewed(string avatar) => RefreshSelectedAvatar(avatar);

    /// <summary>The offer under the preview: buy for an unlocked avatar not owned, the lock for a locked one, else nothing.</summary>
    private void RefreshOffer()
    {
        var store = PlayerDataManager.Instance!;
        var tile = TileOf(previewedAvatar);
        bool forSale = tile is not null && store.IsAvatarUnlocked(previewedAvatar) && !store.IsAvatarOwned(previewedAvatar);
        buttonBuy?.GameObject.SetActive(forSale);
        indicatorLocked?.SetActive(tile is not null && !store.IsAvatarUnlocked(previewedAvatar));
        if (forSale && textBuyPrice is not null) textBuyPrice.Text = tile!.textPrice.Text;
        for (int i = 0; i < avatarSelectors.Count; i++) avatarSelectors[i].ShowPreviewed(avatarSelectors[i] == tile);
        RefreshAffordability();
    }

    private void RefreshAffordability()
    {
        var store = PlayerDataManager.Instance;
        if (store is null) return;
        for (int i = 0; i < avatarSelectors.Count; i++) avatarSelectors[i].Refresh();
        if (tintBuy is not null && TileOf(previewedAvatar) is { } tile) tintBuy.Show(store.GetCoins() >= tile.price);
    }

    /// <summary>The buy offer: buys and selects the previewed avatar through its tile, or says how many coins are missing.</summary>
    public void BuyPreviewed()
    {
        var tile = TileOf(previewedAvatar);
        if (tile is null) return;
        var store = PlayerDataManager.Instance!;
        bool owned = store.IsAvatarOwned(tile.avatar);
        int missing = tile.price - store.GetCoins();
        if (!owned && missing > 0 && store.IsAvatarUnlocked(tile.avatar)) purchaseFeedback?.NotEnoughCoins(missing);
        tile.OnClicked();
        if (!owned && store.IsAvatarOwned(tile.avatar) && rectPreview is not null) purchaseFeedback?.Purchased(rectPreview);
    }

    private AvatarSelectorController? TileOf(string avatar)
    {
        for (int i = 0; i < avatarSelectors.Count; i++)
            if (avatarSelectors[i].avatar == avatar) return avatarSelectors[i];
        return null;
    }

    private void OnAvatarSelected(string avatar)
    {
        PlayerDataManager.Instance!.SetAvatar(avatar);
        Refresh();
    }

    private void HidePreview()
    {
        if (currentSelectedAvatar is not null) currentSelectedAvatar.SetActive(false);
        currentSelectedAvatar = null;
        avatarRender.SetActive(false);
    }
}
