using Corvane.Platform.Persistence;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The player's lifetime figures, kept in the preferences under their own "STATS_" keys: bouts played and won, the
/// current and longest win streaks, the best taps in any one second of play, coins earned and spent, whole seconds
/// played, bouts per arena, and the last <see cref="RecentCount"/> results as a string of W and L, oldest first.
/// Stored values that are negative or not numbers read as 0; a damaged results string keeps only its W and L.
/// </summary>
public sealed class PlayerStats
{
    public const string KeyPlayed = "STATS_BOUTS_PLAYED";
    public const string KeyWon = "STATS_BOUTS_WON";
    public const string KeyStreak = "STATS_WIN_STREAK";
    public const string KeyBestStreak = "STATS_BEST_WIN_STREAK";
    public const string KeyBestTaps = "STATS_BEST_TAPS_PER_SECOND";
    public const string KeyEarned = "STATS_COINS_EARNED";
    public const string KeySpent = "STATS_COINS_SPENT";
    public const string KeySeconds = "STATS_SECONDS_PLAYED";
    public const string KeyRecent = "STATS_LAST_BOUTS";
    public const string KeyArenaPrefix = "STATS_ARENA_";

    public const int RecentCount = 20;
    private const double TapWindowSeconds = 1.0;

    private readonly Preferences prefs;
    // Times of the latest taps in play: enough for any human's best second.
    private readonly double[] taps = new double[64];
    private int tapCount, tapNext;
    private double unsavedSeconds;

    public PlayerStats(Preferences prefs) => this.prefs = prefs;

    public int Played => Read(KeyPlayed);
    public int Won => Read(KeyWon);
    public int BestStreak => Read(KeyBestStreak);
    public int BestTapsPerSecond => Read(KeyBestTaps);
    public int CoinsEarned => Read(KeyEarned);
    public int CoinsSpent => Read(KeySpent);
    public int SecondsPlayed => Read(KeySeconds) + (int)unsavedSeconds;

    /// <summary>The last results, oldest first, true for a win; at most <see cref="RecentCount"/>.</summary>
    public string Recent
    {
        get
        {
            string text = prefs.GetString(KeyRecent, "") ?? "";
            Span<char> kept = stackalloc char[RecentCount];
            int n = 0;
            for (int i = text.Length - 1; i >= 0 && n < RecentCount; i--)
                if (text[i] is 'W' or 'L') kept[RecentCount - 1 - n++] = text[i];
            return new string(kept[(RecentCount - n)..]);
        }
    }

    public void RecordBout(bool won, string? arenaKey)
    {
        prefs.SetInt(KeyPlayed, Add(Played, 1));
        int streak = won ? Add(Read(KeyStreak), 1) : 0;
        prefs.SetInt(KeyStreak, streak);
        if (won) prefs.SetInt(KeyWon, Add(Won, 1));
        if (streak > BestStreak) prefs.SetInt(KeyBestStreak, streak);
        StoreRecent(won);
        if (!string.IsNullOrEmpty(arenaKey))
        {
            string key = ArenaKey(arenaKey);
            prefs.SetInt(key, Add(Read(key), 1));
        }
        tapCount = tapNext = 0;
        SaveSeconds();
    }

    // The last results with this one: a new text only when they changed (a run of wins keeps "WWW…" as it is).
    private void StoreRecent(bool won)
    {
        string stored = prefs.GetString(KeyRecent, "") ?? "";
        Span<char> kept = stackalloc char[RecentCount];
        kept[^1] = won ? 'W' : 'L';
        int n = 1;
        for (int i = stored.Length - 1; i >= 0 && n < RecentCount; i--)
            if (stored[i] is 'W' or 'L') kept[RecentCount - 1 - n++] = stored[i];
        var recent = kept[(RecentCount - n)..];
        if (!recent.SequenceEqual(stored)) prefs.SetString(KeyRecent, new string(recent));
    }

    // One key per arena, made once: there are a handful of arenas.
    private readonly Dictionary<string, string> arenaKeys = new();

    private string ArenaKey(string arenaKey)
    {
        if (!arenaKeys.TryGetValue(arenaKey, out var key)) arenaKeys[arenaKey] = key = KeyArenaPrefix + arenaKey;
        return key;
    }

    /// <summary>A pull tap at <paramref name="gameTimeSeconds"/>; a new best second is stored at once.</summary>
    public void RecordTap(double gameTimeSeconds)
    {
        taps[tapNext] = gameTimeSeconds;
        tapNext = (tapNext + 1) % taps.Length;
        if (tapCount < taps.Length) tapCount++;
        int inWindow = 0;
        for (int i = 0; i < tapCount; i++)
            if (gameTimeSeconds - taps[i] < TapWindowSeconds) inWindow++;
        if (inWindow > BestTapsPerSecond) prefs.SetInt(KeyBestTaps, inWindow);
    }

    /// <summary>A change of the coin balance: a rise is earned, a fall is spent.</summary>
    public void RecordCoins(int change)
    {
        if (change > 0) prefs.SetInt(KeyEarned, Add(CoinsEarned, change));
        else if (change < 0) prefs.SetInt(KeySpent, Add(CoinsSpent, -(long)change));
    }

    /// <summary>Adds played time; it reaches the store in whole minutes' steps and at every bout end, not every frame.</summary>
    public void AddSeconds(double seconds)
    {
        if (!(seconds > 0)) return;
        unsavedSeconds += seconds;
        if (unsavedSeconds >= 60) SaveSeconds();
    }

    public void SaveSeconds()
    {
        int whole = (int)unsavedSeconds;
        if (whole <= 0) return;
        prefs.SetInt(KeySeconds, Add(Read(KeySeconds), whole));
        unsavedSeconds -= whole;
    }

    /// <summary>The key among <paramref name="arenaKeys"/> with the most bouts (the first of equals), or null before any bout.</summary>
    public string? FavouriteArena(IReadOnlyList<string> arenaKeys)
    {
        string? best = null;
        int most = 0;
        for (int i = 0; i < arenaKeys.Count; i++)
        {
            int bouts = Read(KeyArenaPrefix + arenaKeys[i]);
            if (bouts > most) (best, most) = (arenaKeys[i], bouts);
        }
        return best;
    }

    private int Read(string key) => Math.Max(0, prefs.GetInt(key, 0));

    private static int Add(long value, long more) => (int)Math.Clamp(value + more, 0, int.MaxValue);
}
