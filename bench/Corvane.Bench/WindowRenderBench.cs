using System.Diagnostics;
using Corvane.App;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;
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
        var probe = Play(data, targetFps, arena, Bouts, measureShop: true, out long frames);
        if (probe is null)
        {
            Directory.Delete(data, recursive: true);
            return;
        }
        Console.WriteLine($"window render at 540×960, the showcase shop then {Bouts} autoplayed bouts{(arena is null ? "" : " in " + arena)}, {(targetFps > 0 ? $"capped at {targetFps} FPS" : "no frame cap")} ({frames} frames):");
        Console.WriteLine($"  quality {probe.Quality} (measured under the loading cover on this machine), edge smoothing {probe.Aa}, outlines {(probe.Outlines ? "on" : "off")}");
        Print("showcase shop open", probe.Shop);
        Print("bout", probe.Bout);
        Print("end close-up", probe.CloseUp);
        // The data dir stays until the second bout, so that it plays at the quality the first one measured.
        if (probe.Bout.Frames > 0 && targetFps == 0) Budget(probe.Bout, probe.Aa, data, arena);
        Directory.Delete(data, recursive: true);
    }

    private static Probe? Play(string data, int targetFps, string? arena, int bouts, bool measureShop, out long frames)
    {
        // The bot joins once the shop has been measured, so that it never presses the shop's controls.
        string[] args = arena is null ? ["--data-dir", data, "--seed", "7"] : ["--data-dir", data, "--seed", "7", "--arena", arena];
        var options = CommandLine.Parse(args, out var error)
            ?? throw new InvalidOperationException(error);
        var probe = new Probe(bouts, measureShop);
        var host = new WindowHost(RaylibBackend.Open, data, 7, new WindowHostOptions { TargetFps = targetFps, LogToConsole = false, OpenLinksInSystem = false });
        int exit = host.Run(engine =>
        {
            GameApp.Start(engine, options);
            new GameObject("Render Probe").AddComponent(probe).GameObject.DontDestroyOnLoad();
        });
        frames = host.FramesRun;
        if (exit == WindowHost.ExitOk) return probe;
        Console.WriteLine($"window render: the window host stopped with {exit}");
        return null;
    }

    /// <summary>
    /// The bout against an empty frame and a plain scene of its own calls and triangles under the same smoothing, then
    /// the smoothing methods against each other on the plain scene.
    /// </summary>
    private static void Budget(Phase bout, Antialiasing aa, string data, string? arena)
    {
        var (mean, _, p99, _) = Stats.Summarize(bout.FrameMicros.ToArray());
        int calls = (int)Math.Round(bout.DrawCalls / (double)bout.Frames), triangles = (int)Math.Round(bout.Triangles / (double)bout.Frames);
        // Bout, yardsticks, bout, yardsticks: on a shared machine the load drifts over the first bouts' minute and a
        // half, so each ratio is taken against the yardsticks' mean and both rounds are printed.
        var plain1 = WindowBudgetBench.Run(calls, triangles, aa);
        var empty1 = WindowBudgetBench.Run(0, 0, aa);
        var again = Play(data, 0, arena, 1, measureShop: false, out _);
        var plain2 = WindowBudgetBench.Run(calls, triangles, aa);
        var empty2 = WindowBudgetBench.Run(0, 0, aa);
        if (plain1 is not { } p || empty1 is not { } e || plain2 is not { } p2 || empty2 is not { } e2)
        {
            Console.WriteLine("budget: the yardstick windows did not run");
            return;
        }
        double fps = 1e6 / mean;
        double fps2 = again is { Bout.Frames: > 0 } second ? 1e6 / Stats.Summarize(second.Bout.FrameMicros.ToArray()).Mean : double.NaN;
        double boutFps = double.IsNaN(fps2) ? fps : (fps + fps2) * 0.5;
        double plainFps = (p.Fps + p2.Fps) * 0.5, emptyFps = (e.Fps + e2.Fps) * 0.5;
        Console.WriteLine($"budget at {aa} (the same run, same window size and smoothing), in order bout, plain, empty, bout, plain, empty:");
        Console.WriteLine($"  round 1: bout {fps:F1} FPS, plain scene of {p.DrawCalls} calls and {p.Triangles / 1000.0:F0}k triangles {p.Fps:F1} FPS (99th percentile {1e6 / p.P99Micros:F1}), empty frame {e.Fps:F0} FPS; bout/plain {fps / p.Fps:F2}, bout/empty {fps / e.Fps:F2}");
        Console.WriteLine($"  round 2: bout {fps2:F1} FPS (one bout), plain scene {p2.Fps:F1} FPS (99th percentile {1e6 / p2.P99Micros:F1}), empty frame {e2.Fps:F0} FPS; bout/plain {fps2 / p2.Fps:F2}, bout/empty {fps2 / e2.Fps:F2}");
        Console.WriteLine($"  plain scene parts: 3D {p.SceneMs:F2} ms, present {p.PresentMs:F2} ms; empty frame: present {e.PresentMs:F2} ms");
        Console.WriteLine($"  bout {fps:F1} FPS mean over the first bouts (goal >= 60: {Mark(fps >= 60)}), p99 frame {p99 / mean:F2}x the mean (goal <= 1.5: {Mark(p99 <= 1.5 * mean)})");
        Console.WriteLine($"  means of both rounds: bout {boutFps:F1}, plain {plainFps:F1}, empty {emptyFps:F0} FPS; bout/plain {boutFps / plainFps:F2} (goal >= 0.9: {Mark(boutFps >= 0.9 * plainFps)}), bout/empty {boutFps / emptyFps:F2} (aim 0.4)");

        bool overlapped = RaylibBackend.OverlapPresent;
        if (WindowBudgetBench.Run(calls, triangles, aa, overlapPresent: !overlapped) is { } other)
            Console.WriteLine(overlapped
                ? $"  plain scene presented at the end of its own frame instead of during the next one: {other.Fps:F1} FPS (during the next {p.Fps:F1})"
                : $"  plain scene presented during the next frame instead of at the end of its own: {other.Fps:F1} FPS (at the end {p.Fps:F1})");

        Console.WriteLine("edge smoothing on the plain scene (and the empty frame):");
        var costs = new Dictionary<Antialiasing, WindowBudgetBench.Result>();
        foreach (var method in new[] { Antialiasing.None, Antialiasing.Fxaa, Antialiasing.Msaa4x })
        {
            var r = method == aa ? p : WindowBudgetBench.Run(calls, triangles, method);
            var er = method == aa ? e : WindowBudgetBench.Run(0, 0, method);
            if (r is not { } result || er is not { } emptyResult) continue;
            costs[method] = result;
            Console.WriteLine($"  {method,-7} {result.Fps,6:F1} FPS, {result.MeanMicros / 1000:F2} ms a frame; empty {emptyResult.Fps:F0} FPS, {emptyResult.MeanMicros / 1000:F2} ms");
        }
        if (costs.Count == 3) Console.WriteLine("  choice: " + ChooseSmoothing(costs[Antialiasing.None].MeanMicros, costs[Antialiasing.Fxaa].MeanMicros, costs[Antialiasing.Msaa4x].MeanMicros));
    }

    /// <summary>
    /// Multisampling smooths every edge best, the post pass nearly as well on the game's flat, outlined shapes: take
    /// the best picture whose extra cost over the plain frame is small (a tenth) or clearly cheaper than the next.
    /// </summary>
    private static string ChooseSmoothing(double none, double fxaa, double msaa)
    {
        double fxaaCost = (fxaa - none) / none, msaaCost = (msaa - none) / none;
        if (msaaCost <= 0.1 || msaa <= fxaa * 1.02)
            return $"MSAA 4x: it adds {msaaCost:P0} to the plain frame, no more than the post pass ({fxaaCost:P0}), and gives the cleanest edges";
        if (fxaaCost <= 0.15)
            return $"the post pass (FXAA): it adds {fxaaCost:P0} to the plain frame against {msaaCost:P0} for MSAA 4x, and smooths the silhouettes and outlines nearly as well";
        return $"none: even the post pass adds {fxaaCost:P0} here (MSAA 4x {msaaCost:P0})";
    }

    private static string Mark(bool met) => met ? "met" : "NOT met";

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
        PrintParts(p);
    }

    /// <summary>
    /// Where the phase's frames went, in milliseconds: the mean frame and the slowest hundredth of frames, each split into
    /// the game's update (everything outside drawing), collecting, 3D submission, the UI and presenting.
    /// </summary>
    private static void PrintParts(Phase p)
    {
        if (p.Frames == 0) return;
        var order = new int[p.Frames];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => p.FrameMicros[b].CompareTo(p.FrameMicros[a]));
        int slow = Math.Max(1, p.Frames / 100);
        Console.WriteLine("    parts, ms    frame  update collect     3D     UI present");
        Console.WriteLine("    mean      " + Parts(p, order, order.Length));
        Console.WriteLine("    slowest 1%" + Parts(p, order, slow));
    }

    private static string Parts(Phase p, int[] order, int count)
    {
        double frame = 0, collect = 0, scene = 0, ui = 0, present = 0, draw = 0;
        for (int i = 0; i < count; i++)
        {
            var f = p.Parts[order[i]];
            frame += p.FrameMicros[order[i]];
            draw += f.Draw; collect += f.Collect; scene += f.Scene; ui += f.Ui; present += f.Present;
        }
        double k = 1.0 / count;
        return $"{frame * k / 1000,7:F2} {(frame - draw * 1e6) * k / 1000,7:F2} {collect * k * 1000,7:F2} {scene * k * 1000,6:F2} {ui * k * 1000,6:F2} {present * k * 1000,7:F2}";
    }

    private readonly record struct FrameParts(float Draw, float Collect, float Scene, float Ui, float Present);

    private sealed class Phase
    {
        public readonly List<double> FrameMicros = new(20_000);
        public readonly List<FrameParts> Parts = new(20_000);
        public long DrawCalls, Triangles;
        public int MaxDrawCalls;
        public int Frames => FrameMicros.Count;

        public void Add(double micros, int drawCalls, int triangles, RenderStats stats)
        {
            FrameMicros.Add(micros);
            // The stats are of the frame presented before this update: the one these microseconds ended.
            Parts.Add(new FrameParts(stats.DrawSeconds, stats.CollectSeconds, stats.SceneSeconds, stats.UiSeconds, stats.PresentSeconds));
            DrawCalls += drawCalls;
            Triangles += triangles;
            MaxDrawCalls = Math.Max(MaxDrawCalls, drawCalls);
        }
    }

    /// <summary>Times whole frames (update, draw and present) from one update to the next.</summary>
    private sealed class Probe : Component
    {
        public readonly Phase Bout = new(), CloseUp = new(), Shop = new();
        private readonly int bouts;

        private bool botStarted;

        // Without the shop the mesh list is not printed again either.
        public Probe(int bouts, bool measureShop) => (this.bouts, shopDone, listed) = (bouts, !measureShop, !measureShop);

        private void StartBot()
        {
            botStarted = true;
            new GameObject("Autoplay").AddComponent(new AutoplayBot { bouts = bouts, output = TextWriter.Null }).GameObject.DontDestroyOnLoad();
        }

        public string Quality = "?";
        public Antialiasing Aa;
        public bool Outlines;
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
            if (shopDone && !botStarted)
            {
                if (game.uiMenu.ActiveInHierarchy) StartBot();
                return;
            }
            if (!shopDone)
            {
                MeasureShop(game, t, micros, backend.DrawCallsLastFrame, RenderStats.For(Engine));
                return;
            }
            int triangles = RenderStats.For(Engine).Triangles;
            if (game.active)
            {
                if (!listed && t - boutStartedAt > 5) ListMeshes();
                if (double.IsNaN(boutStartedAt)) boutStartedAt = t;
                Bout.Add(micros, backend.DrawCallsLastFrame, triangles, RenderStats.For(Engine));
                var settings = RenderSettings.For(Engine);
                (Aa, Outlines) = (settings.Antialiasing, settings.Outlines);
                if (Engine.Preferences.HasKey(RenderQualityManager.Key)) Quality = ((RenderQuality)Engine.Preferences.GetInt(RenderQualityManager.Key, 2)).ToString();
            }
            else if (t - endedAt >= CloseUpFromSeconds && t - endedAt < CloseUpToSeconds) CloseUp.Add(micros, backend.DrawCallsLastFrame, triangles, RenderStats.For(Engine));
        }

        private void MeasureShop(GameManager game, double t, double micros, int drawCalls, RenderStats stats)
        {
            if (ShopManager.ins is not { } shop) return;
            if (double.IsNaN(shopOpenedAt))
            {
                if (!game.uiMenu.ActiveInHierarchy) return;
                shop.Show();
                shopOpenedAt = nextSwipe = t;
                return;
            }
            Shop.Add(micros, drawCalls, stats.Triangles, stats);
            if (t >= nextSwipe)
            {
                shop.SwipeLeft();
                nextSwipe += SwipeEverySeconds;
            }
            if (t - shopOpenedAt < ShopSeconds) return;
            shop.Close();
            shopDone = true;
            StartBot();
        }

        protected override void OnEnable() => last = Stopwatch.GetTimestamp();

        private bool listed;
        private double boutStartedAt = double.NaN;

        /// <summary>The meshes of the last camera drawn, heaviest first: where a bout's triangles go.</summary>
        private void ListMeshes()
        {
            listed = true;
            var scene = SceneRenderer.For(Engine);
            var byName = new Dictionary<string, (int Count, int Triangles)>();
            void Count(IReadOnlyList<RenderItem> items, bool outlines)
            {
                foreach (var item in items)
                {
                    if (outlines && item.Material.OutlineWidth <= 0) continue;
                    var mesh = outlines ? item.OutlineMesh ?? item.Mesh : item.Mesh;
                    string name = (outlines ? "outline of " : "") + mesh.Name;
                    byName.TryGetValue(name, out var c);
                    byName[name] = (c.Count + 1, c.Triangles + mesh.IndexCount / 3);
                }
            }
            Count(scene.Opaque, false);
            Count(scene.Transparent, false);
            if (RenderSettings.For(Engine).Outlines) Count(scene.Opaque, true);
            // The 2D layers drawn over it: how much of the window they cover, by kind (screens of pixels blended).
            var list = new DrawList2D();
            var screen = Engine.Backend.ScreenSize;
            foreach (var layer in Engine.DrawLayers) layer.Draw(list, screen);
            var area = new Dictionary<DrawKind, (int Count, double Screens)>();
            for (int i = 0; i < list.Count; i++)
            {
                ref readonly var c = ref list[i];
                if (c.Kind is DrawKind.PushClip or DrawKind.PopClip) continue;
                area.TryGetValue(c.Kind, out var a);
                double covered = c.Kind == DrawKind.Text ? c.Text!.Length * c.FontSize * c.FontSize * 0.6 : c.Rect.Width * c.Rect.Height;
                area[c.Kind] = (a.Count + 1, a.Screens + covered / (screen.X * screen.Y));
            }
            Console.WriteLine("  a bout's UI 5 s in: " + string.Join(", ", area.Select(p => $"{p.Key} {p.Value.Count} covering {p.Value.Screens:F2} screens")));
            Console.WriteLine("  a bout's meshes 5 s in, heaviest first (draws, triangles):");
            foreach (var (name, c) in byName.OrderByDescending(p => p.Value.Triangles).Take(12))
                Console.WriteLine($"    {name,-40} {c.Count,3} {c.Triangles,7}");
        }
    }
}
