using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The render-quality setting: three buttons in the settings panel and what each level turns on. High smooths the
/// edges (the post pass); Medium keeps the contact shadows and the full crowd; Low drops the contact spots and
/// seats half the crowd. Every level outlines the figures. Stored under <see cref="Key"/>. Until the player or a measurement has
/// stored a level, it measures the window's drawing while the loading cover is up, from the best level down, and
/// stores the best one that holds the frame budget. Headless hosts draw nothing, so they measure nothing.
/// </summary>
public sealed class RenderQualityManager : Component
{
    public const string Key = "PLAYERPREFS_QUALITY";

    /// <summary>Drawing time a frame may take and still hold 60 frames per second with the game's own update beside it.</summary>
    public const float BudgetSeconds = 0.0125f;

    /// <summary>
    /// Frames measured per level, so that all three fit in the second the cover is up; the first after a change are
    /// skipped while the new state settles. The median is taken: the first frames of a run also compile code.
    /// </summary>
    public const int MeasuredFrames = 15, SettleFrames = 3;

    /// <summary>
    /// Presented frames ignored after start before any measuring: the first ones compile code and upload meshes. What
    /// the first cover cannot finish, the covers between bouts do.
    /// </summary>
    public int warmUpFrames = 90;

    public Button[] buttons = [];
    public Image[] faces = [];
    public Label[] captions = [];

    private static readonly Color Chosen = Color.FromHex("#6C5CE7"), Other = Color.FromHex("#E4E0EE");
    private static readonly Color ChosenInk = Color.White, OtherInk = Color.FromHex("#3B3355");

    private RenderQuality quality = RenderQuality.High;
    private bool measuring;
    private long lastFrame = -1;
    private int seen;
    private readonly float[] samples = new float[MeasuredFrames];

    public RenderQuality Quality => quality;

    /// <summary>True while no level is stored and the cover's frames are being measured.</summary>
    public bool IsMeasuring => measuring;

    /// <summary>Median drawing seconds of the last level measured; NaN before any.</summary>
    public float LastMeasuredSeconds { get; private set; } = float.NaN;

    protected override void Awake()
    {
        var prefs = Engine.Preferences;
        if (prefs.HasKey(Key))
        {
            int stored = prefs.GetInt(Key, (int)RenderQuality.High);
            quality = stored is >= 0 and <= 2 ? (RenderQuality)stored : RenderQuality.High;
            if (stored != (int)quality) Engine.Log.Warning($"Stored render quality {stored} is unknown: High is used.");
        }
        else measuring = true;
        for (int i = 0; i < buttons.Length; i++)
        {
            var level = (RenderQuality)i;
            buttons[i].OnClick.AddListener(() => Choose(level));
        }
        Apply();
    }

    /// <summary>The player's choice: applied at once and stored; no measurement overrides it.</summary>
    public void Choose(RenderQuality level)
    {
        measuring = false;
        quality = level;
        Engine.Preferences.SetInt(Key, (int)level);
        Apply();
    }

    protected override void Update()
    {
        // The crowd is seated at each bout's setup; it may be built after this setting.
        if (GameManager.Instance?.crowdManager is { } crowd) crowd.allSeatsTaken = quality != RenderQuality.Low;
        if (!measuring) return;
        var stats = RenderStats.For(Engine);
        if (stats.Frames == lastFrame || GameManager.Instance is not { IsCovered: true }) return;
        lastFrame = stats.Frames;
        if (stats.Frames <= warmUpFrames) return;
        if (++seen <= SettleFrames) return;
        samples[seen - SettleFrames - 1] = stats.DrawSeconds;
        if (seen < SettleFrames + MeasuredFrames) return;
        Array.Sort(samples);
        LastMeasuredSeconds = samples[MeasuredFrames / 2];
        seen = 0;
        if (LastMeasuredSeconds <= BudgetSeconds || quality == RenderQuality.Low)
        {
            measuring = false;
            Engine.Preferences.SetInt(Key, (int)quality);
            Engine.Log.Info($"Render quality {quality}: drawing took {LastMeasuredSeconds * 1000f:F1} ms a frame (budget {BudgetSeconds * 1000f:F1} ms).");
            return;
        }
        quality--;
        Apply();
    }

    private void Apply()
    {
        // Edge smoothing costs the most on a software renderer, so it goes first; the contact spots and half the crowd
        // next. The figures' outlines are a few small draws and part of their look, so every level keeps them.
        var settings = RenderSettings.For(Engine);
        settings.Antialiasing = quality == RenderQuality.High ? Antialiasing.Fxaa : Antialiasing.None;
        settings.Outlines = true;
        settings.ContactShadows = quality != RenderQuality.Low;
        for (int i = 0; i < faces.Length; i++)
        {
            bool chosen = i == (int)quality;
            faces[i].Color = chosen ? Chosen : Other;
            if (i < captions.Length) captions[i].Color = chosen ? ChosenInk : OtherInk;
        }
    }
}
