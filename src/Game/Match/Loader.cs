using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Persistence;
using Corvane.Platform.Physics;
using Corvane.Platform.Physics2D;
using Corvane.Platform.Rendering;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

/// <summary>
/// The boot scene's only component: hands over to "Main" a second after start. Meanwhile, one piece a frame, it does
/// what loading "Main" would otherwise do in one long frame: the window's shaders and first draws, "Main" itself built
/// ahead (its objects wait for the load to wake), the icons (painted only for a window) and the 3D and 2D physics'
/// warm-ups, then the pictures and meshes the menu shows first (a window only). The splash is on screen first. (The
/// arenas' grounds are painted only as a window first draws them: which one shows is chosen as "Main" starts.)
/// </summary>
public sealed class Loader : Component
{
    public const float DelaySeconds = 1f;

    /// <summary>Real time a boot frame gives to uploads: the splash keeps its pace.</summary>
    private const double UploadSecondsPerFrame = 0.008;

    protected override void Start()
    {
        Invoke(GameLoader, DelaySeconds);
        StartRoutine(PreparingMain());
        ThreadPool.UnsafeQueueUserWorkItem(static _ => PrepareRecordText(), 0, preferLocal: false);
        // Headless the boot second passes in a tenth of a real one: no frame there is worth a second simulation's memory.
        if (Engine.Backend.HasWindow) ThreadPool.UnsafeQueueUserWorkItem(static engine => CompilePhysics(engine), Engine, preferLocal: false);
    }

    /// <summary>
    /// Both physics' warm-ups once on a worker, thrown away: the boot's own preparations below then find their code
    /// compiled, instead of compiling it in a frame each (over a tenth of a second for the 3D one).
    /// </summary>
    private static void CompilePhysics(Engine engine)
    {
        // A failure here meets the game thread again in its own preparation, which reports it.
        try
        {
            Physics.CompileAhead(engine);
            Physics2D.CompileAhead();
        }
        catch (Exception) { }
    }

    /// <summary>
    /// Writes and reads a new player record once, on a worker: the first record text builds its member table, tens of
    /// milliseconds that would otherwise fall in the frame that wakes "Main" and stores the record. Nothing is stored.
    /// </summary>
    internal static void PrepareRecordText()
    {
        // A failure here meets the game thread again at its own first write, which reports it.
        try
        {
            var record = new PlayerData();
            var text = System.Text.Encoding.UTF8.GetString(PlainJson.SerializeToUtf8(record));
            PlainJson.TryDeserializeLenient(text, record, out PlayerData _, out _);
        }
        catch (Exception) { }
    }

    private void GameLoader() => Engine.Scenes.LoadScene(Consts.Scene_Main);

    private IEnumerator<Wait> PreparingMain()
    {
        // The window opened without its shaders, so that the first frame came sooner.
        do yield return Wait.Frame;
        while (Engine.Backend.PrepareDrawing());
        // Whatever is not built when the second is up, the load builds.
        var main = Engine.Scenes.Prepare(Consts.Scene_Main);
        if (main is not null)
        {
            do yield return Wait.Frame;
            while (main.BuildNext());
        }
        // By then the physics' code has been compiled on the warm-up threads and run once on a worker.
        yield return Wait.Frame;
        Physics.Prepare();
        yield return Wait.Frame;
        Physics2D.Prepare();
        // Calls a bout's end makes for the first time: compiled here, with nothing felt or moved.
        var haptics = Haptics.Current;
        bool felt = haptics.HapticsActive;
        haptics.HapticsActive = false;
        haptics.PlayPreset(HapticPreset.HeavyImpact);
        haptics.HapticsActive = felt;
        RopeController.PrepareCut();
        // What the menu's first frame shows, a few pieces a frame: on the GPU its pictures' pixels are let go.
        SceneUploads? uploads = null;
        if (main is not null && Engine.Backend.HasWindow)
        {
            uploads = new SceneUploads(main.Scene);
            do yield return Wait.Frame;
            while (uploads.UploadNext(Engine.Backend, UploadSecondsPerFrame));
        }
        var icons = IconFactory.For(Engine);
        foreach (string icon in IconFactory.Names)
        {
            var sprite = icons.Get(icon);
            // Only a window shows them: it finds them painted, headless they never are. A frame for each painting.
            if (!Engine.Backend.HasWindow || sprite.Texture.HasPixels || uploads?.Textures.Contains(sprite.Texture) == true) continue;
            yield return Wait.Frame;
            _ = sprite.Texture.Pixels;
        }
    }
}
