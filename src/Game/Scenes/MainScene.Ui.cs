using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using CrossPromotion.Vantorel;
using Olvenmark.Utilities;
using ParticleSystem = Corvane.Platform.Rendering.ParticleSystem;

namespace Vantorel.Games.Corvane;

// The UI of "Main": HUD, health bars, menu, upgrades, power bar, tap coins, hints, result banner, settings and cover.
public sealed partial class MainScene
{
    private static readonly Color Ink = Ui.Ink;
    private static readonly Color PanelColor = Ui.Cream;
    private static readonly Color Play = Ui.Green;
    private static readonly Color Accent = Ui.Violet;

    private Transform canvas = null!;
    private RectTransform coinsIcon = null!;

    private IEnumerable<string> BuildUi()
    {
        canvas = Ui.Canvas("Canvas", 0).Transform;

        var tapArea = Ui.Stretched(canvas, "Tap Area").AddComponent<TapArea>();
        AdsSetup.KeepClearOfBanner(tapArea.GetComponent<RectTransform>()!);
        tapArea.OnTap.AddListener(indicator.ProcessTap);

        // Under every label: a coin flying past never hides a hint or a counter, and lands behind the coin pill.
        BuildTapCoins();
        BuildCounters();
        BuildHealthBars();
        BuildHints();
        BuildMeterLabels();
        BuildPowerBar();
        BuildMenu();
        BuildUpgrades();
        BuildSideBars();
        BuildMenuHints();
        BuildRateBar();
        yield return "menu";
        BuildResultBanner();
        yield return "end of bout";
        // Drawn over the end-of-bout screen's shade, where a won bout is marked on it.
        game.bossFightProgressManager = BossFightStrip.Build(canvas, game.uiMenu, game.levelFinishManager.uI);
        game.settingsManager = SettingsPanel.Build(canvas, sideRight, Ui.Top, Vector2.Zero);
        // The banner runs for the whole game along the bottom edge; the controls above keep clear of it. The network's
        // debugger is for diagnosis, not for players: its button sits in the settings panel.
        AdsSetup.Build(scene.Engine, SettingsPanel.DiagnosticsRow(game.settingsManager));
        var daily = DailyRewardsPanel.Build(canvas, options.TimeServiceUrl);
        game.levelFinishManager.dailyRewardsManager = daily;
        buttonDaily.OnClick.AddListener(daily.Show);
        var feedback = PurchaseFeedbackLayer.Build(scene.Engine);
        game.upgradesManager.purchaseFeedback = feedback;
        var showcase = ShowcaseShopPanel.Build(canvas, feedback);
        var avatars = AvatarsShopPanel.Build(canvas, feedback);
        yield return "shops";
        var bosses = BossRevealPanel.Build(canvas, feedback);
        buttonShop.OnClick.AddListener(showcase.Show);
        buttonAvatars.OnClick.AddListener(avatars.Show);
        buttonBosses.OnClick.AddListener(bosses.Open);
        yield return "boss reveal";
        var prizes = PrizeRoomPanel.Build(canvas);
        buttonPrizes.OnClick.AddListener(prizes.Open);
        PrizeRoomPanel.DecorateMenuButton(buttonPrizes, prizes.wheel);
        game.linkPanel = LinkPanelView.Build(canvas);
        BuildTwoPlayers();
        BuildCover();
        var stats = StatsPanel.Build(canvas, game, Ui.SideButton(sideRight, "Button Stats", "chart", "STATS", 600));
        daily.isMenuShown = DailyRewardsPanel.WhileMenuShown(scene.Engine, game.uiMenu, game.canvasGroupLoading,
            [game.levelFinishManager.uI, game.settingsManager.uI, showcase.uI, avatars.uI, bosses.reveal.uI, prizes.uI, stats.uI, twoPlayers.chooser]);
        PausePanel.Build(canvas, game, game.settingsManager,
            [game.settingsManager.uI, daily.holder, showcase.uI, avatars.uI, bosses.reveal.uI, prizes.uI, stats.uI, game.linkPanel!.panel, twoPlayers.chooser, twoPlayers.endScreen]);
        FocusFirstButtons.Mark(canvas);
        yield return "panels";
    }

