using System.Diagnostics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Olvenmark.Utilities;

namespace Corvane.Bench;

/// <summary>The image cache's saving loop with an empty queue: cost and allocation per frame over an empty engine's frame.</summary>
internal static class ImageCacheIdleBench
{
    private const int Frames = 200_000;

    public static void Run()
    {
        var (emptyMicros, emptyBytes) = Measure(withCache: false);
        var (cacheMicros, cacheBytes) = Measure(withCache: true);
        Console.WriteLine($"image cache idle saving loop: {Frames} frames");
        Console.WriteLine($"  frame without the cache {emptyMicros:F3} µs, {emptyBytes:F2} B; with it {cacheMicros:F3} µs, {cacheBytes:F2} B");
        Console.WriteLine($"  the loop: {cacheMicros - emptyMicros:F3} µs and {cacheBytes - emptyBytes:F2} bytes per frame");
    }

    private static (double Micros, double Bytes) Measure(bool withCache)
    {
        using var host = new HeadlessHost(logToConsole: false);
        host.Engine.Scenes.CreateScene("Bench", _ =>
        {
            if (withCache) new GameObject("ImageCacheManager").AddComponent<ImageCacheManager>();
        });
        host.Step(2_000);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Step(Frames);
        double micros = Stats.TicksToMicroseconds(Stopwatch.GetTimestamp() - start) / Frames;
        return (micros, (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames);
    }
}
