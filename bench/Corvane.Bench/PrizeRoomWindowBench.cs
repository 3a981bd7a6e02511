using System.Diagnostics;
using Corvane.App;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Vantorel.Games.Corvane;

namespace Corvane.Bench;

/// <summary>
/// The prize room in a 540×960 window with no frame cap: frames per second while the fortune wheel spins and while
/// the machine shakes its balls. Needs a display (run under xvfb-run).
/// </summary>
internal static class PrizeRoomWindowBench
{
    private const int Spins = 3;
    private const int Draws = 6;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-prize-window-bench-" + Environment.ProcessId);
        var options = CommandLine.Parse(["--data-dir", data, "--seed", "7"], out var error) ?? throw new InvalidOperationException(error);
        var probe = new Probe();
        var host = new WindowHost(RaylibBackend.Open, data, 7, new WindowHostOptions { TargetFps = 0, LogToConsole = false, OpenLinksInSystem = false });
        int exit = host.Run(engine =>
        {
            GameApp.Start(engine, options);
            new GameObject("Prize Probe").AddComponent(probe).GameObject.DontDestroyOnLoad();
        });
        if (exit != WindowHost.ExitOk) Console.WriteLine($"prize room window: the window host stopped with {exit}");
        else
        {
            Console.WriteLine($"prize room in a 540×960 window, no frame cap ({host.FramesRun} frames):");
            Print($"wheel spinning ({Spins} spins)", probe.Spin);
            Print($"machine shaking ({Draws} draws)", probe.Shake);
        }
        Directory.Delete(data, recursive: true);
    }

    private static void Print(string phase, List<double> micros)
    {
        if (micros.Count == 0) { Console.WriteLine($"  {phase}: no frames"); return; }
        var (mean, p50, p99, _) = Stats.Summarize(micros.ToArray());
        Console.WriteLine($"  {phase}: {1e6 / mean:F1} FPS mean ({1e6 / p50:F1} median, {1e6 / p99:F1} at the 99th percentile frame), {micros.Count} frames");
    }

    /// <summary>Drives the room through its own controls' calls and times whole frames from one update to the next.</summary>
    private sealed class Probe : Component
    {
        public readonly List<double> Spin = new(10_000), Shake = new(10_000);
        private long last;
        private int spins, draws, settle = 60;

        protected override void OnEnable() => last = Stopwatch.GetTimestamp();

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            double micros = Stats.TicksToMicroseconds(now - last);
            last = now;
            if (GameManager.Instance is not { } game || PrizeRoom.ins is not { } room || !game.uiMenu.ActiveInHierarchy && !room.IsOpen) return;
            if (settle-- > 0) return;
            var wheel = room.wheel;
            if (!room.IsOpen)
            {
                for (int i = 0; i < 20; i++) room.OnBoutFinished();
                wheel.Progress = 1f;
                room.Open();
                return;
            }
            if (wheel.fortuneWheel.IsSpinning) Spin.Add(micros);
            if (room.slotMachine.IsDrawing && !room.rewardWindow.IsOpen) Shake.Add(micros);
            if (wheel.IsOpen)
            {
                if (wheel.buttonSpin.Interactable) { wheel.Spin(); spins++; }
                else if (wheel.IsOffering) wheel.LoseIt();
                return;
            }
            if (spins < Spins)
            {
                wheel.Progress = 1f;
                wheel.Show();
                return;
            }
            if (room.rewardWindow.IsOpen && !room.rewardWindow.IsShowing) { room.Collect(); return; }
            if (room.IsBusy) return;
            if (draws >= Draws) { Engine.Application.Quit(); return; }
            room.ShowTab(wheelSide: false);
            room.Play();
            draws++;
        }
    }
}
