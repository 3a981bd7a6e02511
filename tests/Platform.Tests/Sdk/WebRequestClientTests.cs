using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using WebRequest = Corvane.Platform.Sdk.WebRequest;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Sdk;
using Xunit.Abstractions;

namespace Corvane.Platform.Tests.Sdk;

/// <summary>Real HTTP against listeners on loopback; the engine steps on its fixed clock while the transfer runs.</summary>
public sealed class WebRequestClientTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ITestOutputHelper output;
    private HttpListener listener = new();
    private readonly string address = "";

    public WebRequestClientTests(ITestOutputHelper output)
    {
        this.output = output;
        // A port found free can be taken by another process before the listener binds it: take another then.
        for (int attempt = 1; ; attempt++)
        {
            address = $"http://127.0.0.1:{FreePort()}/";
            listener.Prefixes.Add(address);
            try
            {
                listener.Start();
                return;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
                listener = new HttpListener();
            }
        }
    }

    public void Dispose()
    {
        listener.Close();
        host.Dispose();
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private Task Answer(int status, string body) => Task.Run(async () =>
    {
        var context = await listener.GetContextAsync();
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    });

    /// <summary>Steps the engine until the request is done, giving up after a few real seconds.</summary>
    private void StepUntilDone(WebRequest request)
    {
        var real = Stopwatch.StartNew();
        while (!request.IsDone && real.Elapsed < TimeSpan.FromSeconds(15))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(request.IsDone, "the request never completed");
    }

    private sealed class Waiter : Component
    {
        public WebRequest Request = null!;
        public int ResumedOnThread;
        public string? Seen;

        public IEnumerator<Wait> Run()
        {
            yield return Request.Wait;
            ResumedOnThread = Environment.CurrentManagedThreadId;
            Seen = Request.Text;
        }
    }

    [Fact]
    public async Task A_reply_completes_the_handle_only_when_the_engine_steps_and_resumes_routines_on_its_thread()
    {
        var served = Answer(200, "2026-12-23 05:14:05");
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        waiter.Request = WebRequests.Get(address + "time", 5);
        waiter.StartRoutine(waiter.Run());
        await served;

        // The reply has arrived, but nothing on the handle changes between frames.
        var real = Stopwatch.StartNew();
        while (real.ElapsedMilliseconds < 500) Assert.False(waiter.Request.IsDone);

        StepUntilDone(waiter.Request);
        Assert.True(waiter.Request.Succeeded);
        Assert.Equal("2026-12-23 05:14:05", waiter.Request.Text);
        Assert.Null(waiter.Request.Error);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, waiter.ResumedOnThread);
        Assert.Equal("2026-12-23 05:14:05", waiter.Seen);
    }

    [Fact]
    public async Task An_error_status_fails_with_the_status_and_keeps_the_body()
    {
        var served = Answer(503, "busy");
        var request = WebRequests.Get(address + "time", 5);
        StepUntilDone(request);
        await served;

        Assert.False(request.Succeeded);
        Assert.Equal("busy", request.Text);
        Assert.Contains("503", request.Error);
    }

    [Fact]
    public void A_server_that_never_answers_fails_at_the_timeout()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        using var accepted = silent.AcceptTcpClientAsync();
        var request = WebRequests.Get($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/time", 0.3f);

        StepUntilDone(request);

        Assert.False(request.Succeeded);
        Assert.Equal("", request.Text);
        Assert.Contains("Timed out", request.Error);
    }

    [Fact]
    public void A_closed_port_fails_without_text()
    {
        var request = WebRequests.Get($"http://127.0.0.1:{FreePort()}/time", 5);
        StepUntilDone(request);
        Assert.False(request.Succeeded);
        Assert.Equal("", request.Text);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/time")]
    [InlineData("127.0.0.1:5080/time")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_sent(string url)
    {
        var request = WebRequests.Get(url, 5);
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Contains("http", request.Error);
    }

    /// <summary>
    /// A one-connection server on loopback that reads the request's head and then runs <paramref name="respond"/>;
    /// it gives up after a few seconds.
    /// </summary>
    private static (string Url, Task Served) RawServer(Func<NetworkStream, Task> respond)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        string url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/time";
        var served = Task.Run(async () =>
        {
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                var stream = client.GetStream();
                var head = new List<byte>();
                var one = new byte[1];
                while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
                {
                    if (await stream.ReadAsync(one, stop.Token) == 0) return;
                    head.Add(one[0]);
                }
                try
                {
                    await respond(stream);
                }
                catch (IOException)
                {
                    // The client hung up first.
                }
            }
            finally
            {
                listener.Stop();
            }
        });
        return (url, served);
    }

    private static Task Write(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    [Fact]
    public async Task An_endless_reply_is_cut_off_after_a_few_kilobytes_as_a_failure()
    {
        long sent = 0;
        bool refused = false;
        var (url, served) = RawServer(async stream =>
        {
            await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n");
            var chunk = Encoding.ASCII.GetBytes(new string('7', 64 * 1024));
            // Up to 256 MB, unless the client stops taking it first.
            try
            {
                while (sent < 256L << 20)
                {
                    await stream.WriteAsync(chunk);
                    sent += chunk.Length;
                }
            }
            catch (IOException)
            {
                refused = true;
            }
        });
        var request = WebRequests.Get(url, 15);
        StepUntilDone(request);
        await served;

        Assert.False(request.Succeeded);
        Assert.Contains("longer than 4096 bytes", request.Error);
        Assert.Equal("", request.Text);
        // What the client did not read stayed in the socket buffers: far below what the server would have sent.
        output.WriteLine($"the server pushed {sent:N0} bytes before the client hung up");
        Assert.True(refused, "the client read the endless reply to its end");
        Assert.InRange(sent, 0, 64L << 20);
    }

    [Theory]
    [InlineData("Content-Length: 5000\r\n", "")]
    [InlineData("", "x")]
    public async Task A_reply_one_byte_over_the_cap_fails_and_one_at_the_cap_is_read(string lengthHeader, string extra)
    {
        string body = new string('1', WebRequestClient.MaxReplyBytes);
        var (url, served) = RawServer(stream => Write(stream, "HTTP/1.1 200 OK\r\nConnection: close\r\n" + lengthHeader + "\r\n" + body + extra));
        var over = WebRequests.Get(url, 10);
        StepUntilDone(over);
        await served;
        Assert.False(over.Succeeded);
        Assert.Contains("longer than", over.Error);

        var (exactUrl, exactServed) = RawServer(stream => Write(stream, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n" + body));
        var exact = WebRequests.Get(exactUrl, 10);
        StepUntilDone(exact);
        await exactServed;
        Assert.True(exact.Succeeded, exact.Error);
        Assert.Equal(body, exact.Text);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("http://127.0.0.1:9/elsewhere")]
    [InlineData("ftp://127.0.0.1/time")]
    public async Task A_redirect_is_not_followed_and_fails_with_its_status(string location)
    {
        var (url, served) = RawServer(stream => Write(stream,
            $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 19\r\nConnection: close\r\n\r\n2026-12-23 05:14:05"));
        var request = WebRequests.Get(url, 10);
        StepUntilDone(request);
        await served;

        Assert.False(request.Succeeded);
        Assert.StartsWith("HTTP 302", request.Error);
    }

    [Theory]
    // Not HTTP at all.
    [InlineData("hello\r\n\r\n", false)]
    // Headers that never end before the connection does.
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\n", false)]
    // A charset nobody knows: the text is read as UTF-8 all the same.
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=no-such-set\r\nContent-Length: 19\r\n\r\n2026-12-23 05:14:05", true)]
    // A body shorter than its announced length.
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n2026", false)]
    public async Task Every_odd_reply_completes_the_request(string reply, bool succeeds)
    {
        var (url, served) = RawServer(stream => Write(stream, reply));
        var request = WebRequests.Get(url, 10);
        StepUntilDone(request);
        await served;

        Assert.Equal(succeeds, request.Succeeded);
        if (succeeds) Assert.Equal("2026-12-23 05:14:05", request.Text);
        else Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public async Task Headers_past_16_kilobytes_fail_the_request()
    {
        var (url, served) = RawServer(stream => Write(stream,
            "HTTP/1.1 200 OK\r\nX-Padding: " + new string('a', 100_000) + "\r\nContent-Length: 19\r\n\r\n2026-12-23 05:14:05"));
        var request = WebRequests.Get(url, 10);
        StepUntilDone(request);
        await served;
        Assert.False(request.Succeeded);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(204)]
    public async Task Only_a_success_status_with_its_body_counts(int status)
    {
        var served = Answer(status, status == 204 ? "" : "2026-12-23 05:14:05");
        var request = WebRequests.Get(address + "time", 5);
        StepUntilDone(request);
        await served;
        Assert.Equal(status == 204, request.Succeeded);
    }

    [Fact]
    public void A_handle_completes_once()
    {
        var request = new WebRequest("http://127.0.0.1/");
        request.Succeed("a");
        Assert.Throws<InvalidOperationException>(() => request.Fail("late"));
        Assert.Equal("a", request.Text);
    }
}
