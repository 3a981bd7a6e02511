using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>
/// The real "Main" scene on a headless engine, loaded but not yet started: the controller's first frame runs at the
/// first step, so a test can change the tables or the record before it. Records results and bout ends.
/// </summary>
internal sealed class GameManagerMainGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly Action<bool> boutEnded;
    private readonly Action<bool, int, int> result;

    /// <param name="gameHaptics">The game's own haptics instead of the recording ones (<see cref="Haptics"/> then records nothing).</param>
    /// <param name="gameAnalytics">The game's own analytics, which queue each event for their writer, instead of the
    /// recorder that keeps every event as text.</param>
    public GameManagerMainGame(int seed = 1, string? dataDirectory = null, Vector2? screenSize = null, bool gameHaptics = false, bool gameAnalytics = false)
    {
        Game = new GameHost(dataDirectory, seed);
        if (screenSize is { } size) Game.Host.Backend.ScreenSize = size;
        Haptics = new RecordingHaptics();
        Corvane.Platform.Sdk.Haptics.Install(Game.Engine, gameHaptics ? new DesktopHaptics(Game.Engine) : Haptics);
        boutEnded = BoutEnds.Add;
        result = (won, reward, level) => Results.Add((won, reward, level));
        GameManager.OnBoutEnded += boutEnded;
        LevelFinishManager.OnResult += result;
        if (gameAnalytics)
        {
            var engine = Game.Engine;
            Corvane.Platform.Sdk.Analytics.Analytics.Install(engine, new Corvane.Platform.Sdk.Analytics.DesktopAnalytics(engine,
                Corvane.Platform.Sdk.Analytics.AnalyticsSettings.Load(engine.Options.DataDirectory, engine.Log)));
        }
        Game.RegisterScenes();
        Game.Engine.Scenes.LoadNow("Main");
        // "Main" itself is not counted: only what loads and unloads over it.
        Game.Engine.Scenes.SceneUnloaded += scene => Unloads.Add(scene.Name);
    }

    public GameHost Game { get; }
    public RecordingHaptics Haptics { get; }
    public GameManager Manager => GameManager.Instance!;
    public PlayerDataManager Data => PlayerDataManager.Instance!;
    public List<bool> BoutEnds { get; } = new();
    public List<(bool Won, int Reward, int Level)> Results { get; } = new();

    /// <summary>Names of the scenes unloaded since the fixture loaded "Main", in order.</summary>
    public List<string> Unloads { get; } = new();

    public double Time => Game.Engine.Clock.GameTime;

    public void Step(int frames = 1) => Game.Step(frames);

    public void Seconds(float seconds) => Game.Host.RunSeconds(seconds);

    /// <summary>Game seconds stepped until <paramref name="condition"/> holds; fails when it never does.</summary>
    public float SecondsUntil(Func<bool> condition, float maxSeconds = 120f)
    {
        double start = Time;
        Assert.True(Game.Host.RunUntil(condition, (int)(maxSeconds * 60)), "condition never held");
        return (float)(Time - start);
    }

    /// <summary>Past the opening into the menu.</summary>
    public void ToMenu() => SecondsUntil(() => Manager.uiMenu.ActiveSelf, 5f);

    /// <summary>Presses play and runs until the bout is played.</summary>
    public void ToPlay()
    {
        ToMenu();
        Manager.StartGameplay();
        SecondsUntil(() => Manager.active, 10f);
    }

    /// <summary>Takes the normal reward on the end-of-bout screen and runs until its coin flight has unloaded.</summary>
    public void TakeReward()
    {
        var screen = Manager.levelFinishManager;
        screen.Skip();
        SecondsUntil(() => !screen.uI.ActiveSelf, 10f);
    }

    /// <summary>Presses on an empty part of the screen, all in one frame.</summary>
    public void TapScreen(int taps = 1)
    {
        var centre = new Vector2(270, 350);
        for (int i = 0; i < taps; i++) Game.Host.Input.QueueTap(centre);
        Step();
    }

    public int Continuous => Haptics.Played.Count(p => p.StartsWith("continuous:", StringComparison.Ordinal));

    public void Dispose()
    {
        GameManager.OnBoutEnded -= boutEnded;
        LevelFinishManager.OnResult -= result;
        Game.Dispose();
    }
}
