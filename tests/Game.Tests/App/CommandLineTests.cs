using Corvane.App;

namespace Corvane.Game.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var options = CommandLine.Parse(
            ["--headless", "--seed", "7", "--data-dir", "/tmp/cv", "--screenshot", "menu.png@2.5", "--screenshot", "/tmp/b@c.png@10", "--quit-after", "12", "--autoplay", "20", "--ad", "--ledger", "--prizes", "--speed", "4", "--time-url", "https://time.example.com/MobileGames/time.php", "--size", "1280x720", "--arena", "enviro_desert"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.True(options.Headless);
        Assert.Equal(7, options.Seed);
        Assert.Equal("/tmp/cv", options.DataDirectory);
        Assert.Equal(12f, options.QuitAfterSeconds);
        Assert.Equal(20, options.AutoplayBouts);
        Assert.True(options.AutoplayTakesAd);
        Assert.True(options.AutoplayLedger);
        Assert.True(options.AutoplayPlaysPrizes);
        Assert.Equal(4f, options.Speed);
        Assert.Equal("https://time.example.com/MobileGames/time.php", options.TimeUrl.AbsoluteUri);
        Assert.Equal((1280, 720), (options.WindowWidth, options.WindowHeight));
        Assert.Equal(Path.GetFullPath("menu.png"), options.Screenshots[0].Path);
        Assert.Equal(2.5f, options.Screenshots[0].Seconds);
        Assert.Equal(("/tmp/b@c.png", 10f), options.Screenshots[1]);
        Assert.Equal("enviro_desert", options.Arena);
    }

    [Fact]
    public void The_window_options_and_the_version_are_read()
    {
        var options = CommandLine.Parse(["--fullscreen", "--version"], out _)!;
        Assert.True(options.Fullscreen);
        Assert.True(options.ShowVersion);
        Assert.False(options.SizeGiven);
        Assert.True(CommandLine.Parse(["--size", "800x600"], out _)!.SizeGiven);
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
    }

    [Theory]
    [InlineData(DataFolder.DesktopSystem.Unix, "XDG_DATA_HOME=/data/x", "/data/x/corvane")]
    [InlineData(DataFolder.DesktopSystem.Unix, "XDG_DATA_HOME=relative/x", "/home/ann/.local/share/corvane")]
    [InlineData(DataFolder.DesktopSystem.Unix, "", "/home/ann/.local/share/corvane")]
    [InlineData(DataFolder.DesktopSystem.Windows, "APPDATA=/Users/ann/AppData/Roaming", "/Users/ann/AppData/Roaming/Corvane")]
    [InlineData(DataFolder.DesktopSystem.Windows, "", "/home/ann/AppData/Roaming/Corvane")]
    [InlineData(DataFolder.DesktopSystem.MacOS, "XDG_DATA_HOME=/data/x", "/home/ann/Library/Application Support/Corvane")]
    public void The_default_data_folder_follows_each_system(DataFolder.DesktopSystem system, string variable, string expected)
    {
        string? Environment(string name) => variable.StartsWith(name + "=", StringComparison.Ordinal) ? variable[(name.Length + 1)..] : null;
        Assert.Equal(expected, DataFolder.Default(system, Environment, "/home/ann"));
    }

    [Fact]
    public void Without_options_the_game_opens_a_window_with_its_data_in_the_user_folder()
    {
        var options = CommandLine.Parse([], out _)!;
        Assert.False(options.Headless);
        Assert.Null(options.Seed);
        Assert.EndsWith(Path.Combine("", "corvane"), options.DataDirectory);
        Assert.True(Path.IsPathRooted(options.DataDirectory));
    }

    [Theory]
    [InlineData("file:///etc/passwd", new string[0], "http://127.0.0.1:5080/MobileGames/time.php", true)]
    [InlineData("gopher://a.example/t\nforged line", new string[0], "http://127.0.0.1:5080/MobileGames/time.php", true)]
    [InlineData("http://10.0.0.2:5080/MobileGames/time.php", new string[0], "http://10.0.0.2:5080/MobileGames/time.php", false)]
    // Not used, so not worth a word.
    [InlineData("file:///etc/passwd", new[] { "--time-url", "https://b.example/t" }, "https://b.example/t", false)]
    public void The_time_address_from_the_environment_must_be_http_and_a_wrong_one_is_said_once(string variable, string[] args, string expected, bool warned)
    {
        string? saved = Environment.GetEnvironmentVariable(CommandLine.TimeUrlVariable);
        try
        {
            Environment.SetEnvironmentVariable(CommandLine.TimeUrlVariable, variable);
            var options = CommandLine.Parse(args, out var error)!;
            Assert.Null(error);
            Assert.Equal(expected, options.TimeUrl.AbsoluteUri);
            Assert.Equal(warned ? 1 : 0, options.Warnings.Count);
            if (warned)
            {
                Assert.Contains(CommandLine.TimeUrlVariable, options.Warnings[0]);
                Assert.DoesNotContain('\n', options.Warnings[0]);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(CommandLine.TimeUrlVariable, saved);
        }
    }

    [Theory]
    [InlineData("--seed", "seven")]
    [InlineData("--seed")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--screenshot", "menu.png")]
    [InlineData("--screenshot", "@3")]
    [InlineData("--screenshot", "a.png@soon")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--windowed")]
    [InlineData("--time-url", "file:///etc/passwd")]
    [InlineData("--time-url", "not a url")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "-5x10")]
    [InlineData("--autoplay", "0")]
    [InlineData("--autoplay", "many")]
    [InlineData("--speed", "0")]
    [InlineData("--speed", "-2")]
    [InlineData("--arena")]
    [InlineData("--arena", "enviro_moon")]
    public void Mistakes_are_refused_with_a_message(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
