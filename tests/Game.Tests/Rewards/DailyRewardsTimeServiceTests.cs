using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using DailyRewards.Vantorel;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>The panel against the real time service, run as its own process, over real HTTP.</summary>
public sealed class DailyRewardsTimeServiceTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly Process server;
    private readonly string url;
    private readonly List<int> granted = new();
    private readonly Action<int> onGranted;

    public DailyRewardsTimeServiceTests()
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        url = $"http://127.0.0.1:{port}{TimeService.Path}";
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "corvane-time.dll"));
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{port}");
        server = Process.Start(info)!;
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        onGranted = granted.Add;
        DailyRewardsManager.OnRewardGranted += onGranted;
    }

    public void Dispose()
    {
        DailyRewardsManager.OnRewardGranted -= onGranted;
        host.Dispose();
        if (!server.HasExited) server.Kill(entireProcessTree: true);
        server.Dispose();
    }

    [Fact]
    public void A_first_launch_gets_the_server_time_claims_day_one_and_stores_the_reply()
    {
        DailyRewardsManager manager = null!;
        host.Build(_ => manager = DailyRewardsPanel.Build(Ui.Canvas("Canvas", 10).Transform, url));
        var before = DateTime.UtcNow.AddSeconds(-2);

        // The service may still be starting: failed checks are retried on the game clock while real time passes.
        var real = Stopwatch.StartNew();
        while (!manager.RewardReady && real.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(manager.RewardReady, "no reply from the time service");

        manager.ClaimRewardButton();
        Assert.Equal(new[] { 50 }, granted);
        var prefs = host.Engine.Preferences;
        Assert.Equal(2, prefs.GetInt("Day"));
        string stored = prefs.GetString("LastTime")!;
        Assert.True(DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out var serverTime), stored);
        Assert.InRange(serverTime, before, DateTime.UtcNow.AddSeconds(2));
    }
}
