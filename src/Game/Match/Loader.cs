using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Physics;
using Corvane.Platform.Physics2D;
using Vantorel.Games.Corvane;

/// <summary>
/// The boot scene's only component: hands over to "Main" a second after start. Meanwhile, one piece a frame, it does
/// what loading "Main" would otherwise do in one long frame: the 3D shaders, the arenas' painted grounds, "Main" itself built ahead
/// (its objects wait for the load to wake), the icons and the 3D and 2D physics' warm-ups. The splash is on screen first.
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
        // The window opened without its shaders, so that the first frame came sooner.
        do yield return Wait.Frame;
        while (Engine.Backend.PrepareDrawing());
        foreach (var arena in ArenaContent.All)
        {
            yield return Wait.Frame;
            GroundTexture.For(arena, ArenaScenery.GroundDiscRadius(arena));
        }
        // Whatever is not built when the second is up, the load builds.
        if (Engine.Scenes.Prepare(Consts.Scene_Main) is { } main)
        {
            do yield return Wait.Frame;
            while (main.BuildNext());
        }
        var icons = IconFactory.For(Engine);
        foreach (string icon in IconFactory.Names)
        {
            if (icons.IsDrawn(icon)) continue;
            yield return Wait.Frame;
            icons.Get(icon);
        }
        // Last: by then the physics' code has been compiled on the warm-up threads.
        yield return Wait.Frame;
        Physics.Prepare();
        yield return Wait.Frame;
        Physics2D.Prepare();
    }
}
