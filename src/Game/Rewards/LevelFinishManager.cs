using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using CrossPromotion.Vantorel;
using DailyRewards.Vantorel;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The end-of-bout screen: shows the result and the reward, offers the ad-multiplied reward, advances the new-arena
/// progress, and pays every reward through the "Coins Reward" scene; the unload of that scene (or of "Lose") closes
/// the screen and starts the next bout.
/// </summary>
/// <remarks>
/// Each screen takes one choice: later presses, and a second granted ad, are ignored until the next Show. Every won bout
/// fills the gift-box bar by <see cref="giftProgressPerWin"/>; a full bar brings out the gift box, whose opening pays one
/// of <see cref="boxGifts"/> through its own coin flight. While that gift opens and pays, the screen's controls ignore
/// presses and a granted ad waits for the flight to end, so only one "Coins Reward" runs at a time.
/// </remarks>
public sealed class LevelFinishManager : Component, IRewardedAdReceiver
{
    public static LevelFinishManager? ins { get; private set; }

    public int adMultiplierWin = 5;
    public int adMultiplierLose = 2;
    public float giftProgressPerWin = 0.25f;
    public float newMapProgressPerWin = 0.1f;

    /// <summary>Each win fills between half and one and a half steps instead of exactly one.</summary>
    public bool randomizeGiftProgress;

    /// <summary>Seconds the gift-box bar takes to fill up to its new value.</summary>
    public const float GiftFillSeconds = 1f;

    /// <summary>Seconds the new-arena bar takes to fill up to its new value.</summary>
    public const float UnlockFillSeconds = 1f;

    public GameObject uI = null!;
    public GameObject giftsSideUi = null!;
    public GameObject rateSideUi = null!;
    public Label textState = null!;
    public Label textReward = null!;
    public Label textExtra = null!;
    public Image imageGiftBoxProgress = null!;
    public Label textGiftBoxProgress = null!;
    public Image imageNewMapProgress = null!;
    public Label textNewMapUnlockProgress = null!;
    public Image imagePromo = null!;
    public Label textPromo = null!;

    /// <summary>The gift box, brought out over the screen when its bar is full; its tap control calls <see cref="OpenGiftBox"/>.</summary>
    public GameObject giftBox = null!;

    /// <summary>Opened after the payout when a daily reward is waiting; may be absent.</summary>
    public DailyRewardsManager? dailyRewardsManager;

    /// <summary>The card of the screen's panels, put away while its coins fly so that they cover none of its labels; may be absent.</summary>
    public GameObject? card;

    public GameObject WinPanel = null!;
    public GameObject LosePanel = null!;
    public GameObject UnlockPanel = null!;

    /// <summary>Coin amounts a gift box can pay.</summary>
    public int[] boxGifts = [100, 150, 200, 300];

    /// <summary>The unlock panel's continue control, shown once the progress bar has filled.</summary>
    public GameObject unlockContinue = null!;

    public int rewardNormal;
    public int rewardExtra;

    /// <summary>Key of the game promoted on this screen.</summary>
    public string? promotionKey;

    public string PlayerPrefsKey = "PLAYERPREFS_GIFTBOXPROGRESS";
    public string PlayerPrefsUnlockKey = "PLAYERPREFS_NEWMAPPROGRESS";

    private float progress;
    private float newMapUnlockProgress;

    /// <summary>Raised once per <see cref="Show"/>: won, reward, game level of the bout.</summary>
    public static event Action<bool, int, int>? OnResult;

    private enum Stage { Hidden, Choosing, Unlocking, Paying }

    private Stage stage;
    private bool adGranted;

    /// <summary>What this screen has recorded as owed so far: the reward from a won result on, the multiplied one from a granted ad on.</summary>
    private int owed;
    private string? awaitedScene;
    private Action<Scene>? onSceneUnloaded;
    private Action<int>? onDailyReward;
    private Action? onUnlockFilled;

    private enum Gift { None, Shown, Opening, Paying }

    private Gift gift;
    private bool adWaitingForGift;
    private giftAnimation? giftAnimation;
    private Action<Scene>? onGiftUnloaded;
    private Action? onGiftFilled;

    public float Progress
    {
        get => progress;
        set
        {
            progress = Math.Clamp(value, 0f, 1f);
            Engine.Preferences.SetFloat(PlayerPrefsKey, progress);
        }
    }

