using System.Globalization;
using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Sdk;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The showcase avatar shop of the main menu: three stages, each drawn by its own camera into a picture, show the
/// current avatar in the centre and its neighbours at the sides. The player swipes through the regular avatars, buys
/// or selects the centre one, and can trade a rewarded ad for coins.
/// </summary>
public sealed class ShopManager : Component, IRewardedAdReceiver
{
    /// <summary>One avatar of the shop's list, copied from the match controller's table.</summary>
    public sealed class Avatar
    {
        public string key = "";
        public int price;
        public string name = "";
        public Transform? stagePos;
    }

    /// <summary>One stage: its picture on screen, its render set (camera and scenery), and the avatar on it now.</summary>
    public sealed class Stage
    {
        public RawImage image = null!;
        public GameObject render = null!;
        public Transform trans = null!;
        public Transform camera = null!;
        public GameObject? avatar;
        public Animator? animator;
    }

    /// <summary>The shop the ad manager pays a watched coins ad to; the first shop created.</summary>
    public static ShopManager? ins { get; private set; }

    /// <summary>
    /// Raised once the shop has shown a buyable avatar; the menu's badge reads it. Never lowered in a run. Each engine
    /// keeps its own (the current one's is read and written), so one game's news never badges another's menu; with no
    /// engine it reads false and a write has nothing to mark.
    /// </summary>
    public static bool newUnloackedAvatar
    {
        get => Engine.CurrentOrNull is { } engine && AvatarNews.For(engine).Raised;
        set
        {
            if (Engine.CurrentOrNull is { } engine) AvatarNews.For(engine).Raised = value;
        }
    }

    private sealed class AvatarNews
    {
        public bool Raised;

        public static AvatarNews For(Engine engine) => engine.GetService(static _ => new AvatarNews());
    }

    public GameObject uI = null!;

    /// <summary>The coin display, shaken when the coins are short.</summary>
    public RectTransform coinsBar = null!;

    public Label textName = null!;
    public Label textPrice = null!;
    public Label textRewardedAd = null!;

    /// <summary>The price written on the buy button too; may be absent.</summary>
    public Label? textBuyPrice;

    /// <summary>Greys the buy button while the coins fall short.</summary>
    public AffordableTint? tintBuy;

    public PurchaseFeedback? purchaseFeedback;

    public GameObject textSelected = null!;
    public GameObject imageSelected = null!;
    public GameObject indicatorLocked = null!;
    public GameObject indicatorSelect = null!;
    public GameObject indicatorBuy = null!;

    public Transform transDots = null!;
    public ObjectPooler poolerDots = null!;

    public Stage stageCenter = null!;
    public Stage stageLeft = null!;
    public Stage stageRight = null!;

    public int coinsPerAd = 45;

    public List<Avatar> allAvatars = new();

    /// <summary>The lit part (first child) of each page dot.</summary>
    public List<GameObject> dots = new();

    public int current;

    public Tween coinBarTweener;

    private static readonly Vector2 ShakeStrength = new(10f, 10f);

    private PlayerDataManager.CoinsUpdate? onCoins;

    protected override void Awake()
    {
        ins ??= this;
        onCoins = _ => RefreshAffordability();
    }

    protected override void OnEnable() => PlayerDataManager.OnCoinsUpdate += onCoins;

    protected override void OnDisable() => PlayerDataManager.OnCoinsUpdate -= onCoins;

