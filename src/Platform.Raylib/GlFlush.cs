using System.Runtime.InteropServices;

namespace Corvane.Platform.Backend;

/// <summary>
/// Hands the GL commands queued so far to the driver without waiting. Raylib has no call for it. On a software
/// renderer this starts filling the pixels of what was sent on the renderer's own threads, while this thread goes on
/// with the next draws or the game's next update. Does nothing where the GL library cannot be found.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Run()
    {
        if (Flush is not null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "glFlush", out var fn) ? (delegate* unmanaged<void>)fn : null;
    }
}
