/*
 * Checks the two rules that keep analytics settings within bounds: the retry wait that grows with
 * failed sends, and the clean-up of values read from a settings file.
 */
using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Analytics;

namespace Corvane.Platform.Tests.Sdk.Analytics;

public sealed class AnalyticsSettingsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(6, 32)]
    [InlineData(7, 60)]
    [InlineData(500, 60)]
    public void The_wait_after_failed_sends_doubles_up_to_its_cap(int failures, double seconds)
    {
        // The wait is 1 second doubled for each failure after the first: 6 failures give 32, and 7
        // would give 64 but stop at 60. 500 failures must give the cap too, not an overflow.
        Assert.Equal(seconds, new AnalyticsSettings().RetryDelaySeconds(failures));
    }

    [Theory]
    [InlineData("{not json", null, 100)]
    [InlineData("""{"collectorUrl":"http://127.0.0.1:5080/analytics/collect","batchSize":0}""", "http://127.0.0.1:5080/analytics/collect", 1)]
    [InlineData("""{"collectorUrl":"file:///etc/passwd","batchSize":100000}""", null, 1000)]
    [InlineData("""{"collectorUrl":"ftp://host/x"}""", null, 100)]
    public void Settings_read_from_the_data_folder_keep_only_usable_values(string json, string? collector, int batchSize)
    {
        string folder = Path.Combine(Path.GetTempPath(), "corvane-analytics-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, AnalyticsSettings.FileName), json);
            using var log = new Log(false, null);

            var settings = AnalyticsSettings.Load(folder, log);

            // A file or ftp address becomes no collector at all. Batch sizes are pulled into 1 to
            // 1000, and a missing one is 100.
            Assert.Equal(collector, settings.Collector?.AbsoluteUri);
            Assert.Equal(batchSize, settings.BatchSize);
            // Only text that cannot be parsed logs "unreadable"; values out of range are corrected
            // without that line.
            Assert.Equal(json.StartsWith("{not", StringComparison.Ordinal), log.Contains(LogLevel.Warning, "unreadable"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
