/*
 * Measures the bytes allocated on the current thread around single game frames in the prize room's
 * two busiest stretches, the wheel turning and the machine shaking. The one test plays whole
 * rounds through PrizeRoomFixture and lets each finish before the next starts. Only the last round
 * of each kind has to measure zero; the earlier ones warm up pools and caches.
 */
namespace Corvane.Game.Tests.Rewards.Prizes;

/// <summary>The prize room's busiest frames allocate nothing once warm: the wheel turning and the balls shaking.</summary>
public sealed class PrizeRoomAllocationTests : IDisposable
{
    private readonly PrizeRoomFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The condition runs before the counter is first read, so what it allocates itself is not
    /// charged to the frame. The cap of 900 frames ends the loop if the condition stays true.
    /// </summary>
    private long FramesWhile(Func<bool> condition)
    {
        long total = 0;
        for (int frame = 0; frame < 900 && condition(); frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return total;
    }

    [Fact]
    public void Frames_of_a_spinning_wheel_and_a_shaking_machine_allocate_nothing_once_warm()
    {
        var spinning = f.Wheel.fortuneWheel;
        for (int round = 0; round < 3; round++)
        {
            f.Wheel.Progress = 1f;
            if (f.Room.IsOpen) f.Wheel.Show();
            else f.Room.Open();
            Assert.True(f.RunUntil(() => f.Wheel.buttonSpin.Interactable, 120));
            float start = spinning.rotationRoot.Rotation;
            f.Wheel.Spin();
            f.Step(2);
            int frames = 0;
            // Stopping at 90 % of the target keeps the end of the spin out of the measurement. The
            // increment comes last in the chain, so it counts only frames that are really
            // measured.
            long spin = FramesWhile(() => spinning.IsSpinning && spinning.rotationRoot.Rotation - start < spinning.Target * 0.9f && ++frames > 0);
            Assert.True(frames > 30, $"{frames} frames of spin measured");
            // The engine's pools of routines and tweens reach their size over the first two.
            if (round == 2) Assert.Equal(0, spin);
            Assert.True(f.RunUntil(() => f.Wheel.IsOffering, 600));
            f.Wheel.LoseIt();
            Assert.True(f.RunUntil(() => !f.Wheel.IsOpen, 600));
        }

        for (int i = 0; i < 2 * f.Room.boutsPerTicket; i++) f.Room.OnBoutFinished();
        f.Room.ShowTab(wheelSide: false);
        var machine = f.Room.slotMachine;
        for (int round = 0; round < 2; round++)
        {
            f.Room.Play();
            f.Step(2);
            // The shake, up to the drop (which stores the drawn prize).
            long shake = FramesWhile(() => machine.IsDrawing && (machine.Drawn is null || !machine.Drawn.Visuals.GameObject.ActiveSelf));
            if (round == 1) Assert.Equal(0, shake);
            Assert.True(f.RunUntil(() => f.Room.rewardWindow.IsOpen && !f.Room.rewardWindow.IsShowing, 600));
            f.Room.Collect();
            Assert.True(f.RunUntil(() => !f.Room.IsBusy, 900));
        }
    }
}
