/*
 * Runs the time service as a child process for tests that need a live server with a collector
 * database. StartAsync picks a port, launches the service and hands out an instance only once the
 * time path answers. The caller owns that instance and must dispose it, which kills the process
 * and removes its folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Corvane.Game.Tests.Services;

/// <summary>The real time service as its own process on a free loopback port, its collector file in a fresh folder.</summary>
public sealed class TimeServerProcess : IDisposable
{
    private readonly Process server;

    private TimeServerProcess(Process server, string address, string folder)
    {
        this.server = server;
        Address = address;
        Folder = folder;
    }

    public string Address { get; }

    public string Folder { get; }

    public string CollectorFile => Path.Combine(Folder, "collector.db");

    public static async Task<TimeServerProcess> StartAsync(HttpClient client)
    {
        // Port 0 makes the system choose a free port. The probe is closed before the launch so
        // that the service can bind the same number.
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        string address = $"http://127.0.0.1:{port}";
        string folder = Path.Combine(Path.GetTempPath(), "corvane-collector-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "corvane-time.dll"));
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(address);
        info.ArgumentList.Add("--collector-db");
        info.ArgumentList.Add(Path.Combine(folder, "collector.db"));
        var process = Process.Start(info)!;
        // The handlers discard the text, but both streams must be read: a full pipe would block
        // the service in the middle of a write.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var started = new TimeServerProcess(process, address, folder);
        // A refused connection costs 100 ms, so the service gets about ten seconds to come up.
        for (int i = 0; i < 100; i++)
        {
            try
            {
                using var reply = await client.GetAsync(address + TimeService.Path);
                if (reply.IsSuccessStatusCode) return started;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(100);
            }
        }
        // No caller receives the instance on this path, so the process and folder are cleaned up
        // here.
        started.Dispose();
        throw new InvalidOperationException("the time service did not start");
    }

    public void Dispose()
    {
        // The process must be gone before the folder is deleted, as it may still hold the
        // collector file open. A folder that is missing or still locked is left as it is.
        if (!server.HasExited) server.Kill(entireProcessTree: true);
        server.WaitForExit(5000);
        server.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
