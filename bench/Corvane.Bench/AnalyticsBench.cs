using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Corvane.Platform.Hosting;
using Corvane.Platform.Sdk.Analytics;

namespace Corvane.Bench;

/// <summary>
/// Analytics: what an event costs the main loop and how fast the writer commits them to the SQLite queue; then the
/// collector of the time service, in its own process, taking batches from this one.
/// </summary>
internal static class AnalyticsBench
{
    private const int Events = 200_000;
    private const int Clients = 8, BatchEvents = 100;
    private static readonly TimeSpan CollectorDuration = TimeSpan.FromSeconds(10);

    public static void Run()
    {
        MainLoop();
        Collector();
    }

    private static void MainLoop()
    {
        using var host = new HeadlessHost();
        var analytics = new DesktopAnalytics(host.Engine, new AnalyticsSettings { MaxQueuedEvents = 1_000_000 });
        analytics.Initialize();
        const string id = "Bout:Won:Level12";
        for (int i = 0; i < 2000; i++) analytics.AddDesignEvent(id, i);
        WaitDrained(analytics);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Events; i++) analytics.AddDesignEvent(id, i);
        double addSeconds = watch.Elapsed.TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        WaitDrained(analytics);
        double writtenSeconds = watch.Elapsed.TotalSeconds;

        Console.WriteLine($"analytics queue: {Events} design events added on the main loop");
        Console.WriteLine($"  {addSeconds * 1e6 / Events:F3} µs and {(double)bytes / Events:F1} bytes per event on the main loop ({Events / addSeconds:F0} events/s)");
        Console.WriteLine($"  the writer committed them to SQLite at {Events / writtenSeconds:F0} events/s");
        analytics.Dispose();
    }

    private static void WaitDrained(DesktopAnalytics analytics)
    {
        var watch = Stopwatch.StartNew();
        while (analytics.PendingCount > 0 && watch.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(1);
        // The last batch taken off the hand-over queue is still being committed for a moment.
        int before;
        do
        {
            before = analytics.QueuedCount;
            Thread.Sleep(20);
        }
        while (analytics.QueuedCount != before);
    }

    private static void Collector()
    {
        string folder = Path.Combine(Path.GetTempPath(), "corvane-bench-collector-" + Guid.NewGuid().ToString("N"));
        using var server = TimeServiceBench.StartService(out string address, "--collector-db", Path.Combine(folder, "collector.db"));
        try
        {
            using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { Timeout = TimeSpan.FromSeconds(10) };
            TimeServiceBench.WaitUntilUp(client, address + "/MobileGames/time.php");
            string url = address + "/analytics/collect";
            int batches = 0, failures = 0;
            var latencies = new List<double>[Clients];
            var watch = Stopwatch.StartNew();
            var tasks = new Task[Clients];
            for (int c = 0; c < Clients; c++)
            {
                var mine = latencies[c] = new List<double>(100_000);
                int clientId = c;
                tasks[c] = Task.Run(async () =>
                {
                    int n = 0;
                    while (watch.Elapsed < CollectorDuration)
                    {
                        var body = Batch(clientId, n++);
                        long start = Stopwatch.GetTimestamp();
                        try
                        {
                            using var reply = await client.PostAsync(url, new StringContent(body, Encoding.UTF8, "application/json"));
                            await reply.Content.ReadAsStringAsync();
                            if (reply.IsSuccessStatusCode) Interlocked.Increment(ref batches);
                            else Interlocked.Increment(ref failures);
                        }
                        catch (HttpRequestException) { Interlocked.Increment(ref failures); }
                        catch (TaskCanceledException) { Interlocked.Increment(ref failures); }
                        mine.Add(Stats.TicksToMicroseconds(Stopwatch.GetTimestamp() - start));
                    }
                });
            }
            Task.WaitAll(tasks);
            double seconds = watch.Elapsed.TotalSeconds;
            var (mean, p50, p99, _) = Stats.Summarize(latencies.SelectMany(l => l).ToArray());
            Console.WriteLine($"collector: {Clients} clients posting batches of {BatchEvents} events for {seconds:F1} s from another process");
            Console.WriteLine($"  {batches / seconds:F0} batches/s ({batches * BatchEvents / seconds:F0} events/s stored), latency mean {mean / 1000:F2} ms, p50 {p50 / 1000:F2} ms, p99 {p99 / 1000:F2} ms, {failures} failed");
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.WaitForExit(5000);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static string Batch(int client, int number)
    {
        var text = new StringBuilder("{\"events\":[", BatchEvents * 160);
        for (int i = 0; i < BatchEvents; i++)
        {
            if (i > 0) text.Append(',');
            text.Append("{\"id\":\"b").Append(client).Append('-').Append(number).Append('-').Append(i)
                .Append("\",\"time\":\"2026-12-24T23:00:00.000Z\",\"category\":\"design\",\"eventId\":\"Bout:Won:Level3\",\"value\":12.5}");
        }
        return text.Append("]}").ToString();
    }
}
