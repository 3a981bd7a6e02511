using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Corvane.Game.Tests.App;

/// <summary>
/// The game and the time service it starts, both as real processes on a free loopback port: however the game ends,
/// the service does not outlive it. Every wait is bounded.
/// </summary>
public sealed class TimeServiceLauncherTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "corvane-launcher-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> started = new();
    private int? foundService;

    public void Dispose()
    {
        // A service left behind by a failure is not left for the next test.
        if (foundService is { } id && Running(id))
        {
            using var left = Process.GetProcessById(id);
            left.Kill();
        }
        foreach (var process in started)
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            process.Dispose();
        }
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, true);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private Process Start(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args) info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        started.Add(process);
        return process;
    }

    private Process StartService(int port, string parentId) =>
        Start("dotnet", Path.Combine(AppContext.BaseDirectory, "corvane-time.dll"), "--urls", $"http://127.0.0.1:{port}", "--parent-pid", parentId);

    private static bool Answers(int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(IPAddress.Loopback, port).Wait(TimeSpan.FromMilliseconds(300)) && client.Connected;
        }
        catch (AggregateException)
        {
            return false;
        }
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var real = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(real.Elapsed < Bound, what);
            Thread.Sleep(50);
        }
    }

    /// <summary>The time service listening on <paramref name="port"/>, found by its command line.</summary>
    private static int? ServiceOn(int port)
    {
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int id)) continue;
            try
            {
                string line = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                if (line.Contains("corvane-time.dll", StringComparison.Ordinal) && line.Contains($"127.0.0.1:{port} ", StringComparison.Ordinal)) return id;
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    private static bool Running(int id)
    {
        try
        {
            using var process = Process.GetProcessById(id);
            if (process.HasExited) return false;
            string stat = File.ReadAllText($"/proc/{id}/stat");
            return stat[stat.LastIndexOf(')') + 2] is not ('Z' or 'X');
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static void Signal(Process process, string signal)
    {
        int number = signal switch { "TERM" => 15, "INT" => 2, "KILL" => 9, _ => throw new ArgumentException(signal) };
        Assert.Equal(0, SendSignal(process.Id, number));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("KILL")]
    public void The_service_started_by_the_game_ends_with_the_game(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        int port = FreePort();
        var game = Start("dotnet", Path.Combine(AppContext.BaseDirectory, "corvane.dll"), "--headless", "--data-dir", dataDirectory,
            "--time-url", $"http://127.0.0.1:{port}/MobileGames/time.php");
        WaitUntil(() => Answers(port), "the game never started its time service");
        int service = ServiceOn(port) ?? throw new InvalidOperationException("no time service process found");
        foundService = service;

        Signal(game, signal);

        Assert.True(game.WaitForExit(Bound), "the game did not end");
        // Gone, and its port with it (the socket may close a moment after the process is marked dead).
        WaitUntil(() => !Running(service) && !Answers(port), "the time service outlived the game");
    }

    [Fact]
    public void The_service_stops_by_itself_once_its_parent_has_ended_and_at_once_without_one()
    {
        if (!OperatingSystem.IsLinux()) return;
        var parent = Start("sleep", "60");
        int port = FreePort();
        var service = StartService(port, parent.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        WaitUntil(() => Answers(port), "the time service never answered");
        Assert.False(service.HasExited);

        parent.Kill();
        Assert.True(service.WaitForExit(Bound), "the time service outlived its parent");

        // A parent that has already gone: the service does not stay.
        var orphan = StartService(FreePort(), parent.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(orphan.WaitForExit(Bound), "the time service ran without its parent");
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    public void A_parent_id_that_is_not_one_ends_the_service_with_a_message(string parentId)
    {
        var service = StartService(FreePort(), parentId);
        Assert.True(service.WaitForExit(Bound), "the time service ran on");
        Assert.Equal(64, service.ExitCode);
    }
}
