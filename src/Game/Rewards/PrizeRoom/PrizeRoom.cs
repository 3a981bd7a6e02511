using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.UI;
using MinigamesDemo;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The prize room reached from the menu: the wheel tab and the machine tab. A play of the machine costs a ticket, one
/// earned every <see cref="boutsPerTicket"/> finished bouts (at most <see cref="maxTickets"/> held). Closing the reward
/// window pays the drawn coins through "Coins Reward" or gives the drawn avatar. From the ticket's charge until the
/// prize is handed over the play is stored, so a killed game gives the ticket back or pays the prize at its next start.
/// </summary>
public sealed class PrizeRoom : Component
{
    public const string PLayerPrefs_PrizeTickets = "PLAYERPREFS_PRIZETICKETS";
    public const string PLayerPrefs_PrizeBouts = "PLAYERPREFS_PRIZEBOUTS";
    public const string PLayerPrefs_PrizePending = "PLAYERPREFS_PRIZEPENDING";
    private const string PendingTicket = "ticket";
    private const string PendingCoins = "coins:";
    private const string PendingAvatar = "avatar:";

    /// <summary>What one option of the machine gives: coins, or an avatar the player does not own yet.</summary>
    public sealed class Prize
    {
        public int coins;
        public bool avatar;
        public Label? caption;
    }

    public GameObject uI = null!;
    public SlotMachine slotMachine = null!;
    public RewardWindow rewardWindow = null!;
    public FortuneWheelManager wheel = null!;
    public List<Prize> prizes = new();
    public Label textPlays = null!;
    public Label textWheel = null!;
    public Button buttonOpenWheel = null!;
    public Image imageWheelProgress = null!;
    public GameObject wheelTab = null!, machineTab = null!;

    /// <summary>The tab buttons: held while a draw runs, as leaving the machine's tab would cut the draw short.</summary>
    public List<Button> tabButtons = new();
    public int boutsPerTicket = 3;
    public int maxTickets = 5;

    /// <summary>Coins an avatar prize pays when every avatar is owned already.</summary>
    public int avatarFallbackCoins = 300;

    /// <summary>Raised when a machine prize has been handed over: its coins once their flight has landed, or 0 with the avatar's key.</summary>
    public static event Action<int, string?>? OnPrizePaid;

    public static PrizeRoom? ins { get; private set; }

    private Action<bool, int, int>? onResult;
    private Action<Scene>? onFlightUnloaded;
    private int flightCoins;
    private int shownTickets = -1, shownBouts = -1;
    private float shownProgress = -1f;

    public int Tickets => Math.Clamp(Engine.Preferences.GetInt(PLayerPrefs_PrizeTickets, 0), 0, maxTickets);

    public bool IsOpen => uI.ActiveSelf;

    /// <summary>A draw runs or its window is up, or its coins are still flying.</summary>
    public bool IsBusy => slotMachine.IsDrawing || rewardWindow.IsOpen || flightCoins > 0;

    protected override void Awake()
    {
        ins ??= this;
        onResult = (_, _, _) => OnBoutFinished();
        onFlightUnloaded = OnSceneUnloaded;
    }

    protected override void OnEnable() => LevelFinishManager.OnResult += onResult;

    protected override void OnDisable() => LevelFinishManager.OnResult -= onResult;

    protected override void OnDestroy()
    {
        if (flightCoins > 0) Engine.Scenes.SceneUnloaded -= onFlightUnloaded;
        if (ins == this) ins = null;
    }

