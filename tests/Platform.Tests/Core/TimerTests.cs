using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Core;

public sealed class TimerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Owner owner;

    public TimerTests() => owner = new GameObject("owner").AddComponent<Owner>();

    public void Dispose() => host.Dispose();

    private sealed class Owner : Component;

    [Fact]
    public void A_timed_call_runs_once_after_its_game_time_delay()
    {
        var frames = new List<long>();
        owner.Invoke(() => frames.Add(host.Engine.Clock.FrameCount), 0.25f);
        host.Step(60);
        // 0.25 s at 1/60 s per frame is due in the frame that reaches 15/60.
        Assert.Equal(new long[] { 14 }, frames);
    }

    [Fact]
    public void Repeating_calls_keep_their_interval_until_cancelled()
    {
        int calls = 0;
        var handle = owner.InvokeRepeating(() => calls++, 0.5f, 0.25f);
        host.Step(60);
        Assert.Equal(3, calls);
        handle.Stop();
        host.Step(60);
        Assert.Equal(3, calls);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Timed_calls_stop_with_their_owner_and_freeze_at_time_scale_zero()
    {
        int calls = 0;
        owner.Invoke(() => calls++, 0.1f);
        host.Engine.Clock.TimeScale = 0;
        host.Step(30);
        Assert.Equal(0, calls);

        GameObject.Destroy(owner.GameObject);
        host.Engine.Clock.TimeScale = 1;
        host.Step(30);
        Assert.Equal(0, calls);
    }
}
