using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> steps = new();
    private readonly Runner runner;

    public RoutineTests() => runner = new GameObject("runner").AddComponent<Runner>();

    public void Dispose() => host.Dispose();

    private sealed class Runner : Component;

    private IEnumerator<Wait> Staged()
    {
        steps.Add("start");
        yield return Wait.Frame;
        steps.Add("after frame@" + host.Engine.Clock.FrameCount);
        yield return Wait.Seconds(0.5f);
        steps.Add("after seconds@" + host.Engine.Clock.FrameCount);
        yield return Wait.For(Nested());
        steps.Add("after nested");
    }

    private IEnumerator<Wait> Nested()
    {
        steps.Add("nested");
        yield return Wait.Frame;
        steps.Add("nested done");
    }

    [Fact]
    public void Steps_wait_a_frame_game_seconds_and_a_nested_routine_in_order()
    {
        var handle = runner.StartRoutine(Staged());
        Assert.Equal(new[] { "start" }, steps);

        host.Step(40);

        // Started before the first frame, so it belongs to frame 0 and resumes in frame 1; 0.5 s is 30 frames later.
        Assert.Equal(new[] { "start", "after frame@1", "after seconds@31", "nested", "nested done", "after nested" }, steps);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Game_second_waits_follow_the_time_scale()
    {
        host.Engine.Clock.TimeScale = 0.5f;
        runner.StartRoutine(Staged());
        host.Step(40);
        Assert.DoesNotContain(steps, s => s.StartsWith("after seconds"));
        host.Step(30);
        Assert.Contains(steps, s => s.StartsWith("after seconds"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void A_routine_stops_with_its_object_or_by_hand(string how)
    {
        bool condition = false;
        int resumed = 0;
        IEnumerator<Wait> Waiting()
        {
            yield return Wait.Until(() => condition);
            resumed++;
        }
        var handle = runner.StartRoutine(Waiting());
        host.Step();

        switch (how)
        {
            case "deactivate": runner.GameObject.SetActive(false); break;
            case "destroy": GameObject.Destroy(runner.GameObject); break;
            default: handle.Stop(); break;
        }
        host.Step();
        condition = true;
        if (how == "deactivate") runner.GameObject.SetActive(true);
        host.Step(3);

        Assert.Equal(0, resumed);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_stale_handle_does_not_stop_the_routine_that_reuses_its_slot()
    {
        IEnumerator<Wait> Forever() { while (true) yield return Wait.Frame; }
        var old = runner.StartRoutine(Forever());
        old.Stop();
        host.Step();
        var fresh = runner.StartRoutine(Forever());
        old.Stop();
        host.Step();
        Assert.True(fresh.IsRunning);
    }
}
