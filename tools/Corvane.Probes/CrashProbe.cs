using Corvane.Platform.Core;

namespace Corvane.Probes;

/// <summary>
/// Plays the headless game on one data folder and kills it with SIGKILL at random moments, many of them just after a
/// reward was owed (on the end-of-bout screen, in a coin flight), then starts it again. After every kill the file must
/// parse, the level and the wealth must not drop, every bout won on disk must have brought its reward, and no more may
/// have been added than the run printed as owed or earned.
/// </summary>
public static class CrashProbe
{
    /// <summary>Runs the kills on <paramref name="folders"/> data folders at once, each with its own share; the figures add up.</summary>
    public static CrashReport RunParallel(int kills, int folders, int seed, TextWriter output, bool verbose = false)
    {
        if (folders <= 1) return Run(kills, seed, output, verbose: verbose);
        var parts = new CrashReport[folders];
        var writer = TextWriter.Synchronized(output);
        Parallel.For(0, folders, new ParallelOptions { MaxDegreeOfParallelism = folders },
            i => parts[i] = Run(kills / folders + (i < kills % folders ? 1 : 0), seed + i, writer, verbose: verbose));
        var sum = CrashReport.Sum(parts);
        output.WriteLine($"crash probe, {folders} folders: " + sum);
        return sum;
    }

    public static CrashReport Run(int kills, int seed, TextWriter output, string? dataDirectory = null, bool verbose = false)
    {
        var random = new RandomSequence(seed);
        string folder = dataDirectory ?? Path.Combine(Path.GetTempPath(), "corvane-crash-" + Guid.NewGuid().ToString("N"));
        bool ownsFolder = dataDirectory is null;
        var report = new CrashReport();
        using var time = new TimeResponder();
        try
        {
            var previous = StoredState.Read(folder);
            if (!previous.Parses) previous = StoredState.NewPlayer;
            (report.FirstLevel, report.FirstWealth) = (previous.Level, previous.Wealth);
            for (int kill = 1; kill <= kills; kill++)
            {
                var (state, transcript) = KillOnce(folder, time.Url, random, report);
                report.Kills++;
                report.Bouts += transcript.Bouts;
                string? finding = Check(previous, state, transcript, report);
                if (verbose || finding is not null)
                    output.WriteLine($"kill {kill}: {state}{(finding is null ? "" : " -- " + finding)}");
                if (finding is not null) report.Findings.Add($"kill {kill}: {finding}");
                if (state.Parses) previous = state;
            }
            FinishOnce(folder, time.Url, previous, report);
            CountExceptions(folder, report);
            output.WriteLine("crash probe: " + report);
            return report;
        }
        finally
        {
            if (ownsFolder) TryDelete(folder);
        }
    }

    private static List<string> Arguments(string folder, string timeUrl, int seed, int bouts, bool ad)
    {
        var args = new List<string> { "--headless", "--data-dir", folder, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--autoplay", bouts.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ledger", "--time-url", timeUrl,
            // Far past any kill: only a game the probe lost track of gets there.
            "--quit-after", "1800" };
        if (ad) args.Add("--ad");
        return args;
    }

    private static (StoredState State, Transcript Transcript) KillOnce(string folder, string timeUrl, RandomSequence random, CrashReport report)
    {
        using var game = GameProcess.Start(Arguments(folder, timeUrl, random.Next(), 1_000_000, random.NextDouble() < 0.3));
        double plan = random.NextDouble();
        if (plan < 0.3)
        {
            // Anywhere in play: the menu, upgrades, a bout, the screens.
            Thread.Sleep(TimeSpan.FromSeconds(0.3 + random.NextDouble() * 6));
        }
        else
        {
            // Just after a bout's result, or just after a reward was owed: on the end-of-bout screen, in the ad, in a
            // coin flight.
            string trigger = plan < 0.65 ? "bout " : "owed ";
            game.WaitForLines(l => l.StartsWith(trigger, StringComparison.Ordinal), 1 + random.Next(2), TimeSpan.FromSeconds(40));
            Thread.Sleep(TimeSpan.FromSeconds(random.NextDouble() * 1.2));
        }
        if (game.HasExited)
        {
            report.UnexpectedExits++;
            report.Findings.Add($"the game ended by itself with code {game.ExitCode}: {Last(game.Errors)}");
        }
        game.Kill();
        return (StoredState.Read(folder), Transcript.Of(game.Lines));
    }

