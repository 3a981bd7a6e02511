using System.Collections.Concurrent;
using System.Text;
using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk;

/// <summary>
/// Real HTTP GETs. The transfer runs on the thread pool; its outcome waits in a queue that an input system of the engine
/// drains, so handles complete on the main loop before any component's update.
/// </summary>
/// <remarks>
/// Nothing from the server is trusted: no redirect is followed, a reply body longer than <see cref="MaxReplyBytes"/> is
/// cut off as a failure without being read further, and every way a transfer can end (refusal, timeout, a broken or
/// odd reply) completes the handle with a failure, so a caller's retry always runs.
/// </remarks>
public sealed class WebRequestClient : IWebRequests, IFrameSystem
{
    /// <summary>The most reply body bytes read; a time stamp or a small record needs far less.</summary>
    public const int MaxReplyBytes = 4096;

    // One client for the process: sockets are pooled, and a per-request timeout replaces the client-wide one.
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        // Headers are the server's too: 16 kB is plenty.
        MaxResponseHeadersLength = 16,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
    })
    { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxReplyBytes };

    private readonly ConcurrentQueue<Outcome> done = new();

    public WebRequestClient(Engine engine) => engine.AddInputSystem(this);

    /// <summary>Only http and https addresses are sent; anything else fails at the next frame.</summary>
    public WebRequest Get(string url, float timeoutSeconds)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            done.Enqueue(new Outcome(request, false, "", "Not an http or https address: " + LogText.Quote(url)));
        else
            _ = Send(request, uri, TimeSpan.FromSeconds(Math.Clamp(timeoutSeconds, 0.001f, 3600f)));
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
        Outcome outcome;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            // Headers first: the body is read by hand, so that its size is under our control.
            using var reply = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            string? body = await ReadBounded(reply.Content, cancel.Token).ConfigureAwait(false);
            int status = (int)reply.StatusCode;
            if (body is null)
                outcome = new Outcome(request, false, "", $"Reply longer than {MaxReplyBytes} bytes");
            else if (status is >= 200 and <= 299)
                outcome = new Outcome(request, true, body, null);
            else
                outcome = new Outcome(request, false, body, $"HTTP {status} {LogText.Quote(reply.ReasonPhrase, 40)}".TrimEnd());
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            outcome = new Outcome(request, false, "", $"Timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            // Whatever broke, the caller hears of it: a request never stays pending.
            outcome = new Outcome(request, false, "", e.GetType().Name + ": " + LogText.Quote(e.Message, 160));
        }
        done.Enqueue(outcome);
    }

    /// <summary>The body as UTF-8 text, or null as soon as it proves longer than <see cref="MaxReplyBytes"/>.</summary>
    private static async Task<string?> ReadBounded(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is > MaxReplyBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[MaxReplyBytes + 1];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0) break;
            length += read;
        }
        if (length > MaxReplyBytes) return null;
        return Encoding.UTF8.GetString(buffer, 0, length);
    }

    private readonly record struct Outcome(WebRequest Request, bool Succeeded, string Text, string? Error);
}