    // The menu's side buttons: a column on each side, hidden with the menu during a bout and on the end-of-bout screen.
    private GameObject sideColumns = null!;
    private Transform sideLeft = null!, sideRight = null!;
    private Button buttonShop = null!, buttonAvatars = null!, buttonDaily = null!, buttonBosses = null!, buttonPrizes = null!;

    private void BuildSideBars()
    {
        var sideBars = Ui.Element(canvas, "Side Bars", Ui.Top, new Vector2(0, 430), new Vector2(1080, 700));
        // As wide as the window, so that in a landscape window the columns stand at its edges.
        var sideRect = sideBars.GetComponent<RectTransform>()!;
        sideRect.AnchorMin = Ui.TopLeft;
        sideRect.AnchorMax = Ui.TopRight;
        sideRect.SizeDelta = new Vector2(0, 700);
        game.uiSideBars = sideBars;
        // The match shows the side bars as it hands over its result; the end-of-bout screen keeps the columns hidden
        // until it closes.
        sideColumns = Ui.Stretched(sideBars.Transform, "Columns");
        sideRight = Ui.Element(sideColumns.Transform, "Right", Ui.TopRight, new Vector2(-36, 0), new Vector2(150, 700)).Transform;
        sideLeft = Ui.Element(sideColumns.Transform, "Left", Ui.TopLeft, new Vector2(36, 0), new Vector2(150, 700)).Transform;
        buttonShop = Ui.SideButton(sideRight, "Button Shop", "shop", "SHOP", 200);
        buttonAvatars = Ui.SideButton(sideRight, "Button Avatars", "shirt", "SKINS", 400);
        buttonDaily = Ui.SideButton(sideLeft, "Button Daily", "calendar", "DAILY", 0);
        buttonBosses = Ui.SideButton(sideLeft, "Button Bosses", "crown", "BOSSES", 200);
        buttonPrizes = Ui.SideButton(sideLeft, "Button Prizes", "star", "PRIZES", 400);
    }

    private void BuildCounters()
    {
        var pill = Ui.CoinsPill(canvas, "Coins Counter", new Vector2(36, 56), Ink.WithAlpha(0.55f));
        coinsIcon = pill.Transform.Find("Coin Icon")!.GameObject.GetComponent<RectTransform>()!;

        // On a pill like the coins' one, so it reads on the palest sky; sized for "LEVEL 10" and clear of the coins'
        // pill in the narrowest window.
        var holder = Ui.Element(canvas, "Level", Ui.Top, new Vector2(0, 60), new Vector2(420, 110)).Transform;
        Ui.Panel(holder, "Pill", Ui.Center, Vector2.Zero, new Vector2(300, 100), Ink.WithAlpha(0.55f), 50).RaycastTarget = false;
        var level = Ui.Text(holder, "Text", "LEVEL 1", Ui.Center, Vector2.Zero, new Vector2(420, 110), 64, Color.White);
        level.ShadowColor = Ui.TextShadow;
        level.GameObject.AddComponent(new LevelSubscriber { textInitial = "LEVEL ", textLevel = level });
    }

