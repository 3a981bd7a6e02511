using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using WebRequest = Corvane.Platform.Sdk.WebRequest;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Sdk;

namespace Corvane.Platform.Tests.Sdk;

/// <summary>Real HTTP against listeners on loopback; the engine steps on its fixed clock while the transfer runs.</summary>
public sealed class WebRequestClientTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly HttpListener listener = new();
    private readonly string address;

    public WebRequestClientTests()
    {
        address = $"http://127.0.0.1:{FreePort()}/";
        listener.Prefixes.Add(address);
        listener.Start();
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

    [Fact]
    public void A_handle_completes_once()
    {
        var request = new WebRequest("http://127.0.0.1/");
        request.Succeed("a");
        Assert.Throws<InvalidOperationException>(() => request.Fail("late"));
        Assert.Equal("a", request.Text);
    }
}
