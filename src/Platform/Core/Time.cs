namespace Corvane.Platform.Core;

/// <summary>Short access to the current engine's clock for components.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => Engine.Current.Clock.UnscaledDeltaTime;
    public static double GameTime => Engine.Current.Clock.GameTime;
    public static long FrameCount => Engine.Current.Clock.FrameCount;
    public static float FixedDeltaTime => Engine.FixedStepSeconds;

    public static float TimeScale
    {
        get => Engine.Current.Clock.TimeScale;
        set => Engine.Current.Clock.TimeScale = value;
    }
}
