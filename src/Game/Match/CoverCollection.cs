using System.Diagnostics;
using System.Runtime;
using Corvane.Platform.Backend;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A full, compacting collection while the loading cover hides the screen: the last bout's figures, arena and crowd are
/// garbage by then, and collecting them here keeps the heap flat from bout to bout instead of pausing a bout later.
/// </summary>
public static class CoverCollection
{
    /// <summary>How long the last one took, in milliseconds.</summary>
    public static double LastPauseMilliseconds { get; private set; }

    /// <summary>How many have run in this process: the collections the game asked for, not the collector's own.</summary>
    public static int Count { get; private set; }

    /// <param name="handBack">Also hands the freed memory back: a window's choice; headless keeps it, for speed.</param>
    /// <param name="trim">False keeps the window's freed native memory and idle code: while the render quality is being
    /// measured, the software renderer compiles each level's drawing states, and code handed back would be read in
    /// again inside the measured frames, making every level look too slow.</param>
    public static void Run(IBackend backend, bool handBack, bool trim = true)
    {
        Count++;
        long start = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive: the collector also hands back the memory the compaction freed, rather than keeping it committed
        // for a bout that allocates next to nothing (about 10 MB in a window run). It costs two to four times the time
        // of a plain full collection, which a headless run of many bouts feels and its memory does not need.
        GC.Collect(GC.MaxGeneration, handBack ? GCCollectionMode.Aggressive : GCCollectionMode.Forced, blocking: true, compacting: true);
        // The window's C heap too: the buffers of the meshes and textures it has released since the last bout.
        if (trim) backend.TrimFreeMemory();
        LastPauseMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
