using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.UI;
using DailyRewards.Vantorel;

namespace Vantorel.Games.Corvane;

/// <summary>Builds the daily rewards panel of "Main": a card with the seven-day ladder, the countdown and the claim button.</summary>
public static class DailyRewardsPanel
{
    private static readonly int[] Ladder = [50, 75, 100, 150, 200, 300, 500];
    private static readonly Color Card = Ui.Cream;
    private static readonly Color Ink = Color.FromHex("#3B3355");
    private static readonly Color Claim = Color.FromHex("#4CC76A");
    private static readonly Color Ribbon = Ui.Violet;
    private static readonly Vector2 TileSize = new(190, 230);
    private const float TileSpacing = 240;

    /// <summary>
    /// Adds the panel under <paramref name="canvas"/>; returns its manager. The time service address is
    /// <paramref name="timeServiceUrl"/> when given, else the local default; an address that is not http or https is
    /// ignored with a warning.
    /// </summary>
    public static DailyRewardsManager Build(Transform canvas, string? timeServiceUrl)
    {
        var root = Ui.Stretched(canvas, "Daily Rewards");
        var holder = Ui.Stretched(root.Transform, "Panel");
        var backdrop = holder.AddComponent<Image>();
        backdrop.Color = new Color(0.1f, 0.08f, 0.2f, 0.6f);
        var group = holder.AddComponent<CanvasGroup>();

        var card = Ui.Panel(holder.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(1000, 1240), Card, 56).Transform;
        card.GameObject.AddComponent<PopIn>();
        Ui.Picture(card, "Gift", "gift", Ui.Top, new Vector2(0, -70), 170);
        Ui.Text(card, "Title", "DAILY REWARDS", Ui.Top, new Vector2(0, 110), new Vector2(860, 110), 84, Ink);

        var looks = (Uncollected: Background(Color.FromHex("#C9C1E0"), Color.White),
            Collected: Background(Claim, new Color(0.3f, 0.78f, 0.42f, 0.3f)),
            Ready: Background(Color.FromHex("#F7A51D"), Color.FromHex("#FFE266")));
        var days = new RewardDay[Ladder.Length];
        for (int i = 0; i < Ladder.Length; i++)
        {
            // Four tiles on the first row, three centred below.
            int row = i < 4 ? 0 : 1;
            int inRow = row == 0 ? 4 : 3;
            int column = row == 0 ? i : i - 4;
            var at = new Vector2((column - (inRow - 1) / 2f) * TileSpacing, 300 + row * 320);
            days[i] = new RewardDay { value = Ladder[i], day = Tile(card, i, at, looks) };
        }

        var caption = Ui.Text(card, "Next Caption", "NEXT REWARD IN", Ui.Top, new Vector2(0, 880), new Vector2(700, 60), 44, Ui.Shade(Ink, 1.4f));
        var timer = Ui.Text(card, "Timer", "--:--:--", Ui.Top, new Vector2(0, 940), new Vector2(500, 90), 72, Ink);
        // Low in the card, clear of the timer above it.
        var claim = Ui.Button(card, "Button Claim", Ui.Bottom, new Vector2(0, -40), new Vector2(520, 150), Claim, "COLLECT", fontSize: 64);
        var close = Ui.Button(card, "Button Close", Ui.TopRight, new Vector2(40, -40), new Vector2(130, 130), Color.FromHex("#FF6B6B"), icon: "close");

        var manager = root.AddComponent(new DailyRewardsManager
        {
            holder = holder,
            canvasGroupHolder = group,
            textClaim = claim.Transform.GetChild(0).Find("Caption")!.GameObject.GetComponent<Label>()!,
            textTimers = [timer],
            textTimerCaption = caption,
            days = days,
            url = ChooseUrl(timeServiceUrl, Engine.Current.Log),
        });
        claim.OnClick.AddListener(manager.ClaimRewardButton);
        close.OnClick.AddListener(manager.CloseButton);
        return manager;
    }

    /// <summary>
    /// True while <paramref name="menu"/> is on screen (so no bout), the loading <paramref name="cover"/> is away, none
    /// of <paramref name="screens"/> is open and no coin flight runs.
    /// </summary>
    public static Func<bool> WhileMenuShown(Engine engine, GameObject menu, CanvasGroup cover, GameObject[] screens) => () =>
    {
        if (!menu.ActiveInHierarchy || cover.Alpha > 0f) return false;
        for (int i = 0; i < screens.Length; i++)
            if (screens[i].ActiveInHierarchy) return false;
        return engine.Scenes.GetScene(Consts.Scene_CoinsReward) is null && engine.Scenes.GetScene(Consts.Scene_Lose) is null;
    };

    /// <summary>The given address when it is http or https, else the default.</summary>
    internal static string ChooseUrl(string? candidate, Log log)
    {
        if (string.IsNullOrWhiteSpace(candidate)) return DailyRewardsManager.DefaultUrl;
        if (Uri.TryCreate(candidate, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri.AbsoluteUri;
        log.Warning($"Ignored time service address (not http or https): {candidate}");
        return DailyRewardsManager.DefaultUrl;
    }

    private static DailyRewardDay Tile(Transform card, int index, Vector2 position, (Sprite Uncollected, Sprite Collected, Sprite Ready) looks)
    {
        var tile = Ui.Element(card, "Day " + (index + 1), Ui.Top, position, TileSize).Transform;
        // Drawn under the background: only the see-through collected look lets the check show. A badge in the corner
        // between the ribbon and the coin, so that it covers neither.
        var check = Ui.Panel(tile, "Check", Ui.TopRight, new Vector2(-8, 36), new Vector2(52), Ui.Shade(Claim, 0.8f), 26);
        check.RaycastTarget = false;
        Ui.Picture(check.Transform, "Tick", "check", Ui.Center, Vector2.Zero, 36, Color.White);
        var state = Ui.Stretched(tile, "State").AddComponent<Image>();
        state.Sprite = looks.Uncollected;
        state.RaycastTarget = false;

        var ribbon = Ui.Panel(tile, "Day Number", Ui.Top, new Vector2(0, -24), new Vector2(170, 56), Ribbon, 24);
        ribbon.RaycastTarget = false;
        var textDay = Ui.Text(ribbon.Transform, "Text", "", Ui.Center, Vector2.Zero, new Vector2(160, 52), 42);
        Ui.Picture(tile, "Coin", "coin", Ui.Center, new Vector2(0, 8), 80);
        var textReward = Ui.Text(tile, "Reward", "", Ui.Bottom, new Vector2(0, -16), new Vector2(180, 56), 46, Ink);

        return tile.GameObject.AddComponent(new DailyRewardDay
        {
            dayNumber = ribbon.RectTransform,
            textDay = textDay,
            textReward = textReward,
            imageCheck = check,
            imageState = state,
            spriteUncollected = looks.Uncollected,
            spriteCollected = looks.Collected,
            spriteReady = looks.Ready,
        });
    }

    /// <summary>A nine-sliced rounded tile: a rim and a fill, which may be see-through.</summary>
    private static Sprite Background(Color rim, Color fill)
    {
        const int size = 64, border = 24;
        var texture = new Texture2D(size, size) { Name = "daily_tile" };
        var painter = new Painter(texture);
        painter.FillRoundedRect(new RectF(0, 0, size, size), 22, rim);
        var inner = new RectF(7, 7, size - 14, size - 14);
        painter.FillRoundedRect(inner, 16, Paint.Erase);
        painter.FillRoundedRect(inner, 16, fill);
        return new Sprite(texture, new RectF(0, 0, size, size), new Vector2(0.5f)) { Border = new Vector4(border) };
    }
}
