using Corvane.Platform.Core;

namespace Corvane.Platform.Hosting;

/// <summary>How the window host runs the game.</summary>
public sealed class WindowHostOptions
{
    public int Width { get; init; } = WindowDefaults.Width;
    public int Height { get; init; } = WindowDefaults.Height;
    public string Title { get; init; } = "Corvane";
    /// <summary>The frame cap, kept by the host (which reads input while it waits); 0 runs as fast as drawing allows.</summary>
    public int TargetFps { get; init; } = WindowDefaults.TargetFps;

    /// <summary>Game seconds per real second on top of the engine's time scale (frames stay capped by the engine).</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>Stops the run after this much game time; null runs until the window closes or the game quits.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Pictures saved at the first frame whose game time reaches each one's time.</summary>
    public IReadOnlyList<ScheduledScreenshot> Screenshots { get; init; } = [];

    /// <summary>Where and how big the window opens (its size then wins over <see cref="Width"/> and <see cref="Height"/>).</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Opens full screen whatever <see cref="Placement"/> says.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The file that keeps the window's placement for the next run, written as the window closes; null keeps nothing.</summary>
    public string? PlacementPath { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>Opens links in the system's browser (off for scripted runs).</summary>
    public bool OpenLinksInSystem { get; init; } = true;

    /// <summary>Where the host writes its own messages (no display, crash); standard error when null.</summary>
    public TextWriter? ErrorOutput { get; init; }
}
