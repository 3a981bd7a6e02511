using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>
/// The frame that prepares a bout is long, so the arena camera leaves its first draw of the new figures and arena to
/// the next frame; that frame is behind the opaque cover, and the camera draws again from the next one.
/// </summary>
public sealed class BoutOpeningDrawTests
{
    /// <summary>Reads the arena camera after the frame's components and routines ran, as the draw finds it.</summary>
    private sealed class DrawWatch(GameManagerMainGame main) : IFrameSystem
    {
        public readonly List<(long Frame, bool Covered)> Skipped = new();

        public void Tick(float deltaSeconds)
        {
            if (GameManager.Instance is not { } manager || Camera.Main is not { } camera || !camera.DrawingSuspended) return;
            Skipped.Add((main.Game.Engine.Clock.FrameCount, manager.IsCovered));
        }
    }

    [Fact]
    public void The_first_and_a_later_opening_each_skip_one_draw_behind_the_opaque_cover()
    {
        using var main = new GameManagerMainGame();
        var watch = new DrawWatch(main);
        main.Game.Engine.AddLateSystem(watch);

        main.ToPlay();
        Assert.Single(watch.Skipped);
        Assert.True(watch.Skipped[0].Covered);

        main.Manager.botPlayer.Pulled(1000f);
        main.SecondsUntil(() => main.Results.Count > 0, 15f);
        main.TakeReward();
        main.SecondsUntil(() => main.Manager.uiMenu.ActiveSelf, 20f);

        Assert.Equal(2, watch.Skipped.Count);
        Assert.True(watch.Skipped[1].Covered);
        Assert.True(watch.Skipped[1].Frame > watch.Skipped[0].Frame + 1);
    }
}
