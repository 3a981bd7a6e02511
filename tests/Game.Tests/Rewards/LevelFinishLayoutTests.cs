using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>On the end-of-bout card nothing is drawn over anything else, a focused control's ring included.</summary>
public sealed class LevelFinishLayoutTests
{
    // The focus ring's outer edge beyond the control, in window pixels: its margin and its shadow's line.
    private const float RingReach = 9f;

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 720, false)]
    public void The_cards_parts_and_the_rings_of_its_controls_stay_clear_of_each_other(int width, int height, bool won)
    {
        using var main = new GameManagerMainGame(screenSize: new Vector2(width, height));
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        main.ToMenu();
        var screen = main.Manager.levelFinishManager;
        screen.Show(won, 37, false, "");
        main.Seconds(2f);

        var blocks = new List<GameObject>();
        foreach (var part in screen.card!.Transform.Children)
        {
            if (!part.GameObject.ActiveSelf) continue;
            // A panel of the result is only a holder for its buttons.
            if (part.GameObject == screen.WinPanel || part.GameObject == screen.LosePanel)
                foreach (var button in part.Children) { if (button.GameObject.ActiveSelf) blocks.Add(button.GameObject); }
            else if (Drawn(part.GameObject) is not null) blocks.Add(part.GameObject);
        }
        Assert.Contains(blocks, b => b.Name == "Button Promotion");
        Assert.Contains(blocks, b => b.Name == "Button Continue");

        foreach (var a in blocks)
        foreach (var b in blocks)
        {
            if (a == b) continue;
            var drawnB = Drawn(b)!.Value;
            Assert.False(Overlap(Drawn(a)!.Value, drawnB), $"{a.Name} {Drawn(a)} is drawn over {b.Name} {drawnB}");
            if (a.GetComponent<Button>() is not null)
            {
                var r = a.GetComponent<RectTransform>()!.GetScreenRect();
                var ring = new RectF(r.X - RingReach, r.Y - RingReach, r.Width + 2 * RingReach, r.Height + 2 * RingReach);
                Assert.False(Overlap(ring, drawnB), $"the focus ring of {a.Name} {ring} crosses {b.Name} {drawnB}");
            }
        }
    }

    /// <summary>The window pixels the part's visible pictures and texts cover, or null when it draws nothing.</summary>
    private static RectF? Drawn(GameObject part)
    {
        RectF? all = null;
        foreach (var graphic in part.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.IsActiveAndEnabled) continue;
            var r = graphic.GetComponent<RectTransform>()!.GetScreenRect();
            all = all is { } u ? RectF.FromMinMax(Vector2.Min(u.Position, r.Position), Vector2.Max(new Vector2(u.XMax, u.YMax), new Vector2(r.XMax, r.YMax))) : r;
        }
        return all;
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
