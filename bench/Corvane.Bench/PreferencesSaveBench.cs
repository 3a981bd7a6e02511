using System.Diagnostics;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;

namespace Corvane.Bench;

/// <summary>One atomic save (temporary file, flush to disk, rename) of a store of 100 keys.</summary>
internal static class PreferencesSaveBench
{
    public static void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "corvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var log = new Log(false, null);
            var prefs = new Preferences(Path.Combine(dir, "preferences.json"), log);
            for (int i = 0; i < 34; i++) prefs.SetInt("int_" + i, i);
            for (int i = 0; i < 33; i++) prefs.SetFloat("float_" + i, i * 0.5f);
            for (int i = 0; i < 33; i++) prefs.SetString("text_" + i, "{\"coins\":" + i + ",\"avatars\":[\"male_figure_1\"]}");
            prefs.Save();

            const int runs = 200;
            var samples = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                prefs.SetInt("coins", i);
                long start = Stopwatch.GetTimestamp();
                prefs.Save();
                samples[i] = Stats.TicksToMicroseconds(Stopwatch.GetTimestamp() - start);
            }
            var (mean, p50, p99, _) = Stats.Summarize(samples);
            Console.WriteLine($"preferences save: 100 keys, {new FileInfo(prefs.FilePath).Length} bytes, {runs} saves");
            Console.WriteLine($"  mean {mean:F0} µs, p50 {p50:F0} µs, p99 {p99:F0} µs");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