    public float NewMapUnlockProgress
    {
        get => newMapUnlockProgress;
        set
        {
            newMapUnlockProgress = Math.Clamp(value, 0f, 1f);
            Engine.Preferences.SetFloat(PlayerPrefsUnlockKey, newMapUnlockProgress);
        }
    }

    protected override void Awake()
    {
        ins ??= this;
        uI.SetActive(false);
        giftBox.SetActive(false);
        giftAnimation = giftBox.GetComponentInChildren<giftAnimation>(includeInactive: true);
        newMapUnlockProgress = Engine.Preferences.GetFloat(PlayerPrefsUnlockKey, 0f);
        // Read back as well, so that a bar part-filled before a restart is still part-filled.
        progress = Math.Clamp(Engine.Preferences.GetFloat(PlayerPrefsKey, 0f), 0f, 1f);
        onSceneUnloaded = OnSceneUnloaded;
        onUnlockFilled = OnUnlockFilled;
        onGiftUnloaded = OnGiftUnloaded;
        onGiftFilled = OnGiftFilled;
        // Heard for the screen's whole life rather than added per bout: adding to an event with listeners makes a new
        // list of them each time. The screen's handler first, as when it was added before the gift's.
        Engine.Scenes.SceneUnloaded += onSceneUnloaded;
        Engine.Scenes.SceneUnloaded += onGiftUnloaded;
    }

    /// <summary>True from the tap on the gift box until its coin flight has unloaded.</summary>
    public bool IsGiftBoxBusy => gift is Gift.Opening or Gift.Paying;

    protected override void Start()
    {
        // The ad manager exists by now; the shop's receiver, if any, keeps the other reward kind.
        if (ins != this || MaxManager.ins is not { } max) return;
        var others = max.rewardReceiver;
        max.rewardReceiver = type => type == RewardType.doubleCoins ? ins : others(type);
    }

    protected override void OnEnable() => DailyRewardsManager.OnRewardGranted += onDailyReward ??= DailyRewardsManager_OnRewardGranted;

