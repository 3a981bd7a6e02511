using System.Diagnostics;
using System.Globalization;
using Corvane.Platform.Core;

namespace Corvane.Probes;

/// <summary>One damaged data folder: how it is damaged, and what the game must keep of the progress planted beside the damage.</summary>
/// <param name="Says">A line the game must say about it (a regular expression); by default any warning or error will do.</param>
/// <param name="Quiet">Nothing the player would miss: the game need not say anything.</param>
/// <param name="ReadOnlyFolder">The damage is a folder nobody may write to; skipped where the probe cannot make one.</param>
public sealed record CorruptCase(string Name, Action<string> Damage, CorruptCase.Keep Keeps, bool StartRefused = false, string? Says = null, bool Quiet = false,
    bool ReadOnlyFolder = false)
{
    /// <summary>What of the planted progress (coins 905, level 9) must be there after the bouts.</summary>
    public enum Keep
    {
        /// <summary>The file cannot be read at all: a clean start is the safe one.</summary>
        Nothing,
        /// <summary>Level and wealth (coins, what they bought): the damage is elsewhere.</summary>
        Progress,
        /// <summary>The level; the coins were the damaged value.</summary>
        Level,
        /// <summary>Values the game could not play with, brought back into range: coins not negative, level at least 1.</summary>
        Sane,
    }

    public const int PlantedCoins = 905;
    public const int PlantedLevel = 9;

    /// <summary>The planted coins and the upgrades to levels 5 bought at 50 a level.</summary>
    public const long PlantedWealth = PlantedCoins + 2 * 50 * (1 + 2 + 3 + 4);

    public override string ToString() => Name;

    public static string Record(string coins = "905", string level = "9", string power = "5") =>
        $"{{\"coins\":{coins},\"powerLevel\":{power},\"healthLevel\":5,\"gameLevel\":{level},\"avatar\":\"male_figure_1\",\"bossAvatar\":\"\",\"bossRematch\":false,\"unlockedAvatars\":[\"male_figure_1\"],\"ownedAvatars\":[\"male_figure_1\"]}}";

    private static string Quoted(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>A player's file in the store's own form, with extra members spliced into its sections.</summary>
    public static string Preferences(string record, string ints = "", string floats = "", string texts = "")
    {
        // Claimed less than a day ago: no daily reward comes between the bouts.
        string now = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        return "{\n  \"int\": {\"coins\": 905, \"upgradePrice\": 50, \"Day\": 2, \"RateUsCount\": 6" + ints + "},\n" +
               "  \"float\": {\"PLAYERPREFS_GIFTBOXPROGRESS\": 0.25, \"PLAYERPREFS_NEWMAPPROGRESS\": 0.3" + floats + "},\n" +
               $"  \"string\": {{\"PLAYERPREFS_PLAYERDATA\": {Quoted(record)}, \"FirstTime\": \"1\", \"LastTime\": \"{now}\"" + texts + "}\n}\n";
    }

    private static void Write(string folder, string file, string text)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, file), text);
    }

    private static Action<string> Planted(string ints = "", string floats = "", string texts = "", string? record = null) =>
        folder => Write(folder, StoredState.FileName, Preferences(record ?? Record(), ints, floats, texts));

    /// <summary>The table, each case on a folder of its own.</summary>
    public static IReadOnlyList<CorruptCase> Table { get; } =
    [
        new("intact file", Planted(), Keep.Progress, Quiet: true),
        new("truncated file", folder =>
        {
            string text = Preferences(Record());
            Write(folder, StoredState.FileName, text[..(text.Length / 2)]);
        }, Keep.Nothing),
        new("random bytes", folder =>
        {
            var bytes = new byte[2048];
            new RandomSequence(11).NextBytes(bytes);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, StoredState.FileName), bytes);
        }, Keep.Nothing),
        new("empty file", folder => Write(folder, StoredState.FileName, ""), Keep.Nothing),
        new("a key of the wrong type", Planted(ints: ", \"RateUsCount2\": \"five\"", floats: ", \"PLAYERPREFS_BOGUS\": [1, 2]"), Keep.Progress),
        new("a record field of the wrong type", Planted(record: Record(coins: "\"many\"")), Keep.Level),
        new("a record that is not JSON", Planted(texts: "", record: "{{{"), Keep.Nothing),
        new("a float of 1e400", Planted(floats: ", \"PLAYERPREFS_NEWMAPPROGRESS2\": 1e400"), Keep.Progress),
        new("NaN and Infinity texts for floats", Planted(floats: ", \"a\": \"NaN\", \"b\": \"Infinity\""), Keep.Progress),
        new("a key twice", Planted(ints: ", \"coins\": 906"), Keep.Progress),
        new("huge numbers", Planted(record: Record(coins: "2147483640", level: "2147483647", power: "2147483647")), Keep.Sane),
        new("negative numbers", Planted(record: Record(coins: "-500", level: "-3", power: "0")), Keep.Sane),
        new("negative owed coins", Planted(ints: ", \"PLAYERPREFS_UNPAIDCOINS\": -500"), Keep.Progress),
        new("huge owed coins", Planted(ints: ", \"PLAYERPREFS_UNPAIDCOINS\": 2147483647"), Keep.Progress, Says: @"Unpaid reward of 2147483647 coins paid at start\."),
        new("stale temporary file", folder =>
        {
            Planted()(folder);
            Write(folder, StoredState.FileName + ".tmp", "{\"int\": {\"coins\": 99999");
        }, Keep.Progress, Quiet: true),
        new("a folder in place of the preferences file", folder => Directory.CreateDirectory(Path.Combine(folder, StoredState.FileName)), Keep.Nothing),
        new("a folder in place of ads.json", folder =>
        {
            Planted()(folder);
            Directory.CreateDirectory(Path.Combine(folder, "ads.json"));
        }, Keep.Progress),
        new("a folder in place of the log", folder =>
        {
            Planted()(folder);
            Directory.CreateDirectory(Path.Combine(folder, "corvane.log"));
        }, Keep.Progress),
        new("read-only data folder", folder =>
        {
            Planted()(folder);
            ReadOnly(folder, true);
        }, Keep.Progress, ReadOnlyFolder: true),
        new("a data folder that cannot be made", folder =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
            // A file where the folder would be.
            File.WriteAllText(folder, "not a folder");
        }, Keep.Nothing, StartRefused: true),
    ];

    /// <summary>True when a new file can be made in <paramref name="folder"/>.</summary>
    public static bool CanWrite(string folder)
    {
        string probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Makes the folder and its files unwritable, or writable again. Root ignores permission bits, so as root the folder
    /// is made immutable instead.
    /// </summary>
    public static void ReadOnly(string folder, bool on)
    {
        if (!Directory.Exists(folder) || OperatingSystem.IsWindows()) return;
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [on ? "+i" : "-i", folder]) { UseShellExecute = false, RedirectStandardError = true });
            chattr?.WaitForExit();
            return;
        }
        var mode = on ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        File.SetUnixFileMode(folder, mode);
    }
}
