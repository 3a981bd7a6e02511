/*
 * Parses the options, then runs the chosen probes one after another in the fixed order crash,
 * corrupt, fuzz, whatever their order on the command line. Their verdicts are joined into the exit
 * code: 0 when all were clean or none was chosen, 1 when one failed, 64 for a bad option.
 */
using System.Globalization;
using Corvane.Probes;

// The reliability probes: each starts the game built next to it as a child process, on data folders of its own.
const string usage = """
    Usage: corvane-probe [--crash KILLS [--folders N]] [--corrupt] [--fuzz SECONDS] [--seed N] [--verbose]

      --crash KILLS    kill the headless game KILLS times at random moments of play and check the stored data after each
      --folders N      with --crash: N data folders killed at the same time, each its share of the kills
      --corrupt        start the game on each damaged data folder of a table and report what it did
      --fuzz SECONDS   random clicks, keys and resizes in the window (needs Xvfb and xdotool)
      --seed N         seed of the probe's own choices (default: the clock)
      --verbose        a line per kill
    """;

int? crash = null;
int folders = 1;
float? fuzz = null;
bool corrupt = false, verbose = false;
int seed = Environment.TickCount;
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop does not read it as an option; a missing value gives
    // null, which fails the parse and ends in the default case.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        // NumberStyles.None takes bare digits only, so a sign or a space is refused.
        case "--crash" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int kills) && kills > 0:
            crash = kills;
            break;
        case "--folders" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count is > 0 and <= 16:
            folders = count;
            break;
        // NaN fails the comparison with zero, and IsFinite refuses infinity, which would keep the
        // fuzz loop from timing out.
        case "--fuzz" when float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds > 0 && float.IsFinite(seconds):
            fuzz = seconds;
            break;
        case "--seed" when int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s):
            seed = s;
            break;
        case "--corrupt":
            corrupt = true;
            break;
        case "--verbose":
            verbose = true;
            break;
        default:
            Console.Error.WriteLine($"corvane-probe: bad option '{args[i]}'.");
            Console.Error.WriteLine(usage);
            return 64;
    }
}
if (crash is null && fuzz is null && !corrupt)
{
    Console.WriteLine(usage);
    return 0;
}

// Printed even when it came from the clock, so that a run can be repeated with --seed.
Console.WriteLine($"probe seed {seed}");
bool clean = true;
// The &= operator does not short-circuit, so a failed probe does not keep the later ones from
// running.
if (crash is { } n) clean &= CrashProbe.RunParallel(n, folders, seed, Console.Out, verbose).Clean;
if (corrupt) clean &= CorruptProbe.Run(Console.Out).All(r => r.Passed);
if (fuzz is { } f) clean &= FuzzProbe.Run(f, seed, Console.Out).Clean;
return clean ? 0 : 1;
