/*
 * Tests the time service over real HTTP, both the time path and the promotion pictures, and the
 * game's own download client against it. The test framework creates a new instance for each test
 * case, so InitializeAsync launches a separate process every time and returns once the time path
 * answers. DisposeAsync kills it again. Lines from the service's standard output gather in a
 * shared list, which one test searches for the logged request.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Corvane.Game.Tests.Services;

/// <summary>The real time service, started as its own process on a free loopback port.</summary>
public sealed class TimeServiceTests : IAsyncLifetime
{
    private Process? server;
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private string address = "";

    public async Task InitializeAsync()
    {
        // Binding to port 0 yields a free port, and closing the probe frees it for the service.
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
        server = Process.Start(info)!;
        // Runs on a background thread while a test may be reading, hence the lock. Data is null
        // once when the stream ends.
        server.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        server.BeginOutputReadLine();
        // Polls until the service listens; each refused connection waits 100 ms, which allows
        // about ten seconds.
        for (int i = 0; i < 100; i++)
        {
            try
            {
                using var reply = await client.GetAsync(address + TimeService.Path);
                if (reply.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(100);
            }
        }
        throw new InvalidOperationException("the time service did not start");
    }

    /// <summary>
    /// Guarded by a lock on the list itself, both when writing and when reading.
    /// </summary>
    private readonly List<string> output = new();

    public Task DisposeAsync()
    {
        if (server is { HasExited: false }) server.Kill(entireProcessTree: true);
        server?.Dispose();
        client.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task The_time_path_answers_the_current_utc_time_as_one_line_a_date_parser_reads()
    {
        // Two seconds of slack on each side allow for a reply that carries whole seconds only.
        var before = DateTime.UtcNow.AddSeconds(-2);
        string body = await client.GetStringAsync(address + TimeService.Path);
        var after = DateTime.UtcNow.AddSeconds(2);

        Assert.DoesNotContain('\n', body);
        Assert.True(DateTime.TryParse(body, CultureInfo.CurrentCulture, DateTimeStyles.None, out var parsed), body);
        Assert.InRange(parsed, before, after);
        // The text must mean the same moment under another culture's date order, or players with
        // other regional settings would read a different time.
        Assert.True(DateTime.TryParse(body, new CultureInfo("de-DE"), DateTimeStyles.None, out var german), body);
        Assert.Equal(parsed, german);
        // The request line arrives through the output pipe after the reply, so it needs a moment
        // to get here.
        await Task.Delay(200);
        lock (output) Assert.Contains(output, line => line.Contains(TimeService.Path));
    }

    /// <summary>
    /// The client resolves the dot segments before sending, so the second case reaches the service
    /// as "/etc/passwd".
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("/MobileGames/time.php/../../etc/passwd")]
    [InlineData("/MobileGames/other.php")]
    public async Task Other_paths_are_not_found(string path)
    {
        using var reply = await client.GetAsync(address + path);
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    /// <summary>
    /// Uses the game's own decoder on the served bytes. The same key must give identical bytes on a
    /// second request, and another key must give different ones.
    /// </summary>
    [Fact]
    public async Task A_promotion_picture_is_a_png_the_game_decodes_the_same_each_time()
    {
        using var reply = await client.GetAsync(address + PromoPictures.PathPrefix + "turbo_rally.png");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
        byte[] bytes = await reply.Content.ReadAsByteArrayAsync();
        var picture = CrossPromotion.Vantorel.PromoPictureFetcher.Decode(bytes, out string? problem);
        Assert.True(picture is not null, problem);
        Assert.Equal(PromoPictures.Size, picture.Texture.Width);
        Assert.Equal(bytes, await client.GetByteArrayAsync(address + PromoPictures.PathPrefix + "turbo_rally.png"));
        Assert.NotEqual(bytes, await client.GetByteArrayAsync(address + PromoPictures.PathPrefix + "block_drop.png"));
    }

    /// <summary>
    /// In turn: an upper-case letter, a missing extension, slashes that stay escaped on the way to
    /// the service, and a key that is too long.
    /// </summary>
    [Theory]
    [InlineData("Turbo.png")]
    [InlineData("turbo_rally")]
    [InlineData("..%2F..%2Fetc%2Fpasswd.png")]
    [InlineData("a_key_that_is_far_too_long_to_be_a_game.png")]
    public async Task A_picture_name_that_is_not_a_game_key_is_not_found(string file)
    {
        using var reply = await client.GetAsync(address + PromoPictures.PathPrefix + file);
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Fact]
    public void The_game_downloads_a_picture_on_its_main_loop_and_drops_one_past_the_bound()
    {
        using var host = new GameHost();
        var downloads = new Corvane.Platform.Sdk.WebDownloadClient(host.Engine);
        string url = address + PromoPictures.PathPrefix + "lucky_lake.png";
        // The same picture is asked for twice, once with room for 1,048,576 bytes and once with a
        // bound of 100, so the bound alone explains the different outcomes.
        var whole = downloads.Download(url, 10, 1 << 20);
        var cut = downloads.Download(url, 10, 100);
        var real = Stopwatch.StartNew();
        // The host has to be stepped, because the downloads complete on its main loop. The 20 s
        // limit lies beyond the 10 s download timeout, so a timeout would be reported as a failed
        // download.
        while (!(whole.IsDone && cut.IsDone) && real.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(whole.Succeeded, whole.Error);
        // Drawing the same key locally must give the very bytes the service sent, which also
        // proves that none were lost on the way.
        Assert.Equal(PromoPictures.Draw("lucky_lake"), whole.Bytes);
        Assert.False(cut.Succeeded);
        // A download past its bound hands over no partial data, only an error that names the
        // limit.
        Assert.Empty(cut.Bytes);
        Assert.Contains("100 bytes", cut.Error);
    }
}
