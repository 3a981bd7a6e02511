using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Corvane.Platform.Tests.Sdk.Analytics;

/// <summary>A loopback collector whose answer a test switches: acknowledge, fail in one of several ways, or refuse.</summary>
public sealed class StubCollector : IDisposable
{
    public enum Mode { Acknowledge, ServerError, Garbage, WrongCount, Slow, Reject }

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task serving;
    private readonly List<string> ids = new();
    private int requests;

    public StubCollector()
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        Url = $"http://127.0.0.1:{port}/analytics/collect";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        serving = Task.Run(Serve);
    }

    public string Url { get; }

    public volatile Mode Answer = Mode.Acknowledge;

    /// <summary>Refuses (400) any batch holding an event whose text contains this.</summary>
    public volatile string? Poison;

    /// <summary>How long a slow answer takes.</summary>
    public double SlowSeconds { get; init; } = 3;

    public int Requests => Volatile.Read(ref requests);

    /// <summary>Event ids of acknowledged batches, in arrival order.</summary>
    public List<string> AcknowledgedIds { get { lock (ids) return new List<string>(ids); } }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        Interlocked.Increment(ref requests);
        string body;
        using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
        var mode = Answer;
        if (Poison is { } poison && body.Contains(poison, StringComparison.Ordinal)) mode = Mode.Reject;
        try
        {
            switch (mode)
            {
                case Mode.ServerError: await Reply(context, 503, "busy"); break;
                case Mode.Garbage: await Reply(context, 200, "<html>hello</html>"); break;
                case Mode.WrongCount: await Reply(context, 200, """{"accepted":0}"""); break;
                case Mode.Reject: await Reply(context, 400, "bad batch"); break;
                case Mode.Slow:
                    try { await Task.Delay(TimeSpan.FromSeconds(SlowSeconds), stop.Token); } catch (OperationCanceledException) { }
                    await Reply(context, 200, """{"accepted":0}""");
                    break;
                default:
                    using (var doc = JsonDocument.Parse(body))
                    {
                        var events = doc.RootElement.GetProperty("events");
                        lock (ids) foreach (var e in events.EnumerateArray()) ids.Add(e.GetProperty("id").GetString()!);
                        await Reply(context, 200, $$"""{"accepted":{{events.GetArrayLength()}}}""");
                    }
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    private static async Task Reply(HttpListenerContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(text);
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stop.Cancel();
        listener.Close();
        try { serving.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
