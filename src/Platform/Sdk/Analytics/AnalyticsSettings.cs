using System.Text.Json;
using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk.Analytics;

/// <summary>
/// The analytics SDK's own settings, read from <see cref="FileName"/> in the data directory when it is there; the
/// defaults serve otherwise. Events are sent only when <see cref="CollectorUrl"/> is set.
/// </summary>
public sealed record AnalyticsSettings
{
    public const string FileName = "analytics.json";
    public const string QueueFileName = "analytics-queue.db";

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public string GameKey { get; init; } = "corvane-desktop";

    /// <summary>Where batches are posted (http or https); null or empty keeps every event in the queue.</summary>
    public string? CollectorUrl { get; init; }

    /// <summary>Events per request at most.</summary>
    public int BatchSize { get; init; } = 100;

    /// <summary>Events the queue holds at most; past that the oldest are dropped.</summary>
    public int MaxQueuedEvents { get; init; } = 10_000;

    /// <summary>Seconds between sends while the collector answers.</summary>
    public double SendIntervalSeconds { get; init; } = 2;

    /// <summary>The first wait after a failed send; it doubles up to <see cref="MaxRetrySeconds"/>.</summary>
    public double MinRetrySeconds { get; init; } = 1;

    public double MaxRetrySeconds { get; init; } = 60;

    public double RequestTimeoutSeconds { get; init; } = 5;

    /// <summary>
    /// The settings of <paramref name="dataDirectory"/>; an unreadable file is said in one line and the defaults serve.
    /// Values out of range are brought back into it.
    /// </summary>
    public static AnalyticsSettings Load(string dataDirectory, Log log)
    {
        string path = Path.Combine(dataDirectory, FileName);
        var settings = new AnalyticsSettings();
        if (File.Exists(path))
        {
            try
            {
                using var file = Persistence.SafeFiles.OpenRead(path);
                if (file.Length > 64 * 1024) throw new IOException($"{file.Length} bytes, far more than settings take");
                settings = JsonSerializer.Deserialize<AnalyticsSettings>(file, Json) ?? settings;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.Warning($"Analytics settings in {path} are unreadable ({e.Message}); using the defaults.");
            }
        }
        return settings.Repaired();
    }

    /// <summary>The collector's address when it is a usable http or https one.</summary>
    public Uri? Collector =>
        Uri.TryCreate(CollectorUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    internal AnalyticsSettings Repaired()
    {
        var fresh = new AnalyticsSettings();
        static double Within(double v, double min, double max, double fallback) => double.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
        return this with
        {
            GameKey = GameKey ?? fresh.GameKey,
            BatchSize = Math.Clamp(BatchSize, 1, 1000),
            MaxQueuedEvents = Math.Clamp(MaxQueuedEvents, 1, 1_000_000),
            SendIntervalSeconds = Within(SendIntervalSeconds, 0.01, 3600, fresh.SendIntervalSeconds),
            MinRetrySeconds = Within(MinRetrySeconds, 0.01, 3600, fresh.MinRetrySeconds),
            MaxRetrySeconds = Within(MaxRetrySeconds, 0.01, 3600, fresh.MaxRetrySeconds),
            RequestTimeoutSeconds = Within(RequestTimeoutSeconds, 0.05, 120, fresh.RequestTimeoutSeconds),
        };
    }

    /// <summary>The wait after <paramref name="failures"/> consecutive failed sends (1 or more).</summary>
    public double RetryDelaySeconds(int failures) =>
        Math.Min(MaxRetrySeconds, MinRetrySeconds * Math.Pow(2, Math.Clamp(failures - 1, 0, 30)));
}
