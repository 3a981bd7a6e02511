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
