using System.Diagnostics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Physics2D;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Bench;

/// <summary>
/// The prize room's machine headless on the fixed clock: the 2D physics step of its balls and the bytes a frame
/// allocates while draws run (shake, drop, window, collect), after one draw to warm up.
/// </summary>
internal static class PrizeMachineBench
{
    private const int WarmupDraws = 2;
    private const int MeasuredDraws = 10;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-prize-bench-" + Environment.ProcessId);
        using (var host = new HeadlessHost(data, 5))
        {
            var engine = host.Engine;
            GameScenes.Register(engine.Scenes);
            var before = new StepClock(true);
            var after = new StepClock(false) { Start = before };
            // Bracket the 2D world's step: systems run in the order they were added.
            engine.AddFixedSystem(before);
            PrizeRoom room = null!;
            engine.Scenes.CreateScene("Prize Bench", scene =>
            {
                new GameObject("Player Data").AddComponent<PlayerDataManager>();
                // The 2D world comes to be here, between the two clocks.
                _ = Physics2D.UnitsPerMeter;
                engine.AddFixedSystem(after);
                room = PrizeRoomPanel.Build(Ui.Canvas("Canvas", 0).Transform);
            });
            host.Step();
            for (int i = 0; i < (WarmupDraws + MeasuredDraws) * room.boutsPerTicket; i++) room.OnBoutFinished();
            room.Open();
            room.ShowTab(wheelSide: false);

            long frames = 0, allocated = 0, drawFrames = 0, drawAllocated = 0, drawFramesAllocating = 0;
            for (int draw = 0; draw < WarmupDraws + MeasuredDraws; draw++)
            {
                bool measured = draw >= WarmupDraws;
                after.Recording = measured;
                room.Play();
                // The draw, the window, then the coin flight until the machine is idle again.
                while (room.IsBusy || room.slotMachine.IsDrawing)
                {
                    if (room.rewardWindow.IsOpen && !room.rewardWindow.IsShowing) room.Collect();
                    bool drawing = room.slotMachine.IsDrawing && !room.rewardWindow.IsOpen;
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    if (!measured) continue;
                    long used = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    allocated += used;
                    frames++;
                    if (!drawing) continue;
                    drawAllocated += used;
                    drawFrames++;
                    if (used > 0) drawFramesAllocating++;
                }
            }
            var (mean, p50, p99, max) = Stats.Summarize(after.Micros.ToArray());
            Console.WriteLine($"prize machine, {PrizeRoomPanel.BallCount} balls, {MeasuredDraws} draws after {WarmupDraws} to warm up:");
            Console.WriteLine($"  2D physics step: {mean:F1} µs mean, {p50:F1} median, {p99:F1} p99, {max:F1} max over {after.Micros.Count} steps");
            Console.WriteLine($"  allocated per frame while the balls shake and the prize drops: {drawAllocated / (double)Math.Max(1, drawFrames):F1} bytes ({drawAllocated} over {drawFrames} frames; {drawFramesAllocating} frames allocated anything: the start of each draw and its drop, which store the play)");
            Console.WriteLine($"  allocated per frame over whole plays (window, collect and the coin flight's scene included): {allocated / (double)Math.Max(1, frames):F1} bytes ({allocated} over {frames} frames)");
        }
        Directory.Delete(data, recursive: true);
    }

    private sealed class StepClock(bool opens) : IFrameSystem
    {
        public StepClock? Start;
        public long Began;
        public bool Recording;
        public readonly List<double> Micros = new(10_000);

        public void Tick(float deltaSeconds)
        {
            if (opens) { Began = Stopwatch.GetTimestamp(); return; }
            if (Recording) Micros.Add(Stats.TicksToMicroseconds(Stopwatch.GetTimestamp() - Start!.Began));
        }
    }
}
