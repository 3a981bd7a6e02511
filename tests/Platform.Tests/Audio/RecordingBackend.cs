using System.Numerics;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;

namespace Corvane.Platform.Tests.Audio;

/// <summary>The headless backend with a recording audio device in place of the silent one.</summary>
internal sealed class RecordingBackend : IBackend
{
    private readonly HeadlessBackend inner = new();

    public RecordingAudioDevice Recorder { get; } = new();

    public bool HasWindow => false;
    public Vector2 ScreenSize => inner.ScreenSize;
    public InputState Input => inner.Input;
    public IAudioDevice Audio => Recorder;
    public ITextMetrics TextMetrics => inner.TextMetrics;
    public bool CloseRequested => false;
    public void PollInput(Clock clock) => inner.PollInput(clock);
    public void Render(Engine engine) { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() => inner.Dispose();
}
