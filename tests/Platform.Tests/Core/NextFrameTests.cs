using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Core;

public sealed class NextFrameTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private async Task CountFrames(List<long> frames, int count)
    {
        var next = NextFrame.For(host.Engine);
        for (int i = 0; i < count; i++)
        {
            await next;
            frames.Add(host.Engine.Clock.FrameCount);
        }
    }

    [Fact]
    public void An_awaiting_loop_resumes_once_per_frame_on_the_main_loop()
    {
        var frames = new List<long>();
        var loop = CountFrames(frames, 3);
        Assert.Empty(frames);
        host.Step(5);
        Assert.True(loop.IsCompletedSuccessfully);
        Assert.Equal(3, frames.Count);
        Assert.Equal([frames[0], frames[0] + 1, frames[0] + 2], frames);
    }

    [Fact]
    public void A_method_that_awaited_work_on_another_thread_comes_back_to_the_main_loop()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        async Task HopAndReturn()
        {
            await Task.Run(() => { }).ConfigureAwait(false);
            await NextFrame.For(host.Engine);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var hop = HopAndReturn();
        for (int i = 0; i < 5000 && !hop.IsCompleted; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(hop.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void An_idle_loop_allocates_nothing_per_frame()
    {
        var loop = CountFrames(new List<long>(10_000), 10_000);
        host.Step(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        GC.KeepAlive(loop);
    }
}
