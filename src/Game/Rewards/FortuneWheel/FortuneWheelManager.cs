using System.Globalization;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using MinigamesDemo;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The fortune wheel's screen: opens when its stored progress is full, offers one spin, shows the won amount and pays
/// it in ten visible steps. Every finished bout advances the progress by <see cref="progressPerBout"/>. The double
/// button plays a rewarded ad and pays twice the amount once the ad pays; an ad that fails or is closed early pays the
/// plain amount. What is owed is stored from the moment it is shown until the last coin is added, so a game killed
/// mid-way pays the rest at its next start; a wheel opened but not spun is offered again.
/// </summary>
public sealed class FortuneWheelManager : Component, IRewardedAdReceiver
{
    /// <summary>Coins still owed by the wheel; -1 while it is open and not yet won.</summary>
    public const string PLayerPrefs_FortuneWheelUnpaid = "PLAYERPREFS_FORTUNEWHEELUNPAID";
    private const int Opened = -1;
    private const int PayoutSteps = 10;

    public GameObject uI = null!;
    public Button buttonSpin = null!;
    public FortuneWheel fortuneWheel = null!;
    public Image imageRewardBackground = null!;
    public RectTransform transCoin = null!;
    public GameObject rewardRays = null!, rewardSparkles = null!, rewardCoinsBurst = null!;
    public Label textReward = null!;
    public Button buttonDouble = null!;
    public Button buttonLose = null!;
    public string PlayerPrefsKey = "PLAYERPREFS_FORTUNEWHEELPROGRESS";
    public float progress;
    public int reward;

    /// <summary>Progress a finished bout adds: five bouts fill the wheel.</summary>
    public float progressPerBout = 0.2f;

    /// <summary>Raised once per spin when its last coin has been added, with the total paid.</summary>
    public static event Action<int>? OnPrizePaid;

    public static FortuneWheelManager? ins { get; private set; }

    private enum Stage { Hidden, Offered, Spinning, Shown, WatchingAd, Paying }

    private Stage stage;
    private Action<bool, int, int>? onResult;
    private Action<string>? onAdHidden;
    private Action<string, AdErrorCode>? onAdFailed;
    private string? adUnit;
    private readonly Dictionary<int, string> amountTexts = new();

    public float Progress
    {
        get => progress;
        set
        {
            progress = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Engine.Preferences.SetFloat(PlayerPrefsKey, progress);
        }
    }

    /// <summary>True from <see cref="Show"/> until the payout has finished.</summary>
    public bool IsOpen => stage != Stage.Hidden;

    public bool IsReady => progress >= 1f;

    /// <summary>The double and take buttons can be pressed.</summary>
    public bool IsOffering => stage == Stage.Shown && buttonLose.Interactable;

    protected override void Awake()
    {
        ins ??= this;
        onResult = (_, _, _) => OnBoutFinished();
    }

    protected override void OnEnable() => LevelFinishManager.OnResult += onResult;

    protected override void OnDisable() => LevelFinishManager.OnResult -= onResult;

    protected override void OnDestroy()
    {
        StopWatchingAd();
        if (ins == this) ins = null;
    }

    protected override void Start()
    {
        uI.SetActive(false);
        buttonSpin.Interactable = false;
        buttonSpin.GetComponent<RectTransform>()!.Scale = Vector2.Zero;
        ReadProgress();
        PayUnpaidRest();
        if (MaxManager.ins is { } max)
        {
            var others = max.rewardReceiver;
            max.rewardReceiver = type => type == RewardType.fortuneWheelDouble ? ins : others(type);
        }
    }

