using System.Security.Cryptography;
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
    /// An unreadable file is left alone and the defaults are used for this run.
    /// </summary>
    public static AdSettings Load(string dataDirectory, Log log, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string path = Path.Combine(dataDirectory, FileName);
        AdSettings settings;
        if (File.Exists(path))
        {
            try
            {
                settings = JsonSerializer.Deserialize<AdSettings>(File.ReadAllText(path), Json) ?? Generate();
            }
            catch (JsonException e)
            {
                log.Warning($"Ad settings in {path} are unreadable ({e.Message}); using defaults for this run.");
                settings = Generate();
            }
        }
        else
        {
            settings = Generate();
            Directory.CreateDirectory(dataDirectory);
            File.WriteAllText(path, JsonSerializer.Serialize(settings, Json));
            log.Info($"Ad settings written to {path}");
        }
        if (environment(SdkKeyVariable) is { Length: > 0 } key) settings = settings with { SdkKey = key };
        log.Info($"Ad settings: SDK key {settings.MaskedSdkKey}");
        return settings;
    }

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

    private static string RandomHex(int length) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes((length + 1) / 2))[..length];

    public override string ToString() => $"AdSettings {{ SdkKey = {MaskedSdkKey}, LoadFailureProbability = {LoadFailureProbability} }}";
}
