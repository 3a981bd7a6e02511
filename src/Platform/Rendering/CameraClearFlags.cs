namespace Corvane.Platform.Rendering;

/// <summary>What a camera paints before its objects.</summary>
public enum CameraClearFlags
{
    /// <summary>The gradient sky of <see cref="RenderSettings.Sky"/> (the clear colour when there is none).</summary>
    Sky,

    /// <summary>The camera's <see cref="Camera.ClearColor"/>.</summary>
    Color,

    /// <summary>Keeps the picture of earlier cameras and clears depth only, so that this camera draws on top.</summary>
    DepthOnly,
}
