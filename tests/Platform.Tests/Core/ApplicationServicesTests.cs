using Corvane.Platform.Core;

namespace Corvane.Platform.Tests.Core;

public sealed class ApplicationServicesTests
{
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=x", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened(string url, bool opened)
    {
        using var log = new Log(false, null);
        var app = new ApplicationServices(Path.GetTempPath(), log);

        app.OpenUrl(url);

        Assert.Equal(opened, app.OpenedUrls.Count == 1);
        Assert.Equal(!opened, log.Contains(LogLevel.Warning, "Refused to open link"));
    }

    [Fact]
    public void Without_an_opener_program_the_link_is_not_handed_on_and_the_reason_reaches_the_engines_log_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "corvane-links-" + Guid.NewGuid().ToString("N"));
        // The application starts with a console-only log, as in the window; the engine gives it the file.
        using var consoleOnly = new Log(false, null);
        var app = new ApplicationServices(dir, consoleOnly, openLinksInSystem: true) { Opener = Path.Combine(dir, "no-such-opener") };
        try
        {
            using (var engine = new Engine(new EngineOptions { DataDirectory = dir, Application = app, LogToConsole = false }))
            {
                Assert.False(engine.Application.OpenUrl("https://example.com/rate"));
                Assert.True(engine.Log.Contains(LogLevel.Warning, "Could not open link https://example.com/rate"));
            }
            Assert.Contains("Could not open link https://example.com/rate", File.ReadAllText(Path.Combine(dir, "corvane.log")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_opener_that_fails_is_logged_and_announced_on_the_main_loop()
    {
        if (!File.Exists("/bin/false")) return;
        using var log = new Log(false, null);
        var app = new ApplicationServices(Path.GetTempPath(), log, openLinksInSystem: true) { Opener = "/bin/false" };
        var failed = new List<string>();
        app.LinkFailed += failed.Add;

        Assert.True(app.OpenUrl("https://example.com/rate"), string.Join("; ", log.Entries.Select(e => e.Message)));
        Assert.Empty(failed);

        // The opener runs on its own; its end is only reported by a frame of the main loop.
        for (int i = 0; i < 500 && failed.Count == 0; i++)
        {
            Thread.Sleep(20);
            app.Tick(1f / 60f);
        }

        Assert.Equal(["https://example.com/rate"], failed);
        Assert.True(log.Contains(LogLevel.Warning, "Could not open link https://example.com/rate: false exited with 1"));
    }

    [Fact]
    public void Pause_and_focus_changes_are_announced_once_per_change()
    {
        using var log = new Log(false, null);
        var app = new ApplicationServices(Path.GetTempPath(), log);
        var pauses = new List<bool>();
        app.PauseChanged += pauses.Add;

        app.SetPaused(true);
        app.SetPaused(true);
        app.SetPaused(false);

        Assert.Equal(new[] { true, false }, pauses);
    }

    // Steps: F = focus lost, f = focus back, M = minimised, m = restored. The app is paused while either holds.
    [Theory]
    [InlineData("F f", "true false")]
    [InlineData("F M m f", "true false")]
    [InlineData("M F f m", "true false")]
    [InlineData("F M f m", "true false")]
    [InlineData("F F f f", "true false")]
    public void The_app_is_paused_while_its_window_is_unfocused_or_minimised(string steps, string expected)
    {
        using var log = new Log(false, null);
        var app = new ApplicationServices(Path.GetTempPath(), log);
        var pauses = new List<bool>();
        app.PauseChanged += pauses.Add;

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "F": app.SetFocus(false); break;
                case "f": app.SetFocus(true); break;
                case "M": app.SetPaused(true); break;
                case "m": app.SetPaused(false); break;
            }
        }

        Assert.Equal(expected, string.Join(' ', pauses).ToLowerInvariant());
        Assert.False(app.IsPaused);
    }
}
