using System.Numerics;
using System.Text;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.UI;

namespace Corvane.Platform.Sdk.Ads;

public sealed partial class SimulatedAdNetwork
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 0), TopRight = new(1, 0), Bottom = new(0.5f, 1);
    private static readonly Color Backdrop = new(0.05f, 0.05f, 0.08f, 0.88f);
    private static readonly Color CardColor = new(1f, 0.78f, 0.2f);
    private static readonly Color Ink = new(0.12f, 0.12f, 0.16f);

    /// <summary>The banner strip in canvas units of the 1080 × 1920 reference; the game keeps its own controls clear of it.</summary>
    public static readonly Vector2 BannerSize = new(960, 150);

    /// <summary>
    /// The banner's own canvas sits below the app's canvases (full-screen ads stay above them), so a panel that darkens
    /// the screen darkens the banner with it, as it would a banner drawn in the app.
    /// </summary>
    public const int BannerSortOrder = -100;

    /// <summary>Real seconds each house ad stays in the banner.</summary>
    public const float HouseAdSeconds = 30f;

    /// <summary>The medium rectangle, twice its 300 × 250 points, standing on top of the banner strip.</summary>
    public static readonly Vector2 MRecSize = new(600, 500);

    private GameObject? root;
    private GameObject fullscreen = null!, closeButton = null!, banner = null!, mrec = null!, debugger = null!;
    private Label countdown = null!, cardTitle = null!, bannerLabel = null!, mrecLabel = null!, debuggerList = null!, houseTitle = null!;
    private Image bannerImage = null!, housePicture = null!;
    private Sprite? placeholderPicture;
    private GameObject houseAd = null!;
    private IReadOnlyList<HouseAd> houseAds = [];
    private int houseAdIndex = -1;
    private float houseAdSeconds;
    private RectTransform bannerRect = null!, mrecRect = null!;
    private string[] rewardTexts = [], skipTexts = [];
    private readonly StringBuilder debuggerText = new();

    private Unit? showing;
    private float shownSeconds;
    private bool rewardEarned;
    private int shownSecond = -1;
    private int unitsVersion, debuggerVersion = -1;

    /// <summary>The canvas that holds every overlay; made on first use and kept across scene loads.</summary>
    public Canvas? OverlayCanvas => root?.GetComponent<Canvas>();

    public bool IsDebuggerOpen => HasOverlays && debugger.ActiveSelf;

    private bool HasOverlays => root is { IsDestroyed: false };

    private void EnsureOverlays()
    {
        if (HasOverlays) return;
        root = new GameObject("Ad Network");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = OverlaySortOrder;
        canvas.Expand = true;
        root.DontDestroyOnLoad();
        rewardTexts = Countdown("Reward in ", settings.RewardSeconds);
        skipTexts = Countdown("Skip in ", settings.InterstitialSkipSeconds);
        // Later siblings draw on top: a full-screen ad covers the banner, the debugger covers both.
        var bannerLayer = Stretched(root.Transform, "Ad Banner Layer");
        var bannerCanvas = bannerLayer.AddComponent<Canvas>();
        bannerCanvas.SortOrder = BannerSortOrder;
        bannerCanvas.Expand = true;
        BuildBanner(bannerLayer.Transform);
        BuildMRec(root.Transform);
        BuildFullscreen(root.Transform);
        BuildDebugger(root.Transform);
        RefreshBanner();
        RefreshMRec();
    }

    private static string[] Countdown(string prefix, float seconds)
    {
        var texts = new string[(int)MathF.Ceiling(seconds) + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = prefix + i;
        return texts;
    }

    private void BuildFullscreen(Transform parent)
    {
        fullscreen = Stretched(parent, "Ad Fullscreen");
        fullscreen.AddComponent<Image>().Color = Backdrop;
        var card = Element(fullscreen.Transform, "Ad Card", Centre, new Vector2(0, 60), new Vector2(860, 1180));
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = CardColor;
        cardImage.CornerRadius = 48;
        card.AddComponent<Button>().OnClick.AddListener(() => Enqueue(NoticeKind.Clicked, showing?.Id ?? ""));
        var picture = Element(card.Transform, "Ad Picture", Top, new Vector2(0, 110), new Vector2(700, 700)).AddComponent<Image>();
        picture.Sprite = DrawPicture();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        cardTitle = Text(card.Transform, "Ad Title", "", Top, new Vector2(0, 840), new Vector2(800, 120), 72, Ink);
        Text(card.Transform, "Ad Tag", "AD", new Vector2(0, 0), new Vector2(24, 24), new Vector2(120, 70), 44, Ink);
        Text(card.Transform, "Ad Line", "Simulated advertisement", Top, new Vector2(0, 980), new Vector2(800, 100), 44, Ink);
        countdown = Text(fullscreen.Transform, "Ad Countdown", "", Top, new Vector2(0, 110), new Vector2(900, 110), 72, Color.White);
        closeButton = CloseButton(fullscreen.Transform, "Ad Close", CloseFullscreen);
        fullscreen.SetActive(false);
    }

    private void BuildBanner(Transform parent)
    {
        banner = Element(parent, "Ad Banner", Bottom, Vector2.Zero, BannerSize);
        bannerRect = banner.GetComponent<RectTransform>()!;
        bannerImage = banner.AddComponent<Image>();
        banner.AddComponent<Button>().OnClick.AddListener(() =>
        {
            foreach (var u in units) if (u.Format == AdFormat.Banner && u.Visible) Enqueue(NoticeKind.Clicked, u.Id);
        });
        // A thin rim, so a white strip still stands apart from a white screen (snow, a pale panel) behind it.
        var rim = Element(banner.Transform, "Ad Banner Rim", Centre, Vector2.Zero, BannerSize).Transform;
        Edge(rim, "Top", Top, new Vector2(BannerSize.X, RimWidth));
        Edge(rim, "Bottom", Bottom, new Vector2(BannerSize.X, RimWidth));
        Edge(rim, "Left", new Vector2(0, 0.5f), new Vector2(RimWidth, BannerSize.Y));
        Edge(rim, "Right", new Vector2(1, 0.5f), new Vector2(RimWidth, BannerSize.Y));
        bannerLabel = Text(banner.Transform, "Ad Banner Label", "Ad", Centre, Vector2.Zero, new Vector2(900, 130), 64, Ink);
        houseAd = Element(banner.Transform, "Ad House", Centre, Vector2.Zero, BannerSize);
        housePicture = Element(houseAd.Transform, "Ad House Picture", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(220, 126)).AddComponent<Image>();
        housePicture.PreserveAspect = true;
        housePicture.RaycastTarget = false;
        houseTitle = Text(houseAd.Transform, "Ad House Title", "", new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(560, 130), 56, Ink, TextAnchor.MiddleLeft);
        var tag = Element(houseAd.Transform, "Ad House Tag", new Vector2(1, 0), new Vector2(-10, 10), new Vector2(96, 58)).AddComponent<Image>();
        tag.Color = CardColor;
        tag.CornerRadius = 10;
        tag.RaycastTarget = false;
        Text(tag.Transform, "Ad House Tag Label", "AD", Centre, Vector2.Zero, new Vector2(96, 58), 44, Ink);
        houseAd.SetActive(false);
    }

    private const float RimWidth = 5;
    private static readonly Color RimColor = new(0.12f, 0.12f, 0.16f, 0.3f);

    private static void Edge(Transform rim, string name, Vector2 anchor, Vector2 size)
    {
        var line = Element(rim, name, anchor, Vector2.Zero, size).AddComponent<Image>();
        line.Color = RimColor;
        line.RaycastTarget = false;
    }

    /// <summary>
    /// The adverts the banner fills with, each for <see cref="HouseAdSeconds"/> of real time in turn, from the moment
    /// the banner is shown: also while its unit loads or waits to retry, so the strip is never blank. An empty list
    /// brings back the plain "Ad" strip. The list is copied.
    /// </summary>
    public void SetHouseAds(IReadOnlyList<HouseAd> ads)
    {
        houseAds = [.. ads];
        houseAdIndex = houseAds.Count > 0 ? 0 : -1;
        houseAdSeconds = 0;
        RefreshBanner();
    }

    /// <summary>The house ad in the banner now, or null when it shows none.</summary>
    public HouseAd? BannerHouseAd => HasOverlays && houseAd.ActiveInHierarchy && houseAdIndex >= 0 ? houseAds[houseAdIndex] : null;

    private void TickHouseAds(float dt)
    {
        if (houseAds.Count < 2 || !HasOverlays || !banner.ActiveSelf) return;
        houseAdSeconds += dt;
        if (houseAdSeconds < HouseAdSeconds) return;
        houseAdSeconds -= HouseAdSeconds;
        houseAdIndex = (houseAdIndex + 1) % houseAds.Count;
        RefreshBanner();
    }

    private void BuildMRec(Transform parent)
    {
        mrec = Element(parent, "Ad MREC", Bottom, new Vector2(0, -BannerSize.Y), MRecSize);
        mrecRect = mrec.GetComponent<RectTransform>()!;
        var image = mrec.AddComponent<Image>();
        image.Color = new Color(0.93f, 0.95f, 1f);
        image.CornerRadius = 24;
        mrec.AddComponent<Button>().OnClick.AddListener(() =>
        {
            foreach (var u in units) if (u.Format == AdFormat.MRec && u.Visible) Enqueue(NoticeKind.Clicked, u.Id);
        });
        var picture = Element(mrec.Transform, "Ad MREC Picture", Top, new Vector2(0, 30), new Vector2(340, 340)).AddComponent<Image>();
        picture.Sprite = DrawPicture();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        mrecLabel = Text(mrec.Transform, "Ad MREC Label", "", Bottom, new Vector2(0, -20), new Vector2(560, 90), 48, Ink);
        mrec.SetActive(false);
    }

    private void RefreshMRec()
    {
        if (!HasOverlays) return;
        Unit? shown = null;
        foreach (var u in units) if (u.Format == AdFormat.MRec && u.Visible) shown = u;
        mrec.SetActive(shown is not null);
        if (shown is null) return;
        mrecLabel.Text = shown.State == AdUnitState.Ready ? "Ad" : "";
        bool bottom = shown.Position == AdBannerPosition.BottomCenter;
        mrecRect.AnchorMin = mrecRect.AnchorMax = mrecRect.Pivot = bottom ? Bottom : Top;
        // Clear of a banner shown on the same edge.
        mrecRect.AnchoredPosition = new Vector2(0, bottom ? -BannerSize.Y : BannerSize.Y);
    }

    private void BuildDebugger(Transform parent)
    {
        debugger = Stretched(parent, "Mediation Debugger");
        debugger.AddComponent<Image>().Color = Backdrop;
        var panel = Element(debugger.Transform, "Debugger Panel", Centre, Vector2.Zero, new Vector2(980, 1500));
        var image = panel.AddComponent<Image>();
        image.Color = new Color(0.96f, 0.96f, 0.98f);
        image.CornerRadius = 32;
        Text(panel.Transform, "Debugger Title", "Mediation Debugger", Top, new Vector2(0, 40), new Vector2(900, 100), 64, Ink);
        debuggerList = Text(panel.Transform, "Debugger List", "", Top, new Vector2(0, 180), new Vector2(900, 1280), 40, Ink, TextAnchor.UpperLeft);
        debuggerList.WordWrap = true;
        CloseButton(debugger.Transform, "Debugger Close", () => debugger.SetActive(false));
        debugger.SetActive(false);
    }

    private void OpenFullscreen(Unit unit)
    {
        showing = unit;
        shownSeconds = 0;
        shownSecond = -1;
        rewardEarned = false;
        cardTitle.Text = unit.Format switch
        {
            AdFormat.Rewarded => "Rewarded ad",
            AdFormat.RewardedInterstitial => "Rewarded interstitial",
            _ => "Interstitial ad",
        };
        closeButton.SetActive(unit.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial);
        countdown.Text = "";
        fullscreen.SetActive(true);
        TickOverlays(0);
    }

    private void CloseFullscreen()
    {
        if (showing is not { } unit) return;
        showing = null;
        fullscreen.SetActive(false);
        SetState(unit, AdUnitState.NotLoaded);
        Enqueue(NoticeKind.Hidden, unit.Id);
    }

    private void OpenDebugger()
    {
        debuggerVersion = -1;
        debugger.SetActive(true);
        TickOverlays(0);
    }

    private void TickOverlays(float dt)
    {
        if (showing is { } unit)
        {
            shownSeconds += dt;
            if (unit.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial) TickRewarded();
            else TickInterstitial();
        }
        if (HasOverlays && debugger.ActiveSelf && debuggerVersion != unitsVersion) RefreshDebugger();
        TickHouseAds(dt);
    }

    private void TickRewarded()
    {
        if (rewardEarned)
        {
            if (shownSeconds >= settings.RewardSeconds + RewardEarnedSeconds) CloseFullscreen();
            return;
        }
        float left = settings.RewardSeconds - shownSeconds;
        if (left <= 0)
        {
            rewardEarned = true;
            countdown.Text = "Reward earned";
            Enqueue(NoticeKind.Reward, showing!.Id);
            return;
        }
        int second = (int)MathF.Ceiling(left);
        if (second != shownSecond) countdown.Text = rewardTexts[shownSecond = Math.Min(second, rewardTexts.Length - 1)];
    }

    private void TickInterstitial()
    {
        float left = settings.InterstitialSkipSeconds - shownSeconds;
        if (left <= 0)
        {
            if (closeButton.ActiveSelf) return;
            countdown.Text = "";
            closeButton.SetActive(true);
            return;
        }
        int second = (int)MathF.Ceiling(left);
        if (second != shownSecond) countdown.Text = skipTexts[shownSecond = Math.Min(second, skipTexts.Length - 1)];
    }

    private void RefreshBanner()
    {
        if (!HasOverlays) return;
        Unit? shown = null;
        foreach (var u in units) if (u.Format == AdFormat.Banner && u.Visible) shown = u;
        banner.SetActive(shown is not null);
        if (shown is null) return;
        bannerImage.Color = shown.Background;
        // A house ad fills the strip whatever the unit's state: a network with nothing to show leaves no blank bar.
        bool house = houseAdIndex >= 0;
        bannerLabel.Text = shown.State == AdUnitState.Ready && !house ? "Ad" : "";
        houseAd.SetActive(house);
        if (house)
        {
            var ad = houseAds[houseAdIndex];
            housePicture.Sprite = ad.Picture() ?? (placeholderPicture ??= DrawPicture());
            houseTitle.Text = ad.Title;
        }
        var anchor = shown.Position == AdBannerPosition.BottomCenter ? Bottom : Top;
        bannerRect.AnchorMin = bannerRect.AnchorMax = bannerRect.Pivot = anchor;
    }

    private void RefreshDebugger()
    {
        debuggerVersion = unitsVersion;
        debuggerText.Clear();
        debuggerText.Append("SDK key: ").Append(settings.MaskedSdkKey).Append('\n');
        debuggerText.Append("Initialized: ").Append(IsInitialized ? "yes" : "no").Append("\n\n");
        if (units.Count == 0) debuggerText.Append("No ad units yet.");
        foreach (var u in units) debuggerText.Append(u.Format).Append("  ").Append(u.Id).Append("  ").Append(u.State).Append('\n');
        debuggerList.Text = debuggerText.ToString();
    }

    private static Sprite DrawPicture()
    {
        var texture = new Texture2D(256, 256) { Name = "ad picture" };
        var painter = new Painter(texture);
        painter.FillRoundedRect(new RectF(0, 0, 256, 256), 28,
            Paint.Linear(Vector2.Zero, new Vector2(0, 256), new Color(0.35f, 0.7f, 1f), new Color(0.85f, 0.95f, 1f)));
        painter.FillCircle(new Vector2(190, 70), 34, Paint.Solid(new Color(1f, 0.9f, 0.3f)));
        painter.FillEllipse(new Vector2(70, 250), new Vector2(140, 90), Paint.Solid(new Color(0.3f, 0.75f, 0.35f)));
        painter.FillEllipse(new Vector2(210, 260), new Vector2(120, 70), Paint.Solid(new Color(0.2f, 0.6f, 0.3f)));
        painter.FillStar(new Vector2(96, 96), 40, 18, 5, Paint.Solid(Color.White));
        texture.Apply();
        return Sprite.FromTexture(texture);
    }

    private static GameObject CloseButton(Transform parent, string name, Action onClick)
    {
        var obj = Element(parent, name, TopRight, new Vector2(-40, 40), new Vector2(120, 120));
        var face = obj.AddComponent<Image>();
        face.Color = new Color(0, 0, 0, 0.55f);
        face.CornerRadius = 60;
        var icon = Element(obj.Transform, "Icon", Centre, Vector2.Zero, new Vector2(72, 72)).AddComponent<Image>();
        icon.Sprite = IconFactory.For(obj.Scene!.Engine).Get("close");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        return obj;
    }

    private static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    private static GameObject Stretched(Transform parent, string name)
    {
        var obj = new GameObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return obj;
    }

    private static Label Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Element(parent, name, anchor, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = true;
        label.RaycastTarget = false;
        return label;
    }
}
