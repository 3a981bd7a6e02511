using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Backend;

/// <summary>
/// What the engine needs of a device: input, drawing, sound and text metrics. The Raylib backend is the only code that
/// calls native libraries; the headless one stands in for tests, benchmarks and --headless.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>True when a real window exists.</summary>
    bool HasWindow { get; }

    /// <summary>Size of the drawing surface in pixels.</summary>
    Vector2 ScreenSize { get; }

    InputState Input { get; }

    IAudioDevice Audio { get; }

    ITextMetrics TextMetrics { get; }

    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Turns queued device events into this frame's input.</summary>
    void PollInput(Clock clock);

    /// <summary>Draws the engine's scenes; the headless backend only counts frames.</summary>
    void Render(Engine engine);

    /// <summary>Saves the last drawn frame as a PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);

    /// <summary>
    /// Hands the native memory freed so far back to the system. It can take several milliseconds: call it only where a
    /// pause is not seen, such as behind a loading cover.
    /// </summary>
    void TrimFreeMemory() { }

    /// <summary>
    /// Makes what drawing needs (shaders, their materials, the built-in pictures, a first draw with each) now rather
    /// than in the first frame of play: tens of milliseconds a step on a software renderer, so a loading screen calls
    /// it once a frame while it returns true. Nothing to do headless.
    /// </summary>
    bool PrepareDrawing() => false;

    /// <summary>
    /// Puts <paramref name="texture"/> on the GPU now (painting it first if it paints on demand), so that its first draw
    /// finds it there. Nothing to do headless.
    /// </summary>
    void PrepareTexture(Imaging.Texture2D texture) { }

    /// <summary>Puts <paramref name="mesh"/> on the GPU now, so that its first draw finds it there. Nothing to do headless.</summary>
    void PrepareMesh(Rendering.Mesh mesh) { }
}
