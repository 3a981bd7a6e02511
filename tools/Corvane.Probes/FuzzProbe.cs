/*
 * Drives the real game window with seeded random input and judges the run from outside, by the
 * process, its error output, its log and its stored file. Run starts Xvfb, then a time responder
 * and the game on a temporary folder, and waits for a window. In the loop Act sends one event
 * through xdotool, and at intervals of at least 250 ms Look compares the stored state with the
 * last readable one, adding to the shared FuzzReport. The game is killed before the last look and
 * the log scan; display and folder are cleared away after that.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Corvane.Platform.Core;

namespace Corvane.Probes;

/// <summary>The figures of a fuzz run; <see cref="Clean"/> when the game stayed up, logged no exception and took no purchase for free.</summary>
public sealed record FuzzReport(bool Ran, string Note)
{
    public int Events { get; set; }
    public bool StayedUp { get; set; } = true;
    /// <summary>
    /// Counts pattern matches in the log plus matching error lines, so one exception with its stack
    /// trace can add several; Clean only asks whether it is zero.
    /// </summary>
    public int Exceptions { get; set; }
    public int WealthDrops { get; set; }
    public int FreePurchases { get; set; }
    public int Purchases { get; set; }
    public StoredState Last { get; set; } = StoredState.NewPlayer;
    public List<string> Findings { get; } = new();

    /// <summary>
    /// A skipped run counts as clean, so a machine without the tools does not turn the exit code
    /// into a failure.
    /// </summary>
    public bool Clean => !Ran || (StayedUp && Exceptions == 0 && WealthDrops == 0 && FreePurchases == 0);

    public override string ToString() => Ran
        ? $"{Events} events, {(StayedUp ? "stayed up" : "ENDED")}, {Exceptions} exceptions logged, {WealthDrops} wealth drops, " +
          $"{Purchases} purchases seen, {FreePurchases} without their price; at the end {Last}"
        : "skipped: " + Note;
}

/// <summary>
/// Random clicks, drags, key presses and window resizes in the game's window on a private Xvfb display, watching the
/// stored file as it goes: the wealth never drops, and anything bought is paid for in the same write.
/// </summary>
public static partial class FuzzProbe
{
    private static readonly string[] Keys = ["space", "Return", "Escape", "Tab", "Left", "Right", "Up", "Down", "a", "z", "1", "F1", "BackSpace"];

    /// <summary>
    /// Matches an indented stack frame, the runtime's crash banner, or a word ending in Exception;
    /// Multiline lets the frame pattern start at any line of the log.
    /// </summary>
    [GeneratedRegex(@"(^\s+at \S+\(|Unhandled exception|Exception\b)", RegexOptions.Multiline)]
    private static partial Regex ExceptionText();

    public static FuzzReport Run(float seconds, int seed, TextWriter output)
    {
        if (!OnPath("Xvfb") || !OnPath("xdotool"))
        {
            var skipped = new FuzzReport(false, "Xvfb and xdotool are needed");
            output.WriteLine("fuzz probe: " + skipped);
            return skipped;
        }
        // One sequence feeds the events, positions and pauses, so a seed repeats the same draws in
        // the same order; how many are used depends on timing.
        var random = new RandomSequence(seed);
        string folder = Path.Combine(Path.GetTempPath(), "corvane-fuzz-" + Guid.NewGuid().ToString("N"));
        int display = FreeDisplay();
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{display}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
        var env = new Dictionary<string, string> { ["DISPLAY"] = $":{display}" };
        var report = new FuzzReport(true, "");
        try
        {
            // A player with coins to spend, so that the shops and upgrades can sell.
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, StoredState.FileName), CorruptCase.Preferences(CorruptCase.Record(coins: "20000")));
            // Gives Xvfb time to open the display, which the game and xdotool both reach through
            // DISPLAY.
            Thread.Sleep(1000);
            using var time = new TimeResponder();
            // Disposal runs in reverse order at the end of the try block: the game is gone before
            // its time responder closes and before the finally block deletes its folder.
            using var game = GameProcess.Start(["--data-dir", folder, "--time-url", time.Url], env);
            string? window = null;
            // Up to 100 tries with 200 ms between them, so some 20 seconds plus xdotool's own
            // time. A search without a hit prints nothing, which leaves window null for the next
            // try.
            for (int i = 0; i < 100 && window is null && !game.HasExited; i++)
            {
                window = Xdotool(env, "search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
                if (window is null) Thread.Sleep(200);
            }
            if (window is null)
            {
                report.StayedUp = false;
                report.Findings.Add("no window appeared: " + string.Join(" | ", game.Errors.TakeLast(3)));
                output.WriteLine("fuzz probe: " + report);
                return report;
            }
            var clock = Stopwatch.StartNew();
            var before = StoredState.Read(folder);
            var nextLook = TimeSpan.FromMilliseconds(250);
            (int w, int h) size = (540, 960);
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                if (game.HasExited)
                {
                    report.StayedUp = false;
                    report.Findings.Add($"the game ended with code {game.ExitCode}: {string.Join(" | ", game.Errors.TakeLast(3))}");
                    break;
                }
                size = Act(env, window, random, size);
                report.Events++;
                Thread.Sleep(15 + random.Next(90));
                if (clock.Elapsed < nextLook) continue;
                // Counted from now, not from the previous due time, so slow events delay the looks
                // instead of bunching them.
                nextLook = clock.Elapsed + TimeSpan.FromMilliseconds(250);
                before = Look(before, StoredState.Read(folder), report);
            }
            // Returns only once the process has ended and its redirected output is drained, so the
            // file, the log and Errors no longer change under the reads below. A game that already
            // ended passes through unharmed.
            game.Kill();
            Look(before, StoredState.Read(folder), report);
            string log = File.Exists(Path.Combine(folder, "corvane.log")) ? File.ReadAllText(Path.Combine(folder, "corvane.log")) : "";
            report.Exceptions = ExceptionText().Matches(log).Count + game.Errors.Count(e => ExceptionText().IsMatch(e));
            if (report.Exceptions > 0) report.Findings.Add("logged: " + ExceptionText().Match(log).Value);
            output.WriteLine("fuzz probe: " + report);
            foreach (var f in report.Findings) output.WriteLine("  " + f);
            return report;
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit();
            CrashProbe.TryDelete(folder);
        }
    }

    /// <summary>One random event; returns the window size after it.</summary>
    private static (int, int) Act(Dictionary<string, string> env, string window, RandomSequence random, (int W, int H) size)
    {
        // The thresholds below are cumulative: of evenly spread rolls 65% click, 15% drag, 15%
        // press a key and 5% resize.
        double roll = random.NextDouble();
        string x = random.Next(size.W).ToString(CultureInfo.InvariantCulture), y = random.Next(size.H).ToString(CultureInfo.InvariantCulture);
        if (roll < 0.65) Xdotool(env, "mousemove", "--window", window, x, y, "click", "1");
        else if (roll < 0.8)
        {
            string x2 = random.Next(size.W).ToString(CultureInfo.InvariantCulture), y2 = random.Next(size.H).ToString(CultureInfo.InvariantCulture);
            Xdotool(env, "mousemove", "--window", window, x, y, "mousedown", "1", "mousemove", "--window", window, x2, y2, "mouseup", "1");
        }
        else if (roll < 0.95) Xdotool(env, "key", "--window", window, Keys[random.Next(Keys.Length)]);
        else
        {
            // The size kept is the one asked for, not read back from the window; later positions
            // are drawn within it.
            size = (300 + random.Next(900), 300 + random.Next(700));
            Xdotool(env, "windowsize", window, size.W.ToString(CultureInfo.InvariantCulture), size.H.ToString(CultureInfo.InvariantCulture));
        }
        return size;
    }

    /// <summary>Compares two looks at the stored file: the wealth holds and whatever was bought cost its coins.</summary>
    private static StoredState Look(StoredState before, StoredState now, FuzzReport report)
    {
        // An unreadable file leaves the baseline alone, so the next readable state is compared
        // with the last good one.
        if (!now.Parses) return before;
        // Wealth includes what was spent, so paying only moves coins within it: 20000 coins become
        // 19950 plus 50 spent, still 20000.
        if (now.Wealth < before.Wealth)
        {
            report.WealthDrops++;
            report.Findings.Add($"wealth dropped: {before} -> {now}");
        }
        report.Last = now;
        long bought = now.Spent - before.Spent;
        if (bought > 0) report.Purchases++;
        // Balance and owed coins together must have fallen by at least the amount bought: from
        // 20000 with 50 bought, 19950 passes and 19951 is flagged. The casts keep the sums from
        // overflowing int.
        if (bought > 0 && (long)now.Coins + now.Unpaid > (long)before.Coins + before.Unpaid - bought)
        {
            report.FreePurchases++;
            report.Findings.Add($"bought {bought} worth without paying: {before} -> {now}");
        }
        return now;
    }

    private static string Xdotool(Dictionary<string, string> env, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in env) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Read before waiting for the exit, because a child blocked on a full pipe would not end.
        string text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static int FreeDisplay()
    {
        // Starting from the process id spreads probes that run side by side: id 1234 starts at 90
        // + 34 = 124 and counts up until neither lock file nor socket exists.
        for (int n = 90 + Environment.ProcessId % 50; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
    }
}