    private static string Last(List<string> lines) => lines.Count == 0 ? "(no output)" : lines[^1];

    /// <summary>The findings of one kill, or null when everything held.</summary>
    private static string? Check(StoredState before, StoredState after, Transcript run, CrashReport report)
    {
        if (!after.Parses)
        {
            report.CorruptFiles++;
            return "corrupt file: " + after.Problem;
        }
        var found = new List<string>();
        if (after.Unpaid > 0) report.KillsWithCoinsOwed++;
        if (after.Level < before.Level)
        {
            report.LevelDrops++;
            found.Add($"level dropped from {before.Level}");
        }
        if (after.Wealth < before.Wealth)
        {
            report.WealthDrops++;
            found.Add($"wealth dropped from {before.Wealth}");
        }
        // The start of this run must have kept the stored balance and owed coins together.
        if (run.StartCoins is { } coins && run.StartUnpaid is { } unpaid)
        {
            long started = (long)coins + unpaid, stored = (long)before.Coins + before.Unpaid;
            if (started > stored) Doubled(report, started - stored, found, "the start paid more than was owed");
            if (started < stored) Lost(report, stored - started, found, "the start lost stored coins");
        }
        long least = before.Wealth + run.EarnedUpToLevel(after.Level);
        if (after.Wealth < least) Lost(report, least - after.Wealth, found, $"stored at level {after.Level} with {after.Wealth - before.Wealth} of the {least - before.Wealth} coins earned by then");
        long most = before.Wealth + run.Owed + run.Earned;
        if (after.Wealth > most) Doubled(report, after.Wealth - most, found, $"{after.Wealth - before.Wealth} coins added where {run.Owed + run.Earned} were earned");
        report.LastLevel = after.Level;
        report.LastWealth = after.Wealth;
        return found.Count == 0 ? null : string.Join("; ", found);
    }

    private static void Lost(CrashReport report, long coins, List<string> found, string what)
    {
        report.LostRewards++;
        report.LostCoins += coins;
        found.Add($"lost {coins}: {what}");
    }

    private static void Doubled(CrashReport report, long coins, List<string> found, string what)
    {
        report.DoubledRewards++;
        report.DoubledCoins += coins;
        found.Add($"doubled {coins}: {what}");
    }

    /// <summary>One last run that plays a bout to its end: its start pays what the last kill left owed.</summary>
    private static void FinishOnce(string folder, string timeUrl, StoredState before, CrashReport report)
    {
        using var game = GameProcess.Start(Arguments(folder, timeUrl, 1, 1, false));
        bool ended = game.WaitForExit(TimeSpan.FromSeconds(120));
        var after = StoredState.Read(folder);
        var run = Transcript.Of(game.Lines);
        if (!ended || game.ExitCode != 0)
        {
            report.UnexpectedExits++;
            report.Findings.Add($"the last run did not finish its bout: {Last(game.Errors)}");
        }
        report.PaidAtLastStart = before.Unpaid;
        report.Bouts += run.Bouts;
        string? finding = Check(before, after, run, report);
        if (after.Parses && after.Unpaid != 0) finding = (finding is null ? "" : finding + "; ") + $"{after.Unpaid} coins still owed after a whole bout";
        if (finding is not null) report.Findings.Add("last run: " + finding);
        if (after.Parses && after.Unpaid != 0) report.LostRewards++;
    }

    private static void CountExceptions(string folder, CrashReport report)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var log in Directory.EnumerateFiles(folder, "corvane.log*"))
            foreach (var line in File.ReadLines(log))
                if (line.Contains("Exception", StringComparison.Ordinal))
                {
                    report.ExceptionsLogged++;
                    if (report.ExceptionsLogged <= 3) report.Findings.Add("logged: " + line);
                }
    }

    internal static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
