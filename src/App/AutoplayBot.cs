using System.Globalization;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;
using DailyRewards.Vantorel;
using Vantorel.Games.Corvane;

namespace Corvane.App;

/// <summary>
/// Plays bouts the way a player would, through the same pointer input: buys the upgrades it can afford in the menu (a few
/// per visit, so that a huge balance still gets to play),
/// presses play, stops the indicator over a green region when it sees one, then taps six to eight times a second, and
/// takes the normal reward on the end-of-bout screen, first opening the gift box when a full bar brings it out, and
/// watching the rewarded ad when <see cref="takeAd"/> is set (falling back to the normal reward when no ad shows).
/// Prints one line per bout, per watched ad and per coin flight (the gift's on a line of its own), and quits when the
/// last bout's reward has been paid. Its own generator keeps the game's draws as they are.
/// With <see cref="ledger"/> it also prints the balance it starts from and every coin earned outside a coin flight or
/// recorded as owed, so that a probe can tell which coins a killed run had earned.
/// </summary>
public sealed class AutoplayBot : Component
{
    private const float MenuThinkSeconds = 0.6f;
    private const float GiveUpWaitingSeconds = 2.5f;
    private const float AdNoShowSeconds = 2f;
    private const float GiftLookSeconds = 0.7f;
    private const float GiftAdmireSeconds = 1.6f;

    public int bouts = 1;
    public bool takeAd;

    /// <summary>Spins a ready wheel and plays the prize machine while tickets last, printing a line per prize.</summary>
    public bool playPrizes;
    public TextWriter output = Console.Out;
    public bool ledger;

    private RandomSequence random = null!;
    private int played;

    /// <summary>Bouts finished so far.</summary>
    public int Played => played;
    private float wait;
    private float slidingSeconds;
    private bool pressed;
    private Vector2 pressPoint;
    private Action<bool, int, int>? onResult;
    private Action<Scene>? onSceneLoaded, onSceneUnloaded;
    private PickUpPath? flight;
    private int flightAmount;
    private bool adAsked;
    private float adWaitSeconds;
    private Action<string, AdReward>? onAdReward;
    private Action<string>? onAdDisplayed, onAdHidden;
    private bool adShowing;
    private bool flightIsGift;
    private bool giftSeen;
    private bool started, flying;
    private int lastCoins;
    private PlayerDataManager.CoinsUpdate? onCoins;
    private Action<int>? onOwed;

    protected override void Awake()
    {
        random = new RandomSequence(Engine.Random.Seed);
        onResult = OnResult;
        onDailyReward = OnDailyReward;
        onSceneLoaded = OnSceneLoaded;
        onSceneUnloaded = OnSceneUnloaded;
        LevelFinishManager.OnResult += onResult;
        DailyRewardsManager.OnRewardGranted += onDailyReward;
        Engine.Scenes.SceneLoaded += onSceneLoaded;
        Engine.Scenes.SceneUnloaded += onSceneUnloaded;
        if (ledger)
        {
            PlayerDataManager.OnCoinsUpdate += onCoins = OnCoins;
            PlayerDataManager.OnCoinsOwed += onOwed = OnOwed;
        }
        if (playPrizes)
        {
            FortuneWheelManager.OnPrizePaid += onWheelPaid = OnWheelPaid;
            PrizeRoom.OnPrizePaid += onMachinePaid = OnMachinePaid;
        }
        if (takeAd)
        {
            var ads = Ads.Current;
            ads.OnReceivedReward += onAdReward = OnAdReward;
            ads.OnDisplayed += onAdDisplayed = _ => adShowing = true;
            ads.OnHidden += onAdHidden = _ => adShowing = false;
        }
    }

    protected override void OnDestroy()
    {
        LevelFinishManager.OnResult -= onResult;
        DailyRewardsManager.OnRewardGranted -= onDailyReward;
        Engine.Scenes.SceneLoaded -= onSceneLoaded;
        Engine.Scenes.SceneUnloaded -= onSceneUnloaded;
        if (onCoins is not null) PlayerDataManager.OnCoinsUpdate -= onCoins;
        if (onOwed is not null) PlayerDataManager.OnCoinsOwed -= onOwed;
        FortuneWheelManager.OnPrizePaid -= onWheelPaid;
        PrizeRoom.OnPrizePaid -= onMachinePaid;
        if (onAdReward is null) return;
        var ads = Ads.Current;
        ads.OnReceivedReward -= onAdReward;
        ads.OnDisplayed -= onAdDisplayed;
        ads.OnHidden -= onAdHidden;
    }

    private Action<int>? onDailyReward;

