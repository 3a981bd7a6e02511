using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Corvane.Bench;

/// <summary>The time service in its own process, loaded by 50 concurrent clients from this one for 10 s.</summary>
internal static class TimeServiceBench
{
    private const int Clients = 50;
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(10);

    public static void Run()
    {
        using var server = StartService(out string address);
        try
        {
            using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { Timeout = TimeSpan.FromSeconds(5) };
            string url = address + "/MobileGames/time.php";
            WaitUntilUp(client, url);
            var latencies = new List<double>[Clients];
            int failures = 0;
            var watch = Stopwatch.StartNew();
            var tasks = new Task[Clients];
            for (int c = 0; c < Clients; c++)
            {
                var mine = latencies[c] = new List<double>(50_000);
                tasks[c] = Task.Run(async () =>
                {
                    while (watch.Elapsed < Duration)
                    {
                        long start = Stopwatch.GetTimestamp();
                        try
                        {
                            using var reply = await client.GetAsync(url);
                            await reply.Content.ReadAsStringAsync();
                            if (!reply.IsSuccessStatusCode) Interlocked.Increment(ref failures);
                        }
                        catch (HttpRequestException) { Interlocked.Increment(ref failures); }
                        catch (TaskCanceledException) { Interlocked.Increment(ref failures); }
                        mine.Add(Stats.TicksToMicroseconds(Stopwatch.GetTimestamp() - start));
                    }
                });
            }
            Task.WaitAll(tasks);
            double seconds = watch.Elapsed.TotalSeconds;
            var all = latencies.SelectMany(l => l).ToArray();
            var (mean, p50, p99, _) = Stats.Summarize(all);
            Console.WriteLine($"time service: {Clients} concurrent clients for {seconds:F1} s on loopback");
            Console.WriteLine($"  {all.Length / seconds:F0} requests/s, latency mean {mean / 1000:F2} ms, p50 {p50 / 1000:F2} ms, p99 {p99 / 1000:F2} ms, {failures} failed");
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Starts the time service on a free loopback port with <paramref name="extraArguments"/>; its output is drained,
    /// not shown, since logging every request is part of the service.
    /// </summary>
    internal static Process StartService(out string address, params string[] extraArguments)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        address = $"http://127.0.0.1:{port}";
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "corvane-time.dll"));
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(address);
        foreach (var argument in extraArguments) info.ArgumentList.Add(argument);
        info.ArgumentList.Add("--Logging:LogLevel:Default=Warning");
        var server = Process.Start(info)!;
        server.OutputDataReceived += static (_, _) => { };
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        return server;
    }

    /// <summary>Polls the service until it answers, for about ten seconds.</summary>
    internal static void WaitUntilUp(HttpClient client, string url)
    {
        for (int i = 0; i < 100; i++)
        {
            try
            {
                if (client.GetAsync(url).Result.IsSuccessStatusCode) return;
            }
            catch (AggregateException) { }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("The time service did not start.");
    }
}