    private void BuildHealthBars()
    {
        var bars = Ui.Element(canvas, "Players Bar", Ui.Top, new Vector2(0, 210), new Vector2(1080, 190));
        game.uiPlayersBar = bars;
        // A dark plate under the names, the bars and "VS": they read on every sky, and a flag or an island of the
        // scenery behind them stays in the background.
        Ui.Panel(bars.Transform, "Plate", Ui.Top, new Vector2(0, -8), new Vector2(1040, 186), Ink.WithAlpha(0.72f), 40).RaycastTarget = false;
        game.mainPlayer.healthBar = HealthBar(bars.Transform, "Player Health", left: true, "YOU", Ui.Green);
        game.mainPlayer.healthBar.mirrors.Add(overheadPlayer);
        botHealth = HealthBar(bars.Transform, "Opponent Health", left: false, "", Color.FromHex("#FF5A4E"));
        botHealth.mirrors.Add(overheadOpponent);
        game.botPlayer.healthBar = botHealth;
        game.textOpponentName = bars.Transform.Find("Opponent Health/Name")!.GameObject.GetComponent<Label>()!;
        Ui.Text(bars.Transform, "Versus", "VS", Ui.Top, new Vector2(0, 70), new Vector2(120, 100), 60, Color.FromHex("#FFE66D")).ShadowColor = Ui.TextShadow;
        // Left active: the bars take their full size when they are created; the opening routine shows them.
    }

    private HealthBar2D botHealth = null!;

    private static HealthBar2D HealthBar(Transform parent, string name, bool left, string caption, Color fill)
    {
        var anchor = left ? Ui.TopLeft : Ui.TopRight;
        var root = Ui.Element(parent, name, anchor, new Vector2(left ? 40 : -40, 0), new Vector2(440, 180)).Transform;
        var align = left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        Ui.Text(root, "Name", caption, anchor, Vector2.Zero, new Vector2(440, 70), 52, Color.White, align).ShadowColor = Ui.TextShadow;
        var side = left ? Ui.Left : Ui.Right;
        var back = Ui.Panel(root, "Base", Ui.BottomLeft, new Vector2(0, -20), new Vector2(440, 70), Ink.WithAlpha(0.75f), 22);
        back.RectTransform.AnchorMin = back.RectTransform.AnchorMax = left ? Ui.BottomLeft : Ui.BottomRight;
        back.RectTransform.Pivot = left ? Ui.BottomLeft : Ui.BottomRight;
        var trail = Bar(back.Transform, "Trail", side, Color.FromHex("#FFFFFF").WithAlpha(0.85f));
        var green = Bar(back.Transform, "Fill", side, fill);
        // White reads on none of the bright fills nor the pale trail: the number sits on a dark pill of its own.
        Ui.Panel(back.Transform, "Health Pill", Ui.Center, Vector2.Zero, new Vector2(128, 52), Ink.WithAlpha(0.82f), 26).RaycastTarget = false;
        var number = Ui.Text(back.Transform, "Health", "25", Ui.Center, Vector2.Zero, new Vector2(400, 66), 46, Color.White);
        number.ShadowColor = Ui.TextShadow;
        var bar = root.GameObject.AddComponent(new HealthBar2D
        {
            animateBars = true,
            textHealth = number,
            baseBar = back.RectTransform,
            greenBar = green,
            redBars = [trail],
        });
        return bar;
    }

    private static RectTransform Bar(Transform parent, string name, Vector2 side, Color color)
    {
        var image = Ui.Panel(parent, name, side, Vector2.Zero, new Vector2(440, 70), color, 22);
        image.RaycastTarget = false;
        return image.RectTransform;
    }

    private void BuildHints()
    {
        var stop = Ui.Text(canvas, "Hint Stop", "TAP TO STOP!", Ui.Center, new Vector2(0, 390), new Vector2(900, 120), 92, Ink);
        UiMotion.Pulse(stop.RectTransform, 1.08f, 0.45f, Ease.InOutQuad);
        // High enough to stay clear of the star sliding along the power bar under it.
        var keep = Ui.Text(canvas, "Hint Keep Tapping", "TAP FAST!", Ui.Center, new Vector2(0, 440), new Vector2(900, 110), 80, Accent);
        UiMotion.Pulse(keep.RectTransform, 1.12f, 0.3f, Ease.InOutQuad);
        KeyHintLine(stop.Transform, 92);
        // Above "TAP FAST!": the power bar's title sits right under it.
        KeyHintLine(keep.Transform, -80);
        var hand = Ui.Picture(canvas, "Tapping Hand", "hand", Ui.Center, new Vector2(300, 520), 170);
        UiMotion.Pulse(hand.RectTransform, 0.85f, 0.25f, Ease.InOutSine);
        indicator.transHintStop = stop.GameObject;
        indicator.transHintKeepTapping = keep.GameObject;
        indicator.TappingHand = hand.GameObject;
        hand.GameObject.SetActive(false);
    }

