using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Rendering;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The match controller: prepares each bout, turns every pull into a loss of the other side's health, ends the bout
/// exactly once and hands the result on. One per process; a second one destroys its own object. The camera routines
/// live in GameManager.Camera.cs, the avatar and arena tables in GameManager.Roster.cs.
/// </summary>
public sealed partial class GameManager : Component
{
    private const string RateUsCountKey = "RateUsCount";
    // The prompt stays away until the counter has passed this many; it stops counting there.
    private const int RateUsQuietCount = 5;
    // A pull takes a tenth of the region's ratio times the puller's power off the other side.
    private const float PullDivisor = 10f;

    public static GameManager? Instance { get; private set; }

    public GameObject uiMenu = null!;
    public GameObject uiPlayersBar = null!;
    public GameObject uiSideBars = null!;
    public GameObject uiRateBar = null!;
    public PowerMeter3D powerMeter3D = null!;
    public LevelFinishManager levelFinishManager = null!;
    public UpgradesManager upgradesManager = null!;
    public SettingsManager settingsManager = null!;

    /// <summary>Shows the rate link when it cannot be opened; may be absent.</summary>
    public LinkPanel? linkPanel;
    public PlayerController mainPlayer = null!;
    public PlayerController botPlayer = null!;
    public RopeController ropeController = null!;
    public CrowdManager crowdManager = null!;
    public BossFightProgressManager bossFightProgressManager = null!;
    public Transform transPlayers = null!;
    public GameObject winEffectOpponent = null!;
    public GameObject winEffectPlayer = null!;

    public int coinsPerWin = 50;
    public int coinsPerLose = 25;

    /// <summary>Seconds of every camera flight.</summary>
    public float posDuration = 2.5f;

    public Transform transCamera = null!;
    public Transform transStartPosition = null!;
    public Transform transStartPosition_FloatingIsland = null!;
    public Transform transGameplayPos = null!;
    public Transform transCloseUpLocalPos = null!;
    public Transform transCloseUpOpponentPos = null!;
    public CanvasGroup canvasGroupLoading = null!;

    /// <summary>Points per level: turns power, health and game levels into power and health points.</summary>
    public int levelMultiplier = 25;

    public AudioSource audioSourceLose = null!;
    public List<AudioClip> audioClipLose = new();
    public List<AudioSource> audioSourceWin = new();
    public List<AudioSource> audioSourceDance = new();

    /// <summary>Objects shown only while a bout is played.</summary>
    public List<GameObject> gameplayObjects = new();

    /// <summary>Strength and haptic intensity per region; must hold Red, Yellow and Green.</summary>
    public Dictionary<PowerMeterRegion, RegionSpecs> regionToSpecsMap = new();

    /// <summary>True while a bout is played, from the end of the gameplay camera move to <see cref="EndGameplay"/>.</summary>
    public bool active;

    /// <summary>Reported to the end-of-bout screen; nothing sets it, so every bout reports false.</summary>
    public bool newBossFight;

    /// <summary>Raised when a bout ends, with the player's result; the bout is over for every listener.</summary>
    public static event Action<bool>? OnBoutEnded;

    /// <summary>
    /// The two-player match while it holds the sides; null in the single-player game. A bout of it pays nothing,
    /// counts for nothing and is not announced through <see cref="OnBoutEnded"/>; its result goes to the match.
    /// </summary>
    public TwoPlayerMatch? twoPlayerMatch;

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else if (Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        // A duplicate goes at the end of its first frame and must not start a bout of its own before then.
        if (Instance != this) return;
        CheckRateUsCounter();
        UnlockAvatars();
        canvasGroupLoading.Alpha = 1f;
        RehearseFinish();
        StartOpening(true);
        StartRoutine(FakePulling());
    }

