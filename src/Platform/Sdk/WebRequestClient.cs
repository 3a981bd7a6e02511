using System.Collections.Concurrent;
using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk;

/// <summary>
/// Real HTTP GETs. The transfer runs on the thread pool; its outcome waits in a queue that an input system of the engine
/// drains, so handles complete on the main loop before any component's update.
/// </summary>
public sealed class WebRequestClient : IWebRequests, IFrameSystem
{
    // One client for the process: sockets are pooled, and a per-request timeout replaces the client-wide one.
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly ConcurrentQueue<Outcome> done = new();

    public WebRequestClient(Engine engine) => engine.AddInputSystem(this);

    /// <summary>Only http and https addresses are sent; anything else fails at the next frame.</summary>
    public WebRequest Get(string url, float timeoutSeconds)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            done.Enqueue(new Outcome(request, false, "", $"Not an http or https address: {url}"));
        else
            _ = Send(request, uri, TimeSpan.FromSeconds(Math.Max(0.001f, timeoutSeconds)));
        return request;
    }

    public void Tick(float deltaSeconds)
    {
        while (done.TryDequeue(out var outcome))
        {
            if (outcome.Succeeded) outcome.Request.Succeed(outcome.Text);
            else outcome.Request.Fail(outcome.Error!, outcome.Text);
        }
    }

    private async Task Send(WebRequest request, Uri uri, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var reply = await Http.GetAsync(uri, cancel.Token).ConfigureAwait(false);
            string body = await reply.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            done.Enqueue(reply.IsSuccessStatusCode
                ? new Outcome(request, true, body, null)
                : new Outcome(request, false, body, $"HTTP {(int)reply.StatusCode} {reply.ReasonPhrase}"));
        }
        catch (OperationCanceledException)
        {
            done.Enqueue(new Outcome(request, false, "", $"Timed out after {timeout.TotalSeconds:0.###} s"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            done.Enqueue(new Outcome(request, false, "", e.Message));
        }
    }

    private readonly record struct Outcome(WebRequest Request, bool Succeeded, string Text, string? Error);
}
