using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Physics;
using Vantorel.Games.Corvane;

/// <summary>
/// The boot scene's only component: hands over to "Main" a second after start. Meanwhile, one piece a frame, it does
/// what the first build of "Main" would otherwise do in that one long frame: the icons (painted only for a window) and
/// the physics' warm-up. The splash is on screen first. (The arenas' grounds are painted only as a window first draws them.)
/// </summary>
public sealed class Loader : Component
{
    public const float DelaySeconds = 1f;

    protected override void Start()
    {
        Invoke(GameLoader, DelaySeconds);
        StartRoutine(PreparingMain());
    }

    private void GameLoader() => Engine.Scenes.LoadScene(Consts.Scene_Main);

    private IEnumerator<Wait> PreparingMain()
    {
        var icons = IconFactory.For(Engine);
        foreach (string icon in IconFactory.Names)
        {
            yield return Wait.Frame;
            var sprite = icons.Get(icon);
            // Only a window shows them: it finds them painted, headless they never are.
            if (Engine.Backend.HasWindow) _ = sprite.Texture.Pixels;
        }
        // Last: by then the physics' code has been compiled on the warm-up thread.
        yield return Wait.Frame;
        Physics.Prepare();
    }
}