    protected override void Start()
    {
        uI.SetActive(false);
        int stored = Engine.Preferences.GetInt(PLayerPrefs_PrizeTickets, 0);
        if (stored != Tickets)
        {
            Engine.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"prize machine: {stored} stored tickets is outside 0..{maxTickets}; clamped"));
            Engine.Preferences.SetInt(PLayerPrefs_PrizeTickets, Tickets);
        }
        SettlePending();
        slotMachine.onRewardDroppedOff.AddListener(OnDropped);
    }

    /// <summary>A play the last run did not finish: its ticket back, or its prize.</summary>
    private void SettlePending()
    {
        string pending = Engine.Preferences.GetString(PLayerPrefs_PrizePending, "") ?? "";
        if (pending.Length == 0) return;
        if (pending == PendingTicket)
        {
            Engine.Preferences.SetInt(PLayerPrefs_PrizeTickets, Math.Min(maxTickets, Tickets + 1));
            Engine.Log.Info("prize machine: a play stopped before its prize was drawn; its ticket is given back");
        }
        else if (pending.StartsWith(PendingCoins, StringComparison.Ordinal)
            && int.TryParse(pending.AsSpan(PendingCoins.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int coins))
        {
            PlayerDataManager.Instance?.AddCoins(coins);
            Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"prize machine: paid the unpaid prize of {coins} coins"));
        }
        else if (pending.StartsWith(PendingAvatar, StringComparison.Ordinal))
        {
            string key = pending[PendingAvatar.Length..];
            if (GiveAvatar(key)) Engine.Log.Info("prize machine: gave the unpaid avatar prize " + key);
            else Engine.Log.Warning("prize machine: the stored avatar prize '" + key + "' is not an avatar; nothing given");
        }
        else Engine.Log.Warning("prize machine: the stored play '" + pending + "' makes no sense; dropped");
        Engine.Preferences.SetString(PLayerPrefs_PrizePending, "");
        Engine.Preferences.Save();
    }

    /// <summary>A finished bout counts toward the next ticket.</summary>
    public void OnBoutFinished()
    {
        int bouts = Math.Max(0, Engine.Preferences.GetInt(PLayerPrefs_PrizeBouts, 0)) + 1;
        if (bouts >= boutsPerTicket)
        {
            bouts = 0;
            Engine.Preferences.SetInt(PLayerPrefs_PrizeTickets, Math.Min(maxTickets, Tickets + 1));
        }
        Engine.Preferences.SetInt(PLayerPrefs_PrizeBouts, bouts);
    }

    /// <summary>Opens the room; a ready wheel opens straight over it.</summary>
    public void Open()
    {
        if (IsOpen) return;
        uI.SetActive(true);
        RefreshPrizeCaptions();
        ShowTab(wheel.IsReady || Tickets == 0);
        wheel.Show();
    }

    public void ShowTab(bool wheelSide)
    {
        wheelTab.SetActive(wheelSide);
        machineTab.SetActive(!wheelSide);
    }

    /// <summary>The back control: leaves only when nothing is being drawn or paid.</summary>
    public void Close()
    {
        if (IsBusy || wheel.IsOpen) return;
        uI.SetActive(false);
    }

    /// <summary>The wheel tab's control.</summary>
    public void OpenWheel() => wheel.Show();

    /// <summary>The machine's control: spends a ticket and starts a draw.</summary>
    public void Play()
    {
        if (IsBusy || !machineTab.ActiveInHierarchy || wheel.IsOpen) return;
        int tickets = Tickets;
        if (tickets <= 0) return;
        Engine.Preferences.SetInt(PLayerPrefs_PrizeTickets, tickets - 1);
        Engine.Preferences.SetString(PLayerPrefs_PrizePending, PendingTicket);
        Engine.Preferences.Save();
        slotMachine.Engage();
    }

    private void OnDropped()
    {
        var prize = DrawnPrize();
        string pending;
        if (prize.avatar && NextAvatar() is { } key) pending = PendingAvatar + key;
        else pending = PendingCoins + (prize.avatar ? avatarFallbackCoins : prize.coins).ToString(CultureInfo.InvariantCulture);
        Engine.Preferences.SetString(PLayerPrefs_PrizePending, pending);
        Engine.Preferences.Save();
    }

    private Prize DrawnPrize() => prizes[slotMachine.options.IndexOf(slotMachine.Drawn!)];

    /// <summary>The window's control: closes it and hands the prize over, once.</summary>
    public void Collect()
    {
        if (!rewardWindow.IsOpen) return;
        rewardWindow.Hide();
        string pending = Engine.Preferences.GetString(PLayerPrefs_PrizePending, "") ?? "";
        Engine.Preferences.SetString(PLayerPrefs_PrizePending, "");
        if (pending.StartsWith(PendingAvatar, StringComparison.Ordinal))
        {
            string key = pending[PendingAvatar.Length..];
            GiveAvatar(key);
            Engine.Preferences.Save();
            OnPrizePaid?.Invoke(0, key);
        }
        else if (pending.StartsWith(PendingCoins, StringComparison.Ordinal)
            && int.TryParse(pending.AsSpan(PendingCoins.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int coins))
        {
            flightCoins = coins;
            Engine.Scenes.SceneUnloaded += onFlightUnloaded;
            // Stored with the cleared play in one save: the flight owns the coins from here.
            CoinsRewardScene.Pay(Engine, coins);
        }
        else Engine.Preferences.Save();
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (scene.Name != Consts.Scene_CoinsReward) return;
        Engine.Scenes.SceneUnloaded -= onFlightUnloaded;
        int coins = flightCoins;
        flightCoins = 0;
        OnPrizePaid?.Invoke(coins, null);
    }

    private static string? NextAvatar()
    {
        var data = PlayerDataManager.Instance;
        if (data is null) return null;
        foreach (var avatar in AvatarContent.Regular)
            if (!data.IsAvatarOwned(avatar.Key)) return avatar.Key;
        return null;
    }

    private static bool GiveAvatar(string key)
    {
        var data = PlayerDataManager.Instance;
        if (data is null || Array.FindIndex(AvatarContent.Regular, a => a.Key == key) < 0) return false;
        // As a bought avatar: unlocked and owned.
        data.UnLockAvatar(key);
        data.OwnAvatar(key);
        return true;
    }

    private void RefreshPrizeCaptions()
    {
        bool any = NextAvatar() is not null;
        foreach (var prize in prizes)
            if (prize.avatar && prize.caption is not null)
                prize.caption.Text = any ? "NEW SKIN" : "+" + avatarFallbackCoins.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (!uI.ActiveSelf) return;
        bool free = !IsBusy;
        for (int i = 0; i < tabButtons.Count; i++)
            if (tabButtons[i].Interactable != free) tabButtons[i].Interactable = free;
        int tickets = Tickets;
        int bouts = Engine.Preferences.GetInt(PLayerPrefs_PrizeBouts, 0);
        if (tickets != shownTickets || bouts != shownBouts)
        {
            shownTickets = tickets;
            shownBouts = bouts;
            textPlays.Text = PlaysText(tickets, Math.Max(1, boutsPerTicket - bouts));
        }
        float progress = wheel.Progress;
        if (progress != shownProgress)
        {
            shownProgress = progress;
            imageWheelProgress.FillAmount = progress;
            buttonOpenWheel.Interactable = progress >= 1f;
            int left = (int)MathF.Ceiling((1f - progress) / wheel.progressPerBout - 1e-3f);
            textWheel.Text = progress >= 1f ? "THE WHEEL IS READY!" : WheelText(left);
        }
    }

    // Labels change only when their numbers do; the few texts are kept.
    private readonly Dictionary<int, string> playsTexts = new(), wheelTexts = new();

    private string PlaysText(int tickets, int boutsLeft)
    {
        int key = tickets * 100 + boutsLeft;
        if (!playsTexts.TryGetValue(key, out var text))
            playsTexts[key] = text = tickets > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{tickets} PLAY{(tickets == 1 ? "" : "S")}")
                : string.Create(CultureInfo.InvariantCulture, $"NEXT PLAY IN {boutsLeft} BOUT{(boutsLeft == 1 ? "" : "S")}");
        return text;
    }

    private string WheelText(int boutsLeft)
    {
        if (!wheelTexts.TryGetValue(boutsLeft, out var text))
            wheelTexts[boutsLeft] = text = string.Create(CultureInfo.InvariantCulture, $"{boutsLeft} MORE BOUT{(boutsLeft == 1 ? "" : "S")} TO SPIN");
        return text;
    }
}
