using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards.Prizes;

/// <summary>
/// The prize room built on a canvas over a player record, with "Coins Reward" registered and, when asked, the ad
/// manager on a scripted network. <see cref="Kill"/> starts the game again from the preferences as last flushed.
/// </summary>
internal sealed class PrizeRoomFixture : IDisposable
{
    private readonly List<string> directories;

    public PrizeRoomFixture(bool ads = false, int seed = 1) : this(NewDirectory(), ads, seed, new List<string>()) { }

    private PrizeRoomFixture(string directory, bool ads, int seed, List<string> directories)
    {
        this.directories = directories;
        directories.Add(directory);
        Directory = directory;
        Game = new GameHost(directory, seed);
        Game.RegisterScenes();
        if (ads)
        {
            Network = new ScriptedAdNetwork();
            Ads.Install(Game.Engine, Network);
        }
        Game.Engine.Scenes.SceneUnloaded += scene => Unloaded.Add(scene.Name);
        Game.Build(_ =>
        {
            new GameObject("Player Data").AddComponent<PlayerDataManager>();
            var canvas = Ui.Canvas("Canvas", 0);
            if (ads) Max = AdsSetup.Build(Game.Engine, canvas.Transform);
            Room = PrizeRoomPanel.Build(canvas.Transform);
        });
        Game.Step();
        Network?.Ready?.Invoke();
    }

    public string Directory { get; }
    public GameHost Game { get; }
    public ScriptedAdNetwork? Network { get; }
    public MaxManager? Max { get; private set; }
    public PrizeRoom Room { get; private set; } = null!;
    public FortuneWheelManager Wheel => Room.wheel;
    public List<string> Unloaded { get; } = new();
    public PlayerDataManager Data => PlayerDataManager.Instance!;
    public int Coins => Data.GetCoins();

    public void Step(int frames = 1) => Game.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 1200) => Game.Host.RunUntil(condition, maxFrames);

    public bool Logged(string text) => Game.Engine.Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Presses and releases <paramref name="control"/> through the pointer, <paramref name="times"/> times in one frame.</summary>
    public void Press(Component control, int times = 1)
    {
        var r = control.GetComponent<RectTransform>()!.GetScreenRect();
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        for (int i = 0; i < times; i++)
        {
            Game.Host.Input.QueuePointerDown(centre);
            Game.Host.Input.QueuePointerUp(centre);
        }
        Step();
    }

    /// <summary>
    /// The process dies now: what the last frame flushed is all the next run finds. Returns that next run; this one is
    /// disposed without a chance to save.
    /// </summary>
    public PrizeRoomFixture Kill(bool ads = false)
    {
        var next = NewDirectory();
        System.IO.Directory.CreateDirectory(next);
        foreach (var file in System.IO.Directory.GetFiles(Directory))
            File.Copy(file, Path.Combine(next, Path.GetFileName(file)));
        Game.Dispose();
        return new PrizeRoomFixture(next, ads, 1, directories);
    }

    /// <summary>The room open on its wheel, the wheel's screen up and its spin offered.</summary>
    public void OpenReadyWheel()
    {
        Wheel.Progress = 1f;
        Room.Open();
        Assert.True(RunUntil(() => Wheel.buttonSpin.Interactable, 120));
    }

    /// <summary>Spins, then settles the spin on <paramref name="coins"/> as if its sector had won.</summary>
    public void WinOnTheWheel(int coins)
    {
        OpenReadyWheel();
        Press(Wheel.buttonSpin);
        Wheel.fortuneWheel.spinHandle.Stop();
        Wheel.Reward(coins);
    }

    public void Dispose()
    {
        Game.Dispose();
        foreach (var d in directories)
            if (System.IO.Directory.Exists(d)) System.IO.Directory.Delete(d, true);
    }

    private static string NewDirectory() => Path.Combine(Path.GetTempPath(), "corvane-prize-" + Guid.NewGuid().ToString("N"));
}
