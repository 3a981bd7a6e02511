using System.Diagnostics;
using Corvane.App;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Vantorel.Games.Corvane;

namespace Corvane.Bench;

/// <summary>
/// The real game in a 540×960 window with no frame cap (or the given one): frames per second and 3D draw calls per frame with the showcase
/// shop open in the menu (three stage cameras, swiping), then during autoplayed bouts and the close-ups after them.
/// Needs a display (run under xvfb-run).
/// </summary>
internal static class WindowRenderBench
{
    private const int Bouts = 3;
    // The close-up camera arrives 7.5 s after a bout's end and holds until the result screen at 10 s.
    private const float CloseUpFromSeconds = 7.5f;
    private const float CloseUpToSeconds = 10f;
    private const float ShopSeconds = 5f;
    private const float SwipeEverySeconds = 0.8f;

    public static void Run(int targetFps, string? arena = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-window-bench-" + Environment.ProcessId);
        // The bot joins once the shop has been measured, so that it never presses the shop's controls.
        string[] args = arena is null ? ["--data-dir", data, "--seed", "7"] : ["--data-dir", data, "--seed", "7", "--arena", arena];
        var options = CommandLine.Parse(args, out var error)
            ?? throw new InvalidOperationException(error);
        var probe = new Probe();
        var host = new WindowHost(RaylibBackend.Open, data, 7, new WindowHostOptions { TargetFps = targetFps, LogToConsole = false, OpenLinksInSystem = false });
        int exit = host.Run(engine =>
        {
            GameApp.Start(engine, options);
            new GameObject("Render Probe").AddComponent(probe).GameObject.DontDestroyOnLoad();
        });
        if (exit != WindowHost.ExitOk)
        {
            Console.WriteLine($"window render: the window host stopped with {exit}");
            return;
        }
        Console.WriteLine($"window render at 540×960, the showcase shop then {Bouts} autoplayed bouts{(arena is null ? "" : " in " + arena)}, {(targetFps > 0 ? $"capped at {targetFps} FPS" : "no frame cap")} ({host.FramesRun} frames):");
        Print("showcase shop open", probe.Shop);
        Print("bout", probe.Bout);
        Print("end close-up", probe.CloseUp);
        Directory.Delete(data, recursive: true);
    }

    private static void Print(string phase, Phase p)
    {
        if (p.Frames == 0)
        {
            Console.WriteLine($"  {phase}: no frames");
            return;
        }
        var (mean, p50, p99, _) = Stats.Summarize(p.FrameMicros.ToArray());
        Console.WriteLine($"  {phase}: {1e6 / mean:F1} FPS mean ({1e6 / p50:F1} median, {1e6 / p99:F1} at the 99th percentile frame), "
            + $"draw calls {p.DrawCalls / (double)p.Frames:F0} per frame (max {p.MaxDrawCalls}), "
            + $"triangles {p.Triangles / (double)p.Frames / 1000:F1}k per frame, {p.Frames} frames");
    }

    private sealed class Phase
    {
        public readonly List<double> FrameMicros = new(20_000);
        public long DrawCalls, Triangles;
        public int MaxDrawCalls;
        public int Frames => FrameMicros.Count;

        public void Add(double micros, int drawCalls, int triangles)
        {
            FrameMicros.Add(micros);
            DrawCalls += drawCalls;
            Triangles += triangles;
            MaxDrawCalls = Math.Max(MaxDrawCalls, drawCalls);
        }
    }

    /// <summary>Times whole frames (update, draw and present) from one update to the next.</summary>
    private sealed class Probe : Component
    {
        public readonly Phase Bout = new(), CloseUp = new(), Shop = new();
        private double shopOpenedAt = double.NaN, nextSwipe;
        private bool shopDone;
        private long last;
        private bool wasActive;
        private double endedAt = double.NegativeInfinity;
        private int skipFrames = 30;

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            double micros = Stats.TicksToMicroseconds(now - last);
            last = now;
            if (GameManager.Instance is not { } game || Engine.Backend is not RaylibBackend backend) return;
            double t = Engine.Clock.GameTime;
            if (wasActive && !game.active) endedAt = t;
            wasActive = game.active;
            // The first frames compile code and upload meshes.
            if (skipFrames-- > 0) return;
            if (!shopDone)
            {
                MeasureShop(game, t, micros, backend.DrawCallsLastFrame, backend.TrianglesLastFrame);
                return;
            }
            if (game.active) Bout.Add(micros, backend.DrawCallsLastFrame, backend.TrianglesLastFrame);
            else if (t - endedAt >= CloseUpFromSeconds && t - endedAt < CloseUpToSeconds) CloseUp.Add(micros, backend.DrawCallsLastFrame, backend.TrianglesLastFrame);
        }

        private void MeasureShop(GameManager game, double t, double micros, int drawCalls, int triangles)
        {
            if (ShopManager.ins is not { } shop) return;
            if (double.IsNaN(shopOpenedAt))
            {
                if (!game.uiMenu.ActiveInHierarchy) return;
                shop.Show();
                shopOpenedAt = nextSwipe = t;
                return;
            }
            Shop.Add(micros, drawCalls, triangles);
            if (t >= nextSwipe)
            {
                shop.SwipeLeft();
                nextSwipe += SwipeEverySeconds;
            }
            if (t - shopOpenedAt < ShopSeconds) return;
            shop.Close();
            shopDone = true;
            new GameObject("Autoplay").AddComponent(new AutoplayBot { bouts = Bouts, output = TextWriter.Null }).GameObject.DontDestroyOnLoad();
        }

        protected override void OnEnable() => last = Stopwatch.GetTimestamp();
    }
}
