using Corvane.Platform.Core;
using Corvane.Platform.Persistence;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The only owner and writer of the player's record. A change marks the record; its JSON text is stored once, when the
/// preferences are next read or written (at the latest by the end-of-frame flush), so a coin flight paying a coin at a
/// time builds one text a frame, not one per coin. Nothing is flushed to disk by hand.
/// </summary>
public sealed class PlayerDataManager : Component
{
    private const string CoinsMirrorKey = "coins";

    public delegate void CoinsUpdate(int coins);
    public delegate void GameLevelUpdate(int level);
    public delegate void HealthLevelUpdate(int level);
    public delegate void PowerLevelUpdate(int level);

    /// <summary>The live store: the first one created. Null before it exists and after it is destroyed.</summary>
    public static PlayerDataManager? Instance { get; private set; }

    public static event CoinsUpdate? OnCoinsUpdate;
    public static event GameLevelUpdate? OnGameLevelUpdate;
    public static event HealthLevelUpdate? OnHealthLevelUpdate;
    public static event PowerLevelUpdate? OnPowerLevelUpdate;

    /// <summary>Raised with each amount <see cref="OweCoins"/> records, before it is stored.</summary>
    public static event Action<int>? OnCoinsOwed;

    /// <summary>Read at creation and never replaced.</summary>
    public PlayerData playerData = null!;

    private enum Announcing { None, Coins, GameLevel }