    // With the instruction, in the same object, so that only one instruction is ever on screen.
    private static void KeyHintLine(Transform hint, float offset)
    {
        var line = Ui.Text(hint, "Key Hint", KeyHint.KeyboardText, Ui.Center, new Vector2(0, offset), new Vector2(700, 60), 44, Ink);
        line.GameObject.AddComponent(new KeyHint { label = line });
    }

    private void BuildPowerBar()
    {
        var bar = Ui.Element(canvas, "Power Bar", Ui.Bottom, new Vector2(0, -260), new Vector2(860, 150));
        Ui.Text(bar.Transform, "Caption", "POWER", Ui.Top, new Vector2(0, -10), new Vector2(600, 60), 46, Ink);
        var back = Ui.Panel(bar.Transform, "Back", Ui.Bottom, Vector2.Zero, new Vector2(860, 80), Ink.WithAlpha(0.7f), 40);
        var fill = Ui.Panel(back.Transform, "Fill", Ui.Center, Vector2.Zero, new Vector2(840, 62), Color.FromHex("#FFB020"), 31);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var slider = back.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        var handleArea = Ui.Stretched(back.Transform, "Mark Area").Transform;
        var mark = Ui.Panel(handleArea, "Mark", Ui.Center, Vector2.Zero, new Vector2(14, 110), Color.White, 7);
        Ui.Picture(mark.Transform, "Star", "star", Ui.Top, new Vector2(0, -70), 70);
        slider.HandleRect = mark.RectTransform;

        // The bar itself starts hidden, so its controller lives on an object that is always active.
        new GameObject("Tap Power Meter", canvas).AddComponent(new TapPowerMeter
        {
            powerBar = bar,
            maxPowerSlider = slider,
            tappingPowerBar = fill,
            regionsMesh = regionsRoot,
            cursorMesh = cursorRenderer,
            meterFrame = meterFrame,
            playerSmokeEffect = Dust(new Vector3(-1.4f, 0.1f, 0)),
            opponentSmokeEffect = Dust(new Vector3(1.4f, 0.1f, 0)),
            playerPerfectTapEffect = Sparkle(new Vector3(0, 2.4f, -0.4f)),
            // A little above green's strength, so that green's mark sits high on the bar.
            fullScale = 0.2f,
            meterHideDelaySeconds = 0.45f,
        });
        bar.SetActive(false);
    }

    private ParticleSystem Dust(Vector3 position)
    {
        var fx = new GameObject("Dust", world).AddComponent<ParticleSystem>();
        fx.Transform.Position = position;
        Burst(fx, Color.FromHex("#E8D9B5"), 8, 0.22f, 0.9f, 0.8f);
        fx.Gravity = new Vector3(0, 0.3f, 0);
        return fx;
    }

    private ParticleSystem Sparkle(Vector3 position)
    {
        var fx = new GameObject("Perfect Tap", world).AddComponent<ParticleSystem>();
        fx.Transform.Position = position;
        Burst(fx, Color.FromHex("#FFE66D"), 24, 0.09f, 2.2f, 0.7f);
        fx.Additive = true;
        return fx;
    }

