using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using DailyRewards.Vantorel;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>
/// The panel over real HTTP against a loopback server that answers each connection with the next reply of a script:
/// every bad reply ends as a failed check that is retried, until a good one makes the reward ready.
/// </summary>
public sealed class DailyRewardsTimeReplyTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new(TimeSpan.FromSeconds(60));

    public DailyRewardsTimeReplyTests() => listener.Start();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        host.Dispose();
        stop.Dispose();
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/MobileGames/time.php";

    /// <summary>Answers one connection per script entry, in order, then stops listening.</summary>
    private Task Serve(params Func<NetworkStream, Task>[] script) => Task.Run(async () =>
    {
        foreach (var reply in script)
        {
            using var client = await listener.AcceptTcpClientAsync(stop.Token);
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
            {
                if (await stream.ReadAsync(one, stop.Token) == 0) break;
                head.Add(one[0]);
            }
            try
            {
                await reply(stream);
            }
            catch (IOException)
            {
                // The client hung up on an endless reply.
            }
        }
    });

    private static Func<NetworkStream, Task> Text(string reply) => stream => stream.WriteAsync(Encoding.UTF8.GetBytes(reply)).AsTask();

    private static async Task Endless(NetworkStream stream)
    {
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray());
        var chunk = Encoding.ASCII.GetBytes(new string('2', 64 * 1024));
        for (int i = 0; i < 4096; i++) await stream.WriteAsync(chunk);
    }

    [Fact]
    public async Task Redirects_endless_and_forged_replies_and_error_statuses_each_fail_and_are_retried_until_a_good_reply()
    {
        var served = Serve(
            Text("HTTP/1.1 302 Found\r\nLocation: file:///etc/hostname\r\nContent-Length: 0\r\n\r\n"),
            Endless,
            Text("HTTP/1.1 200 OK\r\nContent-Length: 36\r\nConnection: close\r\n\r\n2026-12-23 05:14:05\nClaim Reward Day 7"),
            Text("HTTP/1.1 404 Not Found\r\nContent-Length: 19\r\nConnection: close\r\n\r\n2026-12-23 05:14:05"),
            Text("HTTP/1.1 200 OK\r\nContent-Length: 19\r\nConnection: close\r\n\r\n2026-12-23 05:14:05"));
        DailyRewardsManager manager = null!;
        host.Build(_ => manager = DailyRewardsPanel.Build(Ui.Canvas("Canvas", 10).Transform, Url));

        var real = Stopwatch.StartNew();
        while (!manager.RewardReady && real.Elapsed < TimeSpan.FromSeconds(45))
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.True(manager.RewardReady, "no good reply was taken");
        // Every scripted reply was asked for.
        await served.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, host.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("null: call backend again", StringComparison.Ordinal)));
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.Contains('\n') || e.Message.Contains("Claim Reward"));
    }
}
