namespace Corvane.Platform.Backend;

/// <summary>
/// A backend with a real desktop window: what the window host drives beyond the engine's frame. The window library
/// lives in its own assembly, so the host is given a way to open one instead of making it.
/// </summary>
public interface IWindowBackend : IBackend
{
    /// <summary>Where clicks come from, for the end-of-run input line.</summary>
    string PointerSource { get; }

    /// <summary>Pumps the window's events between frames so that short clicks keep their press and release apart.</summary>
    void SampleInput();

    bool IsFullscreen { get; }

    void ToggleFullscreen();

    /// <summary>The window's last bounds while not full screen: what a restart should open with.</summary>
    (int X, int Y, int Width, int Height) WindowedBounds { get; }

    void PlaceWindow(int x, int y, int width, int height);

    /// <summary>Puts text on the system clipboard; needs the window to be open.</summary>
    void SetClipboardText(string text);
}

/// <summary>Opens a window of the given size and title; only called once a display is known to exist.</summary>
public delegate IWindowBackend WindowOpener(int width, int height, string title);