    private void BuildMenu()
    {
        var menu = Ui.Element(canvas, "Menu", Ui.Bottom, new Vector2(0, -460), new Vector2(1080, 260));
        var play = Ui.Button(menu.Transform, "Button Play", Ui.Center, Vector2.Zero, new Vector2(640, 200), Play, "PLAY", "play", 96);
        UiMotion.Pulse(play.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!, 1.05f, 0.6f, Ease.InOutSine);
        play.OnClick.AddListener(game.StartGameplay);
        game.uiMenu = menu;
        menu.SetActive(false);
    }

    private void BuildUpgrades()
    {
        var panel = Ui.Element(canvas, "Upgrades", Ui.Bottom, new Vector2(0, -180), new Vector2(1000, 230));
        var (healthButton, healthGroup, healthTitle, healthPrice) = Offer(panel.Transform, "Health", "heart", -255);
        var (powerButton, powerGroup, powerTitle, powerPrice) = Offer(panel.Transform, "Power", "bolt", 255);
        var upgrades = panel.AddComponent(new UpgradesManager
        {
            uI = panel,
            buttonHealth = healthButton,
            canvasGroupHealth = healthGroup,
            textTitleHealth = healthTitle,
            textPriceHealth = healthPrice,
            buttonPower = powerButton,
            canvasGroupPower = powerGroup,
            textTitlePower = powerTitle,
            textPricePower = powerPrice,
        });
        game.upgradesManager = upgrades;
        panel.SetActive(false);
    }

    private static (Button, CanvasGroup, Label, Label) Offer(Transform parent, string name, string icon, float x)
    {
        var button = Ui.Button(parent, "Button " + name, Ui.Center, new Vector2(x, 0), new Vector2(480, 210), PanelColor);
        var group = button.GameObject.AddComponent<CanvasGroup>();
        var visual = button.Transform.GetChild(0);
        Ui.Picture(visual, "Icon", icon, Ui.Left, new Vector2(24, 0), 130);
        Ui.Text(visual, "Caption", name.ToUpperInvariant(), Ui.TopLeft, new Vector2(170, 18), new Vector2(290, 60), 44, Accent, TextAnchor.MiddleLeft);
        var title = Ui.Text(visual, "Title", "Level 1", Ui.Left, new Vector2(170, 0), new Vector2(290, 70), 54, Ink, TextAnchor.MiddleLeft);
        var priceBox = Ui.Element(visual, "Price Box", Ui.BottomLeft, new Vector2(170, -14), new Vector2(290, 64)).Transform;
        var price = Ui.Text(priceBox, "Price", "50 <sprite=0>", Ui.Center, Vector2.Zero, new Vector2(290, 64), 50, Color.FromHex("#E07A00"), TextAnchor.MiddleLeft);
        return (button, group, title, price);
    }

    private GameObject rateSide = null!;

    private void BuildRateBar()
    {
        // With the side bars, so that it leaves with the menu for a bout; the end-of-bout screen hides and shows its
        // holder, while the rate-us counter alone decides about the bar inside.
        rateSide = Ui.Stretched(game.uiSideBars.Transform, "Rate Side");
        // Fits between the menu's side columns.
        var bar = Ui.Panel(rateSide.Transform, "Rate Bar", Ui.Top, Vector2.Zero, new Vector2(660, 130), PanelColor, 40);
        Ui.Text(bar.Transform, "Text", "Enjoying Corvane?", Ui.Left, new Vector2(30, 0), new Vector2(390, 100), 42, Ink, TextAnchor.MiddleLeft);
        var rate = Ui.Button(bar.Transform, "Button Rate", Ui.Right, new Vector2(-20, -6), new Vector2(200, 96), Color.FromHex("#FFB020"), "RATE", fontSize: 46);
        rate.OnClick.AddListener(game.Rate);
        game.uiRateBar = bar.GameObject;
    }

