using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corvane.Platform.Backend;

/// <summary>
/// Hands the C heap's free pages back to the system. glibc keeps what the graphics driver and Raylib free (a released
/// mesh's or texture's buffers) for reuse, so a window that has let go of a bout's meshes would otherwise hold their
/// memory for good. It walks the whole heap (up to about 15 ms here), so it runs only behind the loading cover. Does nothing where the C library has no malloc_trim.
/// </summary>
internal static unsafe class CHeapTrim
{
    private static readonly delegate* unmanaged<nuint, int> Trim = Find();

    /// <summary>The longest a trim took so far, in milliseconds.</summary>
    public static double LongestMilliseconds { get; private set; }

    public static void Run()
    {
        if (Trim is null) return;
        long start = Stopwatch.GetTimestamp();
        _ = Trim(0);
        LongestMilliseconds = Math.Max(LongestMilliseconds, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private static delegate* unmanaged<nuint, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "malloc_trim", out var fn) ? (delegate* unmanaged<nuint, int>)fn : null;
    }
}
