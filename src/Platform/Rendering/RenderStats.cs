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

    /// <summary>Parts of <see cref="DrawSeconds"/>: bringing batches and rope tubes up to date and sorting what each camera sees.</summary>
    public float CollectSeconds { get; set; }

    /// <summary>Parts of <see cref="DrawSeconds"/>: handing the 3D meshes, shadows and particles to the driver (collecting excluded).</summary>
    public float SceneSeconds { get; set; }

    /// <summary>Parts of <see cref="DrawSeconds"/>: building the 2D layers' commands and handing them to the driver.</summary>
    public float UiSeconds { get; set; }

    /// <summary>Parts of <see cref="DrawSeconds"/>: presenting, where a software renderer fills the pixels.</summary>
    public float PresentSeconds { get; set; }

    /// <summary>Frames the window has presented.</summary>
    public long Frames { get; set; }

    /// <summary>True when the window opened with four samples per pixel.</summary>
    public bool WindowMultisampled { get; set; }
}
