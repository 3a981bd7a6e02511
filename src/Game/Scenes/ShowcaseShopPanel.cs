using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds the showcase avatar shop of "Main": a full-screen panel with three stages (the current avatar big in the
/// centre, its neighbours small at the sides), page dots, the avatar's name and price, select and buy controls, a
/// rewarded-ad offer and a coin display where the coin flight lands.
/// </summary>
public static class ShowcaseShopPanel
{
    private static readonly Color Background = Color.FromHex("#F4F0FF");
    private static readonly Color Ink = Ui.Ink;
    private static readonly Color Accent = Ui.Violet;
    private static readonly Color Buy = Ui.Green;
    private static readonly Color Gold = Color.FromHex("#E07A00");
    private static readonly Color Ad = Color.FromHex("#FF9F1C");
    private static readonly Color Backdrop = Color.FromHex("#D9D0FF");
    private static readonly Color SideBackdrop = Color.FromHex("#E6E0FF");
    private static readonly Color Podium = Color.FromHex("#FFC83D");

    private static readonly Vector2 CentreSize = new(560, 840);
    private static readonly Vector2 SideSize = new(230, 330);
    private const float StageTop = 215;
    private const float SideX = 408;

    /// <summary>Adds the panel under <paramref name="canvas"/>; returns its shop, whose <see cref="ShopManager.Show"/> opens it.</summary>
    public static ShopManager Build(Transform canvas, PurchaseFeedback? feedback = null)
    {
        // The shop lives on an object that stays active; only its panel is shown and hidden.
        var holder = Ui.Stretched(canvas, "Showcase Shop");
        var root = Ui.Stretched(holder.Transform, "Panel");
        root.AddComponent<Image>().Color = Background;
        root.AddComponent<WorldCover>();
        var panel = root.Transform;
        // Filled section by section, then added once everything it points at exists.
        var shop = new ShopManager { uI = root, purchaseFeedback = feedback };
        // The inline coin of the price labels is the second of their sheet.
        var coinSheet = new SpriteSheet(Ui.Icon("star"), Ui.Icon("coin"));

        BuildHeader(panel, shop);
        BuildStages(panel, shop);
        BuildDots(panel, holder.Transform, shop);
        BuildInfo(panel, shop, coinSheet);
        BuildControls(panel, shop, coinSheet);

        holder.AddComponent(shop);
        root.SetActive(false);
        return shop;
    }

    private static float InfoTop => StageTop + CentreSize.Y + 74;
    private static float SlotY => InfoTop + 200;

    // The coin balance, the title and the close control.
    private static void BuildHeader(Transform panel, ShopManager shop)
    {
        shop.coinsBar = CoinDisplay(panel);
        Ui.Text(panel, "Title", "AVATARS", Ui.Top, new Vector2(0, 62), new Vector2(420, 110), 76, Ink);
        var close = Ui.Button(panel, "Button Close", Ui.TopRight, new Vector2(-36, 48), new Vector2(130, 130), Color.FromHex("#FF6B6B"), icon: "close");
        close.OnClick.AddListener(shop.Close);
    }

    // Stages: a soft frame behind each picture; the sides sit lower and are veiled a little. Over them the swipe area,
    // the lock and selected marks, and the arrows, each drawn after the swipe area so that it takes its own presses.
    private static void BuildStages(Transform panel, ShopManager shop)
    {
        var stageArea = Ui.Element(panel, "Stages", Ui.Top, new Vector2(0, StageTop), new Vector2(1080, CentreSize.Y)).Transform;
        float sideY = (CentreSize.Y - SideSize.Y) * 0.5f + 40;
        Frame(stageArea, "Left Frame", new Vector2(-SideX, sideY), SideSize);
        Frame(stageArea, "Right Frame", new Vector2(SideX, sideY), SideSize);
        Frame(stageArea, "Centre Frame", Vector2.Zero, CentreSize);
        var left = StageSet.Build(1, SideBackdrop, Podium, stageArea, Ui.Top, new Vector2(-SideX, sideY), SideSize, (230, 330));
        var right = StageSet.Build(2, SideBackdrop, Podium, stageArea, Ui.Top, new Vector2(SideX, sideY), SideSize, (230, 330));
        Veil(stageArea, "Left Veil", new Vector2(-SideX, sideY), SideSize);
        Veil(stageArea, "Right Veil", new Vector2(SideX, sideY), SideSize);
        var centre = StageSet.Build(0, Backdrop, Podium, stageArea, Ui.Top, Vector2.Zero, CentreSize, (560, 840));
        // Closer in than the stage's default: the figures fill more of the pictures.
        Zoom(centre, 29f);
        Zoom(left, 30f);
        Zoom(right, 30f);
        shop.stageCenter = centre;
        shop.stageLeft = left;
        shop.stageRight = right;

        var swipeImage = Ui.Stretched(stageArea, "Swipe Area").AddComponent<Image>();
        swipeImage.Color = Color.White.WithAlpha(0f);
        var swipe = swipeImage.GameObject.AddComponent<SwipeArea>();

        var locked = Ui.Element(stageArea, "Locked", Ui.Top, new Vector2(0, 250), new Vector2(300, 300));
        Ui.Panel(locked.Transform, "Badge", Ui.Center, Vector2.Zero, new Vector2(240, 240), Ink.WithAlpha(0.7f), 120).RaycastTarget = false;
        Ui.Picture(locked.Transform, "Lock", "lock", Ui.Center, new Vector2(0, -10), 150);
        shop.indicatorLocked = locked;

        var selectedBadge = Ui.Panel(stageArea, "Selected Badge", Ui.Top, new Vector2(CentreSize.X / 2 - 70, 26), new Vector2(110, 110), Buy, 55);
        selectedBadge.RaycastTarget = false;
        Ui.Picture(selectedBadge.Transform, "Check", "check", Ui.Center, Vector2.Zero, 84);
        shop.imageSelected = selectedBadge.GameObject;

        var arrowLeft = Arrow(stageArea, "Button Left", -1);
        var arrowRight = Arrow(stageArea, "Button Right", 1);
        arrowLeft.OnClick.AddListener(shop.SwipeRight);
        arrowRight.OnClick.AddListener(shop.SwipeLeft);
        swipe.OnSwipeLeft.AddListener(shop.SwipeLeft);
        swipe.OnSwipeRight.AddListener(shop.SwipeRight);
    }

    // Page dots under the stages, one per avatar, from the pool.
    private static void BuildDots(Transform panel, Transform holder, ShopManager shop)
    {
        var dotsRow = Ui.Element(panel, "Dots", Ui.Top, new Vector2(0, StageTop + CentreSize.Y + 26), new Vector2(900, 30));
        dotsRow.AddComponent(new HorizontalLayoutGroup { Spacing = 18, ChildAlignment = TextAnchor.MiddleCenter });
        shop.transDots = dotsRow.Transform;
        shop.poolerDots = Ui.Stretched(holder, "Dots Pool").AddComponent(new ObjectPooler { objectTemplate = DotTemplate(), willGrow = true });
    }

    // The avatar's name and its price.
    private static void BuildInfo(Transform panel, ShopManager shop, SpriteSheet coinSheet)
    {
        shop.textName = Ui.Text(panel, "Name", "", Ui.Top, new Vector2(0, InfoTop), new Vector2(900, 110), 92, Ink);
        var price = Ui.Text(panel, "Price", "", Ui.Top, new Vector2(0, InfoTop + 108), new Vector2(600, 70), 58, Gold);
        price.SpriteSheet = coinSheet;
        shop.textPrice = price;
    }

    // One slot for three controls: select, the buy offer drawn over it, and the selected marker; the ad offer below.
    private static void BuildControls(Transform panel, ShopManager shop, SpriteSheet coinSheet)
    {
        var select = Ui.Button(panel, "Button Select", Ui.Top, new Vector2(0, SlotY), new Vector2(560, 160), Accent, "SELECT", fontSize: 72);
        // The buy offer sits on a plate of the background over the select control, so that nothing of it shows or
        // takes a press while the avatar is for sale, not even around a pressed buy button.
        var buyOffer = Ui.Panel(panel, "Buy Offer", Ui.Top, new Vector2(0, SlotY - 10), new Vector2(600, 196), Background);
        var buy = Ui.Button(buyOffer.Transform, "Button Buy", Ui.Top, new Vector2(0, 10), new Vector2(560, 160), Buy);
        var buyFace = buy.Transform.Find("Visual")!;
        Ui.Text(buyFace, "Caption", "BUY", Ui.Left, new Vector2(48, 0), new Vector2(200, 150), 72, Color.White, TextAnchor.MiddleLeft);
        var buyPrice = Ui.Text(buyFace, "Price", "", Ui.Right, new Vector2(-40, 0), new Vector2(280, 150), 64, Color.White, TextAnchor.MiddleRight);
        buyPrice.SpriteSheet = coinSheet;
        shop.textBuyPrice = buyPrice;
        shop.tintBuy = AffordableTint.On(buy, Buy);
        var selectedPill = Ui.Panel(panel, "Selected", Ui.Top, new Vector2(0, SlotY), new Vector2(560, 160), Ink.WithAlpha(0.08f), 48);
        selectedPill.RaycastTarget = false;
        Ui.Picture(selectedPill.Transform, "Check", "check", Ui.Left, new Vector2(70, 0), 96, Buy);
        Ui.Text(selectedPill.Transform, "Text", "SELECTED", Ui.Center, new Vector2(40, 0), new Vector2(400, 150), 68, Ui.Shade(Buy, 0.75f));
        shop.indicatorSelect = select.GameObject;
        shop.indicatorBuy = buyOffer.GameObject;
        shop.textSelected = selectedPill.GameObject;

        var adButton = Ui.Button(panel, "Button Rewarded Ad", Ui.Top, new Vector2(0, SlotY + 205), new Vector2(560, 130), Ad);
        var adFace = adButton.Transform.Find("Visual")!;
        Ui.Picture(adFace, "Play", "play", Ui.Left, new Vector2(30, 0), 84);
        Ui.Text(adFace, "Caption", "WATCH AD", Ui.Left, new Vector2(124, 0), new Vector2(280, 120), 54, Color.White, TextAnchor.MiddleLeft);
        var adReward = Ui.Text(adFace, "Reward", "", Ui.Right, new Vector2(-30, 0), new Vector2(160, 120), 64, Color.White, TextAnchor.MiddleRight);
        adReward.SpriteSheet = coinSheet;
        shop.textRewardedAd = adReward;

        select.OnClick.AddListener(shop.Select);
        buy.OnClick.AddListener(shop.Buy);
        adButton.OnClick.AddListener(shop.ShowRewardedAd);
    }

    // Where the menu's counter is, so that the coin flight lands on it.
    private static RectTransform CoinDisplay(Transform panel) =>
        Ui.CoinsPill(panel, "Coins Bar", new Vector2(36, 56), Ink.WithAlpha(0.85f)).RectTransform;

    private static void Zoom(ShopManager.Stage stage, float fieldOfView) =>
        stage.camera.GameObject.GetComponent<Camera>()!.FieldOfView = fieldOfView;

    private static void Frame(Transform parent, string name, Vector2 position, Vector2 size) =>
        Ui.Panel(parent, name, Ui.Top, position - new Vector2(0, 12), size + new Vector2(24, 24), Color.White, 36).RaycastTarget = false;

    private static void Veil(Transform parent, string name, Vector2 position, Vector2 size) =>
        Ui.Panel(parent, name, Ui.Top, position, size, Background.WithAlpha(0.35f)).RaycastTarget = false;

    private static Button Arrow(Transform stageArea, string name, int side)
    {
        var button = Ui.Button(stageArea, name, Ui.Top, new Vector2(side * (CentreSize.X / 2 + 10), CentreSize.Y / 2 - 60), new Vector2(110, 110), Accent, icon: "arrow");
        if (side < 0) button.Transform.Find("Visual/Icon")!.GameObject.GetComponent<RectTransform>()!.Rotation = 180f;
        return button;
    }

    /// <summary>A grey dot whose first child, the lit dot over it, shows the current page.</summary>
    private static GameObject DotTemplate()
    {
        var template = GameObject.CreateTemplate("Dot");
        var rect = template.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(30, 30);
        var image = template.AddComponent<Image>();
        image.Color = Ink.WithAlpha(0.2f);
        image.CornerRadius = 15;
        image.RaycastTarget = false;
        var lit = new GameObject("Lit", template.Transform);
        var litRect = lit.AddComponent<RectTransform>();
        litRect.AnchorMin = Vector2.Zero;
        litRect.AnchorMax = Vector2.One;
        litRect.SizeDelta = Vector2.Zero;
        var litImage = lit.AddComponent<Image>();
        litImage.Color = Accent;
        litImage.CornerRadius = 15;
        litImage.RaycastTarget = false;
        lit.SetActive(false);
        return template;
    }
}
