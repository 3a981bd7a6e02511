namespace Corvane.Platform.Rendering;

/// <summary>How the 3D picture's edges are smoothed.</summary>
public enum Antialiasing
{
    None,

    /// <summary>A post-process pass over the finished 3D picture (the UI is drawn after it, sharp).</summary>
    Fxaa,

    /// <summary>
    /// Four samples per pixel. A property of the window, so it follows <see cref="RenderSettings.Antialiasing"/> only
    /// when the window opens; while the window has no samples it is drawn as <see cref="Fxaa"/>.
    /// </summary>
    Msaa4x,
}
