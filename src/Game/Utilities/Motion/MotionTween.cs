using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;
using TweenHandle = Corvane.Platform.Tweening.Tween;

/// <summary>
/// The shared part of the tween components: one run from <see cref="from"/> to <see cref="to"/>, or an endless loop
/// between them. Every run snaps the property to <see cref="from"/> first, so it always starts there.
/// </summary>
/// <remarks>
/// Enabling runs silently to the end state when asked, then starts the loop when asked; disabling ends the loop where
/// it stands. A single <see cref="Tween"/> run is not tracked and runs on after the component is disabled.
/// </remarks>
public abstract class MotionTween : Component
{
    public Vector3 from;
    public Vector3 to;
    public Ease easing = Ease.Linear;
    public float duration;
    public float delay;
    public bool silentWhenEnabled;
    public bool loopWhenEnabled;
    public LoopType loopType = LoopType.Yoyo;
    public TweenHandle? loopTween;

    /// <summary>One run with the component's <see cref="duration"/> and <see cref="delay"/>.</summary>
    public void Tween() => Run(duration, delay);

    /// <summary>Starts the endless loop unless one runs.</summary>
    public void Loop()
    {
        if (loopTween is not null) return;
        Snap();
        loopTween = RunToEnd(duration).SetDelay(delay).SetEase(easing).SetLoops(-1, loopType);
    }

    /// <summary>Ends the loop where it stands, without completing it.</summary>
    public void StopLoop()
    {
        loopTween?.Stop();
        loopTween = null;
    }

    protected override void OnEnable()
    {
        if (silentWhenEnabled) Run(0f, 0f);
        if (loopWhenEnabled) Loop();
    }

    protected override void OnDisable() => StopLoop();

    /// <summary>The member's run operation: snap to <see cref="from"/>, then tween to <see cref="to"/>.</summary>
    protected abstract void Run(float durationSeconds, float delaySeconds);

    /// <summary>A tween of no length to <see cref="from"/>; the library applies it before the run started after it.</summary>
    protected abstract void Snap();

    /// <summary>The tween of the property to <see cref="to"/>.</summary>
    protected abstract TweenHandle RunToEnd(float durationSeconds);

    /// <summary>Snap and run, as every member's run operation does.</summary>
    protected void SnapAndRun(float durationSeconds, float delaySeconds)
    {
        Snap();
        RunToEnd(durationSeconds).SetDelay(delaySeconds).SetEase(easing);
    }
}
