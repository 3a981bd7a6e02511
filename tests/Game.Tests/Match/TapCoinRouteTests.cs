using System.Numerics;
using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>
/// The coins of the last taps of a bout fly on through the slow motion of the last pull, by a waypoint clear of the
/// figures, so they never hide the figures as they fall.
/// </summary>
public sealed class TapCoinRouteTests
{
    // A coin rising past the rows crosses them in a few frames; one held back by the slow motion of the last pull
    // hangs over them for a quarter of a second and more.
    private const int MostFramesOverTheFigures = 10;

    [Theory]
    [InlineData(540, 960, 0.5f, 0.62f)]
    [InlineData(540, 960, 0.15f, 0.75f)]
    [InlineData(540, 960, 0.85f, 0.7f)]
    [InlineData(1280, 720, 0.5f, 0.62f)]
    [InlineData(1280, 720, 0.2f, 0.8f)]
    [InlineData(480, 640, 0.5f, 0.65f)]
    public void Coins_of_the_last_taps_only_pass_the_falling_figures(int width, int height, float tapX, float tapY)
    {
        using var main = new GameManagerMainGame(screenSize: new Vector2(width, height));
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        var game = main.Manager;
        main.ToPlay();
        var indicator = game.powerMeter3D.indicator;
        var tap = new Vector2(width * tapX, height * tapY);
        main.Game.Host.Input.QueueTap(tap);
        main.Step(2);
        Assert.False(indicator.isMoving);
        // Locked on green, where every pull tap sends a coin to the counter.
        indicator.region = PowerMeterRegion.Green;
        var pool = indicator.tapTapRewardManager.poolerCoins;
        for (int i = 0; i < 8; i++)
        {
            main.Game.Host.Input.QueueTap(tap);
            main.Step(6);
        }
        int coins = main.Data.GetCoins();
        game.botPlayer.Pulled(1000f);

        var camera = Camera.Main!;
        var screen = main.Game.Host.Backend.ScreenSize;
        var figures = game.mainPlayer.Animator.Concat(game.botPlayer.Animator).Select(f => f.GameObject).ToArray();
        var framesOver = new Dictionary<GameObject, int>();
        var waypoint = indicator.tapTapRewardManager.transTargetStart.GetScreenRect();
        for (int frame = 0; frame < 150; frame++)
        {
            main.Step();
            var boxes = figures.Select(f => Project(camera, FigureBounds.Of(f), screen)).ToArray();
            if (frame == 0)
                foreach (var box in boxes)
                    Assert.False(Overlap(box, waypoint), $"the coins' waypoint {waypoint} lies over a figure {box}");
            foreach (var coin in pool.pooledObjects)
            {
                if (!coin.ActiveSelf) continue;
                var rect = coin.GetComponent<RectTransform>()!.GetScreenRect();
                // A coin grazing a figure's box is no cover; one with a quarter of itself over it hides part of the fall.
                if (!boxes.Any(b => OverlapArea(b, rect) >= 0.25f * rect.Width * rect.Height)) continue;

                framesOver[coin] = framesOver.GetValueOrDefault(coin) + 1;
            }
        }

        int most = framesOver.Count == 0 ? 0 : framesOver.Values.Max();
        Assert.True(most <= MostFramesOverTheFigures, $"at {width}x{height} a coin covered the figures for {most} frames of their fall");
        Assert.DoesNotContain(pool.pooledObjects, o => o.ActiveSelf);
        Assert.Equal(coins + 8, main.Data.GetCoins());
    }

    /// <summary>
    /// While the rows pull, a fast tapper's coins rise between the two rows rather than across them: no coin stands
    /// over a head, wherever along the bottom the taps land.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.35f)]
    [InlineData(540, 960, 0.65f)]
    [InlineData(540, 960, 0.15f)]
    [InlineData(1280, 720, 0.35f)]
    [InlineData(1280, 720, 0.65f)]
    [InlineData(480, 640, 0.4f)]
    public void Coins_of_fast_taps_rise_between_the_rows_clear_of_the_heads(int width, int height, float tapX)
    {
        using var main = new GameManagerMainGame(screenSize: new Vector2(width, height));
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        var game = main.Manager;
        main.ToPlay();
        var indicator = game.powerMeter3D.indicator;
        var tap = new Vector2(width * tapX, height * 0.62f);
        main.Game.Host.Input.QueueTap(tap);
        main.Step(2);
        indicator.region = PowerMeterRegion.Green;
        var pool = indicator.tapTapRewardManager.poolerCoins;
        var camera = Camera.Main!;
        var screen = main.Game.Host.Backend.ScreenSize;
        var figures = game.mainPlayer.Animator.Concat(game.botPlayer.Animator).Select(f => f.GameObject).ToArray();
        int over = 0;
        string? first = null;
        // Eight taps a second for three seconds, then the last coins' flights.
        for (int frame = 0; frame < 300; frame++)
        {
            if (frame < 180 && frame % 8 == 0) main.Game.Host.Input.QueueTap(tap);
            main.Step();
            indicator.region = PowerMeterRegion.Green;
            foreach (var figure in figures)
            {
                var body = Project(camera, FigureBounds.Of(figure), screen);
                // The top quarter of a standing figure's box holds its head.
                var head = new RectF(body.X, body.Y, body.Width, body.Height * 0.25f);
                foreach (var coin in pool.pooledObjects)
                {
                    if (!coin.ActiveSelf) continue;
                    var rect = coin.GetComponent<RectTransform>()!.GetScreenRect();
                    if (OverlapArea(head, rect) < 0.25f * head.Width * head.Height) continue;
                    over++;
                    first ??= $"frame {frame}: coin {rect} over the head of {figure.Name} {head}";
                }
            }
        }
        Assert.True(game.active, "the bout ended during the taps");
        Assert.True(over == 0, $"at {width}x{height} coins stood over heads {over} times; first at {first}");
    }

    /// <summary>The screen box of a world box.</summary>
    private static RectF Project(Camera camera, Bounds box, Vector2 screen)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var s = camera.WorldToScreenPoint(corner, screen);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return RectF.FromMinMax(min, max);
    }

    private static float OverlapArea(RectF a, RectF b) =>
        MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