    private void BuildTapCoins()
    {
        var layer = Ui.Stretched(canvas, "Tap Coins").Transform;
        var coinTemplate = GameObject.CreateTemplate("Tap Coin");
        var coinRect = coinTemplate.AddComponent<RectTransform>();
        coinRect.AnchorMin = coinRect.AnchorMax = Ui.TopLeft;
        coinRect.SizeDelta = new Vector2(96, 96);
        var coinImage = coinTemplate.AddComponent<Image>();
        coinImage.Sprite = Ui.Icon("coin");
        coinImage.RaycastTarget = false;

        var textTemplate = GameObject.CreateTemplate("Tap Text");
        var textRect = textTemplate.AddComponent<RectTransform>();
        textRect.AnchorMin = textRect.AnchorMax = Ui.TopLeft;
        textRect.SizeDelta = new Vector2(220, 100);
        var text = textTemplate.AddComponent<Label>();
        text.Text = "+1 <sprite=0>";
        text.FontSize = 64;
        text.Bold = true;
        text.SpriteSheet = Ui.Sprites;
        text.RaycastTarget = false;

        // In the clear band under the players' plate, above the rows: a coin rises past the rows at once and waits
        // over the sky, never over the figures, which keeps a fall at the bout's end in sight.
        var start = Ui.Element(layer, "Coin Waypoint", Ui.Top, new Vector2(0, 520), new Vector2(10, 10)).GetComponent<RectTransform>()!;
        var end = Ui.Element(layer, "Coin Target", Ui.TopLeft, new Vector2(96, 111), new Vector2(10, 10)).GetComponent<RectTransform>()!;
        indicator.tapTapRewardManager = layer.GameObject.AddComponent(new TapTapRewardManager
        {
            poolerCoins = UiPool(layer, "Coins Pool", coinTemplate, 12),
            poolerTexts = UiPool(layer, "Texts Pool", textTemplate, 8),
            transTargetStart = start,
            transTargetEnd = end,
        });
    }

    /// <summary>A pool whose copies live on the canvas: its own rectangle covers the layer, unscaled.</summary>
    private static ObjectPooler UiPool(Transform layer, string name, GameObject template, int count) =>
        Ui.Stretched(layer, name).AddComponent(new ObjectPooler { objectTemplate = template, initialPoolAmpount = count, willGrow = true });

    private void BuildResultBanner()
    {
        // The screen's component stays enabled while the screen is hidden: it also pays the daily rewards.
        var holder = Ui.Stretched(canvas, "Level Finish");
        var root = Ui.Stretched(holder.Transform, "Screen");
        root.AddComponent<Image>().Color = Ink.WithAlpha(0.55f);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, new Vector2(0, 40), new Vector2(940, 1240), PanelColor, 60).Transform;
        // Filled section by section, then added once everything it points at exists.
        var screen = new LevelFinishManager { uI = root, card = card.GameObject, giftsSideUi = sideColumns, rateSideUi = rateSide };

        BuildResultHeadline(card, screen);
        BuildResultChoices(card, screen);
        BuildResultPromotion(card, screen, options.TimeServiceUrl);
        BuildResultUnlock(card, screen);
        screen.giftBox = GiftBoxSetup.Build(root.Transform);