    private bool unsaved;
    // While coins or the game level are announced, the stored text still holds the old value, as it did when every
    // change was written at once.
    private Announcing announcing;
    private int announcedBefore;
    private Preferences? store;
    private Action? storePending;

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else GameObject.Destroy(GameObject);
        GameObject.DontDestroyOnLoad();
        playerData = ReadStored(out bool mustSave);
        // A second store leaves the stored data to the live one: paying the owed coins into its own copy would clear
        // them from the store while the live record, saved next, never got them.
        if (Instance != this) return;
        store = Engine.Preferences;
        storePending = StorePending;
        store.ValuesNeeded += storePending;
        if (mustSave) Save();
        PayLeftOver();
    }

    protected override void Update()
    {
        // The balance mirror; the store only marks itself changed when the value differs.
        Engine.Preferences.SetInt(CoinsMirrorKey, playerData.coins);
    }

    protected override void OnDestroy()
    {
        StorePending();
        if (store is not null) store.ValuesNeeded -= storePending;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// The highest power, health and game level. Every figure the game derives from a level (prices, rewards, health)
    /// stays far inside 32 bits below it, and no player gets near it by playing.
    /// </summary>
    public const int MaxLevel = 100_000;

    public int GetCoins() => playerData.coins;

    /// <summary>
    /// Adds (or, when negative, spends) coins. The balance never goes below 0 and stops at <see cref="int.MaxValue"/>
    /// rather than wrapping.
    /// </summary>
    public void AddCoins(int amount)
    {
        int before = playerData.coins;
        playerData.coins = (int)Math.Clamp((long)playerData.coins + amount, 0, int.MaxValue);
        announcing = Announcing.Coins;
        announcedBefore = before;
        try { OnCoinsUpdate?.Invoke(playerData.coins); }
        finally { announcing = Announcing.None; }
        Save();
    }

    /// <summary>Coins won but not yet added: owed by a result or a payout whose coin flight has not paid them all.</summary>
    public int GetUnpaidCoins() => Math.Max(0, Engine.Preferences.GetInt(Consts.PLayerPrefs_UnpaidCoins, 0));

    /// <summary>
    /// Records <paramref name="amount"/> coins as won but not yet paid. Stored in the same frame as what earned them
    /// (the raised level, the claimed day, the opened box), it goes to disk in the same write, so a kill in between
    /// keeps both or neither.
    /// </summary>
    public void OweCoins(int amount)
    {
        if (amount <= 0) return;
        OnCoinsOwed?.Invoke(amount);
        Engine.Preferences.SetInt(Consts.PLayerPrefs_UnpaidCoins, (int)Math.Min((long)GetUnpaidCoins() + amount, int.MaxValue));
    }

    /// <summary>Adds <paramref name="amount"/> coins of what is owed: the balance grows as the unpaid amount shrinks, in one write.</summary>
    public void PayOwedCoins(int amount)
    {
        // A payout never takes coins, whatever amount a damaged file gave it.
        if (amount <= 0)
        {
            AddCoins(0);
            return;
        }
        int unpaid = GetUnpaidCoins();
        if (unpaid > 0) Engine.Preferences.SetInt(Consts.PLayerPrefs_UnpaidCoins, Math.Max(0, unpaid - amount));
        AddCoins(amount);
    }

    /// <summary>
    /// Takes <paramref name="price"/> through <see cref="AddCoins"/> when the balance pays for it; otherwise changes
    /// nothing and returns false. Every purchase goes through here, so nothing is granted for less than its price.
    /// </summary>
    public bool TrySpend(int price)
    {
        if (price < 0 || playerData.coins < price) return false;
        AddCoins(-price);
        return true;
    }

    public int GetPowerLevel() => playerData.powerLevel;

    /// <summary>Listeners find the new level already stored. The level stays within 1 and <see cref="MaxLevel"/>.</summary>
    public void IncreasePowerLevel(int increase)
    {
        playerData.powerLevel = RaisedLevel(playerData.powerLevel, increase);
        Save();
        OnPowerLevelUpdate?.Invoke(playerData.powerLevel);
    }

    public int GetHealthLevel() => playerData.healthLevel;

    /// <summary>Listeners find the new level already stored. The level stays within 1 and <see cref="MaxLevel"/>.</summary>
    public void IncreaseHealthLevel(int increase)
    {
        playerData.healthLevel = RaisedLevel(playerData.healthLevel, increase);
        Save();
        OnHealthLevelUpdate?.Invoke(playerData.healthLevel);
    }

    public int GetGameLevel() => playerData.gameLevel;

    /// <summary>Listeners run before the new level is stored. The level stays within 1 and <see cref="MaxLevel"/>.</summary>
    public void IncreaseGameLevel(int increase)
    {
        int before = playerData.gameLevel;
        playerData.gameLevel = RaisedLevel(playerData.gameLevel, increase);
        announcing = Announcing.GameLevel;
        announcedBefore = before;
        try { OnGameLevelUpdate?.Invoke(playerData.gameLevel); }
        finally { announcing = Announcing.None; }
        Save();
    }

    public string GetAvatar() => playerData.avatar;

    /// <summary>Takes any key; the shops check ownership first.</summary>
    public void SetAvatar(string avatar)
    {
        playerData.avatar = avatar;
        Save();
    }

    public string GetBossAvatar() => playerData.bossAvatar;

    public void SetBossAvatar(string avatar)
    {
        playerData.bossAvatar = avatar;
        Save();
    }

    public void UnLockAvatar(string avatar)
    {
        if (playerData.unlockedAvatars.Contains(avatar)) return;
        playerData.unlockedAvatars.Add(avatar);
        Save();
    }

    public bool IsAvatarUnlocked(string avatar) => playerData.unlockedAvatars.Contains(avatar);

    /// <summary>Does not unlock the key as well.</summary>
    public void OwnAvatar(string avatar)
    {
        if (playerData.ownedAvatars.Contains(avatar)) return;
        playerData.ownedAvatars.Add(avatar);
        Save();
    }

    public bool IsAvatarOwned(string avatar) => playerData.ownedAvatars.Contains(avatar);

    /// <summary>The first that holds: selected, owned, unlocked, else locked.</summary>
    public AvatarState GetAvatarState(string avatar)
    {
        if (playerData.avatar == avatar) return AvatarState.Selected;
        if (IsAvatarOwned(avatar)) return AvatarState.Owned;
        if (IsAvatarUnlocked(avatar)) return AvatarState.Unlocked;
        return AvatarState.Locked;
    }

    /// <summary>What a kill left unpaid, added at once; the balance and the cleared amount are stored together.</summary>
    private void PayLeftOver()
    {
        int stored = Engine.Preferences.GetInt(Consts.PLayerPrefs_UnpaidCoins, 0);
        if (stored == 0) return;
        Engine.Preferences.SetInt(Consts.PLayerPrefs_UnpaidCoins, 0);
        if (stored < 0)
        {
            Debug.LogWarning($"Unpaid reward of {stored} coins is not a reward; dropped.");
            return;
        }
        Debug.Log($"Unpaid reward of {stored} coins paid at start.");
        AddCoins(stored);
    }

    // A level below 1 cannot start a bout, and one past the maximum would overflow the figures made from it.
    private static int RaisedLevel(int level, int increase) => (int)Math.Clamp((long)level + increase, 1, MaxLevel);

    // The end-of-frame flush asks for the text before it looks for changes.
    private void Save() => unsaved = true;

    private void StorePending()
    {
        if (!unsaved || store is null) return;
        if (announcing == Announcing.None)
        {
            unsaved = false;
            Engine.Preferences.SetStringUtf8(Consts.PLayerPrefs_PlayerData, PlainJson.SerializeToUtf8(playerData));
            return;
        }
        // Stays unsaved: the text written here is not the record's state.
        ref int field = ref announcing == Announcing.Coins ? ref playerData.coins : ref playerData.gameLevel;
        int now = field;
        field = announcedBefore;
        try { Engine.Preferences.SetStringUtf8(Consts.PLayerPrefs_PlayerData, PlainJson.SerializeToUtf8(playerData)); }
        finally { field = now; }
    }

    /// <param name="mustSave">True when the stored text has to be replaced: absent, empty or repaired.</param>
    private static PlayerData ReadStored(out bool mustSave)
    {
        string? stored = Engine.Current.Preferences.GetString(Consts.PLayerPrefs_PlayerData, null);
        mustSave = true;
        if (string.IsNullOrEmpty(stored)) return new PlayerData();
        // A record that does not read whole (another version, a damaged file) keeps every field that still reads,
        // so a bad key never costs the player the coins.
        bool whole = PlainJson.TryDeserializeLenient(stored, new PlayerData(), out var data, out var problems);
        RepairRanges(data, problems);
        if (whole && problems.Count == 0)
        {
            mustSave = false;
            return data;
        }
        Debug.LogWarning("Player data repaired: " + string.Join(", ", problems));
        return data;
    }

    /// <summary>Brings values the game cannot play with back into range; each field repaired is named in <paramref name="problems"/>.</summary>
    private static void RepairRanges(PlayerData data, List<string> problems)
    {
        if (data.coins < 0)
        {
            data.coins = 0;
            problems.Add(nameof(PlayerData.coins));
        }
        data.powerLevel = RepairedLevel(data.powerLevel, nameof(PlayerData.powerLevel), problems);
        data.healthLevel = RepairedLevel(data.healthLevel, nameof(PlayerData.healthLevel), problems);
        data.gameLevel = RepairedLevel(data.gameLevel, nameof(PlayerData.gameLevel), problems);
    }

    private static int RepairedLevel(int level, string field, List<string> problems)
    {
        if (level is >= 1 and <= MaxLevel) return level;
        problems.Add(field);
        return Math.Clamp(level, 1, MaxLevel);
    }
}