    protected override void OnDisable() => DailyRewardsManager.OnRewardGranted -= onDailyReward;

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneUnloaded -= onSceneUnloaded;
        Engine.Scenes.SceneUnloaded -= onGiftUnloaded;
        if (ins == this) ins = null;
    }

    public void Show(bool winner, int reward, bool newBossFight, string opponentAvatar)
    {
        int level = PlayerDataManager.Instance!.GetGameLevel();
        int multiplier = winner ? adMultiplierWin : adMultiplierLose;
        rewardNormal = reward;
        rewardExtra = reward * multiplier;
        // Written into the labels' own texts: a reward or level of the length shown before makes no new string.
        Span<char> buffer = stackalloc char[64];
        if (buffer.TryWrite(CultureInfo.InvariantCulture, $"<sprite=1> {reward}", out int written)) textReward.SetText(buffer[..written]);
        else textReward.Text = string.Create(CultureInfo.InvariantCulture, $"<sprite=1> {reward}");
        if (!winner) textState.Text = "You Lose!";
        else if (buffer.TryWrite(CultureInfo.InvariantCulture, $"<size=75%>Level {level}\n<size=100%>Completed!", out written)) textState.SetText(buffer[..written]);
        else textState.Text = string.Create(CultureInfo.InvariantCulture, $"<size=75%>Level {level}\n<size=100%>Completed!");
        textExtra.Text = ClaimText(multiplier);
        if (CrossPromotionManager.Instance is { } promotion)
        {
            promotionKey = promotion.GetGame(out var promo, out var title);
            imagePromo.Sprite = promo;
            textPromo.Text = title;
        }

        // A box left unopened on the last screen comes out again once this screen's bar has filled.
        // An opening that never reached its end (the box hidden halfway) must not hold the new screen's controls.
        if (gift is Gift.Shown or Gift.Opening)
        {
            giftBox.SetActive(false);
            gift = Gift.None;
        }
        float shownGift = progress;
        if (winner) Progress = progress + GiftStep();
        imageGiftBoxProgress.FillAmount = shownGift;
        imageNewMapProgress.FillAmount = newMapUnlockProgress;
        textGiftBoxProgress.Text = Percent(shownGift);
        textNewMapUnlockProgress.Text = Percent(newMapUnlockProgress);
        Tweens.Stop(imageGiftBoxProgress);
        imageGiftBoxProgress.DOFillAmount(progress, GiftFillSeconds).SetEase(Ease.OutCubic).OnComplete(onGiftFilled!);

        uI.SetActive(true);
        card?.SetActive(true);
        UnlockPanel.SetActive(false);
        WinPanel.SetActive(winner);
        LosePanel.SetActive(!winner);
        giftsSideUi.SetActive(false);
        rateSideUi.SetActive(false);

        stage = Stage.Choosing;
        adGranted = false;
        adWaitingForGift = false;
        owed = 0;
        // A win has earned its reward whatever is chosen next; the match flow raises the level in this same frame, so
        // both reach the disk in one write. A loss earns only what its claim pays.
        if (winner) Owe(rewardNormal);
        OnResult?.Invoke(winner, reward, level);
    }

    /// <summary>The cross-promotion tile.</summary>
    public void Promote() => CrossPromotionManager.Instance?.Promote(promotionKey);

    // The few texts these labels can show are made once each, so a screen allocates none of them again.
    // All 101 made with the class (at boot): the bars show a new percent most bouts.
    private static readonly string[] percentTexts = MakePercents();

    private static string[] MakePercents()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, "{0}%", i);
        return texts;
    }
    private static readonly string?[] claimTexts = new string?[16];

    private static string Percent(float value)
    {
        int percent = (int)MathF.Floor(value * 100f);
        if ((uint)percent >= percentTexts.Length) return string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
        return percentTexts[percent];
    }

    private static string ClaimText(int multiplier)
    {
        if ((uint)multiplier >= claimTexts.Length) return string.Format(CultureInfo.InvariantCulture, "CLAIM x{0}", multiplier);
        return claimTexts[multiplier] ??= string.Format(CultureInfo.InvariantCulture, "CLAIM x{0}", multiplier);
    }

    /// <summary>The ad button of both panels; the reward, if granted, arrives as <see cref="OnMaxRewardedAdRewarded"/>.</summary>
    public void GetExtra()
    {
        if (stage != Stage.Choosing || IsGiftBoxBusy) return;
        MaxManager.ins?.ShowRewardedAd(RewardType.doubleCoins);
    }

    public void OnMaxRewardedAdRewarded()
    {
        if (stage != Stage.Choosing) return;
        // The watched ad has earned the multiplied reward, even if a kill comes before it is paid.
        Owe(rewardExtra);
        if (IsGiftBoxBusy)
        {
            // Watched before the gift was tapped: paid once the gift's coin flight is over.
            adWaitingForGift = true;
            return;
        }
        adGranted = true;
        if (GameManager.Instance!.NumberOfLockedMaps <= 0) Reward(rewardExtra);
        else ProgressStep();
    }

    /// <summary>The win panel's continue.</summary>
    public void NextUnlock()
    {
        if (stage != Stage.Choosing || IsGiftBoxBusy) return;
        if (GameManager.Instance!.NumberOfLockedMaps <= 0) Reward(rewardNormal);
        else ProgressStep();
    }

    public void Skip()
    {
        if (stage != Stage.Choosing || IsGiftBoxBusy) return;
        Reward(rewardNormal);
    }

    /// <summary>The unlock panel's continue: pays what the chosen path earned, the multiplied reward after a granted ad.</summary>
    public void ContinueUnlock()
    {
        if (stage != Stage.Unlocking || !unlockContinue.ActiveSelf || IsGiftBoxBusy) return;
        Reward(adGranted ? rewardExtra : rewardNormal);
    }

    public void SkipLose()
    {
        if (stage != Stage.Choosing || IsGiftBoxBusy) return;
        LoseReward();
    }

    private void ProgressStep()
    {
        stage = Stage.Unlocking;
        WinPanel.SetActive(false);
        UnlockPanel.SetActive(true);
        unlockContinue.SetActive(false);
        NewMapUnlockProgress = newMapUnlockProgress + newMapProgressPerWin;
        imageNewMapProgress.DOFillAmount(newMapUnlockProgress, UnlockFillSeconds).SetEase(Ease.OutFlash).OnComplete(onUnlockFilled!);
    }

    private void OnUnlockFilled()
    {
        textNewMapUnlockProgress.Text = Percent(newMapUnlockProgress);
        if (newMapUnlockProgress >= 1f)
        {
            NewMapUnlockProgress = 0f;
            GameManager.Instance!.UnlockNewMap();
        }
        unlockContinue.SetActive(true);
    }

    private void Reward(int reward)
    {
        Await(Consts.Scene_CoinsReward);
        // The choice is made: the coins take the stage, over the screen's shade.
        card?.SetActive(false);
        Owe(reward);
        CoinsRewardScene.PayOwed(Engine, reward);
    }

    /// <summary>Raises what this screen owes to <paramref name="amount"/>; owing the same amount twice records it once.</summary>
    private void Owe(int amount)
    {
        if (amount <= owed) return;
        PlayerDataManager.Instance!.OweCoins(amount - owed);
        owed = amount;
    }

    private void LoseReward()
    {
        Engine.Preferences.Save();
        Await(Consts.Scene_Lose);
        Engine.Scenes.LoadSceneAdditiveAsync(Consts.Scene_Lose);
    }

    private void Await(string sceneName)
    {
        stage = Stage.Paying;
        awaitedScene = sceneName;
        awaitedFrom = Engine.Clock.FrameCount;
    }

    // The awaited scene loads a frame later at the earliest: an unload heard in the frame of the wait began (a handler
    // that pays from inside an unload) is an earlier scene's.
    private long awaitedFrom, giftPaidFrom;

    private void OnSceneUnloaded(Scene scene)
    {
        if (awaitedScene is null || scene.Name != awaitedScene || Engine.Clock.FrameCount == awaitedFrom) return;
        awaitedScene = null;
        stage = Stage.Hidden;
        // Opened once the menu is back, never over this screen or the loading cover.
        if (dailyRewardsManager is { RewardReady: true }) dailyRewardsManager.ShowWhenMenuShown();
        GameManager.Instance!.Setup(false);
        var close = closing is null || closingRun.IsRunning ? new ClosingRoutine(this) : closing;
        closing ??= close;
        close.game = GameManager.Instance;
        closingRun = StartRoutine(close.Restart());
    }

    private ClosingRoutine? closing;
    private RoutineHandle closingRun;

    // The screen stays up while the next bout's cover fades in, and the menu's side controls come back only behind the
    // opaque cover: no frame shows them over the old bout.
    private sealed class ClosingRoutine(LevelFinishManager screen) : KeptRoutine
    {
        public GameManager game = null!;

        public override bool MoveNext()
        {
            if (Stage != 0) return false;
            if (!game.IsCovered) return WaitThen(Wait.Frame, 0);
            screen.giftsSideUi.SetActive(true);
            screen.rateSideUi.SetActive(true);
            screen.uI.SetActive(false);
            return Done();
        }
    }

    private float GiftStep() => randomizeGiftProgress ? giftProgressPerWin * Engine.Random.Range(0.5f, 1.5f) : giftProgressPerWin;

    private void OnGiftFilled()
    {
        if (gift != Gift.None) return;
        textGiftBoxProgress.Text = Percent(progress);
        // Only over a screen still waiting for its choice: once paying, the box waits for the next screen.
        if (progress < 1f || stage != Stage.Choosing) return;
        gift = Gift.Shown;
        giftBox.SetActive(true);
    }

    /// <summary>The gift box's tap control: plays the opening once; the opening's end calls <see cref="GiftBoxOpened"/>.</summary>
    public void OpenGiftBox()
    {
        if (gift != Gift.Shown) return;
        gift = Gift.Opening;
        // Without its animation the box pays at once; otherwise the opening's end pays it.
        if (giftAnimation is not { HasSkeleton: true }) GiftBoxOpened();
        else giftAnimation.tapped();
    }

    /// <summary>Pays the gift of a box being opened: one of <see cref="boxGifts"/> through "Coins Reward"; any other call is ignored.</summary>
    public void GiftBoxOpened()
    {
        // Only a box that is being opened pays, once.
        if (gift != Gift.Opening) return;
        gift = Gift.Paying;
        int index = Engine.Random.Range(0, boxGifts.Length);
        // The bar starts again with this gift; under the box it is out of sight.
        Progress = 0f;
        imageGiftBoxProgress.FillAmount = 0f;
        textGiftBoxProgress.Text = Percent(0f);
        giftPaidFrom = Engine.Clock.FrameCount;
        CoinsRewardScene.Pay(Engine, boxGifts[index]);
    }

    private void OnGiftUnloaded(Scene scene)
    {
        if (gift != Gift.Paying || scene.Name != Consts.Scene_CoinsReward || Engine.Clock.FrameCount == giftPaidFrom) return;
        giftBox.SetActive(false);
        gift = Gift.None;
        if (!adWaitingForGift) return;
        adWaitingForGift = false;
        OnMaxRewardedAdRewarded();
    }

    // No unload handler on this path: the daily panel is opened after a bout's screen has already closed.
    private void DailyRewardsManager_OnRewardGranted(int reward) => CoinsRewardScene.Pay(Engine, reward);
}
