using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Two players at one keyboard: the left side taps W, the right side the Up arrow, and a gamepad taps for the side it
/// has taken (even pads the left, odd pads the right, until one picks a side with its D-pad or stick). The match controller plays the
/// bouts as ever, with the sides and the meter swapped for the two players' own: each side stops its own indicator
/// and pulls with its own taps. A match is one bout or the best of five; it pays no coins and touches nothing of the
/// player's record, and its end screen offers a rematch or the way back to the menu.
/// </summary>
/// <remarks>
/// The sides are taken when a match begins and given back by <see cref="BackToMenu"/>, in both cases just before the
/// cover fades in for the next bout's preparation, which clears away the figures of whichever sides held them.
/// </remarks>
public sealed class TwoPlayerMatch : Component
{
    public const Key LeftKey = Key.W;
    public const Key RightKey = Key.Up;
    public const string LeftWinsText = "LEFT WINS";
    public const string RightWinsText = "RIGHT WINS";
    public const string LeftCaption = "LEFT (W)";
    public const string RightCaption = "RIGHT (UP)";
    public const string LeftKeyName = "W", LeftWithPadName = "W / A", RightKeyName = "UP", RightWithPadName = "UP / A";

    /// <summary>Raised as a bout of a match ends, with true when the left side won; for what only shows the end.</summary>
    public static event Action<bool>? OnBoutEnded;

    public GameManager game = null!;
    public DuelPlayerController left = null!, right = null!;
    public DuelPowerMeter3D meter = null!;

    /// <summary>The captions over the two health bars, which name the sides and their keys during a match.</summary>
    public Label leftCaption = null!, rightCaption = null!;

    /// <summary>The single-player game's screen-wide tap control: Space and clicks tap nothing in a match.</summary>
    public GameObject tapArea = null!;

    /// <summary>What belongs to the single-player game alone (coins, level) and is hidden for a match.</summary>
    public List<GameObject> singlePlayerOnly = new();

    /// <summary>The score over the bout; shown for the best of five.</summary>
    public GameObject scoreHolder = null!;
    public Label scoreLabel = null!;

    public GameObject endScreen = null!;
    public Label endTitle = null!, endScore = null!;

    /// <summary>REMATCH and MENU: nothing presses them, not even the pause panel's back button, until the grace is over.</summary>
    public List<Button> endButtons = new();

    /// <summary>The choice between one bout and the best of five, opened from the menu.</summary>
    public GameObject chooser = null!;

    /// <summary>The key caps of each side's instructions; they name the side's pad button too while a pad is on that side.</summary>
    public List<Label> leftKeyNames = new(), rightKeyNames = new();

    /// <summary>Bouts a side must win to take the match: 1, or 3 of five.</summary>
    public int boutsToWin = 1;
    public int leftWins, rightWins;

    /// <summary>Seconds the end screen's buttons wait, so that a player still tapping presses nothing.</summary>
    public float endScreenGraceSeconds = 1f;

    private static readonly GamepadButton[] PadTapButtons =
        [GamepadButton.FaceDown, GamepadButton.FaceRight, GamepadButton.FaceLeft, GamepadButton.FaceUp, GamepadButton.RightTrigger];

    // Width of a key cap per character of its name, and its margin, in canvas units.
    private const float CapCharWidth = 46f, CapMargin = 70f;

    private readonly bool[] padOnRight = new bool[InputState.MaxGamepads];
    private int padsSeen = -1;
    private PlayerController singleMain = null!, singleBot = null!;
    private PowerMeter3D singleMeter = null!;
    private string leftCaptionBefore = "";
    private double endShownAt;

    /// <summary>True from the start of a match until the way back to the menu.</summary>
    public bool Playing => game.twoPlayerMatch == this;

    /// <summary>The winner of the finished match: "LEFT WINS" or "RIGHT WINS"; empty before it ends.</summary>
    public string Winner => leftWins >= boutsToWin ? LeftWinsText : rightWins >= boutsToWin ? RightWinsText : "";

