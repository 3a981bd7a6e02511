using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

// Two players at one keyboard: their sides, a meter over each side, one instruction per side, the score, the choice of
// the match's length and its end screen.
public sealed partial class MainScene
{
    // Each side's meter is a smaller copy of the player's over its own half of the field, a little taller for its length.
    private static readonly Vector3 DuelMeterScale = new(0.86f, 1.1f, 0.86f);
    private const float DuelMeterX = 1.16f;
    // The instructions stand under each side, in the lower part of the band the player's hints and power bar use, which
    // the play shot keeps clear.
    private const float DuelHintX = 290f;
    private const float DuelHintY = 565f;

    private static readonly Color LeftColor = Color.FromHex("#3D8BFF");
    private static readonly Color RightColor = Color.FromHex("#FF5A4E");
    private static readonly Color Muted = Color.FromHex("#8C86A6");

    private TwoPlayerMatch twoPlayers = null!;

    /// <summary>Built on the canvas under the loading cover, so that a bout's cover hides the score too.</summary>
    private void BuildTwoPlayers()
    {
        var players = game.transPlayers;
        var left = new GameObject("Left Player").AddComponent(new DuelPlayerController
        {
            healthBar = game.mainPlayer.healthBar,
            hitEffects = game.mainPlayer.hitEffects,
            winEmojis = Emojis(players, "Left Win Emojis", new Vector3(-1.3f, 1.7f, 0f), Color.FromHex("#FFD23F")),
            loseEmojis = Emojis(players, "Left Lose Emojis", new Vector3(-1.3f, 1.7f, 0f), Color.FromHex("#7FB2E5")),
        });
        var bot = (BotPlayerController)game.botPlayer;
        var right = new GameObject("Right Player").AddComponent(new DuelPlayerController
        {
            healthBar = game.botPlayer.healthBar,
            hitEffects = game.botPlayer.hitEffects,
            winEmojis = bot.winEmojis,
            loseEmojis = bot.loseEmojis,
        });

        var root = new GameObject("Two Player Meters", world);
        var meters = root.AddComponent<DuelPowerMeter3D>();
        meters.left = DuelMeter(root.Transform, "Left Meter", -1f, left, "W", LeftColor);
        meters.right = DuelMeter(root.Transform, "Right Meter", 1f, right, "UP", RightColor);
        meters.indicator = meters.left.indicator;

        var leftCaps = KeyCaps("Left ");
        var rightCaps = KeyCaps("Right ");
        var (scoreHolder, scoreLabel) = BuildScore();
        var (endScreen, endTitle, endScore, rematch, back) = BuildDuelEnd();
        var (chooser, oneBout, bestOfFive, close) = BuildChooser();
        var bars = game.uiPlayersBar.Transform;
        twoPlayers = new GameObject("Two Player Match").AddComponent(new TwoPlayerMatch
        {
            game = game,
            left = left,
            right = right,
            meter = meters,
            leftCaption = bars.Find("Player Health/Name")!.GameObject.GetComponent<Label>()!,
            rightCaption = game.textOpponentName,
            tapArea = canvas.Find("Tap Area")!.GameObject,
            singlePlayerOnly = [canvas.Find("Coins Counter")!.GameObject, canvas.Find("Level")!.GameObject],
            scoreHolder = scoreHolder,
            scoreLabel = scoreLabel,
            endScreen = endScreen,
            endTitle = endTitle,
            endScore = endScore,
            chooser = chooser,
            endButtons = [rematch, back],
            leftKeyNames = leftCaps,
            rightKeyNames = rightCaps,
        });
        // The keyboard's and pads' focus starts on each screen's main action.
        rematch.FocusFirst = oneBout.FocusFirst = true;
        rematch.OnClick.AddListener(twoPlayers.Rematch);
        back.OnClick.AddListener(twoPlayers.BackToMenu);
        oneBout.OnClick.AddListener(() => twoPlayers.Begin(1));
        bestOfFive.OnClick.AddListener(() => twoPlayers.Begin(5));
        close.OnClick.AddListener(twoPlayers.CloseChooser);

        var open = Ui.SideButton(sideLeft, "Button Two Players", "players", "2 PLAYERS", 600);
        // The mode's name is wider than the other captions: its pill reaches a little further into the screen.
        var pill = open.Transform.Find("Visual/Caption Pill")!.GameObject.GetComponent<RectTransform>()!;
        pill.SizeDelta = new Vector2(236, 60);
        pill.AnchoredPosition += new Vector2(30, 0);
        pill.Transform.Find("Caption")!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(232, 58);
        open.OnClick.AddListener(twoPlayers.OpenChooser);
    }

