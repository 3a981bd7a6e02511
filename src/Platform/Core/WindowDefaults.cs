namespace Corvane.Platform.Core;

/// <summary>The window the game opens when nothing else is asked for: a phone held upright, capped at 60 frames a second.</summary>
public static class WindowDefaults
{
    public const int Width = 540;
    public const int Height = 960;
    public const int TargetFps = 60;

    /// <summary>Said instead of opening a window where none can open.</summary>
    public const string NoDisplayMessage = "Corvane needs a display: set DISPLAY or run under xvfb-run";
}
