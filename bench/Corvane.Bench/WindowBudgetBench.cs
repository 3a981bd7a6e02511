using System.Diagnostics;
using System.Numerics;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;

namespace Corvane.Bench;

/// <summary>
/// The yardsticks for the game's frame, in the same process and window size: an empty frame (the sky clear alone)
/// and a plain scene of the given draw calls and triangles (a ground and a grid of lit spheres through the same
/// engine drawer and backend, no game code), each under a chosen edge smoothing.
/// </summary>
internal static class WindowBudgetBench
{
    private const float MeasureSeconds = 3f;

    public readonly record struct Result(double MeanMicros, double P99Micros, int DrawCalls, int Triangles, double SceneMs, double PresentMs)
    {
        public double Fps => 1e6 / MeanMicros;
    }

    /// <summary>An empty frame when <paramref name="drawCalls"/> is 0.</summary>
    /// <param name="screenshot">Where to save the picture one second in (the scene stands still), or null.</param>
    public static Result? Run(int drawCalls, int triangles, Antialiasing aa, bool overlapPresent = true, string? screenshot = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "corvane-budget-bench-" + Environment.ProcessId);
        var probe = new Probe();
        RaylibBackend.OpenMultisampled = aa == Antialiasing.Msaa4x;
        bool overlapBefore = RaylibBackend.OverlapPresent;
        RaylibBackend.OverlapPresent = overlapPresent && overlapBefore;
        var host = new WindowHost(RaylibBackend.Open, data, 1, new WindowHostOptions
        {
            TargetFps = 0, LogToConsole = false, OpenLinksInSystem = false,
            Screenshots = screenshot is null ? [] : [new ScheduledScreenshot(screenshot, 1.0)],
        });
        int exit;
        try
        {
            exit = host.Run(engine =>
            {
                var settings = RenderSettings.For(engine);
                settings.Antialiasing = aa;
                settings.Outlines = false;
                Build(drawCalls, triangles);
                new GameObject("Budget Probe").AddComponent(probe);
            });
        }
        finally
        {
            RaylibBackend.OpenMultisampled = false;
            RaylibBackend.OverlapPresent = overlapBefore;
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        if (exit != WindowHost.ExitOk || probe.Frames.Count == 0) return null;
        var (mean, _, p99, _) = Stats.Summarize(probe.Frames.ToArray());
        int n = probe.Frames.Count;
        return new Result(mean, p99, probe.DrawCalls, probe.Triangles, probe.SceneSeconds * 1000 / n, probe.PresentSeconds * 1000 / n);
    }

    /// <summary>A camera over a ground, with spheres sized so that the meshes add up to the wanted calls and triangles.</summary>
    private static void Build(int drawCalls, int triangles)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0.8f, 0f));
        var light = new GameObject("Sun").AddComponent<DirectionalLight>();
        light.Transform.LookAt(new Vector3(0.4f, -1f, 0.6f));
        // The sky is one of the game's calls too.
        int meshes = drawCalls - 2;
        if (meshes < 0) return;
        new GameObject("Ground").AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Plane(40f, 40f, Color.FromHex("#7BC96F")),
            Material = new Material("Ground") { VertexColors = true },
        });
        if (meshes == 0) return;
        int perMesh = Math.Max(1, (triangles - 2 - 480) / meshes);
        var sphere = SphereOf(perMesh);
        var material = new Material("Plain") { Color = Color.FromHex("#E8A25C") };
        int columns = (int)MathF.Ceiling(MathF.Sqrt(meshes * 1.6f));
        for (int i = 0; i < meshes; i++)
        {
            int row = i / columns, column = i % columns;
            var obj = new GameObject("Plain " + i);
            obj.Transform.Position = new Vector3((column - (columns - 1) * 0.5f) * 0.7f, 0.35f + row * 0.02f, row * 0.7f);
            obj.AddComponent(new MeshRenderer { Mesh = sphere, Material = material });
        }
    }

    /// <summary>The sphere whose triangle count comes closest to <paramref name="triangles"/>.</summary>
    private static Mesh SphereOf(int triangles)
    {
        Mesh best = Primitives.Sphere(0.3f, null, 4, 3);
        int bestError = int.MaxValue;
        for (int segments = 4; segments <= 96; segments += 2)
        {
            int rings = Math.Max(3, segments / 2);
            var mesh = Primitives.Sphere(0.3f, null, segments, rings);
            int error = Math.Abs(mesh.Indices.Length / 3 - triangles);
            if (error >= bestError) continue;
            bestError = error;
            best = mesh;
        }
        return best;
    }

    private sealed class Probe : Component
    {
        public readonly List<double> Frames = new(4096);
        public int DrawCalls, Triangles;
        public double SceneSeconds, PresentSeconds;
        private long last;
        private int skip = 30;
        private double startedAt = double.NaN;

        protected override void OnEnable() => last = Stopwatch.GetTimestamp();

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            double micros = Stats.TicksToMicroseconds(now - last);
            last = now;
            if (skip-- > 0) return;
            if (double.IsNaN(startedAt)) startedAt = Engine.Clock.RealTime;
            Frames.Add(micros);
            var stats = RenderStats.For(Engine);
            DrawCalls = stats.DrawCalls;
            Triangles = stats.Triangles;
            SceneSeconds += stats.SceneSeconds + stats.CollectSeconds;
            PresentSeconds += stats.PresentSeconds;
            if (Engine.Clock.RealTime - startedAt >= MeasureSeconds) Engine.Application.Quit();
        }
    }
}