    protected override void Start()
    {
        foreach (var (key, entry) in GameManager.Instance!.avatarsMap)
            allAvatars.Add(new Avatar { key = key, name = entry.name, price = entry.price, stagePos = entry.stagePos });

        for (int i = 0; i < allAvatars.Count; i++)
        {
            var dot = poolerDots.PoolObject();
            if (dot is null) break;
            dot.Transform.SetParent(transDots, false);
            dot.SetActive(true);
            dots.Add(dot.Transform.GetChild(0).GameObject);
        }

        textRewardedAd.Text = string.Format(CultureInfo.InvariantCulture, "<sprite=1> <size=80%>{0}", coinsPerAd);

        stageCenter.render.SetActive(false);
        stageLeft.render.SetActive(false);
        stageRight.render.SetActive(false);
        uI.SetActive(false);

        // Joins whatever receiver is set already (and whatever is set after), so the order of the screens' first frames does not matter.
        if (ins == this && MaxManager.ins is { } max)
        {
            var others = max.rewardReceiver;
            max.rewardReceiver = type => type == RewardType.addCoins ? (IRewardedAdReceiver?)ins : others(type);
        }
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    public void Show()
    {
        string selected = PlayerDataManager.Instance!.GetAvatar();
        for (int i = 0; i < allAvatars.Count; i++)
        {
            if (allAvatars[i].key != selected) continue;
            current = i;
            break;
        }
        stageCenter.render.SetActive(true);
        stageLeft.render.SetActive(true);
        stageRight.render.SetActive(true);
        Refresh();
        uI.SetActive(true);
    }

    public void Close()
    {
        Hide(stageCenter);
        Hide(stageLeft);
        Hide(stageRight);
        uI.SetActive(false);
    }

    // The figure goes back to its pool; the stage lets go of it, since the pool may hand it to another stage next time.
    private static void Hide(Stage stage)
    {
        stage.render.SetActive(false);
        stage.avatar?.SetActive(false);
        stage.avatar = null;
        stage.animator = null;
    }

    public void SwipeLeft()
    {
        if (allAvatars.Count == 0) return;
        current = (current + 1) % allAvatars.Count;
        Refresh();
    }

    public void SwipeRight()
    {
        if (allAvatars.Count == 0) return;
        current--;
        if (current < 0) current = allAvatars.Count - 1;
        Refresh();
    }

    public void Refresh()
    {
        if (allAvatars.Count == 0) return;
        var data = PlayerDataManager.Instance!;
        var avatar = allAvatars[current];
        bool selected = avatar.key == data.GetAvatar();
        bool unlocked = data.IsAvatarUnlocked(avatar.key);
        bool owned = data.IsAvatarOwned(avatar.key);

        imageSelected.SetActive(selected);
        textSelected.SetActive(selected);
        indicatorSelect.SetActive(unlocked && !selected);
        indicatorLocked.SetActive(!unlocked);
        indicatorBuy.SetActive(unlocked && !owned);

        textPrice.Text = string.Format(CultureInfo.InvariantCulture, "<sprite=1> {0}", avatar.price);
        if (textBuyPrice is not null) textBuyPrice.Text = textPrice.Text;
        textName.Text = avatar.name;

        if (unlocked && !owned) newUnloackedAvatar = true;
        RefreshAffordability();

        for (int i = 0; i < dots.Count; i++) dots[i].SetActive(i == current);

        string animation = !unlocked ? FigureAnimator.TriggerStageIdle
            : selected ? FigureAnimator.TriggerStageSelected
            : FigureAnimator.TriggerStageShowingMuscles;
        RefreshAvatar(stageCenter, avatar, animation);
        RefreshAvatar(stageRight, allAvatars[(current + 1) % allAvatars.Count], FigureAnimator.TriggerStageIdle);
        RefreshAvatar(stageLeft, allAvatars[current - 1 < 0 ? allAvatars.Count - 1 : current - 1], FigureAnimator.TriggerStageIdle);
    }

    private void RefreshAffordability()
    {
        if (tintBuy is null || allAvatars.Count == 0 || PlayerDataManager.Instance is not { } data) return;
        tintBuy.Show(data.GetCoins() >= allAvatars[current].price);
    }

    public void RefreshAvatar(Stage stage, Avatar avatar, string animation)
    {
        stage.avatar?.SetActive(false);
        stage.avatar = null;
        stage.animator = null;

        var game = GameManager.Instance!;
        if (!game.avatarsMap.TryGetValue(avatar.key, out var entry) && !game.avatarsBossMap.TryGetValue(avatar.key, out entry)) return;
        var figure = entry.pooler?.PoolObject();
        if (figure is null) return;
        figure.Transform.SetParent(stage.trans, false);
        figure.Transform.LocalPosition = Vector3.Zero;
        figure.Transform.LocalRotation = Quaternion.Identity;
        figure.SetActive(true);
        stage.avatar = figure;
        stage.animator = figure.GetComponentInChildren<Animator>();
        stage.animator?.SetTrigger(animation);

        stage.image.Color = PlayerDataManager.Instance!.IsAvatarUnlocked(avatar.key) ? Color.White : Color.Black;
        if (avatar.stagePos is not null) stage.camera.LocalPosition = avatar.stagePos.LocalPosition;
    }

    /// <summary>
    /// Selects the centre avatar. One the player does not own is refused (the panel offers its purchase in front of
    /// the select control, but nothing stops a stray call).
    /// </summary>
    public void Select()
    {
        if (allAvatars.Count == 0) return;
        var avatar = allAvatars[current];
        var data = PlayerDataManager.Instance!;
        if (!data.IsAvatarOwned(avatar.key))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Unable to select Avatar ({0}) -> Not Owned!", avatar.key));
            return;
        }
        data.SetAvatar(avatar.key);
        GameManager.Instance!.RefreshLocalAvatar();
        Refresh();
    }

    public void Buy()
    {
        if (allAvatars.Count == 0) return;
        var avatar = allAvatars[current];
        var data = PlayerDataManager.Instance!;
        // A second press on an avatar bought a moment ago selects it again and pays nothing.
        if (data.IsAvatarOwned(avatar.key))
        {
            Select();
            return;
        }
        if (data.GetCoins() < avatar.price || avatar.price < 0)
        {
            Haptics.Current.Vibrate();
            coinBarTweener.Complete();
            coinBarTweener = coinsBar.DOShakeAnchorPos(0.5f, ShakeStrength, 10, 25f, fadeOut: true);
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Unable to purchase Avatar ({0}) -> No Enough Coins!", avatar.key));
            purchaseFeedback?.NotEnoughCoins(avatar.price - data.GetCoins());
            return;
        }
        if (!data.TrySpend(avatar.price)) return;
        data.OwnAvatar(avatar.key);
        Select();
        purchaseFeedback?.Purchased(stageCenter.image.RectTransform);
    }

    // Set while an ad this shop asked for may still pay; a second report of the same ad pays nothing.
    private bool adRequested;

    public void ShowRewardedAd()
    {
        if (MaxManager.ins is not { } max) return;
        adRequested = true;
        max.ShowRewardedAd(RewardType.addCoins);
    }

    public void OnMaxRewardedAdRewarded()
    {
        if (!adRequested) return;
        adRequested = false;
        Reward(coinsPerAd);
    }

    /// <summary>Pays through the coin flight scene, which adds the coins; the shop adds none itself.</summary>
    private void Reward(int reward) => CoinsRewardScene.Pay(Engine, reward);
}
