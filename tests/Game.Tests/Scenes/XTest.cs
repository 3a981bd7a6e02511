/*
 * Wraps the few Xlib and XTEST calls needed to send pointer input to a chosen display. Callers
 * check IsAvailable, get a connection from Open, then Move and Click, and Dispose closes it.
 */
using System.Runtime.InteropServices;

namespace Corvane.Game.Tests.Scenes;

/// <summary>A test's own X connection that moves the pointer and clicks through the XTEST extension, as a device would.</summary>
internal sealed partial class XTest : IDisposable
{
    private readonly nint display;

    private XTest(nint display) => this.display = display;

    /// <summary>
    /// Tests only that both libraries load, not that a display can be reached; off Linux neither
    /// load is tried.
    /// </summary>
    public static bool IsAvailable =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libX11.so.6", out _) && NativeLibrary.TryLoad("libXtst.so.6", out _);

    public static XTest Open(string displayName)
    {
        // XOpenDisplay reports failure as a null pointer, so an instance always holds an open
        // connection at first.
        nint display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"cannot open display {displayName}");
        return new XTest(display);
    }

    public void Move(int x, int y)
    {
        // Screen -1 means the one the pointer is on; x and y are absolute.
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        _ = XFlush(display);
    }

    /// <summary>Button 1 down and up, sent together.</summary>
    public void Click()
    {
        // Xlib buffers both events until the flush, so no delay falls between press and release.
        _ = XTestFakeButtonEvent(display, 1, 1, 0);
        _ = XTestFakeButtonEvent(display, 1, 0, 0);
        _ = XFlush(display);
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
