using Corvane.Platform.Core;

/// <summary>Slow motion on and off: a quarter of real speed for everything on game time, until switched again.</summary>
public sealed class SlowmoToggler : Component
{
    public const float SlowTimeScale = 0.25f;

    public void Slowmo(bool slowmo) => Engine.Clock.TimeScale = slowmo ? SlowTimeScale : 1f;
}
