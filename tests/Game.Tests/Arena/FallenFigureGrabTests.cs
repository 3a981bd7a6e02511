using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

/// <summary>Grabbing the fallen figures after a bout in the real "Main", through the pointer as a player does.</summary>
public sealed class FallenFigureGrabTests : IDisposable
{
    private readonly GameManagerMainGame main = new();

    public void Dispose() => main.Dispose();

    private DragRigidbody Drag => main.Game.Engine.Scenes.LoadedScenes.SelectMany(s => s.RootObjects)
        .First(o => o.Name == "Drag Rigidbody").GetComponent<DragRigidbody>()!;

    /// <summary>The fallen side's torso or limb nearest the camera that a ray from the screen hits first.</summary>
    private (Rigidbody Body, Vector2 Screen)? GrabbablePart()
    {
        var camera = Camera.Main!;
        foreach (var body in Bodies())
        {
            if (body.IsKinematic) continue;
            var p = camera.WorldToScreenPoint(body.Transform.Position);
            var screen = new Vector2(p.X, p.Y);
            var ray = camera.ScreenPointToRay(screen);
            if (Physics.Raycast(ray.Origin, ray.Direction, camera.Far, out var hit, includeTriggers: false) && hit.Collider.AttachedRigidbody == body)
                return (body, screen);
        }
        return null;
    }

    private IEnumerable<Rigidbody> Bodies() =>
        main.Manager.botPlayer.Animator.SelectMany(figure => figure.GameObject.GetComponentsInChildren<Rigidbody>());

    [Fact]
    public void After_a_bout_a_fallen_figure_follows_the_pointer_until_release_and_not_once_the_next_screen_shows()
    {
        main.ToPlay();
        Assert.Null(Drag.jointTrans);
        main.Manager.EndGameplay(true);
        main.Seconds(0.5f);

        var (body, screen) = GrabbablePart() ?? throw new InvalidOperationException("no fallen part in sight");
        var input = main.Game.Host.Input;
        input.QueuePointerDown(screen);
        main.Step();
        Assert.NotNull(Drag.jointTrans);
        var start = body.Transform.Position;
        var lifted = screen - new Vector2(0, 150);
        input.QueuePointerMove(lifted);
        main.Seconds(1f);
        Assert.True(body.Transform.Position.Y > start.Y + 0.3f, $"{start} → {body.Transform.Position}");
        input.QueuePointerUp(lifted);
        main.Step();
        Assert.Null(Drag.jointTrans);

        main.SecondsUntil(() => main.Manager.levelFinishManager.uI.ActiveSelf, 20f);
        main.Step();
        Assert.False(Drag.GetComponent<FallenFigureGrab>()!.Armed);
        var again = GrabbablePart();
        if (again is { } part)
        {
            input.QueuePointerDown(part.Screen);
            main.Step();
            Assert.Null(Drag.jointTrans);
            input.QueuePointerUp(part.Screen);
            main.Step();
        }
    }

    [Fact]
    public void During_play_a_press_grabs_nothing()
    {
        main.ToPlay();
        main.Seconds(0.5f);
        var camera = Camera.Main!;
        var torso = Bodies().First();
        var p = camera.WorldToScreenPoint(torso.Transform.Position);
        main.Game.Host.Input.QueuePointerDown(new Vector2(p.X, p.Y));
        main.Step();
        Assert.Null(Drag.jointTrans);
    }
}
