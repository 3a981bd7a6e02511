using System.Text.Json;
using Vantorel.Games.Corvane;

namespace Corvane.Probes;

/// <summary>
/// What a data folder's preferences file holds, read as a restart would find it. Wealth counts the balance, the coins
/// still owed and every coin spent on upgrades and avatars, so no purchase or payout changes it; only earning does.
/// </summary>
public sealed record StoredState(bool Exists, string? Problem, int Coins, int Unpaid, int Level, long Spent)
{
    public const string FileName = "preferences.json";

    public static readonly StoredState NewPlayer = new(false, null, 0, 0, 1, 0);

    public long Wealth => (long)Coins + Unpaid + Spent;

    public bool Parses => Problem is null;

    public override string ToString() => Parses ? $"coins {Coins}, unpaid {Unpaid}, level {Level}, wealth {Wealth}" : "unreadable: " + Problem;

    public static StoredState Read(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return NewPlayer;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return NewPlayer with { Exists = true, Problem = e.Message };
        }
        return Parse(bytes);
    }

    public static StoredState Parse(byte[] bytes)
    {
        try
        {
            using var file = JsonDocument.Parse(bytes);
            var root = file.RootElement;
            int Int(string key, int fallback) =>
                root.TryGetProperty("int", out var ints) && ints.TryGetProperty(key, out var v) && v.TryGetInt32(out int i) ? i : fallback;
            int unpaid = Int(Consts.PLayerPrefs_UnpaidCoins, 0);
            int upgradePrice = Int("upgradePrice", 50);
            // Written before the record existed: a new player's.
            if (!root.TryGetProperty("string", out var texts) || !texts.TryGetProperty(Consts.PLayerPrefs_PlayerData, out var text))
                return NewPlayer with { Exists = true, Unpaid = unpaid };
            using var record = JsonDocument.Parse(text.GetString() ?? "");
            var r = record.RootElement;
            int coins = r.GetProperty("coins").GetInt32(), power = r.GetProperty("powerLevel").GetInt32();
            int health = r.GetProperty("healthLevel").GetInt32(), level = r.GetProperty("gameLevel").GetInt32();
            long spent = (long)upgradePrice * (Triangle(power) + Triangle(health));
            foreach (var key in r.GetProperty("ownedAvatars").EnumerateArray()) spent += PriceOf(key.GetString());
            return new StoredState(true, null, coins, unpaid, level, spent);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return NewPlayer with { Exists = true, Problem = e.Message };
        }
    }

    /// <summary>Coins spent to reach <paramref name="level"/> from 1, in units of the upgrade price.</summary>
    private static long Triangle(int level) => level <= 1 ? 0 : (long)level * (level - 1) / 2;

    private static int PriceOf(string? key)
    {
        foreach (var a in AvatarContent.Regular) if (a.Key == key) return a.Price;
        foreach (var a in AvatarContent.Bosses) if (a.Key == key) return a.Price;
        return 0;
    }
}
