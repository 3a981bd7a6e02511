using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class TapTapRewardManagerTests : IDisposable
{
    // The headless screen is half the canvas's reference size: one pixel is two canvas units.
    private static readonly Vector2 TapPixel = new(100, 200);
    private static readonly Vector2 TapCanvas = new(200, 400);
    private const float FrameSlack = 3f / 60f;

    private MatchFixture f = new();

    public void Dispose() => f.Dispose();

    private static RectTransform Rect(GameObject obj) => obj.GetComponent<RectTransform>()!;

    private GameObject Single(ObjectPooler pool) => Assert.Single(pool.pooledObjects, o => o.ActiveSelf);

    [Fact]
    public void A_coin_pops_up_at_the_finger_flies_by_the_waypoint_to_the_counter_and_pays_when_it_is_gone()
    {
        f.Indicator.Setup(true);
        f.Indicator.Activate(true);
        f.Indicator.region = PowerMeterRegion.Green;
        f.TapAt(TapPixel);
        Assert.DoesNotContain(f.Coins.poolerCoins.pooledObjects, o => o.ActiveSelf);

        f.TapAt(TapPixel);
        var coin = Rect(Single(f.Coins.poolerCoins));
        Assert.Equal(TapCanvas, coin.AnchoredPosition);
        Assert.InRange(coin.Scale.X, 0f, 0.5f);

        f.Seconds(0.45f);
        Assert.Equal(TapCanvas, coin.AnchoredPosition);
        f.Seconds(0.05f + FrameSlack);
        Assert.Equal(1.5f, coin.Scale.X, 0.05f);
        Assert.Equal(1.5f, coin.Scale.Y, 0.05f);

        var path = new List<Vector2>();
        for (int frame = 0; frame < 90; frame++)
        {
            f.Step();
            path.Add(coin.GetWorldRect().Center);
        }
        Assert.InRange(path.Min(p => Vector2.Distance(p, f.Coins.transTargetStart.GetWorldRect().Center)), 0f, 2f);
        Assert.Equal(f.Coins.transTargetEnd.GetWorldRect().Center, coin.AnchoredPosition);
        Assert.Equal(0, f.Store.GetCoins());

        f.Seconds(0.5f);
        Assert.Equal(1, f.Store.GetCoins());
        Assert.False(coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void Quick_taps_run_their_coins_side_by_side_and_each_pays_once()
    {
        f.Coins.Reward(new Vector3(TapPixel, 0));
        f.Step(6);
        f.Coins.Reward(new Vector3(TapPixel + new Vector2(50, 0), 0));
        f.Step(6);
        f.Coins.Reward(new Vector3(TapPixel, 0));

        Assert.Equal(3, f.Coins.poolerCoins.pooledObjects.Count(o => o.ActiveSelf));
        f.Seconds(2.5f - 12f / 60f - FrameSlack);
        Assert.Equal(0, f.Store.GetCoins());
        f.Seconds(2f * FrameSlack);
        Assert.Equal(1, f.Store.GetCoins());
        f.Seconds(0.2f + FrameSlack);
        Assert.Equal(3, f.Store.GetCoins());
        f.Seconds(3f);
        Assert.Equal(3, f.Store.GetCoins());
        Assert.DoesNotContain(f.Coins.poolerCoins.pooledObjects, o => o.ActiveSelf);
    }

    [Fact]
    public void The_text_effect_rises_128_canvas_units_on_top_and_pays_after_five_eighths_of_a_second()
    {
        f.Dispose();
        f = new MatchFixture(useTextEffect: true);

        f.Coins.Reward(new Vector3(TapPixel, 0));

        var text = Rect(Single(f.Coins.poolerTexts));
        var pool = f.Coins.poolerTexts.Transform;
        Assert.Same(text.Transform, pool.GetChild(pool.ChildCount - 1));
        Assert.Equal(TapCanvas, text.AnchoredPosition);
        f.Seconds(0.375f + FrameSlack);
        Assert.Equal(0.75f, text.Scale.X, 0.01f);
        Assert.Equal(0, f.Store.GetCoins());

        f.Seconds(0.625f - 0.375f);
        Assert.Equal(1, f.Store.GetCoins());
        Assert.False(text.GameObject.ActiveSelf);
        // Canvas y points down: rising is toward smaller y.
        Assert.Equal(TapCanvas.Y - 128f, text.AnchoredPosition.Y, 0.01f);
        Assert.Equal(TapCanvas.X, text.AnchoredPosition.X);
        Assert.DoesNotContain(f.Coins.poolerCoins.pooledObjects, o => o.ActiveSelf);
    }
}
