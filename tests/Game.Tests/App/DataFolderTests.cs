using System.Diagnostics;
using Corvane.App;

namespace Corvane.Game.Tests.App;

/// <summary>The data folder as the player's machine may have it: missing, a file, under a file, read-only.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        Chattr("-i", dir);
        Directory.Delete(dir, recursive: true);
    }

    private string File1 => Path.Combine(dir, "file");

    private static bool Chattr(string flag, string path)
    {
        if (Environment.UserName != "root") return false;
        try
        {
            using var tool = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            tool.WaitForExit();
            return tool.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static async Task<(int Code, string Output, string Errors)> RunGame(IEnumerable<string> args, params (string Name, string Value)[] environment)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "corvane.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // An address on no machine: no local time service is started for these runs, and a run that should have
        // stopped at once still ends.
        foreach (var arg in new[] { "--time-url", "http://192.0.2.1:9/MobileGames/time.php", "--quit-after", "5" }) info.ArgumentList.Add(arg);
        foreach (var (name, value) in environment) info.Environment[name] = value;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        return (process.ExitCode, await output, await errors);
    }

    [Theory]
    [InlineData("new/nested", null)]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("file/sub/data", "/file is a file, not a folder")]
    public void A_missing_folder_is_made_and_one_that_cannot_be_is_named_with_the_reason(string relative, string? reason)
    {
        File.WriteAllText(File1, "");
        string path = Path.Combine(dir, relative);

        Assert.Equal(reason, DataFolder.Prepare(path)?.Replace(dir, ""));
        Assert.Equal(reason is null, Directory.Exists(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_data_folder_that_cannot_be_made_is_one_line_and_exit_64_whether_given_or_the_default(bool asDefault)
    {
        File.WriteAllText(File1, "");
        var run = asDefault
            ? await RunGame(["--headless"], ("XDG_DATA_HOME", File1))
            : await RunGame(["--headless", "--data-dir", Path.Combine(File1, "data")]);

        Assert.Equal(DataFolder.ExitCannotCreate, run.Code);
        string line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"corvane: data folder {File1}{Path.DirectorySeparatorChar}", line);
        Assert.EndsWith($"cannot be used: {File1} is a file, not a folder", line);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public async Task A_read_only_data_folder_plays_and_says_once_that_progress_will_not_be_saved()
    {
        var first = await RunGame(["--headless", "--data-dir", dir]);
        Assert.Equal(0, first.Code);
        if (!Chattr("+i", dir)) return;

        var run = await RunGame(["--headless", "--data-dir", dir]);

        Assert.True(run.Code == 0, run.Errors);
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("progress will not be saved"));
        Assert.Contains("Scene \"Main\" loaded.", run.Output);
        Assert.DoesNotContain("   at ", run.Output + run.Errors);
    }
}
