using System.Diagnostics;

namespace Corvane.Game.Tests.App;

/// <summary>A seed replays: two fresh processes build the same arenas and play the same bouts.</summary>
public sealed class SeedReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>The bout lines on standard output and the arena lines of the log, stamps cut off.</summary>
    private async Task<(string[] Bouts, string[] Arenas)> Play(int seed, string run)
    {
        string data = Path.Combine(dir, run);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No time service answers at this address, so no daily reward depends on the clock.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "corvane.dll"), "--headless", "--autoplay", "3",
                     "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data,
                     "--time-url", "http://192.0.2.1:9/MobileGames/time.php" })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        Assert.True(process.ExitCode == 0, await errors);
        var bouts = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var arenas = File.ReadAllLines(Path.Combine(data, "corvane.log"))
            .Select(l => l[(l.IndexOf(' ') + 1)..])
            .Where(l => l.StartsWith("[info] Arena ", StringComparison.Ordinal))
            .ToArray();
        return (bouts, arenas);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(31)]
    public async Task The_same_seed_gives_the_same_arenas_and_bouts_in_two_fresh_processes(int seed)
    {
        var runs = await Task.WhenAll(Play(seed, "a"), Play(seed, "b"));

        Assert.Equal(3, runs[0].Bouts.Count(l => l.StartsWith("bout ", StringComparison.Ordinal)));
        Assert.Equal(5, runs[0].Arenas.Length);
        Assert.Equal(runs[0].Arenas, runs[1].Arenas);
        Assert.Equal(runs[0].Bouts, runs[1].Bouts);
    }
}
