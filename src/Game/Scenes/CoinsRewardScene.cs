using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>"Coins Reward": a canvas above "Main" whose coins pop from the centre and fly to the coin counter.</summary>
public static class CoinsRewardScene
{
    /// <summary>Where the coin icon of "Main"'s counter sits, in canvas units from the top left.</summary>
    public static readonly Vector2 CounterPoint = new(94, 111);

    private static readonly Vector2 CentrePoint = new(540, 960);

    /// <summary>
    /// Pays <paramref name="amount"/> the one way coins are paid: records it as owed, stores it for the flight, saves the
    /// store at once, and loads this scene over the current one; the flight adds the coins as they land and what a kill
    /// leaves unpaid is added at the next start.
    /// </summary>
    public static void Pay(Engine engine, int amount)
    {
        PlayerDataManager.Instance!.OweCoins(amount);
        PayOwed(engine, amount);
    }

    /// <summary>As <see cref="Pay"/> for an amount already recorded as owed (a bout's reward is, from its result on).</summary>
    public static void PayOwed(Engine engine, int amount)
    {
        engine.Preferences.SetInt(Consts.PLayerPrefs_CoinsRewardAmount, amount);
        engine.Preferences.Save();
        engine.Scenes.RequestAdditiveLoad(Consts.Scene_CoinsReward);
    }

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("Coins Reward Canvas", 50).Transform;
        // Holds the taps meant for the screen below while the coins fly.
        var layer = Ui.Stretched(canvas, "Flight");
        layer.AddComponent<Image>().Color = new Color(0.1f, 0.08f, 0.2f, 0.35f);

        var start = Ui.Element(layer.Transform, "Point Start", Ui.TopLeft, CentrePoint, new Vector2(10, 10)).GetComponent<RectTransform>()!;
        var end = Ui.Element(layer.Transform, "Point End", Ui.TopLeft, CounterPoint, new Vector2(10, 10)).GetComponent<RectTransform>()!;
        var pile = Ui.Picture(layer.Transform, "Pile", "coin", Ui.Center, Vector2.Zero, 220);
        var text = Ui.Text(layer.Transform, "Coins", "", Ui.Center, new Vector2(0, 180), new Vector2(600, 130), 110, Color.White);

        var path = layer.AddComponent(new PickUpPath
        {
            textCoins = text,
            pointStart = start,
            pointEnd = end,
            coin = CoinTemplate(),
            parent = layer.Transform,
        });
        path.anim = CounterCoin(layer.Transform, path);
        pile.GameObject.AddComponent(new CoinPile { path = path, pile = pile.RectTransform });
    }

    /// <summary>
    /// The scene is kept between flights: before it is shown again, what the last flight changed goes back to how
    /// <see cref="Build"/> made it.
    /// </summary>
    public static void Rewind(Scene scene)
    {
        if (scene.RootObjects.Count == 0 || scene.RootObjects[0].GetComponentInChildren<PickUpPath>(true) is not { } path) return;
        path.Rewind();
        if (path.GetComponentInChildren<CoinPile>(true) is { } pile) pile.pile.Scale = Vector2.One;
        if (path.anim is { } counter)
        {
            counter.Rebind();
            var rect = counter.GetComponent<RectTransform>()!;
            rect.Scale = Vector2.One;
        }
    }

    /// <summary>
    /// A coin over the counter's own that bumps as the coins land: "hit" takes its state machine into "Hit", whose
    /// clip ends with the event that lowers "hit" again.
    /// </summary>
    private static Animator CounterCoin(Transform layer, PickUpPath path)
    {
        var coin = Ui.Picture(layer, "Counter Coin", "coin", Ui.TopLeft, CounterPoint, 100);
        // Centred on the point, as the flying coins are, and bumping about its middle.
        coin.RectTransform.Pivot = new Vector2(0.5f);
        var controller = new AnimatorController("Counter");
        controller.AddParameter(PickUpPath.HitParameter, AnimatorParameterType.Bool);
        var idle = controller.AddState("Idle", new PoseClip("Idle", 1f, true));
        var hit = controller.AddState("Hit", new PoseClip("Hit", CounterHitPunch.PunchSeconds, false))
            .AddBehaviour(new CounterHitPunch { target = coin.RectTransform })
            .AddEvent(1f, HitEndEvent);
        idle.AddTransition(hit).When(PickUpPath.HitParameter).Fading(0f);
        hit.AddTransition(idle).When(PickUpPath.HitParameter, AnimatorConditionMode.IfNot).Fading(0f);
        coin.GameObject.AddComponent<AnimationEventsHandler>().animationEvents = [path.stop];
        return coin.GameObject.AddComponent(new Animator { Controller = controller });
    }

    private const int HitEndEvent = 0;

    /// <summary>Anchored at the top left like the points, so that their anchored positions are the coin's.</summary>
    private static GameObject CoinTemplate()
    {
        var template = GameObject.CreateTemplate("Flying Coin");
        var rect = template.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Ui.TopLeft;
        rect.SizeDelta = new Vector2(110, 110);
        var image = template.AddComponent<Image>();
        image.Sprite = Ui.Icon("coin");
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return template;
    }
}