    protected override void Update()
    {
        if (ledger && !started && PlayerDataManager.Instance is { } data)
        {
            // After the store's own start, which pays what a killed run left owed.
            started = true;
            lastCoins = data.GetCoins();
            Print($"start: coins {lastCoins}, unpaid {data.GetUnpaidCoins()}");
        }
        var input = Engine.Backend.Input;
        if (pressed)
        {
            // A press lasts one frame, as a quick human tap does.
            input.QueuePointerUp(pressPoint);
            pressed = false;
            return;
        }
        wait -= Engine.Clock.DeltaTime;
        if (wait > 0) return;
        var game = GameManager.Instance;
        if (game is null) return;

        var daily = game.levelFinishManager.dailyRewardsManager;
        if (daily is not null && daily.holder.ActiveInHierarchy) Collect(daily);
        else if (game.levelFinishManager.uI.ActiveInHierarchy) Finish(game.levelFinishManager);
        else if (game.active) Play(game);
        else if (playPrizes && PrizeRoom.ins is { IsOpen: true } room) Prizes(room);
        else if (game.uiMenu.ActiveInHierarchy) Menu(game);
    }

    private const int UpgradesPerMenu = 4;
    private int upgradesThisMenu;

    private void Menu(GameManager game)
    {
        // A waiting daily reward first, through the menu's own button: the panel opens by itself only a moment later.
        if (game.levelFinishManager.dailyRewardsManager is { RewardReady: true })
        {
            Press(game.uiSideBars.Transform.FindDeep("Button Daily")!.GameObject.GetComponent<RectTransform>()!, MenuThinkSeconds);
            return;
        }
        if (playPrizes && PrizeRoom.ins is { } room && (room.wheel.IsReady || room.Tickets > 0))
        {
            Press(game.uiSideBars.Transform.FindDeep("Button Prizes")!.GameObject.GetComponent<RectTransform>()!, MenuThinkSeconds);
            return;
        }
        var upgrades = game.upgradesManager;
        var data = PlayerDataManager.Instance!;
        // Keep power level with health; power wins bouts, health buys time.
        var first = data.GetPowerLevel() <= data.GetHealthLevel() ? upgrades.buttonPower : upgrades.buttonHealth;
        var second = first == upgrades.buttonPower ? upgrades.buttonHealth : upgrades.buttonPower;
        bool more = upgradesThisMenu < UpgradesPerMenu;
        if (more && first.Interactable) Upgrade(first);
        else if (more && second.Interactable) Upgrade(second);
        else
        {
            var play = game.uiMenu.Transform.Find("Button Play")!.GameObject.GetComponent<RectTransform>()!;
            Press(play, MenuThinkSeconds);
            slidingSeconds = 0;
            upgradesThisMenu = 0;
        }
    }

    private void Upgrade(Button button)
    {
        upgradesThisMenu++;
        Press(button.GetComponent<RectTransform>()!, 0.35f);
    }

    /// <summary>A waiting daily reward is collected, then the panel closed, as a player would.</summary>
    private void Collect(DailyRewardsManager daily)
    {
        var claim = daily.holder.Transform.FindDeep("Button Claim")!.GameObject.GetComponent<RectTransform>()!;
        Press(claim, 0.8f);
    }

    /// <summary>The normal reward: the continue of whichever panel is up; the unlock panel's once its bar has filled.</summary>
    private void Finish(LevelFinishManager screen)
    {
        if (screen.giftBox.ActiveInHierarchy)
        {
            // The gift first: a tap on the box, then nothing until its coin flight is over.
            if (screen.IsGiftBoxBusy) wait = 0.2f;
            else if (!giftSeen)
            {
                // A player watches it come in and wobble a moment before tapping.
                giftSeen = true;
                wait = GiftAdmireSeconds;
            }
            else Press(screen.giftBox.Transform.FindDeep("Body")!.GameObject.GetComponent<RectTransform>()!, 0.5f);
            return;
        }
        if (takeAd && WatchAd(screen)) return;
        GameObject? control;
        if (screen.UnlockPanel.ActiveInHierarchy) control = screen.unlockContinue.ActiveInHierarchy ? screen.unlockContinue : null;
        else control = (screen.WinPanel.ActiveInHierarchy ? screen.WinPanel : screen.LosePanel).Transform.Find("Button Continue")!.GameObject;
        if (control is null) wait = 0.2f;
        else Press(control.GetComponent<RectTransform>()!, 0.8f);
    }

    /// <summary>
    /// Presses the ad button once per screen and waits while the ad plays; true while the ad path holds the screen.
    /// An ad that never shows (none loaded) leaves the normal reward after a short wait.
    /// </summary>
    private bool WatchAd(LevelFinishManager screen)
    {
        if (adShowing) { wait = 0.2f; return true; }
        if (screen.UnlockPanel.ActiveInHierarchy) return false;
        var panel = screen.WinPanel.ActiveInHierarchy ? screen.WinPanel : screen.LosePanel;
        if (!adAsked)
        {
            adAsked = true;
            adWaitSeconds = 0;
            Press(screen.uI.Transform.FindDeep("Button Claim Extra")!.GameObject.GetComponent<RectTransform>()!, 0.3f);
            return true;
        }
        adWaitSeconds += 0.2f;
        if (adWaitSeconds >= AdNoShowSeconds || !panel.ActiveInHierarchy) return false;
        wait = 0.2f;
        return true;
    }

    private Action<int>? onWheelPaid;
    private Action<int, string?>? onMachinePaid;

