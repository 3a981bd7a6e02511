/*
 * Guards against per-frame garbage from the services and the desktop analytics and social SDKs. It
 * lets their start-up reports finish, then compares the thread's allocated bytes before and after
 * 120 idle frames.
 */
using Corvane.Platform.Sdk.Analytics;
using Corvane.Platform.Sdk.Social;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Services;

public sealed class ServicesFrameAllocationTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_services_and_the_desktop_sdks_allocate_nothing_on_frames_where_nothing_is_reported()
    {
        var analytics = new DesktopAnalytics(game.Engine, new AnalyticsSettings());
        Analytics.Install(game.Engine, analytics);
        Social.Install(game.Engine, new DesktopSocialSdk(game.Engine));
        game.Build(_ => ServicesSetup.Build());
        game.Step(60);
        // Real time, not game time: the queue is drained off this thread, so the loop waits up to
        // ten seconds without stepping.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The launch and the activation are written and their lines logged before measuring.
        while ((analytics.QueuedCount < 2 || analytics.PendingCount > 0) && DateTime.UtcNow < deadline) Thread.Sleep(5);
        game.Step(10);

        // Counts this thread alone, so allocations by background work do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Still the two start-up events, which proves the measured frames reported nothing.
        Assert.Equal(2, analytics.QueuedCount);
        Assert.Equal(0L, allocated);
    }
}
