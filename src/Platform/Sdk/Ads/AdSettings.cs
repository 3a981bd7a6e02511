using System.Text.Json;
using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk.Ads;

/// <summary>
/// The ad SDK's own settings, read from <see cref="FileName"/> in the data directory. A missing file is written with
/// freshly generated identifiers, so no key or unit id lives in code; <see cref="SdkKeyVariable"/> overrides the key.
/// </summary>
public sealed record AdSettings
{
    public const string FileName = "ads.json";
    public const string SdkKeyVariable = "CORVANE_ADS_SDK_KEY";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public string SdkKey { get; init; } = "";
    public string AndroidBannerUnitId { get; init; } = "";
    public string AndroidInterstitialUnitId { get; init; } = "";
    public string AndroidRewardedUnitId { get; init; } = "";
    public string IOSBannerUnitId { get; init; } = "";
    public string IOSInterstitialUnitId { get; init; } = "";
    public string IOSRewardedUnitId { get; init; } = "";

    /// <summary>Seconds a load takes, drawn between the two.</summary>
    public float MinLoadSeconds { get; init; } = 0.5f;
    public float MaxLoadSeconds { get; init; } = 2f;

    public float LoadFailureProbability { get; init; } = 0.2f;
    public float DisplayFailureProbability { get; init; }

    /// <summary>Seconds a rewarded ad must be watched to earn its reward.</summary>
    public float RewardSeconds { get; init; } = 5f;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public float InterstitialSkipSeconds { get; init; } = 3f;

    /// <summary>Seconds before the network loads a failed banner again by itself.</summary>
    public float BannerRetrySeconds { get; init; } = 10f;

    /// <summary>The key as it may appear in logs: its first and last four characters at most, and not its length.</summary>
    public string MaskedSdkKey => Mask(SdkKey);

    public static string Mask(string key)
    {
        if (key.Length == 0) return "(none)";
        if (key.Length <= 8) return new string('*', key.Length);
        return key[..4] + "****" + key[^4..];
    }

    /// <summary>
    /// Reads the settings of <paramref name="dataDirectory"/>, writing generated defaults when there are none.
    /// A file that cannot be read or written (damaged, a folder, a link, a read-only folder) is left alone, said in one
    /// line, and generated settings serve this run; values out of their range are brought back into it.
    /// </summary>
    public static AdSettings Load(string dataDirectory, Log log, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string path = Path.Combine(dataDirectory, FileName);
        AdSettings settings;
        if (Directory.Exists(path))
        {
            log.Warning($"Ad settings {path} is a folder; using generated ones for this run.");
            settings = Generate();
        }
        else if (File.Exists(path) || Persistence.SafeFiles.IsLink(path))
        {
            try
            {
                settings = Read(path) ?? Generate();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.Warning($"Ad settings in {path} are unreadable ({e.Message}); using generated ones for this run.");
                settings = Generate();
            }
        }
        else
        {
            settings = Generate();
            try
            {
                // Whole or not at all, so a kill while it is written never leaves a damaged file for every later start.
                Persistence.StoreFiles.Disk.ReplaceWhole(path, JsonSerializer.SerializeToUtf8Bytes(settings, Json));
                log.Info($"Ad settings written to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Ad settings could not be written to {path} ({e.Message}); using generated ones for this run.");
            }
        }
        settings = settings.Repaired(path, log);
        if (environment(SdkKeyVariable) is { Length: > 0 } key) settings = settings with { SdkKey = key };
        log.Info($"Ad settings: SDK key {settings.MaskedSdkKey}");
        return settings;
    }

    private static AdSettings? Read(string path)
    {
        using var file = Persistence.SafeFiles.OpenRead(path);
        if (file.Length > 64 * 1024) throw new IOException($"{file.Length} bytes, far more than settings take");
        return JsonSerializer.Deserialize<AdSettings>(file, Json);
    }

    /// <summary>Missing texts become empty, times and chances return into their range; one line names what changed.</summary>
    private AdSettings Repaired(string path, Log log)
    {
        var changed = new List<string>();
        string Text(string? value, string name)
        {
            if (value is not null) return value;
            changed.Add(name);
            return "";
        }
        float Within(float value, float min, float max, float fallback, string name)
        {
            if (float.IsFinite(value) && value >= min && value <= max) return value;
            changed.Add(name);
            return float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
        }
        var fresh = new AdSettings();
        var repaired = this with
        {
            SdkKey = Text(SdkKey, nameof(SdkKey)),
            AndroidBannerUnitId = Text(AndroidBannerUnitId, nameof(AndroidBannerUnitId)),
            AndroidInterstitialUnitId = Text(AndroidInterstitialUnitId, nameof(AndroidInterstitialUnitId)),
            AndroidRewardedUnitId = Text(AndroidRewardedUnitId, nameof(AndroidRewardedUnitId)),
            IOSBannerUnitId = Text(IOSBannerUnitId, nameof(IOSBannerUnitId)),
            IOSInterstitialUnitId = Text(IOSInterstitialUnitId, nameof(IOSInterstitialUnitId)),
            IOSRewardedUnitId = Text(IOSRewardedUnitId, nameof(IOSRewardedUnitId)),
            MinLoadSeconds = Within(MinLoadSeconds, 0, MaxSeconds, fresh.MinLoadSeconds, nameof(MinLoadSeconds)),
            MaxLoadSeconds = Within(MaxLoadSeconds, 0, MaxSeconds, fresh.MaxLoadSeconds, nameof(MaxLoadSeconds)),
            LoadFailureProbability = Within(LoadFailureProbability, 0, 1, fresh.LoadFailureProbability, nameof(LoadFailureProbability)),
            DisplayFailureProbability = Within(DisplayFailureProbability, 0, 1, fresh.DisplayFailureProbability, nameof(DisplayFailureProbability)),
            RewardSeconds = Within(RewardSeconds, 0, MaxSeconds, fresh.RewardSeconds, nameof(RewardSeconds)),
            InterstitialSkipSeconds = Within(InterstitialSkipSeconds, 0, MaxSeconds, fresh.InterstitialSkipSeconds, nameof(InterstitialSkipSeconds)),
            BannerRetrySeconds = Within(BannerRetrySeconds, 0, MaxSeconds, fresh.BannerRetrySeconds, nameof(BannerRetrySeconds)),
        };
        if (changed.Count > 0) log.Warning($"Ad settings in {path}: {string.Join(", ", changed)} out of range; using the nearest good values.");
        return repaired;
    }

    /// <summary>The longest time any setting may take: an hour.</summary>
    private const float MaxSeconds = 3600f;

    /// <summary>Settings with a random key and random 16-digit unit ids, the shape the mediation service hands out.</summary>
    public static AdSettings Generate() => new()
    {
        SdkKey = RandomHex(86),
        AndroidBannerUnitId = RandomHex(16),
        AndroidInterstitialUnitId = RandomHex(16),
        AndroidRewardedUnitId = RandomHex(16),
        IOSBannerUnitId = RandomHex(16),
        IOSInterstitialUnitId = RandomHex(16),
        IOSRewardedUnitId = RandomHex(16),
    };

    private static string RandomHex(int length)
    {
        Span<byte> bytes = stackalloc byte[(length + 1) / 2];
        OsRandom.Fill(bytes);
        return Convert.ToHexStringLower(bytes)[..length];
    }

    public override string ToString() => $"AdSettings {{ SdkKey = {MaskedSdkKey}, LoadFailureProbability = {LoadFailureProbability} }}";
}
