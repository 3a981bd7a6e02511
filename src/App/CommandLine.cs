/*
 * Turns the program's argument list into one options object, or into a message about the first
 * mistake. Parse starts from an object whose property initializers already hold the defaults, then
 * walks the arguments once, overwriting a property as it meets each option. A value is the
 * argument after its option, fetched through the local function Value. A mistake ends the walk at
 * once with null and the error text, so a caller gets either complete options or a message. The
 * time service's environment variable is consulted last, and a bad one there yields a warning
 * instead of an error.
 */
using System.Globalization;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.App;

/// <summary>The options of the corvane executable, parsed from its arguments. Every option lives here.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: adding an option there, or changing a default or a
    /// limit, does not change this text.
    /// </summary>
    public const string Usage = """
        Usage: corvane [options]

          --data-dir DIR             preferences, log and caches (default: the user data folder, e.g. ~/.local/share/corvane)
          --headless                 run without a window at a fixed time step of 1/60 s
          --seed N                   seed of the engine's random generator
          --screenshot FILE@SECONDS  save the window's picture at that game time (repeatable)
          --quit-after SECONDS       quit after that many seconds of game time
          --autoplay N               let the bot play N bouts, print one line per bout, then quit
          --ad                       the bot watches the rewarded ad on every end-of-bout screen
          --ledger                   the bot also prints the balance at start and every coin earned or owed
          --prizes                   the bot spins a ready fortune wheel and plays the prize machine, one line per prize
          --speed X                  game-time factor in the window (e.g. 4 plays four times as fast)
          --size WxH                 window size in pixels (default: the last run's, else 540x960)
          --fullscreen               open full screen (F11 or Alt+Enter switches in the window)
          --arena KEY                play every bout in that arena, e.g. enviro_beach (for looking at one)
          --time-url URL             the time service of daily rewards (default $CORVANE_TIME_URL or
                                     http://127.0.0.1:5080/MobileGames/time.php; a local one is started if needed)
          --collector URL            send analytics to this collector (default $CORVANE_COLLECTOR_URL, else none:
                                     events stay queued), e.g. http://127.0.0.1:5080/analytics/collect
          --version                  print the game's version
          --help                     show this text
        """;

    public string DataDirectory { get; private set; } = DataFolder.Default();
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was absent, which keeps a given 0 distinct; negative numbers are
    /// accepted too.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// Kept in the order given, neither sorted by time nor stripped of duplicates; paths are
    /// absolute.
    /// </summary>
    public List<(string Path, float Seconds)> Screenshots { get; } = new();
    public float? QuitAfterSeconds { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }
    public bool Fullscreen { get; private set; }

    /// <summary>The only arena to play in (its key); null lets the game choose as usual.</summary>
    public string? Arena { get; private set; }

    /// <summary>True when --size chose the window's size; otherwise the last run's size is kept.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>
    /// Null without --autoplay, otherwise at least 1. The three bot switches below are stored
    /// independently, so they can be true while this is null.
    /// </summary>
    public int? AutoplayBouts { get; private set; }
    public bool AutoplayTakesAd { get; private set; }
    public bool AutoplayLedger { get; private set; }
    public bool AutoplayPlaysPrizes { get; private set; }
    public float Speed { get; private set; } = 1f;

    /// <summary>
    /// Each side is 200 to 8192 when it came from --size; SizeGiven tells such a size from these
    /// defaults, even when the numbers are equal.
    /// </summary>
    public int WindowWidth { get; private set; } = WindowDefaults.Width;
    public int WindowHeight { get; private set; } = WindowDefaults.Height;

    /// <summary>
    /// Must stay a well-formed absolute address: the initializer of TimeUrl passes it straight to
    /// the Uri constructor, which throws on a malformed one, and that would fail every Parse.
    /// </summary>
    public const string DefaultTimeUrl = "http://127.0.0.1:5080/MobileGames/time.php";

    /// <summary>Where daily rewards ask for the time; only http and https.</summary>
    public Uri TimeUrl { get; private set; } = new(DefaultTimeUrl);

    /// <summary>What was read but not used, one line each, for the game's log.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>Where analytics batches are posted; null keeps them queued in the data folder.</summary>
    public Uri? CollectorUrl { get; private set; } =
        TryParseWebUrl(Environment.GetEnvironmentVariable("CORVANE_COLLECTOR_URL"), out var url) ? url : null;

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and a message naming it.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The collector's environment variable is read here, by a property initializer, so a later
        // --collector simply replaces it.
        var options = new CommandLine();
        error = null;
        // Comparing TimeUrl with the default afterwards would not do: someone may pass the default
        // address explicitly, and that must still win over the environment.
        bool timeUrlGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Moves i past the value it returns, so the loop does not read it as an option; call
            // it once per value. An argument starting with two dashes is left for the next turn:
            // "--seed --headless" fails for lack of a number, while "--seed -5" gives -5.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                // Parsing goes on after this, so a mistake later in the list still makes the
                // result null.
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                case "--version":
                    options.ShowVersion = true;
                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--arena":
                    var arena = Value();
                    // The key must match exactly, including case.
                    if (arena is null || Array.FindIndex(ArenaContent.All, a => a.Key == arena) < 0)
                    {
                        error = "--arena needs one of: " + string.Join(", ", Array.ConvertAll(ArenaContent.All, a => a.Key)) + ".";
                        return null;
                    }
                    options.Arena = arena;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder."; return null; }
                    // Made absolute now, so a later change of the working directory cannot move
                    // the folder.
                    options.DataDirectory = Path.GetFullPath(dir);
                    break;
                case "--seed":
                    // TryParse returns false for null, so a missing value and an unreadable one
                    // end in the same message.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number."; return null; }
                    options.Seed = seed;
                    break;
                case "--quit-after":
                    if (!TryParseSeconds(Value(), out float quit)) { error = "--quit-after needs a number of seconds."; return null; }
                    options.QuitAfterSeconds = quit;
                    break;
                case "--autoplay":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int bouts) || bouts < 1)
                    {
                        error = "--autoplay needs a number of bouts of at least 1.";
                        return null;
                    }
                    options.AutoplayBouts = bouts;
                    break;
                case "--ad":
                    options.AutoplayTakesAd = true;
                    break;
                case "--ledger":
                    options.AutoplayLedger = true;
                    break;
                case "--prizes":
                    options.AutoplayPlaysPrizes = true;
                    break;
                case "--speed":
                    // The helper lets 0 through, which suits times but not a factor, hence the
                    // extra lower bound.
                    if (!TryParseSeconds(Value(), out float speed) || speed <= 0 || speed > 100) { error = "--speed needs a factor above 0 and at most 100."; return null; }
                    options.Speed = speed;
                    break;
                case "--size":
                    // "1280x720" splits into two parts; "1280X720" stays one and is refused, as is
                    // a missing value, which leaves size null. NumberStyles.None admits digits
                    // alone, without sign or spaces.
                    var size = Value()?.Split('x');
                    if (size is not { Length: 2 } || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 200 || h < 200 || w > 8192 || h > 8192)
                    {
                        error = "--size needs WIDTHxHEIGHT, e.g. 1280x720.";
                        return null;
                    }
                    (options.WindowWidth, options.WindowHeight) = (w, h);
                    options.SizeGiven = true;
                    break;
                case "--time-url":
                    if (!TryParseWebUrl(Value(), out var timeUrl)) { error = "--time-url needs an http or https address."; return null; }
                    options.TimeUrl = timeUrl;
                    timeUrlGiven = true;
                    break;
                case "--collector":
                    if (!TryParseWebUrl(Value(), out var collector)) { error = "--collector needs an http or https address."; return null; }
                    options.CollectorUrl = collector;
                    break;
                case "--screenshot":
                    var shot = Value();
                    int at = shot?.LastIndexOf('@') ?? -1;
                    if (shot is null || at <= 0 || !TryParseSeconds(shot[(at + 1)..], out float when))
                    {
                        error = "--screenshot needs FILE@SECONDS, e.g. menu.png@2.5.";
                        return null;
                    }
                    options.Screenshots.Add((Path.GetFullPath(shot[..at]), when));
                    break;
                default:
                    // Stray words land here as well, such as the 2 in "--seed 1 2", and so does
                    // the joined form "--seed=1".
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        if (!timeUrlGiven) options.ReadTimeUrlFromEnvironment();
        return options;
    }

    private void ReadTimeUrlFromEnvironment()
    {
        string? value = Environment.GetEnvironmentVariable(TimeUrlVariable);
        if (string.IsNullOrWhiteSpace(value)) return;
        // On failure TimeUrl still holds its default, which is the address the warning reports.
        if (TryParseWebUrl(value, out var url)) TimeUrl = url;
        else Warnings.Add($"{TimeUrlVariable} ignored, not an http or https address: {Corvane.Platform.Core.LogText.Quote(value)}; using {TimeUrl}");
    }

    public const string TimeUrlVariable = "CORVANE_TIME_URL";

    private static bool TryParseWebUrl(string? text, out Uri url)
    {
        // The out value is null after a false result despite its non-nullable type, so callers
        // must test the result first. Checking the scheme matters because "localhost:5080" parses
        // as an absolute address whose scheme is "localhost".
        url = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)) return false;
        url = parsed;
        return true;
    }

    /// <summary>
    /// The decimal sign is a point whatever the system's language. NaN fails the comparison with 0,
    /// and infinity needs the separate finite check.
    /// </summary>
    private static bool TryParseSeconds(string? text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && float.IsFinite(seconds);
}
