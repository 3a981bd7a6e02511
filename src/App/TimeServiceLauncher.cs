using System.Diagnostics;
using System.Net.Sockets;

namespace Corvane.App;

/// <summary>
/// Starts the local time service next to the game when its address is on this machine and nothing answers there yet,
/// and stops it again when the game ends. A remote address is left alone: that server is someone else's to run.
/// </summary>
public sealed class TimeServiceLauncher : IDisposable
{
    private Process? process;

    public static TimeServiceLauncher EnsureRunning(Uri timeUrl, TextWriter log)
    {
        var launcher = new TimeServiceLauncher();
        if (!timeUrl.IsLoopback || IsListening(timeUrl)) return launcher;
        string server = Path.Combine(AppContext.BaseDirectory, "corvane-time.dll");
        if (!File.Exists(server))
        {
            log.WriteLine($"corvane: no time service at {timeUrl.GetLeftPart(UriPartial.Authority)} and none to start; daily rewards wait for one.");
            return launcher;
        }
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(server);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(timeUrl.GetLeftPart(UriPartial.Authority));
        launcher.process = Process.Start(info);
        if (launcher.process is not null)
        {
            // Its request log is not the game's output.
            launcher.process.OutputDataReceived += static (_, _) => { };
            launcher.process.ErrorDataReceived += static (_, _) => { };
            launcher.process.BeginOutputReadLine();
            launcher.process.BeginErrorReadLine();
        }
        return launcher;
    }

    private static bool IsListening(Uri url)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(url.Host, url.Port).Wait(TimeSpan.FromMilliseconds(300)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (process is { HasExited: false }) process.Kill(entireProcessTree: true);
        process?.Dispose();
        process = null;
    }
}
