using Xunit.Abstractions;

namespace Corvane.Probes.Tests;

/// <summary>The short form of the crash probe that every push runs: the game built with this commit, killed thirty times.</summary>
public sealed class CrashProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Thirty_kills_in_play_leave_every_file_readable_and_lose_or_double_no_reward()
    {
        var writer = new StringWriter();
        var report = CrashProbe.RunParallel(30, 3, seed: 30, writer);
        output.WriteLine(writer.ToString());

        Assert.Equal(30, report.Kills);
        Assert.True(report.Bouts > 0, "no bout was played");
        Assert.True(report.Clean, string.Join("\n", report.Findings));
    }
}