    private void ReadProgress()
    {
        float stored = Engine.Preferences.GetFloat(PlayerPrefsKey, float.NaN);
        if (float.IsNaN(stored))
        {
            if (Engine.Preferences.HasKey(PlayerPrefsKey)) Engine.Log.Warning("fortune wheel: the stored progress is not a number; starting from 0");
            stored = 0f;
        }
        else if (stored is < 0f or > 1f)
            Engine.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"fortune wheel: the stored progress {stored} is outside 0..1; clamped"));
        Progress = stored;
    }

    private void PayUnpaidRest()
    {
        int owed = Engine.Preferences.GetInt(PLayerPrefs_FortuneWheelUnpaid, 0);
        if (owed == Opened)
        {
            Engine.Log.Info("fortune wheel: the last wheel was opened but not won; it is offered again");
            Progress = 1f;
        }
        else if (owed > 0)
        {
            PlayerDataManager.Instance?.AddCoins(owed);
            Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"fortune wheel: paid the unpaid rest of {owed} coins"));
        }
        else if (owed == 0) return;
        Engine.Preferences.SetInt(PLayerPrefs_FortuneWheelUnpaid, 0);
        Engine.Preferences.Save();
    }

    /// <summary>A finished bout: the progress grows by <see cref="progressPerBout"/>.</summary>
    public void OnBoutFinished()
    {
        float next = progress + progressPerBout;
        // Five steps of 0.2 add up to a hair either side of 1.
        Progress = next > 1f - 1e-4f ? 1f : next;
    }

    public void Show()
    {
        if (progress < 1f || stage != Stage.Hidden) return;
        Progress = 0f;
        Engine.Preferences.SetInt(PLayerPrefs_FortuneWheelUnpaid, Opened);
        Engine.Preferences.Save();
        stage = Stage.Offered;
        imageRewardBackground.Color = imageRewardBackground.Color.WithAlpha(0f);
        transCoin.Scale = Vector2.Zero;
        rewardRays.SetActive(false);
        rewardSparkles.SetActive(false);
        rewardCoinsBurst.SetActive(false);
        textReward.RectTransform.Scale = Vector2.Zero;
        Hidden(buttonDouble);
        Hidden(buttonLose);
        uI.SetActive(true);
        var spin = buttonSpin.GetComponent<RectTransform>()!;
        spin.DOScale(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(() => buttonSpin.Interactable = stage == Stage.Offered);
    }

    private static void Hidden(Button button)
    {
        button.Interactable = false;
        button.GetComponent<RectTransform>()!.Scale = Vector2.Zero;
    }

    public void Spin()
    {
        if (stage != Stage.Offered) return;
        stage = Stage.Spinning;
        buttonSpin.Interactable = false;
        buttonSpin.GetComponent<RectTransform>()!.DOScale(0f, 0.5f).SetEase(Ease.InBack);
        fortuneWheel.Spin();
    }

    public void Reward(int coins)
    {
        if (stage != Stage.Spinning) return;
        stage = Stage.Shown;
        reward = coins;
        // Shown means owed: from here a killed game pays at least the plain amount.
        Engine.Preferences.SetInt(PLayerPrefs_FortuneWheelUnpaid, coins);
        Engine.Preferences.Save();
        textReward.Text = Plus(coins);
        imageRewardBackground.DOFade(0.75f, 0.25f).SetEase(Ease.Flash);
        rewardRays.SetActive(true);
        rewardSparkles.SetActive(true);
        transCoin.DOScale(1f, 0.5f).SetEase(Ease.OutBack).SetDelay(0.25f);
        textReward.RectTransform.DOScale(1f, 0.5f).SetEase(Ease.OutBack).SetDelay(0.5f);
        GrowIn(buttonDouble, 1f);
        GrowIn(buttonLose, 2.5f);
    }

    private void GrowIn(Button button, float delaySeconds) =>
        button.GetComponent<RectTransform>()!.DOScale(1f, 0.5f).SetEase(Ease.OutBack).SetDelay(delaySeconds)
            .OnComplete(() => button.Interactable = stage == Stage.Shown);

    public void LoseIt()
    {
        if (stage is not (Stage.Shown or Stage.WatchingAd)) return;
        StartPayout(reward);
    }

    /// <summary>Offers the ad that doubles the amount; without a ready ad the plain amount is paid.</summary>
    public void DoubleReward()
    {
        if (stage != Stage.Shown) return;
        var max = MaxManager.ins;
        var ads = Ads.Current;
        if (max is null || !ads.IsReady(max.Android_rewarded))
        {
            Engine.Log.Info("fortune wheel: no rewarded ad is ready; the plain amount is paid");
            StartPayout(reward);
            return;
        }
        stage = Stage.WatchingAd;
        buttonDouble.Interactable = false;
        buttonLose.Interactable = false;
        adUnit = max.Android_rewarded;
        ads.OnHidden += onAdHidden ??= OnAdHidden;
        ads.OnDisplayFailed += onAdFailed ??= (unit, _) => OnAdHidden(unit);
        max.ShowRewardedAd(RewardType.fortuneWheelDouble);
    }

    /// <summary>The double payout: the ad asked for by the double button has paid.</summary>
    public void OnMaxRewardedAdRewarded()
    {
        if (stage != Stage.WatchingAd) return;
        StartPayout(2 * reward);
    }

    private void OnAdHidden(string unit)
    {
        if (unit != adUnit) return;
        StopWatchingAd();
        if (stage != Stage.WatchingAd) return;
        Engine.Log.Info("fortune wheel: the ad closed without its reward; the plain amount is paid");
        StartPayout(reward);
    }

    private void StopWatchingAd()
    {
        if (adUnit is null || Engine.CurrentOrNull is null) return;
        var ads = Ads.Current;
        ads.OnHidden -= onAdHidden;
        ads.OnDisplayFailed -= onAdFailed;
        adUnit = null;
    }

    private void StartPayout(int coins)
    {
        if (stage is not (Stage.Shown or Stage.WatchingAd)) return;
        stage = Stage.Paying;
        if (coins != reward) StopWatchingAd();
        foreach (var button in (ReadOnlySpan<Button>)[buttonDouble, buttonLose])
        {
            button.Interactable = false;
            button.GetComponent<RectTransform>()!.DOScale(0f, 0.5f).SetEase(Ease.InBack);
        }
        Engine.Preferences.SetInt(PLayerPrefs_FortuneWheelUnpaid, coins);
        Engine.Preferences.Save();
        StartRoutine(Rewarding(coins));
    }

    private IEnumerator<Wait> Rewarding(int coins)
    {
        int total = coins, c = coins;
        int step = c / PayoutSteps;
        textReward.Text = Amount(c);
        rewardCoinsBurst.SetActive(true);
        var data = PlayerDataManager.Instance!;
        for (int i = 0; i < PayoutSteps; i++)
        {
            textReward.RectTransform.DOPunchScale(new Vector2(0.75f), 0.25f, 10, 1f);
            yield return Wait.Seconds(0.25f);
            c -= step;
            textReward.Text = Amount(c);
            // The coins and what is still owed change in the same frame, so one save holds both.
            data.AddCoins(step);
            Engine.Preferences.SetInt(PLayerPrefs_FortuneWheelUnpaid, c);
        }
        if (c > 0) data.AddCoins(c);
        textReward.Text = "";
        Engine.Preferences.SetInt(PLayerPrefs_FortuneWheelUnpaid, 0);
        Engine.Preferences.Save();
        OnPrizePaid?.Invoke(total);
        yield return Wait.Seconds(0.5f);
        Hide();
    }

    public void Hide()
    {
        uI.SetActive(false);
        stage = Stage.Hidden;
    }

    private string Plus(int coins) => "+" + Amount(coins);

    private string Amount(int coins)
    {
        if (!amountTexts.TryGetValue(coins, out var text)) amountTexts[coins] = text = coins.ToString(CultureInfo.InvariantCulture);
        return text;
    }
}
