using System.Runtime.CompilerServices;

namespace Corvane.Platform.Core;

/// <summary>
/// <c>await NextFrame.For(engine)</c> resumes the awaiting method on the engine's main loop at the next frame, right
/// after the timed calls. An async loop that awaits it every frame allocates nothing after its first await.
/// </summary>
/// <remarks>
/// May be awaited from any thread: a continuation registered off the main loop also resumes on it, which is how a
/// method gets back after awaiting file or network work.
/// </remarks>
public readonly struct NextFrame
{
    private readonly FrameContinuations continuations;

    private NextFrame(FrameContinuations continuations) => this.continuations = continuations;

    public static NextFrame For(Engine engine) => new(FrameContinuations.For(engine));

    public Awaiter GetAwaiter() => new(continuations);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly FrameContinuations continuations;

        internal Awaiter(FrameContinuations continuations) => this.continuations = continuations;

        /// <summary>Never complete at once: awaiting always gives the frame back.</summary>
        public bool IsCompleted => false;

        public void GetResult() { }

        public void OnCompleted(Action continuation) => continuations.Add(continuation);

        public void UnsafeOnCompleted(Action continuation) => continuations.Add(continuation);
    }
}
