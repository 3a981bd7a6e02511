using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Corvane.App;

/// <summary>
/// Starts the local time service next to the game when its address is on this machine and nothing answers there yet,
/// and stops it again when the game ends. A remote address is left alone: that server is someone else's to run.
/// </summary>
/// <remarks>
/// The game stops the service when it returns, on SIGTERM, SIGINT (Ctrl+C), SIGHUP and SIGQUIT, and at process exit;
/// for the ends nothing can catch (SIGKILL, a crash) the service watches the game's process id and stops by itself.
/// </remarks>
public sealed class TimeServiceLauncher : IDisposable
{
    private Process? process;
    private readonly List<PosixSignalRegistration> signals = new();
    private EventHandler? onExit;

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
        info.ArgumentList.Add("--parent-pid");
        info.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        launcher.process = Process.Start(info);
        if (launcher.process is not null)
        {
            launcher.StopOnSignals();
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

    // The default handling goes on after the service is stopped: the signal still ends the game as before.
    private void StopOnSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try { signals.Add(PosixSignalRegistration.Create(signal, _ => StopService())); }
            catch (PlatformNotSupportedException) { }
        }
        onExit = (_, _) => StopService();
        AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    /// <summary>Ends the service; safe from any thread and more than once.</summary>
    private void StopService()
    {
        var running = Interlocked.Exchange(ref process, null);
        if (running is null) return;
        try
        {
            // One process, so no tree walk: that stops every process first, and a game exiting between the stop and
            // the kill would leave the service stopped for good, beyond its own parent watch.
            if (!running.HasExited) running.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Gone already.
        }
        running.Dispose();
    }

    public void Dispose()
    {
        StopService();
        foreach (var signal in signals) signal.Dispose();
        signals.Clear();
        if (onExit is not null) AppDomain.CurrentDomain.ProcessExit -= onExit;
        onExit = null;
    }
}