    /// <summary>In the prize room: the wheel first, then the machine while tickets last, then back to the menu.</summary>
    private void Prizes(PrizeRoom room)
    {
        var wheel = room.wheel;
        if (wheel.IsOpen)
        {
            if (wheel.buttonSpin.Interactable) Press(wheel.buttonSpin.GetComponent<RectTransform>()!, 0.5f);
            else if (wheel.IsOffering) Press((takeAd ? wheel.buttonDouble : wheel.buttonLose).GetComponent<RectTransform>()!, 0.5f);
            else wait = 0.2f;
            return;
        }
        var window = room.rewardWindow;
        if (window.IsOpen)
        {
            if (window.IsShowing) wait = 0.2f;
            else Press(window.Transform.FindDeep("Button Collect")!.GameObject.GetComponent<RectTransform>()!, 0.5f);
            return;
        }
        if (room.IsBusy) { wait = 0.2f; return; }
        var screen = room.uI.Transform;
        if (room.Tickets > 0)
        {
            string control = room.machineTab.ActiveSelf ? "Machine Tab/Button Play" : "Tab Machine";
            Press(screen.Find(control)!.GameObject.GetComponent<RectTransform>()!, 0.5f);
        }
        else Press(screen.Find("Button Back")!.GameObject.GetComponent<RectTransform>()!, MenuThinkSeconds);
    }

    private void OnWheelPaid(int coins) => PrizeLine("wheel", coins.ToString(CultureInfo.InvariantCulture));

    private void OnMachinePaid(int coins, string? avatar) =>
        PrizeLine("machine", avatar is null ? coins.ToString(CultureInfo.InvariantCulture) : "avatar " + avatar);

    private void PrizeLine(string source, string prize)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{source}: won {prize}, coins {PlayerDataManager.Instance!.GetCoins()}"));
        output.Flush();
    }

    private void OnAdReward(string unitId, AdReward reward)
    {
        output.WriteLine("rewarded ad: watched to the end");
        output.Flush();
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != Consts.Scene_CoinsReward) return;
        flying = true;
        // Other income (tap coins) may arrive during the flight: what it paid is its amount less what it still owes.
        flightAmount = Engine.Preferences.GetInt(Consts.PLayerPrefs_CoinsRewardAmount, 0);
        flight = scene.RootObjects[0].GetComponentInChildren<PickUpPath>();
        flightIsGift = GameManager.Instance?.levelFinishManager.IsGiftBoxBusy ?? false;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        bool paying = scene.Name == Consts.Scene_CoinsReward;
        if (paying)
        {
            flying = false;
            int paid = flightAmount - (flight?.coins ?? flightAmount);
            string what = flightIsGift ? "gift box" : "coin flight";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: paid {paid}, coins {PlayerDataManager.Instance!.GetCoins()}"));
            output.Flush();
        }
        // The gift's flight comes before the bout's own reward, which is still to be taken.
        bool gift = paying && flightIsGift;
        if (gift) giftSeen = false;
        flightIsGift = false;
        if ((paying || scene.Name == Consts.Scene_Lose) && !gift && played >= bouts) Engine.Application.Quit();
    }

    /// <summary>A coin flight pays what was owed; any other rise of the balance (a tap coin) is earned there and then.</summary>
    private void OnCoins(int coins)
    {
        if (!started) return;
        int delta = coins - lastCoins;
        lastCoins = coins;
        if (delta > 0 && !flying) Print($"earned {delta}");
    }

    private void OnOwed(int amount)
    {
        if (started) Print($"owed {amount}");
    }

    private void Print(FormattableString line)
    {
        output.WriteLine(FormattableString.Invariant(line));
        output.Flush();
    }

    private void OnDailyReward(int reward) => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"daily reward: {reward}"));

    private void Play(GameManager game)
    {
        var indicator = game.powerMeter3D.indicator;
        var screen = Engine.Backend.ScreenSize;
        var tapPoint = new Vector2(screen.X * (0.35f + 0.3f * (float)random.NextDouble()), screen.Y * 0.62f);
        if (indicator.isMoving)
        {
            slidingSeconds += Engine.Clock.DeltaTime;
            // Stop it over green; a player who misses it long enough takes what comes.
            if (indicator.region == PowerMeterRegion.Green || slidingSeconds > GiveUpWaitingSeconds) Press(tapPoint, 0.2f);
            return;
        }
        Press(tapPoint, 1f / (6f + 2f * (float)random.NextDouble()));
    }

    private void Press(RectTransform target, float nextWaitSeconds)
    {
        var r = target.GetScreenRect();
        Press(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), nextWaitSeconds);
    }

    private void Press(Vector2 point, float nextWaitSeconds)
    {
        pressPoint = point;
        Engine.Backend.Input.QueuePointerDown(point);
        pressed = true;
        wait = nextWaitSeconds;
    }

    private void OnResult(bool won, int reward, int level)
    {
        played++;
        adAsked = false;
        int coins = PlayerDataManager.Instance!.GetCoins();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bout {played}: level {level}, {(won ? "won" : "lost")}, reward {reward}, coins {coins}"));
        output.Flush();
        // A player looks at the result while the gift bar fills; a full one brings out the box.
        wait = LevelFinishManager.GiftFillSeconds + GiftLookSeconds;
    }
}
