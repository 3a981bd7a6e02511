using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class RopeShapeTests
{
    /// <summary>Where the rope should be: through every hand it is pinned to, in pin order (the middle between the innermost hands).</summary>
    private static Vector3[] HandLine(RopeController rope)
    {
        var line = new List<Vector3>();
        foreach (var hand in rope.players) line.Add(hand.Position);
        line.Add((rope.players[^1].Position + rope.opponents[0].Position) * 0.5f);
        foreach (var hand in rope.opponents) line.Add(hand.Position);
        return [.. line];
    }

    private static float DistanceToLine(Vector3 p, Vector3[] line)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + t * ab));
        }
        return best;
    }

    /// <summary>True when <paramref name="p"/> lies inside the upright rounded body of a part (its mesh's box, the corners cut).</summary>
    private static bool Inside(Transform part, Vector3 p)
    {
        var mesh = part.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        Matrix4x4.Invert(part.LocalToWorld, out var toLocal);
        var q = Vector3.Transform(p, toLocal) - mesh.Bounds.Center;
        var e = mesh.Bounds.Extents;
        float round = (q.X / e.X) * (q.X / e.X) + (q.Z / e.Z) * (q.Z / e.Z);
        return round < 1f && MathF.Abs(q.Y) < e.Y - 0.5f * e.X;
    }

    public static TheoryData<bool> Phases() => new() { false, true };

    [Theory]
    [MemberData(nameof(Phases))]
    public void The_rope_runs_straight_from_hand_to_hand_and_through_no_figure(bool playing)
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        if (playing) main.ToPlay();
        else main.ToMenu();
        var controller = game.ropeController;
        var rope = controller.rope;
        var batch = rope.PinBatches[0];
        int first = batch.ParticleAt(0), last = batch.ParticleAt(batch.ActiveCount - 1);
        var parts = new List<Transform>();
        foreach (var figure in game.mainPlayer.Animator.Concat(game.botPlayer.Animator))
        {
            parts.Add(figure.transTorso);
            parts.Add(figure.transHead);
        }

        float worstOff = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            main.Step();
            var line = HandLine(controller);
            for (int i = first; i <= last; i++)
            {
                var p = rope.ParticlePosition(i);
                worstOff = MathF.Max(worstOff, DistanceToLine(p, line));
                foreach (var part in parts)
                    Assert.False(Inside(part, p), $"rope particle {i} at {p} is inside {part.GameObject.Name} (frame {frame})");
            }
        }
        Assert.True(worstOff < 0.08f, $"the rope strays {worstOff:0.00} from the line through the hands");
    }

    [Fact]
    public void Between_resting_hands_the_rope_sags_a_little_and_its_ends_hang_short()
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        main.Seconds(1f);
        var controller = main.Manager.ropeController;
        var rope = controller.rope;
        var batch = rope.PinBatches[0];

        // Below the straight line between two neighbouring hands, at the run's middle.
        for (int k = 0; k + 1 < batch.ActiveCount; k++)
        {
            int a = batch.ParticleAt(k), b = batch.ParticleAt(k + 1);
            var straight = (rope.ParticlePosition(a) + rope.ParticlePosition(b)) * 0.5f;
            float sag = straight.Y - rope.ParticlePosition((a + b) / 2).Y;
            Assert.InRange(sag, 0.01f, 0.08f);
        }
        float tail = Vector3.Distance(rope.ParticlePosition(0), rope.ParticlePosition(batch.ParticleAt(0)));
        Assert.InRange(tail, 0.15f, 0.35f);
    }

    [Fact]
    public void In_the_menu_the_hands_hold_the_rope_at_waist_height_not_at_the_feet()
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        main.Seconds(1f);
        foreach (var figure in main.Manager.mainPlayer.Animator.Concat(main.Manager.botPlayer.Animator))
        {
            float height = FigureBounds.Of(figure.GameObject).Size.Y;
            float hand = figure.Transform.FindDeep(FigureFactory.HandLeft)!.Position.Y;
            Assert.InRange(hand / height, 0.42f, 0.7f);
        }
    }
}
