using System.Collections.Concurrent;
using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk;

/// <summary>
/// Real HTTP downloads. The transfer runs on the thread pool and reads at most the bound; its outcome waits in a queue
/// that an input system of the engine drains, so handles complete on the main loop before any component's update.
/// </summary>
public sealed class WebDownloadClient : IWebDownloads, IFrameSystem
{
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly ConcurrentQueue<(WebDownload Download, byte[]? Bytes, string? Error)> done = new();

    public WebDownloadClient(Engine engine) => engine.AddInputSystem(this);

    /// <summary>Only http and https addresses are fetched; anything else fails at the next frame.</summary>
    public WebDownload Download(string url, float timeoutSeconds, int maxBytes)
    {
        var download = new WebDownload(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            done.Enqueue((download, null, $"Not an http or https address: {url}"));
        else
            _ = Fetch(download, uri, TimeSpan.FromSeconds(Math.Max(0.001f, timeoutSeconds)), Math.Max(0, maxBytes));
        return download;
    }

    public void Tick(float deltaSeconds)
    {
        while (done.TryDequeue(out var outcome))
        {
            if (outcome.Bytes is not null) outcome.Download.Succeed(outcome.Bytes);
            else outcome.Download.Fail(outcome.Error!);
        }
    }

    private async Task Fetch(WebDownload download, Uri uri, TimeSpan timeout, int maxBytes)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var reply = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
            {
                done.Enqueue((download, null, $"HTTP {(int)reply.StatusCode} {reply.ReasonPhrase}"));
                return;
            }
            if (reply.Content.Headers.ContentLength > maxBytes)
            {
                done.Enqueue((download, null, $"Longer than {maxBytes} bytes"));
                return;
            }
            await using var body = await reply.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    done.Enqueue((download, null, $"Longer than {maxBytes} bytes"));
                    return;
                }
                buffer.Write(chunk, 0, read);
            }
            done.Enqueue((download, buffer.ToArray(), null));
        }
        catch (OperationCanceledException)
        {
            done.Enqueue((download, null, $"Timed out after {timeout.TotalSeconds:0.###} s"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            done.Enqueue((download, null, e.Message));
        }
    }
}