    private SemiDynamicPowerMeter3D DuelMeter(Transform parent, string name, float side, DuelPlayerController owner, string key, Color color)
    {
        var root = new GameObject(name, parent);
        root.Transform.Position = MeterPosition + new Vector3(side * DuelMeterX, 0f, 0f);
        root.Transform.LocalEulerAngles = new Vector3(18f, 0, 0);
        root.Transform.LocalScale = DuelMeterScale;
        var meter = BuildMeterBar(root, new List<GameObject>(), arrows: false, out _, out var cursor, out _);
        cursor.owner = owner;
        owner.indicator = cursor;

        string prefix = side < 0 ? "Left " : "Right ";
        float x = side * DuelHintX;
        cursor.transHintStop = SideHint(prefix + "Hint Stop", x, key, "TO STOP!", Ink, color, 1.06f, 0.45f);
        cursor.transHintKeepTapping = SideHint(prefix + "Hint Keep Tapping", x, key, "TAP FAST!", Accent, color, 1.1f, 0.3f);
        // Beside the key cap, clear of the instruction under it.
        var hand = Ui.Picture(canvas, prefix + "Tapping Hand", "hand", Ui.Center, new Vector2(x + 150, DuelHintY - 50), 110);
        UiMotion.Pulse(hand.RectTransform, 0.85f, 0.25f, Ease.InOutSine);
        hand.GameObject.SetActive(false);
        cursor.TappingHand = hand.GameObject;
        return meter;
    }

    /// <summary>A key cap in the side's colour over a short instruction; hidden until the side's meter shows it.</summary>
    private GameObject SideHint(string name, float x, string key, string text, Color textColor, Color keyColor, float pulse, float halfSeconds)
    {
        var hint = Ui.Element(canvas, name, Ui.Center, new Vector2(x, DuelHintY), new Vector2(520, 220));
        var cap = Ui.Panel(hint.Transform, "Key", Ui.Top, Vector2.Zero, new Vector2(key.Length > 1 ? 160 : 120, 110), keyColor, 26);
        cap.RaycastTarget = false;
        // Stretched across its cap, which widens when a pad's button is named beside the key.
        var keyName = Ui.Text(cap.Transform, "Key Name", key, Ui.Center, Vector2.Zero, Vector2.Zero, 72, Color.White);
        keyName.RectTransform.AnchorMin = Vector2.Zero;
        keyName.RectTransform.AnchorMax = Vector2.One;
        Ui.Text(hint.Transform, "Text", text, Ui.Bottom, Vector2.Zero, new Vector2(520, 100), 72, textColor);
        UiMotion.Pulse(hint.GetComponent<RectTransform>()!, pulse, halfSeconds, Ease.InOutQuad);
        hint.SetActive(false);
        return hint;
    }

    private List<Label> KeyCaps(string prefix) =>
    [
        canvas.Find(prefix + "Hint Stop/Key/Key Name")!.GameObject.GetComponent<Label>()!,
        canvas.Find(prefix + "Hint Keep Tapping/Key/Key Name")!.GameObject.GetComponent<Label>()!,
    ];

