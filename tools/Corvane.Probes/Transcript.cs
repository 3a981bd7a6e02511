using System.Globalization;
using System.Text.RegularExpressions;

namespace Corvane.Probes;

/// <summary>
/// The autoplay bot's printed ledger of one run (<c>--autoplay N --ledger</c>): the balance it started from, every coin
/// recorded as owed or earned outside a coin flight, and each bout's result. A line is printed before the write that
/// stores it, so whatever a killed run left on disk was printed first.
/// </summary>
public sealed partial class Transcript
{
    [GeneratedRegex(@"^start: coins (-?\d+), unpaid (-?\d+)$")]
    private static partial Regex StartLine();

    [GeneratedRegex(@"^bout \d+: level (-?\d+), (won|lost), reward (\d+), coins -?\d+$")]
    private static partial Regex BoutLine();

    public int? StartCoins { get; private set; }
    public int? StartUnpaid { get; private set; }
    public long Owed { get; private set; }
    public long Earned { get; private set; }
    public int Bouts { get; private set; }
    public int Flights { get; private set; }

    private enum Kind { Owed, Earned, Won }

    private readonly List<(Kind Kind, long Amount, int Level)> events = new();

    public static Transcript Of(IEnumerable<string> lines)
    {
        var t = new Transcript();
        foreach (var line in lines)
        {
            if (line.StartsWith("owed ", StringComparison.Ordinal))
            {
                long n = Number(line[5..]);
                t.Owed += n;
                t.events.Add((Kind.Owed, n, 0));
            }
            else if (line.StartsWith("earned ", StringComparison.Ordinal))
            {
                long n = Number(line[7..]);
                t.Earned += n;
                t.events.Add((Kind.Earned, n, 0));
            }
            else if (line.Contains(": paid ", StringComparison.Ordinal)) t.Flights++;
            else if (StartLine().Match(line) is { Success: true } start)
            {
                t.StartCoins = (int)Number(start.Groups[1].Value);
                t.StartUnpaid = (int)Number(start.Groups[2].Value);
            }
            else if (BoutLine().Match(line) is { Success: true } bout)
            {
                t.Bouts++;
                if (bout.Groups[2].Value != "won") continue;
                long reward = Number(bout.Groups[3].Value);
                // The result's own owed line comes just before it: the reward is counted once, as the win's.
                if (t.events.Count > 0 && t.events[^1] is { Kind: Kind.Owed } owed && owed.Amount == reward) t.events.RemoveAt(t.events.Count - 1);
                t.events.Add((Kind.Won, reward, (int)Number(bout.Groups[1].Value)));
            }
        }
        return t;
    }

    private static long Number(string text) => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) ? n : 0;

    /// <summary>
    /// The least a file stored at <paramref name="storedLevel"/> must hold beyond where the run started: a file that
    /// holds a win's raised level was written after that win, so it holds the win's reward and every coin owed or earned
    /// before it.
    /// </summary>
    public long EarnedUpToLevel(int storedLevel)
    {
        int last = -1;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind == Kind.Won && events[i].Level < storedLevel) last = i;
        long sum = 0;
        for (int i = 0; i <= last; i++) sum += events[i].Amount;
        return sum;
    }
}