    // Made after the meters: their pools and indicators have woken with the scene, and the meters now wait for a match.
    protected override void Awake()
    {
        meter.GameObject.SetActive(false);
        for (int pad = 0; pad < padOnRight.Length; pad++) padOnRight[pad] = pad % 2 == 1;
        endScreen.SetActive(false);
        chooser.SetActive(false);
        scoreHolder.SetActive(false);
    }

    // Runs while paused too, to give the keys back to the pause panel.
    public override bool UpdatesWhilePaused => true;

    protected override void Update()
    {
        if (!Playing || Engine.Clock.Paused) return;
        var input = Engine.Backend.Input;
        // Every press counts, also two of one key inside one frame.
        for (int n = input.KeyPressCount(LeftKey); n > 0; n--) left.Tap();
        for (int n = input.KeyPressCount(RightKey); n > 0; n--) right.Tap();

        int pads = 0;
        for (int pad = 0; pad < padOnRight.Length; pad++)
        {
            if (!input.IsGamepadConnected(pad)) continue;
            pads |= 1 << pad;
            if (input.WasGamepadButtonPressed(pad, GamepadButton.DpadLeft) || input.WasGamepadButtonPressed(pad, GamepadButton.StickLeft))
                ChooseSide(pad, onRight: false);
            if (input.WasGamepadButtonPressed(pad, GamepadButton.DpadRight) || input.WasGamepadButtonPressed(pad, GamepadButton.StickRight))
                ChooseSide(pad, onRight: true);
            var side = padOnRight[pad] ? right : left;
            for (int b = 0; b < PadTapButtons.Length; b++)
                for (int n = input.GamepadButtonPressCount(pad, PadTapButtons[b]); n > 0; n--) side.Tap();
        }
        // A pad plugged in or out changes what the key caps name.
        if (pads != padsSeen)
        {
            padsSeen = pads;
            ShowKeyNames();
        }
    }

    private void ChooseSide(int pad, bool onRight)
    {
        if (padOnRight[pad] == onRight) return;
        padOnRight[pad] = onRight;
        ShowKeyNames();
    }

    private void ShowKeyNames()
    {
        bool leftPad = false, rightPad = false;
        for (int pad = 0; pad < padOnRight.Length; pad++)
        {
            if ((padsSeen & (1 << pad)) == 0) continue;
            if (padOnRight[pad]) rightPad = true;
            else leftPad = true;
        }
        SetKeyNames(leftKeyNames, leftPad ? LeftWithPadName : LeftKeyName);
        SetKeyNames(rightKeyNames, rightPad ? RightWithPadName : RightKeyName);
    }

