namespace Corvane.Platform.Rendering;

/// <summary>
/// Something whose mesh only matters on screen: <see cref="SceneRenderer.PrepareDraw"/> asks it to catch up before a
/// frame is drawn, and it should do nothing when nothing changed since the last call.
/// </summary>
internal interface IDrawPreparer
{
    void PrepareDraw();
}
