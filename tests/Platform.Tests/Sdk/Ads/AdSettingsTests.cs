using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Ads;

namespace Corvane.Platform.Tests.Sdk.Ads;

public sealed class AdSettingsTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "corvane-ads-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new(false, null);

    public void Dispose()
    {
        log.Dispose();
        if (Directory.Exists(directory)) Directory.Delete(directory, true);
    }

    private static string? NoEnvironment(string _) => null;

    private string SettingsFile => Path.Combine(directory, AdSettings.FileName);

    [Fact]
    public void The_first_run_writes_generated_identifiers_that_later_runs_read_back()
    {
        var first = AdSettings.Load(directory, log, NoEnvironment);
        Assert.True(File.Exists(SettingsFile));
        Assert.Equal(86, first.SdkKey.Length);
        string[] ids = [first.AndroidBannerUnitId, first.AndroidInterstitialUnitId, first.AndroidRewardedUnitId,
            first.IOSBannerUnitId, first.IOSInterstitialUnitId, first.IOSRewardedUnitId];
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{16}$", id));
        Assert.Equal(ids.Length, ids.Distinct().Count());

        Assert.Equal(first, AdSettings.Load(directory, log, NoEnvironment));
        Assert.NotEqual(first.SdkKey, AdSettings.Generate().SdkKey);
    }

    [Fact]
    public void The_file_sets_the_identifiers_and_tuning_and_the_environment_overrides_the_key()
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(SettingsFile, """{ "sdkKey": "from-file-key-123456", "androidRewardedUnitId": "r1", "loadFailureProbability": 0.75 }""");

        var fromFile = AdSettings.Load(directory, log, NoEnvironment);
        Assert.Equal(("from-file-key-123456", "r1", 0.75f, 5f), (fromFile.SdkKey, fromFile.AndroidRewardedUnitId, fromFile.LoadFailureProbability, fromFile.RewardSeconds));

        var overridden = AdSettings.Load(directory, log, name => name == AdSettings.SdkKeyVariable ? "env-key-abcdefgh" : null);
        Assert.Equal("env-key-abcdefgh", overridden.SdkKey);
        Assert.Equal("r1", overridden.AndroidRewardedUnitId);
    }

    [Fact]
    public void An_unreadable_file_is_kept_and_defaults_serve_this_run_with_a_warning()
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(SettingsFile, "{ not json");
        var settings = AdSettings.Load(directory, log, NoEnvironment);
        Assert.NotEmpty(settings.SdkKey);
        Assert.Equal("{ not json", File.ReadAllText(SettingsFile));
        Assert.True(log.Contains(LogLevel.Warning, "unreadable"));
    }

    [Fact]
    public void The_key_is_never_logged_or_printed_in_the_clear()
    {
        var settings = AdSettings.Load(directory, log, NoEnvironment);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(settings.SdkKey[4..^4], StringComparison.Ordinal));
        Assert.True(log.Contains(LogLevel.Info, settings.MaskedSdkKey));
        Assert.DoesNotContain(settings.SdkKey, settings.ToString());
    }

    [Theory]
    [InlineData("", "(none)")]
    [InlineData("short", "*****")]
    [InlineData("12345678", "********")]
    [InlineData("abcd12345wxyz", "abcd****wxyz")]
    [InlineData("abcd1234567890123456789wxyz", "abcd****wxyz")]
    public void Masking_keeps_at_most_four_characters_at_each_end(string key, string masked) => Assert.Equal(masked, AdSettings.Mask(key));
}
