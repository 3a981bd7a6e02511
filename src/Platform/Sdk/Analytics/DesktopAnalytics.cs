using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk.Analytics;

/// <summary>
/// Analytics on a computer. An event costs the main loop one queue entry; a writer thread of its own puts events into
/// the SQLite queue in the data folder (<see cref="AnalyticsSettings.QueueFileName"/>), so they outlive a kill or a
/// run without network, and, when a collector is configured, posts them in batches and removes them only once the
/// collector acknowledged them. Failed sends wait with a doubling back-off; an outage is logged once when it starts and
/// once when it ends. The writer's log lines reach the engine's log on the main loop.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics, IFrameSystem, IDisposable
{
    private readonly Log log;
    private readonly AnalyticsSettings settings;
    private readonly Uri? collector;
    private readonly string queuePath;
    private readonly HttpClient http;
    private readonly string session = Guid.NewGuid().ToString("N");
    private readonly ConcurrentQueue<AnalyticsEvent> pending = new();
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> notes = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly CancellationTokenSource stop = new();
    private Thread? writer;
    private volatile bool stopping, writerEnded;
    private int pendingCount;
    private int queued, sent, dropped;

    /// <param name="handler">The HTTP stack to send through; the default one when null.</param>
    public DesktopAnalytics(Engine engine, AnalyticsSettings settings, HttpMessageHandler? handler = null)
    {
        log = engine.Log;
        this.settings = settings.Repaired();
        collector = this.settings.Collector;
        queuePath = Path.Combine(engine.Application.DataDirectory, AnalyticsSettings.QueueFileName);
        http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false })
        {
            Timeout = TimeSpan.FromSeconds(this.settings.RequestTimeoutSeconds),
            MaxResponseContentBufferSize = 64 * 1024,
        };
        engine.AddInputSystem(this);
        if (!string.IsNullOrEmpty(settings.CollectorUrl) && collector is null)
            log.Warning($"Analytics collector address {settings.CollectorUrl} is not an http or https address; events stay queued.");
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Events in the queue file, as the writer last saw it (tests and diagnostics).</summary>
    public int QueuedCount => Volatile.Read(ref queued);

    /// <summary>Events the collector acknowledged since start.</summary>
    public int SentCount => Volatile.Read(ref sent);

    /// <summary>Events dropped since start because the queue was full.</summary>
    public int DroppedCount => Volatile.Read(ref dropped);

    /// <summary>Events handed over by the main loop and not yet in the queue file.</summary>
    public int PendingCount => Volatile.Read(ref pendingCount);

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        log.Info($"Analytics initialised: game key {settings.GameKey}, queue {queuePath}, "
            + (collector is null ? "no collector (events stay queued)" : $"collector {collector}"));
        writer = new Thread(Run) { IsBackground = true, Name = "Analytics writer", Priority = ThreadPriority.BelowNormal };
        writer.Start();
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression) => Add(new AnalyticsEvent(Now(), status, progression, 0));

    public void AddDesignEvent(string eventId, double value = 0) => Add(new AnalyticsEvent(Now(), 0, eventId, value));

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private void Add(in AnalyticsEvent e)
    {
        // Memory stays bounded when the writer cannot keep up or has ended: the newest event is the one given up.
        if (writerEnded || Volatile.Read(ref pendingCount) >= settings.MaxQueuedEvents)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        Interlocked.Increment(ref pendingCount);
        pending.Enqueue(e);
        wake.Set();
    }

    /// <summary>Passes the writer's lines to the log; nothing to do and nothing allocated on most frames.</summary>
    public void Tick(float deltaSeconds)
    {
        while (notes.TryDequeue(out var note)) log.Write(note.Level, note.Message);
    }

    /// <summary>Writes what is still pending, stops the writer (waiting a few seconds at most) and closes the queue.</summary>
    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        // A send in flight is given up: quitting never waits for a slow collector.
        stop.Cancel();
        wake.Set();
        if (writer is not null && !writer.Join(TimeSpan.FromSeconds(5))) log.Warning("Analytics writer did not stop in time; pending events may be lost.");
        Tick(0);
        http.Dispose();
        wake.Dispose();
        stop.Dispose();
    }

    // Bounded, so a main loop that stops draining never lets the lines pile up.
    private void Note(LogLevel level, string message)
    {
        if (notes.Count < 1000) notes.Enqueue((level, message));
    }

    private void Run()
    {
        try
        {
            using var store = AnalyticsStore.Open(queuePath, m => Note(LogLevel.Warning, m));
            Volatile.Write(ref queued, store.Count);
            if (store.Count > 0) Note(LogLevel.Info, $"Analytics queue holds {store.Count} events from earlier runs.");
            Loop(store);
        }
        catch (Exception e)
        {
            // Analytics never stops the game: the writer ends and the game plays on.
            writerEnded = true;
            Note(LogLevel.Error, $"Analytics writer stopped: {e.Message}");
        }
    }

    private void Loop(AnalyticsStore store)
    {
        var bodies = new List<string>();
        var clock = Stopwatch.StartNew();
        double nextSendAt = 0;
        int failures = 0, batchSize = settings.BatchSize;
        bool outage = false, full = false, unwritable = false;
        while (true)
        {
            while (pending.TryDequeue(out var e))
            {
                Interlocked.Decrement(ref pendingCount);
                bodies.Add(Body(e));
                // Progressions are few (the launch, each bout); design events are not worth a line each.
                if (!e.IsDesign) Note(LogLevel.Info, $"Analytics: progression {e.Status} \"{e.Name}\" queued");
            }
            int lost, added = bodies.Count;
            try
            {
                lost = store.Add(bodies, settings.MaxQueuedEvents);
                bodies.Clear();
                unwritable = false;
            }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                // A full disk or a file that keeps failing: the events wait in memory, oldest dropped past the bound.
                if (!unwritable) Note(LogLevel.Warning, $"Analytics queue cannot be written ({e.Message}); {bodies.Count} events wait in memory.");
                unwritable = true;
                lost = Math.Max(0, bodies.Count - settings.MaxQueuedEvents);
                bodies.RemoveRange(0, lost);
                if (stopping) break;
                if (lost > 0) Interlocked.Add(ref dropped, lost);
                wake.WaitOne(TimeSpan.FromSeconds(settings.MinRetrySeconds));
                continue;
            }
            if (lost > 0)
            {
                int total = Interlocked.Add(ref dropped, lost);
                if (!full) Note(LogLevel.Warning, $"Analytics queue full ({settings.MaxQueuedEvents} events): dropping the oldest, {total} dropped so far.");
                full = true;
            }
            else if (added > 0 && full && store.Count < settings.MaxQueuedEvents)
            {
                full = false;
            }
            Volatile.Write(ref queued, store.Count);
            if (stopping) break;

            double wait = -1;
            if (collector is not null && store.Count > 0)
            {
                if (clock.Elapsed.TotalSeconds >= nextSendAt)
                {
                    var result = Send(store, batchSize);
                    switch (result.Outcome)
                    {
                        case SendOutcome.Acknowledged:
                            failures = 0;
                            batchSize = settings.BatchSize;
                            if (outage)
                            {
                                outage = false;
                                Note(LogLevel.Info, $"Analytics collector reachable again; {store.Count} events still queued.");
                            }
                            // A backlog goes out batch after batch; a queue that is sent waits for the interval.
                            nextSendAt = store.Count >= batchSize ? 0 : clock.Elapsed.TotalSeconds + settings.SendIntervalSeconds;
                            break;
                        case SendOutcome.Rejected when result.Count > 1:
                            batchSize = Math.Max(1, result.Count / 2);
                            nextSendAt = 0;
                            break;
                        case SendOutcome.Rejected:
                            store.RemoveThrough(result.LastSeq);
                            Note(LogLevel.Warning, $"Analytics collector refused an event ({result.Reason}); it is dropped.");
                            nextSendAt = 0;
                            break;
                        default:
                            failures++;
                            nextSendAt = clock.Elapsed.TotalSeconds + settings.RetryDelaySeconds(failures);
                            if (!outage)
                            {
                                outage = true;
                                Note(LogLevel.Warning, $"Analytics collector {collector} not reached ({result.Reason}); events stay queued and sending is retried with a back-off.");
                            }
                            break;
                    }
                    Volatile.Write(ref queued, store.Count);
                    continue;
                }
                wait = Math.Max(0.001, nextSendAt - clock.Elapsed.TotalSeconds);
            }
            if (pending.IsEmpty) wake.WaitOne(wait < 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(wait));
        }
    }

    private SendResult Send(AnalyticsStore store, int batchSize)
    {
        var batch = store.Oldest(batchSize);
        if (batch.Count == 0) return new SendResult(SendOutcome.Acknowledged, 0, 0, "");
        var text = new StringBuilder("{\"events\":[");
        for (int i = 0; i < batch.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(batch[i].Body);
        }
        text.Append("]}");
        long last = batch[^1].Seq;
        try
        {
            using var content = new StringContent(text.ToString(), Encoding.UTF8, "application/json");
            using var reply = http.PostAsync(collector, content, stop.Token).GetAwaiter().GetResult();
            int status = (int)reply.StatusCode;
            if (status is >= 400 and < 500 && reply.StatusCode is not (HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests))
                return new SendResult(SendOutcome.Rejected, batch.Count, last, $"HTTP {status}");
            if (!reply.IsSuccessStatusCode) return new SendResult(SendOutcome.Failed, batch.Count, last, $"HTTP {status}");
            string body = reply.Content.ReadAsStringAsync(stop.Token).GetAwaiter().GetResult();
            if (AcceptedCount(body) != batch.Count) return new SendResult(SendOutcome.Failed, batch.Count, last, "the reply is not an acknowledgment of the batch");
            store.RemoveThrough(last);
            Interlocked.Add(ref sent, batch.Count);
            Note(LogLevel.Info, $"Analytics: {batch.Count} event{(batch.Count == 1 ? "" : "s")} sent to the collector");
            return new SendResult(SendOutcome.Acknowledged, batch.Count, last, "");
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return new SendResult(SendOutcome.Failed, batch.Count, last, e is OperationCanceledException ? "no reply in time" : e.Message);
        }
    }

    /// <summary>The "accepted" count of an acknowledgment such as {"accepted":12}, or -1 for anything else.</summary>
    internal static int AcceptedCount(string reply)
    {
        try
        {
            using var doc = JsonDocument.Parse(reply);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("accepted", out var accepted)
                && accepted.TryGetInt32(out int n) ? n : -1;
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    private string Body(in AnalyticsEvent e)
    {
        using var buffer = new MemoryStream(192);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("id", Guid.NewGuid().ToString("N"));
            json.WriteString("time", DateTimeOffset.FromUnixTimeMilliseconds(e.UnixMilliseconds).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("session", session);
            json.WriteString("gameKey", settings.GameKey);
            if (e.IsDesign)
            {
                json.WriteString("category", "design");
                json.WriteString("eventId", e.Name);
                json.WriteNumber("value", double.IsFinite(e.Value) ? e.Value : 0);
            }
            else
            {
                json.WriteString("category", "progression");
                json.WriteString("status", e.Status.ToString());
                json.WriteString("progression", e.Name);
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private enum SendOutcome { Acknowledged, Rejected, Failed }

    private readonly record struct SendResult(SendOutcome Outcome, int Count, long LastSeq, string Reason);
}
