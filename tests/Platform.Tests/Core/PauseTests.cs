using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.Tests.Core;

public sealed class PauseTests
{
    /// <summary>Everything a frame can move on: updates, physics steps, frame and time waits, timed calls, tweens.</summary>
    private sealed class Moving : Component
    {
        public readonly List<string> Journal = new();
        public int Updates, Steps, FrameWaits, Calls;

        protected override void Start()
        {
            StartRoutine(CountFrames());
            StartRoutine(Timed());
            InvokeRepeating(() => Calls++, 0.1f, 0.35f);
            Transform.DOMove(new Vector3(10, 0, 0), 2f);
        }

        protected override void Update() => Updates++;
        protected override void FixedUpdate() => Steps++;

        private IEnumerator<Wait> CountFrames()
        {
            while (true)
            {
                FrameWaits++;
                yield return Wait.Frame;
            }
        }

        private IEnumerator<Wait> Timed()
        {
            for (int i = 0; ; i++)
            {
                Journal.Add($"{i}@{Engine.Clock.GameTime:0.0000}");
                yield return Wait.Seconds(0.3f);
            }
        }

        public string Snapshot() =>
            $"{Updates} {Steps} {FrameWaits} {Calls} {Transform.Position.X:0.00000} {Engine.Clock.GameTime:0.00000} {string.Join(",", Journal)}";
    }

    private sealed class Waiter : Component
    {
        public int PausedUpdates;
        public override bool UpdatesWhilePaused => true;
        protected override void Update() { if (Engine.Clock.FramePaused) PausedUpdates++; }
    }

    private static string Run(int before, int paused, int after, out int pausedUpdates)
    {
        using var host = new HeadlessHost();
        var moving = new GameObject("moving").AddComponent<Moving>();
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        host.Step(before);
        host.Engine.Clock.Paused = true;
        host.Step(paused);
        host.Engine.Clock.Paused = false;
        host.Step(after);
        pausedUpdates = waiter.PausedUpdates;
        return moving.Snapshot();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 240)]
    [InlineData(90, 7)]
    public void A_resumed_game_is_where_an_unpaused_one_would_be(int before, int paused)
    {
        string straight = Run(before, 0, 150 - before, out _);
        string interrupted = Run(before, paused, 150 - before, out int pausedUpdates);
        Assert.Equal(straight, interrupted);
        // The pause screen's own components still ran.
        Assert.Equal(paused, pausedUpdates);
    }

    [Fact]
    public void Paused_frames_keep_real_time_and_the_time_scale()
    {
        using var host = new HeadlessHost();
        host.Engine.Clock.TimeScale = 0.5f;
        host.Engine.Clock.Paused = true;
        host.Step(60);
        Assert.Equal(0, host.Engine.Clock.GameTime);
        Assert.Equal(1.0, host.Engine.Clock.RealTime, 3);
        Assert.Equal(0.5f, host.Engine.Clock.TimeScale);
    }
}
