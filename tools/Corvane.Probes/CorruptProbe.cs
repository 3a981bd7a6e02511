/*
 * Plays the headless game on a fresh folder for each damaged case and turns what it leaves behind
 * into a verdict. Run spreads the table over parallel calls of RunCase, which applies the damage,
 * starts the game and waits for it. Judge must read the folder before RunCase's cleanup, and
 * weighs the process output and exit code, the log and the stored preferences. A case passes when
 * no problem was collected, and also when the machine cannot set up its damage.
 */
using System.Text.RegularExpressions;

namespace Corvane.Probes;

/// <summary>What one damaged folder did: whether the game kept playing, what it kept, and the first line it logged about the damage.</summary>
public sealed record CorruptResult(CorruptCase Case, bool Passed, string Summary, string Problem)
{
    public override string ToString() => $"{(Passed ? "ok  " : "FAIL")} {Case.Name}: {Summary}{(Passed ? "" : " -- " + Problem)}";
}

/// <summary>Starts the game on each damaged folder of <see cref="CorruptCase.Table"/> for a few bouts and reports what it did.</summary>
public static partial class CorruptProbe
{
    public const int Bouts = 2;

    /// <summary>
    /// Multiline lets ^ and $ match at each line, so a whole log can be tested in one call.
    /// </summary>
    [GeneratedRegex(@"(^\s+at \S+\(|Unhandled exception|\bException\b:|Exception\s*$)", RegexOptions.Multiline)]
    private static partial Regex StackTrace();

    /// <summary>
    /// Without Multiline this fits a single line only: one word without spaces, the level in
    /// brackets, then the message.
    /// </summary>
    [GeneratedRegex(@"^\S+ \[(warning|error)\] (.*)$")]
    private static partial Regex Complaint();

    public static List<CorruptResult> Run(TextWriter output, int parallel = 4)
    {
        using var time = new TimeResponder();
        var results = new CorruptResult[CorruptCase.Table.Count];
        // Each case writes only its own slot, so no lock is needed and the report keeps the
        // table's order.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i => results[i] = RunCase(CorruptCase.Table[i], time.Url));
        foreach (var r in results) output.WriteLine(r);
        output.WriteLine($"corrupt probe: {results.Count(r => r.Passed)} of {results.Length} cases started, played and kept what they could");
        return [.. results];
    }

    public static CorruptResult RunCase(CorruptCase c, string timeUrl)
    {
        string root = Path.Combine(Path.GetTempPath(), "corvane-corrupt-" + Guid.NewGuid().ToString("N"));
        // The data folder sits one level below the root, so a case can leave it missing or put a
        // file in its place.
        string folder = Path.Combine(root, "data");
        try
        {
            c.Damage(folder);
            // Tested by really writing, because the attempt to lock the folder may have had no
            // effect, as on Windows.
            if (c.ReadOnlyFolder && CorruptCase.CanWrite(folder))
                return new CorruptResult(c, true, "skipped: the probe cannot make a folder read-only here", "");
            using var game = GameProcess.Start(["--headless", "--data-dir", folder, "--seed", "3", "--autoplay", Bouts.ToString(System.Globalization.CultureInfo.InvariantCulture), "--time-url", timeUrl]);
            bool ended = game.WaitForExit(TimeSpan.FromSeconds(150));
            CorruptCase.ReadOnly(folder, false);
            return Judge(c, folder, game, ended);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return new CorruptResult(c, false, "the probe could not run it", e.Message);
        }
        finally
        {
            // Repeated here for the paths that threw earlier; a folder still locked could not be
            // emptied.
            CorruptCase.ReadOnly(folder, false);
            // Removes a plain file planted where the folder would be; for a real folder the delete
            // throws and is ignored.
            try { File.Delete(folder); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            CrashProbe.TryDelete(root);
        }
    }

    private static CorruptResult Judge(CorruptCase c, string folder, GameProcess game, bool ended)
    {
        var lines = game.Lines;
        var errors = game.Errors;
        string log = ReadLog(folder);
        int bouts = Transcript.Of(lines).Bouts;
        // A case with its own pattern is searched for in the log and then in the error output;
        // otherwise the first logged warning or error counts, then the first error line.
        string? complaint = c.Says is { } says
            ? log.Split('\n').Concat(errors).FirstOrDefault(l => Regex.IsMatch(l, says))?.Trim()
            : FirstComplaint(log) ?? (errors.Count > 0 ? errors[0] : null);
        bool trace = StackTrace().IsMatch(log) || errors.Any(e => StackTrace().IsMatch(e)) || lines.Any(l => StackTrace().IsMatch(l));
        var problems = new List<string>();
        if (!ended) problems.Add("did not end by itself");
        if (trace) problems.Add("a stack trace");
        string summary;
        // A refused start is judged on its exit code and a single error line; no stored state is
        // read.
        if (c.StartRefused)
        {
            summary = $"exit {(ended ? game.ExitCode : -1)}, {errors.Count} error lines: {complaint ?? "(none)"}";
            if (ended && game.ExitCode == 0) problems.Add("started anyway");
            if (errors.Count != 1) problems.Add($"{errors.Count} error lines instead of one");
            return new CorruptResult(c, problems.Count == 0, summary, string.Join("; ", problems));
        }
        var state = StoredState.Read(folder);
        summary = $"exit {(ended ? game.ExitCode : -1)}, {bouts} bouts, {(state.Parses ? state.ToString() : "file " + state.Problem)}; said: {complaint ?? "(nothing)"}";
        if (ended && game.ExitCode != 0) problems.Add($"exit code {game.ExitCode}");
        if (bouts < Bouts) problems.Add($"{bouts} of {Bouts} bouts played");
        // False when a folder stands in place of the preferences file: that damage cannot parse,
        // so it is not held against the game.
        bool folderOk = !Directory.Exists(Path.Combine(folder, StoredState.FileName));
        if (folderOk && !state.Parses) problems.Add("left an unreadable file");
        switch (c.Keeps)
        {
            // Wealth is compared instead of coins, so coins spent on upgrades are not a loss: 905
            // + 1000 = 1905 is the least allowed.
            case CorruptCase.Keep.Progress when state.Parses && (state.Wealth < CorruptCase.PlantedWealth || state.Level < CorruptCase.PlantedLevel):
                problems.Add("lost the planted progress");
                break;
            case CorruptCase.Keep.Level when state.Parses && state.Level < CorruptCase.PlantedLevel:
                problems.Add("lost the planted level");
                break;
            // The upper bound catches a planted level of 2147483647 that was kept as it was.
            case CorruptCase.Keep.Sane when state.Parses && (state.Coins < 0 || state.Level < 1 || state.Level > 1_000_000):
                problems.Add("kept values the game cannot play with");
                break;
        }
        if (!c.Quiet && complaint is null) problems.Add(c.Says is null ? "said nothing about it" : "did not say " + c.Says);
        return new CorruptResult(c, problems.Count == 0, summary, string.Join("; ", problems));
    }

    private static string ReadLog(string folder)
    {
        try
        {
            // File.Exists is false for a folder of that name, so that case reads as an empty log.
            string path = Path.Combine(folder, "corvane.log");
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static string? FirstComplaint(string log)
    {
        foreach (var line in log.Split('\n'))
            if (Complaint().Match(line.TrimEnd()) is { Success: true } m) return $"[{m.Groups[1].Value}] {m.Groups[2].Value}";
        return null;
    }
}
