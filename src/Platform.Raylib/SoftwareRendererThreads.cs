using System.Globalization;
using System.Runtime.InteropServices;

namespace Corvane.Platform.Backend;

/// <summary>
/// Mesa's software renderer starts one filling thread per processor. Once a frame's pixels are filled while the game
/// updates the next one, that is one thread more than there are processors, and whichever loses its slice holds up
/// the frame: the renderer is asked to leave the game one processor. A value the user set is kept; other drivers
/// never read it. Must run before the window opens.
/// </summary>
internal static unsafe class SoftwareRendererThreads
{
    private const string Variable = "LP_NUM_THREADS";

    public static void LeaveOneProcessor()
    {
        if (!OperatingSystem.IsLinux() || Environment.ProcessorCount < 3) return;
        if (!NativeLibrary.TryLoad("libc.so.6", out var lib)
            || !NativeLibrary.TryGetExport(lib, "getenv", out var get)
            || !NativeLibrary.TryGetExport(lib, "setenv", out var set)) return;
        var name = Marshal.StringToCoTaskMemUTF8(Variable);
        var value = Marshal.StringToCoTaskMemUTF8((Environment.ProcessorCount - 1).ToString(CultureInfo.InvariantCulture));
        try
        {
            // The driver reads the C environment, which .NET's own copy does not reach.
            if (((delegate* unmanaged<nint, nint>)get)(name) != 0) return;
            _ = ((delegate* unmanaged<nint, nint, int, int>)set)(name, value, 0);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
            Marshal.FreeCoTaskMem(value);
        }
    }
}
