using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// What the last presented frame cost the window's drawing: 3D draw calls and triangles over every camera, and the
/// real seconds from the start of drawing to the end of presenting (where a software renderer does its work). Stays
/// at zero on headless hosts.
/// </summary>
public sealed class RenderStats
{
    public static RenderStats For(Engine engine) => engine.GetService(static _ => new RenderStats());

    public int DrawCalls { get; set; }
    public int Triangles { get; set; }
    public float DrawSeconds { get; set; }

    /// <summary>Frames the window has presented.</summary>
    public long Frames { get; set; }

    /// <summary>True when the window opened with four samples per pixel.</summary>
    public bool WindowMultisampled { get; set; }
}
