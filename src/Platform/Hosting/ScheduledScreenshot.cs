namespace Corvane.Platform.Hosting;

/// <summary>A picture of the window to save once game time reaches <see cref="GameTimeSeconds"/>.</summary>
public readonly record struct ScheduledScreenshot(string Path, double GameTimeSeconds);