    private static void SetKeyNames(List<Label> caps, string name)
    {
        for (int i = 0; i < caps.Count; i++)
        {
            var cap = caps[i];
            if (cap.Text == name) continue;
            cap.Text = name;
            if (cap.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } back)
                back.SizeDelta = new System.Numerics.Vector2(CapMargin + CapCharWidth * name.Length, back.SizeDelta.Y);
        }
    }

    // After every other update: the arrows, the D-pad and A move and press the UI's focus, and in a match they are
    // the players' taps until the pause panel or the end screen needs them; the end screen's buttons wait for its grace.
    protected override void LateUpdate()
    {
        if (!Playing) return;
        bool ready = endScreen.ActiveSelf && Engine.Clock.GameTime - endShownAt >= endScreenGraceSeconds;
        UiSystem.For(Engine).Navigation.Enabled = Engine.Clock.Paused || ready;
        if (!ready) return;
        for (int i = 0; i < endButtons.Count; i++) endButtons[i].Interactable = true;
    }

    /// <summary>The menu's "2 PLAYERS" control: opens the choice of the match's length.</summary>
    public void OpenChooser()
    {
        if (Playing || game.active) return;
        chooser.SetActive(true);
    }

    public void CloseChooser() => chooser.SetActive(false);

    /// <summary>Starts a match of one bout (<paramref name="bouts"/> = 1) or the best of five (5).</summary>
    public void Begin(int bouts)
    {
        if (Playing || game.active) return;
        chooser.SetActive(false);
        boutsToWin = bouts / 2 + 1;
        TakeSides();
        game.uiMenu.SetActive(false);
        game.upgradesManager.Show(false);
        game.uiSideBars.SetActive(false);
        StartBout();
    }

    /// <summary>The end screen's REMATCH: the same length again, from nil all.</summary>
    public void Rematch()
    {
        if (!Playing || !endScreen.ActiveSelf) return;
        endScreen.SetActive(false);
        StartBout();
    }

    /// <summary>The end screen's MENU: the sides go back to the single-player game and its menu opens again.</summary>
    public void BackToMenu()
    {
        if (!Playing || !endScreen.ActiveSelf) return;
        endScreen.SetActive(false);
        GiveSidesBack();
        game.Setup(false);
    }

    /// <summary>Run by the match controller right after it prepared a bout of the match, under the cover.</summary>
    internal void BoutPrepared()
    {
        leftCaption.Text = LeftCaption;
        rightCaption.Text = RightCaption;
        for (int i = 0; i < singlePlayerOnly.Count; i++) singlePlayerOnly[i].SetActive(false);
        scoreHolder.SetActive(boutsToWin > 1);
        scoreLabel.Text = Score();
    }

    /// <summary>Run by the match controller as a bout ends; <paramref name="leftWon"/> names its winner.</summary>
    internal void BoutEnded(bool leftWon)
    {
        if (leftWon) leftWins++;
        else rightWins++;
        scoreLabel.Text = Score();
        OnBoutEnded?.Invoke(leftWon);
    }

    /// <summary>Run by the match controller when the bout's closing is over: the next bout, or the end screen.</summary>
    internal void HandOver()
    {
        if (Winner.Length == 0)
        {
            game.Setup(false);
            return;
        }
        endTitle.Text = Winner;
        endScore.Text = boutsToWin > 1 ? Score() : "";
        scoreHolder.SetActive(false);
        for (int i = 0; i < endButtons.Count; i++) endButtons[i].Interactable = false;
        endScreen.SetActive(true);
        endShownAt = Engine.Clock.GameTime;
    }

    private void StartBout()
    {
        if (Winner.Length > 0) leftWins = rightWins = 0;
        game.Setup(false);
    }

    private string Score() => string.Create(CultureInfo.InvariantCulture, $"{leftWins} - {rightWins}");

    private void TakeSides()
    {
        singleMain = game.mainPlayer;
        singleBot = game.botPlayer;
        singleMeter = game.powerMeter3D;
        Swap(singleMain, left);
        Swap(singleBot, right);
        game.mainPlayer = left;
        game.botPlayer = right;
        Replace(game.gameplayObjects, singleMeter.GameObject, meter.GameObject);
        game.powerMeter3D = meter;
        leftCaptionBefore = leftCaption.Text;
        leftWins = rightWins = 0;
        tapArea.SetActive(false);
        game.twoPlayerMatch = this;
    }

    private void GiveSidesBack()
    {
        game.twoPlayerMatch = null;
        Swap(left, singleMain);
        Swap(right, singleBot);
        game.mainPlayer = singleMain;
        game.botPlayer = singleBot;
        Replace(game.gameplayObjects, meter.GameObject, singleMeter.GameObject);
        game.powerMeter3D = singleMeter;
        leftCaption.Text = leftCaptionBefore;
        for (int i = 0; i < singlePlayerOnly.Count; i++) singlePlayerOnly[i].SetActive(true);
        scoreHolder.SetActive(false);
        tapArea.SetActive(true);
        // The menu's side columns, as the single-player game's own result hand-off shows them.
        game.uiSideBars.SetActive(true);
        UiSystem.For(Engine).Navigation.Enabled = true;
    }

    // The figures on the field go with the side, so the next preparation clears them away.
    private static void Swap(PlayerController from, PlayerController to)
    {
        to.Animator = from.Animator;
        from.Animator = [];
    }

    private static void Replace(List<GameObject> list, GameObject from, GameObject to)
    {
        int i = list.IndexOf(from);
        if (i >= 0) list[i] = to;
    }
}
