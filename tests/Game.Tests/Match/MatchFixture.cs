using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>
/// The pieces around the power meter in one headless scene: the player record, a match controller with two probe
/// sides, the 2D power bar, the tap coins on a canvas and an indicator with a trigger on a bar from −1 to 1, with a
/// screen-wide tap control bound to it. Region bodies are added per test.
/// </summary>
internal sealed class MatchFixture : IDisposable
{
    public static readonly Color ArrowColour = new(1f, 0.5f, 0f, 1f);

    private readonly List<PowerMeterRegion> heard = new();
    private readonly Action<PowerMeterRegion> listener;

    public MatchFixture(bool useArrows = false, bool useTextEffect = false)
    {
        Host = new GameHost();
        listener = heard.Add;
        PowerMeter3DIndicator.OnTap += listener;
        Host.Build(_ =>
        {
            Store = new GameObject("Player Data").AddComponent<PlayerDataManager>();

            var manager = new GameObject("Game Manager");
            Bot = new GameObject("Bot", manager.Transform).AddComponent<ProbeSide>();
            // Only the tables and the pulls are wanted here, not the bout flow that starts on the first frame.
            var game = manager.AddComponent(new GameManager { Enabled = false });
            game.mainPlayer = new GameObject("Player", manager.Transform).AddComponent<ProbeSide>();
            game.botPlayer = Bot;
            game.regionToSpecsMap[PowerMeterRegion.Red] = new GameManager.RegionSpecs { powerChangeRatio = 0.3f, intensityHaptic = 0.4f };
            game.regionToSpecsMap[PowerMeterRegion.Yellow] = new GameManager.RegionSpecs { powerChangeRatio = 0.6f, intensityHaptic = 0.55f };
            game.regionToSpecsMap[PowerMeterRegion.Green] = new GameManager.RegionSpecs { powerChangeRatio = 0.8f, intensityHaptic = 0.9f };

            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            Tap = Stretched(new GameObject("Tap Area", canvas.Transform)).AddComponent<TapArea>();
            PowerBar = BuildPowerBar(canvas.Transform);
            Coins = BuildCoins(canvas.Transform, useTextEffect);

            Meter = new GameObject("Meter").Transform;
            var indicatorObject = new GameObject("Indicator", Meter);
            indicatorObject.AddComponent<Rigidbody>().IsKinematic = true;
            var trigger = indicatorObject.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(0.02f, 1f, 1f);
            Indicator = indicatorObject.AddComponent<PowerMeter3DIndicator>();
            Indicator.edgeX = 1f;
            Indicator.useArrows = useArrows;
            Indicator.TappingHand = new GameObject("Tapping Hand");
            Indicator.transHintStop = new GameObject("Hint Stop");
            Indicator.transHintKeepTapping = new GameObject("Hint Keep Tapping");
            Indicator.tapTapRewardManager = Coins;
            Indicator.spriteRendererPullLeft = Arrow("Arrow Left");
            Indicator.spriteRendererPullRight = Arrow("Arrow Right");
            Tap.OnTap.AddListener(Indicator.ProcessTap);
        });
        Host.Step();
    }

    public GameHost Host { get; }
    public PlayerDataManager Store { get; private set; } = null!;
    public ProbeSide Bot { get; private set; } = null!;
    public TapArea Tap { get; private set; } = null!;
    public TapPowerMeter PowerBar { get; private set; } = null!;
    public TapTapRewardManager Coins { get; private set; } = null!;
    public Transform Meter { get; private set; } = null!;
    public PowerMeter3DIndicator Indicator { get; private set; } = null!;

    /// <summary>Regions reported through <see cref="PowerMeter3DIndicator.OnTap"/>, in order.</summary>
    public IReadOnlyList<PowerMeterRegion> Pulls => heard;

    public List<string> Haptics => ((RecordingHaptics)Corvane.Platform.Sdk.Haptics.Current).Played;

    public float X => Indicator.Transform.LocalPosition.X;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.Host.RunSeconds(seconds);

    /// <summary>A region body over [from, to] of the bar.</summary>
    public void Region(string tag, float from, float to)
    {
        var body = new GameObject(tag, Meter);
        body.Tag = tag;
        body.Transform.LocalPosition = new Vector3((from + to) * 0.5f, 0f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(to - from, 1f, 1f);
    }

    /// <summary>A press of the screen at a window pixel, handled in the next frame.</summary>
    public void TapAt(Vector2 pixel)
    {
        Host.Host.Input.QueueTap(pixel);
        Step();
    }

    public void Dispose()
    {
        PowerMeter3DIndicator.OnTap -= listener;
        Host.Dispose();
    }

    private static GameObject Stretched(GameObject obj)
    {
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return obj;
    }

    private static MeshRenderer Arrow(string name)
    {
        var arrow = new GameObject(name).AddComponent<MeshRenderer>();
        arrow.Material = new Material(name) { Color = ArrowColour, Transparent = true };
        return arrow;
    }

    private static TapPowerMeter BuildPowerBar(Transform canvas)
    {
        var holder = new GameObject("Power Bar Holder", canvas);
        var bar = holder.AddComponent<TapPowerMeter>();
        bar.powerBar = new GameObject("Power Bar", holder.Transform);
        bar.powerBar.SetActive(false);
        bar.maxPowerSlider = new GameObject("Slider", bar.powerBar.Transform).AddComponent<Slider>();
        bar.tappingPowerBar = new GameObject("Fill", bar.powerBar.Transform).AddComponent<Image>();
        bar.regionsMesh = new GameObject("Region Meshes").Transform;
        bar.cursorMesh = new GameObject("Cursor").AddComponent<MeshRenderer>();
        bar.playerSmokeEffect = Effect("Player Dust");
        bar.opponentSmokeEffect = Effect("Opponent Dust");
        bar.playerPerfectTapEffect = Effect("Perfect Tap");
        return bar;
    }

    private static ParticleSystem Effect(string name)
    {
        var effect = new GameObject(name).AddComponent<ParticleSystem>();
        effect.PlayOnAwake = false;
        return effect;
    }

    private static TapTapRewardManager BuildCoins(Transform canvas, bool useTextEffect)
    {
        var coins = new GameObject("Tap Coins", canvas).AddComponent<TapTapRewardManager>();
        coins.useTextEffect = useTextEffect;
        coins.poolerCoins = UiPool(canvas, "Coin");
        coins.poolerTexts = UiPool(canvas, "Text");
        coins.transTargetStart = Marker(canvas, "Waypoint", new Vector2(300, 900));
        coins.transTargetEnd = Marker(canvas, "Counter", new Vector2(900, 100));
        return coins;
    }

    private static ObjectPooler UiPool(Transform canvas, string name)
    {
        var template = GameObject.CreateTemplate(name);
        var rect = template.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(60, 60);
        var pool = Stretched(new GameObject(name + " Pool", canvas)).AddComponent<ObjectPooler>();
        pool.objectTemplate = template;
        pool.initialPoolAmpount = 2;
        pool.willGrow = true;
        return pool;
    }

    /// <summary>A rectangle centred on a canvas point.</summary>
    private static RectTransform Marker(Transform canvas, string name, Vector2 centre)
    {
        var rect = new GameObject(name, canvas).AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(80, 40);
        rect.AnchoredPosition = centre;
        return rect;
    }
}
