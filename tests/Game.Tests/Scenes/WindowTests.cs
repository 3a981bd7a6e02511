/*
 * Starts the built game as a separate process and judges it from outside, by exit code, output,
 * log and screenshots. Most tests run it under xvfb-run, which supplies a virtual display; one
 * removes the display to check the refusal. Each test gets its own data directory, deleted
 * afterwards. Where the tools are missing a test returns early, unless CI is "true", when it
 * fails. The click test also opens its own connection to the same display through XTest.
 */
using System.Diagnostics;
using Corvane.Platform.Imaging;

namespace Corvane.Game.Tests.Scenes;

/// <summary>The real executable in a real window under Xvfb, as a player starts it.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart, so saved data or a screenshot from one cannot be taken for
    /// another's.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that returned early may never have created the directory; the exception for that
        // is an IOException, so it is swallowed too.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Looks through the PATH folders in order and returns the first match, or null if there is
    /// none. The ':' separator is the Unix one.
    /// </summary>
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
        // Both pipes are read from the start, because a child that fills an unread pipe blocks and
        // would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A game that hangs makes the wait throw after two minutes instead of holding up the run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        Assert.Contains("Scene \"Main\" loaded.", await output);
        // Xvfb has no sound card: one line says so, and the audio libraries' own search stays quiet.
        if ((await output).Contains("no audio device: sound off"))
        {
            Assert.Single((await output).Split('\n'), line => line.Contains("no audio device", StringComparison.Ordinal));
            Assert.DoesNotContain("ALSA lib", await errors);
            Assert.DoesNotContain("AUDIO:", await errors + await output);
        }
        var picture = ImageCodec.Decode(File.ReadAllBytes(shot));
        // No --size is given here, so this also pins the default window size.
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // A drawn frame has sky, ground and UI: many distinct colours, not a blank window.
        var colours = new HashSet<int>();
        // Every eighth pixel each way gives 68 by 120, or 8160 samples. Equal colours share a hash
        // and a collision can only lower the count, so more than 50 hashes means more than 50
        // colours.
        for (int y = 0; y < picture.Height; y += 8)
            for (int x = 0; x < picture.Width; x += 8)
                colours.Add(picture.GetPixel(x, y).GetHashCode());
        Assert.True(colours.Count > 50, $"only {colours.Count} colours drawn");
    }

    [Fact]
    public async Task Clicks_released_at_once_are_each_received()
    {
        var xvfb = XvfbRun();
        if (xvfb is null || !XTest.IsAvailable)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", "xvfb-run or libXtst is missing on CI");
            return;
        }
        // Needed before the start, because the shell writes the display file here before it
        // launches the game.
        Directory.CreateDirectory(dir);
        string displayFile = Path.Combine(dir, "display");
        // The screen is the window's size, so the window sits at its origin; -ac lets this process connect.
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The display number is unknown until xvfb-run picks it, so the shell records it. After
        // "-c" and its script, the next argument becomes $0, the display file, and the rest become
        // $@, the game's command line; exec then puts the game in the shell's place.
        foreach (var arg in new[] { "-a", "-s", "-screen 0 540x960x24 -ac", "sh", "-c", "echo $DISPLAY > \"$0\"; exec \"$@\"", displayFile,
                     "dotnet", Path.Combine(AppContext.BaseDirectory, "corvane.dll"), "--data-dir", dir, "--seed", "3", "--quit-after", "20" })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        string log = Path.Combine(dir, "corvane.log");
        // The log file is polled because the output task completes only when the process closes
        // its stream.
        var waited = Stopwatch.StartNew();
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Scene \"Main\" loaded.")) && waited.Elapsed < TimeSpan.FromMinutes(1))
            await Task.Delay(100);
        await Task.Delay(2000);

        const int Clicks = 20;
        // Trim removes the newline that echo wrote. The block closes this connection before the
        // wait for the game's exit.
        using (var x = XTest.Open(File.ReadAllText(displayFile).Trim()))
        {
            // Press and release in one message: no poll of the button's state can see such a click.
            x.Move(270, 250);
            for (int i = 0; i < Clicks; i++)
            {
                x.Click();
                // The gap cycles through 37, 48 and 59 ms, so the clicks are not evenly spaced.
                // All twenty take about a second, well within the game's 20 second run.
                await Task.Delay(37 + i % 3 * 11);
            }
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        // The count must match exactly: a lost click would lower it, and one counted twice would
        // raise it.
        Assert.Contains($"Input: {Clicks} pointer presses, 0 key presses", await output);
        Assert.Contains("(clicks from raw X events)", await output);
    }

    [Fact]
    public async Task Without_a_display_the_game_says_so_and_exits_with_code_2()
    {
        // Started without xvfb-run, so this test needs no extra tools and is not skipped.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "corvane.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dir);
        // Both variables are removed from the child's environment only, so the test also holds on
        // a machine with a desktop.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("needs a display", await errors);
    }

    [Theory]
    [InlineData("enviro_desert")]
    [InlineData("enviro_beach")]
    public async Task The_arena_sky_fills_the_window_above_the_field(string arena)
    {
        var xvfb = XvfbRun();
        if (xvfb is null)
        {
            Assert.True(Environment.GetEnvironmentVariable("CI") != "true", "xvfb-run is missing on CI");
            return;
        }
        string shot = Path.Combine(dir, "sky.png");
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The size is given explicitly because the sample points below assume a window 540 pixels
        // wide.
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "corvane.dll"),
                     "--data-dir", dir, "--seed", "3", "--size", "540x960", "--arena", arena, "--screenshot", shot + "@2.5", "--quit-after", "3" })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}");
        await output;

        // First throws if no arena has this key, so the inline names must match ArenaContent.
        var sky = Vantorel.Games.Corvane.ArenaContent.All.First(a => a.Key == arena).Sky;
        var picture = ImageCodec.Decode(File.ReadAllBytes(shot));
        // Sums the channel differences and ignores alpha; only the order of two distances matters,
        // not their size.
        static float Distance(Corvane.Platform.Core.Color a, Corvane.Platform.Core.Color b) =>
            MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        // Near the top of the window the dome is nearer its zenith than its horizon: the gradient is drawn, not only
        // the horizon colour the frame is cleared to.
        foreach (var (x, y) in new[] { (270, 6), (6, 6), (533, 6) })
        {
            // For example, with a top of (0.1, 0.3, 0.8) and a horizon of (0.7, 0.8, 0.9), a pixel
            // of (0.2, 0.4, 0.8) is 0.2 from the top and 1.0 from the horizon, so it passes.
            var pixel = picture.GetPixel(x, y);
            Assert.True(Distance(pixel, sky.Top) < Distance(pixel, sky.Horizon), $"{arena} at ({x}, {y}): {pixel}, sky {sky}");
        }
    }
}