    private (GameObject Holder, Label Score) BuildScore()
    {
        var holder = Ui.Element(canvas, "Two Player Score", Ui.Top, new Vector2(0, 55), new Vector2(800, 120));
        // A scoreboard that reads on every sky: the sides' names in white on their own colours, the score on a dark plate.
        Ui.Panel(holder.Transform, "Plate", Ui.Center, Vector2.Zero, new Vector2(800, 120), Ink.WithAlpha(0.6f), 60).RaycastTarget = false;
        SideTag(holder.Transform, "Left", "LEFT", Ui.Left, 12, LeftColor);
        var score = Ui.Text(holder.Transform, "Score", "0 - 0", Ui.Center, Vector2.Zero, new Vector2(280, 120), 88, Color.White);
        score.ShadowColor = Ui.TextShadow;
        SideTag(holder.Transform, "Right", "RIGHT", Ui.Right, -12, RightColor);
        return (holder, score);
    }

    private static void SideTag(Transform holder, string name, string text, Vector2 anchor, float x, Color color)
    {
        var tag = Ui.Panel(holder, name + " Tag", anchor, new Vector2(x, 0), new Vector2(240, 96), color, 48);
        tag.RaycastTarget = false;
        Ui.Text(tag.Transform, name, text, Ui.Center, Vector2.Zero, new Vector2(240, 96), 60, Color.White).ShadowColor = Ui.TextShadow;
    }

    private (GameObject Screen, Label Title, Label Score, Button Rematch, Button Back) BuildDuelEnd()
    {
        var screen = Ui.Stretched(canvas, "Two Player Result");
        screen.AddComponent<Image>().Color = Ink.WithAlpha(0.55f);
        var card = Ui.Panel(screen.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(900, 860), PanelColor, 60).Transform;
        var title = Ui.Text(card, "Winner", "", Ui.Top, new Vector2(0, 60), new Vector2(840, 160), 112, Accent);
        var score = Ui.Text(card, "Score", "", Ui.Top, new Vector2(0, 230), new Vector2(600, 140), 104, Ink);
        var rematch = Ui.Button(card, "Button Rematch", Ui.Top, new Vector2(0, 420), new Vector2(600, 160), Play, "REMATCH", fontSize: 72);
        // Esc presses it too: the pause controller closes the top panel through its back control.
        var back = Ui.Button(card, "Button Back", Ui.Top, new Vector2(0, 630), new Vector2(600, 160), Accent, "MENU", fontSize: 72);
        return (screen, title, score, rematch, back);
    }

    private (GameObject Panel, Button OneBout, Button BestOfFive, Button Close) BuildChooser()
    {
        var panel = Ui.Stretched(canvas, "Two Players Panel");
        panel.AddComponent<Image>().Color = Ink.WithAlpha(0.55f);
        var card = Ui.Panel(panel.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(860, 1000), PanelColor, 56).Transform;
        Ui.Text(card, "Title", "2 PLAYERS", Ui.Top, new Vector2(0, 60), new Vector2(700, 120), 96, Ink);
        var close = Ui.Button(card, "Button Close", Ui.TopRight, new Vector2(40, -40), new Vector2(130, 130), Color.FromHex("#FF6B6B"), icon: "close");
        Ui.Text(card, "Left Keys", "LEFT TAPS W", Ui.Top, new Vector2(0, 220), new Vector2(760, 80), 60, LeftColor);
        Ui.Text(card, "Right Keys", "RIGHT TAPS UP", Ui.Top, new Vector2(0, 300), new Vector2(760, 80), 60, RightColor);
        Ui.Text(card, "Pad Keys", "PADS: A TAPS, D-PAD PICKS A SIDE", Ui.Top, new Vector2(0, 385), new Vector2(800, 60), 42, Muted);
        var one = Ui.Button(card, "Button One Bout", Ui.Top, new Vector2(0, 490), new Vector2(600, 170), Play, "ONE BOUT", fontSize: 72);
        var five = Ui.Button(card, "Button Best Of Five", Ui.Top, new Vector2(0, 720), new Vector2(600, 170), Accent, "BEST OF 5", fontSize: 72);
        return (panel, one, five, close);
    }
}
