namespace Corvane.Platform.Rendering;

/// <summary>
/// Something whose mesh only matters on screen: <see cref="SceneRenderer.PrepareDraw"/> asks it to catch up before a
/// frame is drawn, and it should do nothing when nothing changed since the last call. Register it with
/// <see cref="SceneRenderer.Add(IDrawPreparer)"/> while it is enabled.
/// </summary>
public interface IDrawPreparer
{
    void PrepareDraw();
}
