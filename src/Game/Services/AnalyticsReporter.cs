using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.Sdk.Analytics;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Reports what a player does to the analytics SDK: each bout as a progression ("Level 3": Start when play begins,
/// Complete on a win, Fail on a loss) and as "Bout:Won:Level3" / "Bout:Lost:Level3" with its length in seconds of game
/// time; coins spent ("Purchase:Coins", the amount), upgrades bought ("Purchase:Power" / "Purchase:Health", the new
/// level), rewarded ads that paid ("Ad:Rewarded:doubleCoins" / "Ad:Rewarded:addCoins") and coin rewards paid by the
/// coin flight ("Reward:Paid", the coins). Listens only while enabled; reports nothing on frames where nothing changes.
/// </summary>
public sealed class AnalyticsReporter : Component
{
    private IAnalytics analytics = null!;
    private IAdNetwork? network;
    private bool wasActive;
    private int boutLevel;
    private double boutStart;
    private int coins = -1;
    private int rewardStartCoins = -1;

    protected override void OnEnable()
    {
        analytics = Analytics.For(Engine);
        GameManager.OnBoutEnded += BoutEnded;
        PlayerDataManager.OnCoinsUpdate += CoinsChanged;
        PlayerDataManager.OnPowerLevelUpdate += PowerBought;
        PlayerDataManager.OnHealthLevelUpdate += HealthBought;
        Engine.Scenes.SceneLoaded += SceneLoaded;
        Engine.Scenes.SceneUnloaded += SceneUnloaded;
        ListenToAds();
    }

    protected override void OnDisable()
    {
        GameManager.OnBoutEnded -= BoutEnded;
        PlayerDataManager.OnCoinsUpdate -= CoinsChanged;
        PlayerDataManager.OnPowerLevelUpdate -= PowerBought;
        PlayerDataManager.OnHealthLevelUpdate -= HealthBought;
        Engine.Scenes.SceneLoaded -= SceneLoaded;
        Engine.Scenes.SceneUnloaded -= SceneUnloaded;
        if (network is not null) network.OnReceivedReward -= AdRewarded;
        network = null;
    }

    protected override void Start() => coins = PlayerDataManager.Instance?.GetCoins() ?? -1;

    // The ad network is made by the ad manager's first frame, which may come after this one's.
    private void ListenToAds()
    {
        if (network is not null || Engine.FindService<IAdNetwork>() is not { } ads) return;
        network = ads;
        network.OnReceivedReward += AdRewarded;
    }

    protected override void Update()
    {
        ListenToAds();
        // The next bout's texts are made while the loading cover hides its building, not in its first and last frames.
        if (GameManager.Instance is { IsCovered: true } && PlayerDataManager.Instance is { } data) Prepare(data.GetGameLevel());
        // A two-player bout is no level of the player's progression.
        bool active = GameManager.Instance is { active: true, twoPlayerMatch: null };
        if (active == wasActive) return;
        wasActive = active;
        if (!active) return;
        boutLevel = PlayerDataManager.Instance?.GetGameLevel() ?? 1;
        boutStart = Engine.Clock.GameTime;
        analytics.AddProgressionEvent(ProgressionStatus.Start, LevelName(boutLevel));
    }

    // A bout reports its level three times; each text is made once per level and kept.
    private static readonly string?[] levelNames = new string?[1024];
    private static readonly string?[] wonNames = new string?[1024];
    private static readonly string?[] lostNames = new string?[1024];

    /// <summary>The one progression string of a bout.</summary>
    public static string LevelName(int level) => Cached(levelNames, "Level ", level);

    /// <summary>Makes the texts a bout of <paramref name="level"/> reports, ahead of it.</summary>
    public static void Prepare(int level)
    {
        if ((uint)level >= levelNames.Length) return;
        LevelName(level);
        Cached(wonNames, "Bout:Won:Level", level);
        Cached(lostNames, "Bout:Lost:Level", level);
    }

    private static string Cached(string?[] texts, string prefix, int level)
    {
        if ((uint)level >= texts.Length) return prefix + level.ToString(CultureInfo.InvariantCulture);
        return texts[level] ??= prefix + level.ToString(CultureInfo.InvariantCulture);
    }

    private void BoutEnded(bool won)
    {
        // The end is heard before the per-frame check sees the bout stop; the level is still the bout's.
        if (!wasActive) boutLevel = PlayerDataManager.Instance?.GetGameLevel() ?? 1;
        wasActive = false;
        analytics.AddProgressionEvent(won ? ProgressionStatus.Complete : ProgressionStatus.Fail, LevelName(boutLevel));
        string bout = won ? Cached(wonNames, "Bout:Won:Level", boutLevel) : Cached(lostNames, "Bout:Lost:Level", boutLevel);
        analytics.AddDesignEvent(bout, Math.Round(Engine.Clock.GameTime - boutStart, 2));
    }

    private void CoinsChanged(int now)
    {
        if (coins >= 0 && now < coins) analytics.AddDesignEvent("Purchase:Coins", coins - now);
        coins = now;
    }

    private void PowerBought(int level) => analytics.AddDesignEvent("Purchase:Power", level);

    private void HealthBought(int level) => analytics.AddDesignEvent("Purchase:Health", level);

    private void SceneLoaded(Scene scene)
    {
        if (scene.Name == Consts.Scene_CoinsReward) rewardStartCoins = PlayerDataManager.Instance?.GetCoins() ?? -1;
    }

    private void SceneUnloaded(Scene scene)
    {
        if (scene.Name != Consts.Scene_CoinsReward || rewardStartCoins < 0 || PlayerDataManager.Instance is not { } data) return;
        analytics.AddDesignEvent("Reward:Paid", data.GetCoins() - rewardStartCoins);
        rewardStartCoins = -1;
    }

    private void AdRewarded(string unitId, AdReward reward)
    {
        if (MaxManager.ins is not { } max || unitId != max.Android_rewarded) return;
        analytics.AddDesignEvent("Ad:Rewarded:" + max.rewardType);
    }
}
