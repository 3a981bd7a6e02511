namespace Corvane.Platform.Core;

/// <summary>
/// The continuations waiting for <see cref="NextFrame"/>: run once per frame on the main loop, in the order they were
/// registered. One registered during the run waits for the following frame.
/// </summary>
internal sealed class FrameContinuations : IFrameSystem
{
    private readonly Engine engine;
    private readonly object gate = new();
    private List<Action> waiting = new();
    private List<Action> running = new();

    private FrameContinuations(Engine engine)
    {
        this.engine = engine;
        engine.AddLateSystem(this);
    }

    public static FrameContinuations For(Engine engine) => engine.GetService(static e => new FrameContinuations(e));

    public void Add(Action continuation)
    {
        lock (gate) waiting.Add(continuation);
    }

    public void Tick(float deltaSeconds)
    {
        lock (gate) (waiting, running) = (running, waiting);
        for (int i = 0; i < running.Count; i++)
        {
            try { running[i](); }
            catch (Exception e) when (!engine.Options.RethrowExceptions) { engine.Log.Error($"A resumed task failed: {e}"); }
        }
        running.Clear();
    }
}
