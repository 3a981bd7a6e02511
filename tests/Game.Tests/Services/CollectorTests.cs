using System.Diagnostics;
using System.Net;
using Corvane.Platform.Hosting;
using Corvane.Platform.Sdk.Analytics;
using System.Text;
using System.Text.Json;

namespace Corvane.Game.Tests.Services;

/// <summary>The collector endpoint of the real time service.</summary>
public sealed class CollectorTests : IAsyncLifetime
{
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private TimeServerProcess server = null!;

    public async Task InitializeAsync() => server = await TimeServerProcess.StartAsync(client);

    public Task DisposeAsync()
    {
        server.Dispose();
        client.Dispose();
        return Task.CompletedTask;
    }

    private Task<HttpResponseMessage> Post(string body) =>
        client.PostAsync(server.Address + Collector.CollectPath, new StringContent(body, Encoding.UTF8, "application/json"));

    private async Task<string[]> Stored() =>
        (await client.GetStringAsync(server.Address + Collector.EventsPath)).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public async Task A_batch_is_acknowledged_stored_once_and_listed_even_when_sent_twice()
    {
        const string batch = """{"events":[{"id":"a1","category":"progression","status":"Start","progression":"Game Launched"},{"id":"a2","category":"design","eventId":"Bout:Won","value":12.5}]}""";

        using var first = await Post(batch);
        using var again = await Post(batch);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        using var ack = JsonDocument.Parse(await first.Content.ReadAsStringAsync());
        Assert.Equal(2, ack.RootElement.GetProperty("accepted").GetInt32());
        using var ackAgain = JsonDocument.Parse(await again.Content.ReadAsStringAsync());
        Assert.Equal(2, ackAgain.RootElement.GetProperty("accepted").GetInt32());
        Assert.Equal(0, ackAgain.RootElement.GetProperty("added").GetInt32());
        var stored = await Stored();
        Assert.Equal(2, stored.Length);
        Assert.Contains("\"Game Launched\"", stored[0]);
        Assert.Contains("\"Bout:Won\"", stored[1]);
        Assert.True(File.Exists(server.CollectorFile));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"events":[]}""")]
    [InlineData("""{"events":{}}""")]
    [InlineData("""{"events":[1]}""")]
    [InlineData("""{"events":[{"category":"design"}]}""")]
    [InlineData("""{"events":[{"id":7,"category":"design"}]}""")]
    [InlineData("""{"events":[{"id":"","category":"design"}]}""")]
    [InlineData("""{"events":[{"id":"x"}]}""")]
    [InlineData("""{"events":[{"id":"ok","category":"design"},{"id":"bad"}]}""")]
    [InlineData("""{"events":[{"id":"x","category":"design"}""")]
    public async Task A_malformed_batch_is_refused_with_400_and_nothing_of_it_is_stored(string body)
    {
        using var reply = await Post(body);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Empty(await Stored());
    }

    [Theory]
    [InlineData(Collector.MaxEvents + 1, 10)]
    [InlineData(1, Collector.MaxBodyBytes)]
    public async Task An_oversized_batch_is_refused_with_413_and_the_collector_stays_up(int events, int padding)
    {
        var text = new StringBuilder("{\"events\":[");
        for (int i = 0; i < events; i++)
            text.Append(i > 0 ? "," : "").Append("{\"id\":\"e").Append(i).Append("\",\"category\":\"design\",\"pad\":\"").Append('x', padding).Append("\"}");
        text.Append("]}");

        using var reply = await Post(text.ToString());

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        using var fine = await Post("""{"events":[{"id":"after","category":"design"}]}""");
        Assert.Equal(HttpStatusCode.OK, fine.StatusCode);
        Assert.Single(await Stored());
    }

    [Fact]
    public async Task The_games_queue_delivers_to_the_collector_and_empties()
    {
        using var host = new HeadlessHost();
        using var analytics = new DesktopAnalytics(host.Engine, new AnalyticsSettings
        {
            CollectorUrl = server.Address + Collector.CollectPath,
            SendIntervalSeconds = 0.05,
        });
        analytics.Initialize();
        analytics.AddProgressionEvent(ProgressionStatus.Start, "Game Launched");
        analytics.AddProgressionEvent(ProgressionStatus.Fail, "Level 4");
        analytics.AddDesignEvent("Bout:Lost:Level4", 21.5);

        var watch = Stopwatch.StartNew();
        while ((analytics.SentCount < 3 || analytics.QueuedCount > 0) && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            await Task.Delay(10);
        }

        Assert.Equal((3, 0), (analytics.SentCount, analytics.QueuedCount));
        var stored = await Stored();
        Assert.Equal(3, stored.Length);
        Assert.Contains("\"progression\":\"Game Launched\"", stored[0]);
        Assert.Contains("\"status\":\"Fail\"", stored[1]);
        Assert.Contains("\"eventId\":\"Bout:Lost:Level4\"", stored[2]);
    }
}
