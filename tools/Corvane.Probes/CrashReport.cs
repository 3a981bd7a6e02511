namespace Corvane.Probes;

/// <summary>The figures of a crash probe run; <see cref="Clean"/> when nothing was corrupt, lost, doubled or dropped.</summary>
public sealed record CrashReport
{
    public int Kills { get; set; }
    /// <summary>Kills that found coins owed on disk: in a coin flight or between a payout and its flight.</summary>
    public int KillsWithCoinsOwed { get; set; }
    public int CorruptFiles { get; set; }
    public int LostRewards { get; set; }
    public long LostCoins { get; set; }
    public int DoubledRewards { get; set; }
    public long DoubledCoins { get; set; }
    public int LevelDrops { get; set; }
    public int WealthDrops { get; set; }
    /// <summary>Runs that ended before the kill: a crash, or a start that failed.</summary>
    public int UnexpectedExits { get; set; }
    public int Bouts { get; set; }
    /// <summary>Lines of the data folder's logs that name an exception.</summary>
    public int ExceptionsLogged { get; set; }
    public int FirstLevel { get; set; } = 1;
    public int LastLevel { get; set; } = 1;
    public long FirstWealth { get; set; }
    public long LastWealth { get; set; }
    /// <summary>What the last start paid of what the kills left owed.</summary>
    public long PaidAtLastStart { get; set; }
    public List<string> Findings { get; } = new();

    public bool Clean => CorruptFiles == 0 && LostRewards == 0 && DoubledRewards == 0 && LevelDrops == 0 && WealthDrops == 0 && UnexpectedExits == 0 && ExceptionsLogged == 0;

    /// <summary>The figures of several folders' runs added up.</summary>
    public static CrashReport Sum(IReadOnlyList<CrashReport> parts)
    {
        var sum = new CrashReport();
        foreach (var p in parts)
        {
            sum.Kills += p.Kills;
            sum.KillsWithCoinsOwed += p.KillsWithCoinsOwed;
            sum.CorruptFiles += p.CorruptFiles;
            sum.LostRewards += p.LostRewards;
            sum.LostCoins += p.LostCoins;
            sum.DoubledRewards += p.DoubledRewards;
            sum.DoubledCoins += p.DoubledCoins;
            sum.LevelDrops += p.LevelDrops;
            sum.WealthDrops += p.WealthDrops;
            sum.UnexpectedExits += p.UnexpectedExits;
            sum.Bouts += p.Bouts;
            sum.ExceptionsLogged += p.ExceptionsLogged;
            sum.FirstWealth += p.FirstWealth;
            sum.LastWealth += p.LastWealth;
            sum.PaidAtLastStart += p.PaidAtLastStart;
            sum.FirstLevel = Math.Min(sum.FirstLevel, p.FirstLevel);
            sum.LastLevel = Math.Max(sum.LastLevel, p.LastLevel);
            sum.Findings.AddRange(p.Findings);
        }
        return sum;
    }

    public override string ToString() =>
        $"{Kills} kills ({KillsWithCoinsOwed} with coins owed), {CorruptFiles} corrupt files, {LostRewards} lost rewards ({LostCoins} coins), " +
        $"{DoubledRewards} doubled rewards ({DoubledCoins} coins), {LevelDrops} level drops, {WealthDrops} wealth drops, " +
        $"{UnexpectedExits} unexpected exits, {ExceptionsLogged} exceptions logged; {Bouts} bouts, level {FirstLevel} -> {LastLevel}, wealth {FirstWealth} -> {LastWealth}, " +
        $"{PaidAtLastStart} owed coins paid at the last start";
}
