using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Backend;

/// <summary>No window, no sound: input comes from whoever queues it.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(Vector2? screenSize = null) => ScreenSize = screenSize ?? new Vector2(WindowDefaults.Width, WindowDefaults.Height);

    public bool HasWindow => false;
    public Vector2 ScreenSize { get; set; }
    public InputState Input { get; } = new();
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public ITextMetrics TextMetrics { get; } = new ApproximateTextMetrics();
    public bool CloseRequested => false;

    /// <summary>Hook for the drawing code to be exercised headlessly (benchmarks, layout tests).</summary>
    public Action<Engine>? OnRender { get; set; }

    public void PollInput(Clock clock) => Input.BeginFrame();

    public void Render(Engine engine) => OnRender?.Invoke(engine);

    public bool SaveScreenshot(string path) => false;

    /// <summary>True once something asked for drawing to be prepared; nothing is drawn here.</summary>
    public bool DrawingPrepared { get; private set; }

    public bool PrepareDrawing()
    {
        DrawingPrepared = true;
        return false;
    }

    public void Dispose() { }
}
