using System.Diagnostics;
using Corvane.Platform.Imaging;

namespace Corvane.Game.Tests.Scenes;

/// <summary>The real executable in a real window under Xvfb, as a player starts it.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static string? XvfbRun()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(folder, "xvfb-run");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [Fact]
    public async Task The_game_opens_its_window_draws_the_main_scene_and_saves_a_screenshot()
    {
        var xvfb = XvfbRun();
        if (xvfb is null)
        {
            // CI installs Xvfb; elsewhere a missing one only skips the window check.
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", "xvfb-run is missing on CI");
            return;
        }
        string shot = Path.Combine(dir, "main.png");
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "corvane.dll"),
                     "--data-dir", dir, "--seed", "3", "--screenshot", shot + "@2", "--quit-after", "2.5" })
            info.ArgumentList.Add(arg);

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        Assert.Contains("Scene \"Main\" loaded.", await output);
        var picture = ImageCodec.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // A drawn frame has sky, ground and UI: many distinct colours, not a blank window.
        var colours = new HashSet<int>();
        for (int y = 0; y < picture.Height; y += 8)
            for (int x = 0; x < picture.Width; x += 8)
                colours.Add(picture.GetPixel(x, y).GetHashCode());
        Assert.True(colours.Count > 50, $"only {colours.Count} colours drawn");
    }

    [Fact]
    public async Task Without_a_display_the_game_says_so_and_exits_with_code_2()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "corvane.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dir);
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("needs a display", await errors);
    }
}
