using System.Diagnostics;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Bench;

/// <summary>One headless frame with 2,000 updating components, 500 running tweens and 200 staged routines.</summary>
internal static class EngineFrameBench
{
    private const int Components = 2000;
    private const int Routines = 200;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 3000;

    public static void Run()
    {
        using var host = new HeadlessHost(seed: 7);
        var root = new GameObject("bench");
        for (int i = 0; i < Components; i++)
        {
            var obj = new GameObject("spinner" + i, root.Transform);
            obj.AddComponent<Spinner>().Speed = 10 + i % 50;
        }
        var routineOwner = new GameObject("routines").AddComponent<RoutineOwner>();
        for (int i = 0; i < Routines; i++) routineOwner.StartRoutine(RoutineOwner.Ticking(i));
        int tweens = BenchTweens.Start(root, 500);

        host.Step(WarmupFrames);
        var samples = new double[MeasuredFrames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Engine.Step(host.FrameSeconds);
            samples[i] = Stats.TicksToMicroseconds(Stopwatch.GetTimestamp() - start);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var (mean, p50, p99, max) = Stats.Summarize(samples);
        Console.WriteLine($"engine frame: {Components} components, {tweens} tweens, {Routines} routines, {MeasuredFrames} frames after {WarmupFrames} warm-up");
        Console.WriteLine($"  mean {mean:F1} µs, p50 {p50:F1} µs, p99 {p99:F1} µs, max {max:F1} µs");
        Console.WriteLine($"  allocated {allocated / (double)MeasuredFrames:F1} bytes/frame, gen0 collections {GC.CollectionCount(0) - gcBefore}");
    }

    private sealed class Spinner : Component
    {
        public float Speed;

        protected override void Update()
        {
            var t = Transform;
            t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * 0.0174533f * Engine.Clock.DeltaTime);
        }
    }

    private sealed class RoutineOwner : Component
    {
        public static IEnumerator<Wait> Ticking(int index)
        {
            float wait = 0.05f + index % 10 * 0.01f;
            while (true)
            {
                yield return Wait.Seconds(wait);
                yield return Wait.Frame;
            }
        }
    }
}
