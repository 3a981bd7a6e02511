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

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("dangling link", "unreadable")]
    [InlineData("wrong types", "unreadable")]
    [InlineData("huge", "unreadable")]
    [InlineData("read-only folder", "could not be written")]
    public void Settings_that_cannot_be_read_or_written_are_left_alone_and_said_in_one_line(string damage, string said)
    {
        Directory.CreateDirectory(directory);
        string outside = Path.Combine(directory, "outside", "target.json");
        switch (damage)
        {
            case "folder": Directory.CreateDirectory(SettingsFile); break;
            case "dangling link": File.CreateSymbolicLink(SettingsFile, outside); break;
            case "wrong types": File.WriteAllText(SettingsFile, """{ "sdkKey": 5, "rewardSeconds": "soon" }"""); break;
            case "huge": File.WriteAllText(SettingsFile, "{\"sdkKey\": \"" + new string('k', 200_000) + "\"}"); break;
        }
        using var readOnly = damage == "read-only folder" ? new ReadOnlyFolder(directory) : null;
        if (readOnly is { Made: false }) return;

        var settings = AdSettings.Load(directory, log, NoEnvironment);

        Assert.Equal(86, settings.SdkKey.Length);
        var warning = Assert.Single(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains(said, warning.Message);
        Assert.False(File.Exists(outside));
    }

    [Fact]
    public void Values_out_of_their_range_are_brought_back_into_it_and_named()
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(SettingsFile, """{ "sdkKey": null, "loadFailureProbability": 7, "rewardSeconds": -3, "maxLoadSeconds": 1.5 }""");

        var settings = AdSettings.Load(directory, log, NoEnvironment);

        Assert.Equal(("", 1f, 0f, 1.5f), (settings.SdkKey, settings.LoadFailureProbability, settings.RewardSeconds, settings.MaxLoadSeconds));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("SdkKey, LoadFailureProbability, RewardSeconds out of range", warning.Message);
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
