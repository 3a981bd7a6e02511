using Corvane.Platform.Core;
using Corvane.Platform.Persistence;

namespace Corvane.Platform.Tests;

/// <summary>
/// This assembly run as a program: a child that writes one of the game's files as fast as it can until the test kills
/// it, printing "saved N" whenever step N is known to be on disk. The test host never calls it.
/// </summary>
public static class WriterChild
{
    public const int PreferencesBigTextLength = 300_000;

    public static int Main(string[] args)
    {
        if (args.Length < 2) return 64;
        return args[0] switch
        {
            "preferences" => WritePreferences(args[1]),
            "log" => WriteLog(args[1], long.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)),
            "analytics" => WriteAnalytics(args[1], long.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture)),
            _ => 64,
        };
    }

    /// <summary>The text stored beside step <paramref name="step"/>: a torn or mixed file cannot match it.</summary>
    public static string BigText(int step) =>
        step.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string((char)('a' + step % 26), PreferencesBigTextLength) + step;

    public static string LogLine(long number) => $"line {number} " + new string('=', (int)(number % 97));

    private static int WritePreferences(string folder)
    {
        using var log = new Log(false, null);
        // The game's own path: end-of-frame writes in the background, a save at once now and then.
        var prefs = new Preferences(Path.Combine(folder, "preferences.json"), log) { BackgroundWrites = true };
        int step = prefs.GetInt("step");
        while (true)
        {
            step++;
            prefs.SetInt("step", step);
            prefs.SetString("big", BigText(step));
            prefs.SetFloat("check", step);
            if (step % 4 != 0)
            {
                prefs.FlushIfChanged();
                continue;
            }
            prefs.Save();
            Console.Out.WriteLine($"saved {step}");
            Console.Out.Flush();
        }
    }

    private static int WriteLog(string folder, long first)
    {
        using var log = new Log(false, Path.Combine(folder, "corvane.log"), maxFileBytes: 1024, keptFiles: 3);
        for (long n = first; ; n++)
        {
            log.Info(LogLine(n));
            if (n % 20 == 0)
            {
                Console.Out.WriteLine($"saved {n}");
                Console.Out.Flush();
            }
        }
    }

    /// <summary>
    /// Analytics events "Test:N" from <paramref name="first"/> on, into a queue that holds <paramref name="queued"/>
    /// events already; "saved N" once N is committed to the queue.
    /// </summary>
    private static int WriteAnalytics(string folder, long first, int queued)
    {
        using var host = new Corvane.Platform.Hosting.HeadlessHost(folder);
        var analytics = new Corvane.Platform.Sdk.Analytics.DesktopAnalytics(host.Engine,
            new Corvane.Platform.Sdk.Analytics.AnalyticsSettings { MaxQueuedEvents = 1_000_000 });
        analytics.Initialize();
        for (long n = first; ; n++)
        {
            analytics.AddDesignEvent("Test:" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (n % 25 != 0) continue;
            // The writer counts an event only once its transaction is committed.
            while (analytics.QueuedCount < queued + n - first + 1) Thread.Sleep(1);
            Console.Out.WriteLine($"saved {n}");
            Console.Out.Flush();
        }
    }
}