    protected override void Update()
    {
        if (!active) return;
        // The player's side first: when both reach zero together, the bout is lost.
        if (!mainPlayer.IsAlive()) EndGameplay(false);
        else if (!botPlayer.IsAlive()) EndGameplay(true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>True while the loading cover hides the whole screen.</summary>
    public bool IsCovered => canvasGroupLoading.Alpha >= 1f;

    /// <summary>From the last pull of a one-player bout until its end-of-bout screen shows: the close-up, with nothing to press.</summary>
    public bool IsClosingBout { get; private set; }

    /// <summary>Starts the next bout's opening; the end-of-bout screen calls it with false.</summary>
    public void Setup(bool first) => StartOpening(first);

    /// <summary>The menu's play control.</summary>
    public void StartGameplay()
    {
        uiMenu.SetActive(false);
        upgradesManager.Show(false);
        uiSideBars.SetActive(false);
        StartFlightToPlay();
    }

    /// <summary>One pull of <paramref name="player"/> on the other side.</summary>
    public void PlayerPulling(PlayerController player, float power, PowerMeterRegion region)
    {
        float ratio = regionToSpecsMap[region].powerChangeRatio;
        PlayerController target;
        if (player == mainPlayer)
        {
            TapPowerMeter.Instance?.UpdatePowerBar();
            target = botPlayer;
        }
        else
        {
            target = mainPlayer;
        }
        target.Pulled(ratio * power / PullDivisor);
    }

    public void EndGameplay(bool winner)
    {
        Haptics.Current.PlayPreset(winner ? HapticPreset.Success : HapticPreset.Failure);
        active = false;
        powerMeter3D.Activate(false);
        mainPlayer.Activate(false);
        botPlayer.Activate(false);
        botPlayer.PlayEmoji(!winner);
        mainPlayer.SetState(winner);
        botPlayer.SetState(!winner);
        crowdManager.SetWinState(winner);
        ropeController.Drop();
        settingsManager.Show(false);
        StartFinish(winner);
        if (twoPlayerMatch is { } match)
        {
            match.BoutEnded(winner);
            return;
        }
        IsClosingBout = true;
        CheckRateUsCounter();
        TapPowerMeter.Instance?.SetupPowerBar(false, 0, PowerMeterRegion.DeadlyRed);
        OnBoutEnded?.Invoke(winner);
    }

    /// <summary>Bound to a scene event in the original layout; nothing in the game calls it.</summary>
    public void ActivateBot() => botPlayer.Activate(true);

    /// <summary>The rate-us prompt's button: the store page in the browser, or the link to copy where none opens.</summary>
    public void Rate()
    {
        if (linkPanel is not null) linkPanel.Open(Consts.URL_Game_Android);
        else Engine.Application.OpenUrl(Consts.URL_Game_Android);
    }

    /// <summary>Runs while the cover is opaque: new figures, opponent, arena, sides, rope, crowd and meter.</summary>
    private void PrepareBout()
    {
        var data = PlayerDataManager.Instance!;
        int level = data.GetGameLevel();
        string avatar = data.GetAvatar();

        newBossFight = false;
        IsClosingBout = false;
        winEffectPlayer.SetActive(false);
        winEffectOpponent.SetActive(false);
        for (int i = 0; i < gameplayObjects.Count; i++) gameplayObjects[i].SetActive(false);

        DestroyFigures(mainPlayer);
        DestroyFigures(botPlayer);
        DestroyHiddenFigures(transPlayer);
        DestroyHiddenFigures(transOpponent);
        RefreshEnvironments();
        for (int i = 0; i < audioSourceDance.Count; i++) audioSourceDance[i].Stop();

        mainPlayer.Animator = GenerateAvatar(avatar, transPlayer, true);
        PickOpponentAvatar(avatar);
        ChooseEnvironment();
        ShowEnvironment();

        mainPlayer.Setup(level);
        botPlayer.Setup(level);
        ropeController.Setup(mainPlayer.Animator, botPlayer.Animator);
        crowdManager.Setup();
        powerMeter3D.Setup(level);
    }

    /// <summary>The last step of the closing routine: reward, end-of-bout screen, boss strip, level.</summary>
    private void HandOverResult(bool winner)
    {
        var data = PlayerDataManager.Instance!;
        int level = data.GetGameLevel();
        int per = winner ? coinsPerWin : coinsPerLose;
        int reward = Engine.Random.Range(level * per, level * per + per);
        IsClosingBout = false;
        levelFinishManager.Show(winner, reward, newBossFight, opponentAvatar);
        bossFightProgressManager.SetWinState(winner);
        if (winner) data.IncreaseGameLevel(1);
        uiSideBars.SetActive(true);
    }

    private void CheckRateUsCounter()
    {
        int count = Engine.Preferences.GetInt(RateUsCountKey, 0);
        if (count <= RateUsQuietCount)
        {
            Engine.Preferences.SetInt(RateUsCountKey, count + 1);
            uiRateBar.SetActive(false);
        }
        else
        {
            uiRateBar.SetActive(true);
        }
    }

    private static void DestroyFigures(PlayerController side)
    {
        var figures = side.Animator;
        for (int i = figures.Length - 1; i >= 0; i--)
            if (figures[i] is not null) GameObject.Destroy(figures[i].GameObject);
        side.Animator = Array.Empty<FigureAnimator>();
    }

    // Sets replaced by an avatar selection are only hidden, as the rope still holds them; they go with the next bout.
    private static void DestroyHiddenFigures(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            if (!child.ActiveSelf) GameObject.Destroy(child);
        }
    }

    /// <summary>Strength of one region: the pull factor and the haptic pulse of a tap in it.</summary>
    public sealed class RegionSpecs
    {
        public float powerChangeRatio;
        public float intensityHaptic = 0.5f;
    }
}