        holder.AddComponent(screen);
        GiftBoxSetup.Connect(screen.giftBox, screen);
        game.levelFinishManager = screen;
    }

    // The result, the coins it earned, and how far the gift box has filled.
    private static void BuildResultHeadline(Transform card, LevelFinishManager screen)
    {
        screen.textState = Ui.Text(card, "State", "", Ui.Top, new Vector2(0, 50), new Vector2(860, 270), 120, Accent);
        var reward = Ui.Text(card, "Reward", "", Ui.Top, new Vector2(0, 330), new Vector2(700, 140), 110, Color.FromHex("#E07A00"));
        // The reward's inline icon is the second of its sheet.
        reward.SpriteSheet = new SpriteSheet(Ui.Icon("star"), Ui.Icon("coin"));
        screen.textReward = reward;
        Ui.Picture(card, "Gift Icon", "gift", Ui.TopLeft, new Vector2(90, 500), 100);
        (screen.imageGiftBoxProgress, screen.textGiftBoxProgress) =
            ResultProgressBar(card, "Gift Box Progress", Ui.TopLeft, new Vector2(220, 518), 640, Color.FromHex("#FF8FB1"));
    }

    // The multiplied reward for an ad, then continue after a win, or claim and no thanks after a loss. Controls keep
    // apart by more than a button's lip and a focus ring.
    private static void BuildResultChoices(Transform card, LevelFinishManager screen)
    {
        var extra = Ui.Button(card, "Button Claim Extra", Ui.Top, new Vector2(0, 640), new Vector2(720, 180), Play, "CLAIM x5", "play", 80);
        screen.textExtra = extra.Transform.GetChild(0).Find("Caption")!.GameObject.GetComponent<Label>()!;

        var win = Ui.Element(card, "Win Panel", Ui.Top, new Vector2(0, 870), new Vector2(860, 170));
        var next = Ui.Button(win.Transform, "Button Continue", Ui.Center, Vector2.Zero, new Vector2(560, 150), Accent, "CONTINUE", fontSize: 64);
        var lose = Ui.Element(card, "Lose Panel", Ui.Top, new Vector2(0, 870), new Vector2(860, 170));
        var skip = Ui.Button(lose.Transform, "Button Continue", Ui.Center, new Vector2(-210, 0), new Vector2(380, 150), Accent, "CLAIM", fontSize: 64);
        var skipLose = Ui.Button(lose.Transform, "Button No Thanks", Ui.Center, new Vector2(210, 0), new Vector2(380, 150), Color.FromHex("#9A93B5"), "NO THANKS", fontSize: 52);
        screen.WinPanel = win;
        screen.LosePanel = lose;

        extra.OnClick.AddListener(screen.GetExtra);
        next.OnClick.AddListener(screen.NextUnlock);
        skip.OnClick.AddListener(screen.Skip);
        skipLose.OnClick.AddListener(screen.SkipLose);
    }

    // Below both panels, where the card has room; the unlock panel covers it. The promoted games also fill the banner.
    private static void BuildResultPromotion(Transform card, LevelFinishManager screen, string? timeServiceUrl)
    {
        var promotion = Ui.Button(card, "Button Promotion", Ui.Top, new Vector2(0, 1090), new Vector2(620, 96), Color.White);
        var promoVisual = promotion.Transform.GetChild(0);
        var promoImage = Ui.Element(promoVisual, "Picture", Ui.Left, new Vector2(12, 0), new Vector2(80)).AddComponent<Image>();
        promoImage.PreserveAspect = true;
        promoImage.RaycastTarget = false;
        screen.imagePromo = promoImage;
        screen.textPromo = Ui.Text(promoVisual, "Title", "", Ui.Left, new Vector2(112, 0), new Vector2(490, 90), 52, Ink, TextAnchor.MiddleLeft);
        new GameObject("ImageCacheManager").AddComponent<ImageCacheManager>();
        AdsSetup.FillBannerWithHouseAds(CrossPromotionSetup.Build(CrossPromotionSetup.ServiceAddress(timeServiceUrl)));
        promotion.OnClick.AddListener(screen.Promote);
    }

    // Drawn over the whole card, so that the card's controls are out of reach while it is up.
    private static void BuildResultUnlock(Transform card, LevelFinishManager screen)
    {
        var unlock = Ui.Panel(card, "Unlock Panel", Ui.Center, Vector2.Zero, new Vector2(940, 1240), PanelColor, 60);
        Ui.Picture(unlock.Transform, "Lock", "lock", Ui.Top, new Vector2(0, 120), 220, Accent);
        Ui.Text(unlock.Transform, "Title", "NEW ARENA", Ui.Top, new Vector2(0, 380), new Vector2(860, 140), 110, Accent);
        (screen.imageNewMapProgress, screen.textNewMapUnlockProgress) =
            ResultProgressBar(unlock.Transform, "New Map Progress", Ui.Top, new Vector2(0, 600), 760, Color.FromHex("#FFB020"));
        var unlockNext = Ui.Button(unlock.Transform, "Button Continue", Ui.Bottom, new Vector2(0, -120), new Vector2(560, 150), Accent, "CONTINUE", fontSize: 64);
        screen.UnlockPanel = unlock.GameObject;
        screen.unlockContinue = unlockNext.GameObject;
        unlockNext.OnClick.AddListener(screen.ContinueUnlock);
    }

    // A horizontal filled bar with its percentage written across it.
    private static (Image Fill, Label Text) ResultProgressBar(Transform parent, string name, Vector2 anchor, Vector2 position, float width, Color color)
    {
        var back = Ui.Panel(parent, name, anchor, position, new Vector2(width, 64), Ink.WithAlpha(0.2f), 32);
        back.RaycastTarget = false;
        var fill = Ui.Panel(back.Transform, "Fill", Ui.Center, Vector2.Zero, new Vector2(width - 12, 52), color, 26);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var text = Ui.Text(back.Transform, "Percent", "0%", Ui.Center, Vector2.Zero, new Vector2(width, 64), 44, Ink);
        return (fill, text);
    }

    private void BuildCover()
    {
        var cover = Ui.Stretched(canvas, "Loading Cover");
        var group = cover.AddComponent<CanvasGroup>();
        var back = cover.AddComponent<Image>();
        back.Color = Ui.Violet;
        // Faded out it must not swallow the player's taps; while it covers the screen there is nothing to press.
        back.RaycastTarget = false;
        Ui.Text(cover.Transform, "Title", "CORVANE", Ui.Center, new Vector2(0, -120), new Vector2(1000, 220), 170, Color.White);
        Ui.Text(cover.Transform, "Subtitle", "PULL TO WIN", Ui.Center, new Vector2(0, 60), new Vector2(900, 100), 64, Color.FromHex("#FFE66D"));
        var spinner = Ui.Picture(cover.Transform, "Spinner", "star", Ui.Center, new Vector2(0, 330), 120);
        spinner.GameObject.AddComponent<RotateUI>();
        var track = Ui.Panel(cover.Transform, "Progress", Ui.Center, new Vector2(0, 470), new Vector2(520, 30), Color.White.WithAlpha(0.25f), 15);
        track.RaycastTarget = false;
        var fill = Ui.Panel(track.Transform, "Fill", Ui.Center, Vector2.Zero, new Vector2(520, 30), Color.FromHex("#FFE66D"), 15);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        cover.AddComponent(new LoadingProgress { cover = group, fill = fill });
        game.canvasGroupLoading = group;
    }

    private void BuildSounds()
    {
        var library = SoundLibrary.For(scene.Engine);
        var sounds = new GameObject("Sounds", world).Transform;
        game.audioSourceWin = [Source(sounds, "Win", library.Get("win"))];
        game.audioSourceLose = Source(sounds, "Lose", null);
        game.audioClipLose = [library.Get("lose"), library.Get("error")];
        game.audioSourceDance = [Source(sounds, "Dance", library.Get("reward"))];
        sounds.GameObject.AddComponent(new MatchSounds
        {
            audioSourcePull = Source(sounds, "Pull", library.Get("pull")),
            audioSourceCoin = Source(sounds, "Coin", library.Get("coin")),
        });
        indicator.audioSourceLock = Source(sounds, "Lock", library.Get("tap"));
        var click = Source(sounds, "Click", library.Get("click"));
        foreach (var button in canvas.GameObject.GetComponentsInChildren<Button>(includeInactive: true))
            button.OnClick.AddListener(click.Play);
    }

    private static AudioSource Source(Transform parent, string name, AudioClip? clip)
    {
        var obj = new GameObject(name, parent);
        var source = obj.AddComponent(new AudioSource { Clip = clip });
        obj.AddComponent<SfxSubscriber>();
        return source;
    }
}
