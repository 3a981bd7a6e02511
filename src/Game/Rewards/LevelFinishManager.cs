using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using DailyRewards.Vantorel;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The end-of-bout screen. For now it is a short result banner that pays the reward and starts the next bout itself;
/// the full screen (multiplied rewards, coin flight scene, new-arena progress, daily rewards) replaces
/// <see cref="HandOver"/>, the one seam between the bout and the rewards.
/// </summary>
public sealed class LevelFinishManager : Component
{
    public static LevelFinishManager? ins { get; private set; }

    /// <summary>The banner; hidden between bouts.</summary>
    public GameObject uI = null!;
    public CanvasGroup canvasGroup = null!;
    public Label textTitle = null!;
    public Label textReward = null!;

    /// <summary>Opened after the payout when a daily reward is waiting; may be absent.</summary>
    public DailyRewardsManager? dailyRewardsManager;

    /// <summary>Seconds the banner stays before the next bout starts.</summary>
    public float bannerSeconds = 2f;

    /// <summary>Raised when a result arrives: won, reward, game level of the bout.</summary>
    public static event Action<bool, int, int>? OnResult;

    protected override void Awake()
    {
        ins ??= this;
        uI.SetActive(false);
    }

    protected override void OnEnable() => DailyRewardsManager.OnRewardGranted += onDailyReward ??= OnDailyReward;

    protected override void OnDisable() => DailyRewardsManager.OnRewardGranted -= onDailyReward;

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    private Action<int>? onDailyReward;

    // Part of the seam: a claimed daily reward is paid at once, where the full screen will run the coin flight.
    private static void OnDailyReward(int reward) => PlayerDataManager.Instance!.AddCoins(reward);

    public void Show(bool winner, int reward, bool newBossFight, string opponentAvatar)
    {
        int level = PlayerDataManager.Instance!.GetGameLevel();
        textTitle.Text = winner ? "VICTORY!" : "DEFEAT";
        textReward.Text = "+" + reward + " <sprite=0>";
        uI.SetActive(true);
        canvasGroup.Alpha = 0f;
        canvasGroup.DOFade(1f, 0.3f);
        uI.Transform.LocalScale = new System.Numerics.Vector3(0.6f);
        uI.Transform.DOScale(1f, 0.45f).SetEase(Ease.OutBack);
        StartRoutine(HandOver(reward));
        OnResult?.Invoke(winner, reward, level);
    }

    // The seam: pays at once and starts the next bout, where the full screen will run the coin flight first.
    private IEnumerator<Wait> HandOver(int reward)
    {
        PlayerDataManager.Instance!.AddCoins(reward);
        yield return Wait.Seconds(bannerSeconds);
        canvasGroup.DOFade(0f, 0.25f);
        yield return Wait.Seconds(0.25f);
        uI.SetActive(false);
        GameManager.Instance!.Setup(false);
        if (dailyRewardsManager is { RewardReady: true }) dailyRewardsManager.Show();
    }
}
