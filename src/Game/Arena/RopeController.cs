using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.Rope;
using Corvane.Platform.Tweening;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Binds the bout's particle rope to the figures: each <see cref="Setup"/> builds a new rope along a path through the
/// left hands of both sides and the middle point, pins it to the hands and to <see cref="middleCutter"/>, and
/// <see cref="Drop"/> cuts it on both sides of its middle 2.65 s later, while the cutter dips onto it.
/// </summary>
public sealed class RopeController : Component
{
    private const float Resolution = 0.5f;
    /// <summary>
    /// Rest length of the rope between two hands as a share of the distance between them. The solver gives a little, so
    /// a run this long hangs in a shallow sag under its weight, and stays nearly straight while the hands pull apart.
    /// </summary>
    private const float SlackFactor = 0.9f;

    /// <summary>The loose end beyond each outermost hand, in world units.</summary>
    private const float TailLength = 0.3f;
    private const float MaxBending = 1.1f;
    private const float CutDelaySeconds = 2.4f;
    private const float CutterDipSeconds = 0.3f;
    private const float CutAfterDipSeconds = 0.25f;
    private const float PointMass = 0.1f;

    /// <summary>The player side's hands, outermost figure first.</summary>
    public Transform[] players = [];

    /// <summary>The opponent side's hands, innermost figure first.</summary>
    public Transform[] opponents = [];

    /// <summary>Its world position is taken as the path's middle point in the rope object's own frame.</summary>
    public Transform? middlePoint;

    /// <summary>Holds the rope's middle particle.</summary>
    public Transform? middleCutter;

    public Material? material;
    public RopeSection section = RopeSection.Circle(8);

    /// <summary>Factor on the rope's radius in the mesh.</summary>
    public float ropeThickness = 1f;

    /// <summary>Radius of the simulated rope in world units; the particles lie twice as far apart.</summary>
    public float ropeRadius = 0.1f;

    /// <summary>World height of the ground the cut rope falls onto.</summary>
    public float groundHeight;

    /// <summary>Dips onto the rope at the cut; null cuts without a dip.</summary>
    public Transform? ropeCutter;

    /// <summary>Only its local height is used: the cutter's lowest point.</summary>
    public Transform? ropeCutterEndPos;

    public Rope rope = null!;
    public RopeBlueprint blueprint = null!;
    public RopeRenderer ropeRenderer = null!;
    public RopePathSmoother ropePathSmoother = null!;

    /// <summary>
    /// Keeps <see cref="middlePoint"/> and <see cref="middleCutter"/> halfway between the innermost hands until the cut,
    /// so that the rope runs straight from hand to hand at the hands' height instead of peaking at a fixed middle.
    /// </summary>
    public bool middleFollowsHands = true;

    /// <summary>The attachments made by the last generation.</summary>
    public readonly List<RopeAttachment> ropeAttachments = new();

    private RoutineHandle generating, dropping;
    private bool whole;

    protected override void Awake()
    {
        rope = GameObject.AddComponent<Rope>();
        ropeRenderer = GameObject.AddComponent(new RopeRenderer());
        ropeRenderer.Section = section;
        ropeRenderer.UVScale = new Vector2(1f, 5f);
        ropeRenderer.NormalizeV = false;
        ropeRenderer.UVAnchor = 1f;
        ropeRenderer.ThicknessScale = ropeThickness;
        ropeRenderer.Material = material;
        ropeRenderer.Visible = false;
        ropePathSmoother = rope.PathSmoother;
        ropePathSmoother.Smoothing = 3;
        ropePathSmoother.TwistDegrees = 45f;
        blueprint = new RopeBlueprint(Resolution) { Thickness = ropeRadius };
        rope.MaxBending = MaxBending;
        // Particles rest on the ground at the simulated radius; the drawn tube is thinner by the thickness factor.
        rope.GroundHeight = groundHeight - ropeRadius * (1f - ropeThickness);
    }

    /// <summary>Binds the rope to the figures of both sides, one frame later and over the frames the rope takes to build.</summary>
    /// <param name="anims">The player's figures, innermost first, as the match makes them.</param>
    /// <param name="opponentAnims">The opponent's figures, innermost first.</param>
    public void Setup(FigureAnimator[] anims, FigureAnimator[] opponentAnims)
    {
        players = new Transform[anims.Length];
        for (int i = 0; i < anims.Length; i++) players[i] = HandOf(anims[anims.Length - 1 - i]);
        opponents = new Transform[opponentAnims.Length];
        for (int i = 0; i < opponentAnims.Length; i++) opponents[i] = HandOf(opponentAnims[i]);
        generating.Stop();
        dropping.Stop();
        whole = true;
        FollowHands();
        generating = StartRoutine(GeneratingRope());
    }

    /// <summary>Starts the cut: the rope parts 2.65 s later.</summary>
    public void Drop()
    {
        dropping.Stop();
        // One routine object serves every bout's cut; a copied controller makes its own.
        if (droppingRoutine?.Owner != this) droppingRoutine = new DroppingRoutine(this);
        dropping = StartRoutine(droppingRoutine.Restart());
    }

    private DroppingRoutine? droppingRoutine;

    /// <summary>
    /// Runs the cut's first step once, with no rope (it only names its wait): a routine's steps are compiled at their
    /// first call through the engine, which would otherwise be the first bout's end.
    /// </summary>
    public static void PrepareCut()
    {
        IEnumerator<Wait> cut = new DroppingRoutine(null!);
        cut.MoveNext();
        _ = cut.Current;
    }

    // Before the rope steps (it runs last among the late updates), after the figures have taken their poses.
    protected override void LateUpdate()
    {
        if (!whole) return;
        FollowHands();
        if (rope.Blueprint == blueprint && rope.PinBatches.Count > 0) FitRuns();
    }

    private void FollowHands()
    {
        if (!middleFollowsHands || players.Length == 0 || opponents.Length == 0) return;
        if (players[^1] is not { } mine || opponents[0] is not { } theirs) return;
        var middle = (mine.Position + theirs.Position) * 0.5f;
        if (middlePoint is not null) middlePoint.Position = middle;
        if (middleCutter is not null) middleCutter.Position = middle;
    }

    private static Transform HandOf(FigureAnimator? figure) => figure?.Transform.FindDeep(FigureFactory.HandLeft)!;

    private IEnumerator<Wait> GeneratingRope()
    {
        yield return Wait.Frame;
        blueprint = new RopeBlueprint(Resolution) { Thickness = ropeRadius };
        for (int i = 0; i < ropeAttachments.Count; i++) ropeAttachments[i].DestroySelf();
        ropeAttachments.Clear();
        rope.PinBatches.Clear();
        if (!CanBuild())
        {
            rope.Blueprint = null;
            ropeRenderer.Visible = false;
            yield break;
        }

        for (int j = 0; j < players.Length; j++)
        {
            var d = Local(opponents[j]) - Local(players[players.Length - 1 - j]);
            blueprint.AddControlPoint(Point("PlayerHand_" + (j + 1), Local(players[j]), -d, d));
        }
        blueprint.AddControlPoint(Point("Mid Point", middlePoint!.Position, Vector3.Zero, Vector3.Zero));
        for (int k = 0; k < opponents.Length; k++)
        {
            var e = Local(opponents[k]) - Local(players[players.Length - 1 - k]);
            blueprint.AddControlPoint(Point("OpponentHand_" + (k + 1), Local(opponents[k]), e, -e));
        }

        yield return Wait.For(blueprint.Generate());

        rope.Blueprint = blueprint;
        ropeRenderer.Visible = blueprint.ParticleCount > 1;
        if (blueprint.ParticleCount > 1)
        {
            Pin(blueprint.ParticleCount);
            FitToHands();
        }
        Attach(middleCutter!);
        for (int i = 0; i < players.Length; i++) Attach(players[i]);
        for (int k = opponents.Length - 1; k >= 0; k--) Attach(opponents[k]);
    }

    /// <summary>Logs why a rope cannot be built through the current hands; the bout goes on without one.</summary>
    private bool CanBuild()
    {
        string? problem = null;
        if (middlePoint is null || middleCutter is null) problem = "the middle point or the middle cutter is not set";
        else if (players.Length == 0 || opponents.Length < players.Length) problem = $"{players.Length} player hands and {opponents.Length} opponent hands (need at least as many)";
        else if (Array.IndexOf(players, null) >= 0 || Array.IndexOf(opponents, null) >= 0) problem = $"a figure has no '{FigureFactory.HandLeft}'";
        if (problem is null) return true;
        Debug.LogError($"RopeController: no rope this bout: {problem}.");
        return false;
    }

    private Vector3 Local(Transform target) => Transform.InverseTransformPoint(target.Position);

    private static RopeControlPoint Point(string name, Vector3 position, Vector3 inTangent, Vector3 outTangent) =>
        new(name, position, inTangent, outTangent, PointMass, 1f, Color.White);

    /// <summary>Player hands at 15 %, 25 %, 35 % … of the rope, the middle at N / 2, opponent hands from 65 % on.</summary>
    private void Pin(int n)
    {
        var batch = new RopePinBatch(players.Length + opponents.Length + 1);
        for (int i = 0; i < players.Length; i++) batch.Add(ParticleAt(0.1f * i + 0.15f, n), players[i], Vector3.Zero);
        batch.Add(n / 2, middleCutter!, Vector3.Zero);
        for (int k = 0; k < opponents.Length; k++) batch.Add(ParticleAt(0.1f * k + 0.65f, n), opponents[k], Vector3.Zero);
        rope.PinBatches.Add(batch);
    }

    /// <summary>
    /// The path's curve is longer than the straight runs between the hands; pulled to a share of that curve the rope
    /// would tent between its pins. Instead each run between two pins is kept, as the hands move, at a fixed share of
    /// the distance between its hands, and the ends beyond the outermost hands hang a short tail.
    /// </summary>
    private void FitToHands()
    {
        rope.StretchingScale = 1f;
        var batch = rope.PinBatches[0];
        int first = batch.ParticleAt(0), last = batch.ParticleAt(batch.ActiveCount - 1);
        for (int e = 0; e < first; e++) rope.SetElementRestLength(e, TailLength / Math.Max(first, 1));
        for (int e = last; e < rope.ElementCount; e++) rope.SetElementRestLength(e, TailLength / Math.Max(rope.ElementCount - last, 1));
        FitRuns();
    }

    private void FitRuns()
    {
        var batch = rope.PinBatches[0];
        for (int k = 0; k + 1 < batch.ActiveCount; k++)
        {
            int a = batch.ParticleAt(k), b = batch.ParticleAt(k + 1);
            var from = batch.TargetAt(k);
            var to = batch.TargetAt(k + 1);
            if (b <= a || from.GameObject.IsDestroyed || to.GameObject.IsDestroyed) continue;
            float run = Vector3.Distance(from.Position, to.Position) * SlackFactor;
            for (int e = a; e < b; e++) rope.SetElementRestLength(e, run / (b - a));
        }
        rope.RebuildConstraintsFromElements();
    }

    /// <summary>Rounded half to even, from a single-precision product; past the last particle for very long sides.</summary>
    private static int ParticleAt(float fraction, int n)
    {
        float at = fraction * n;
        return Math.Min((int)MathF.Round(at, MidpointRounding.ToEven), n - 1);
    }

    private void Attach(Transform target)
    {
        var attachment = GameObject.AddComponent(new RopeAttachment { Target = target });
        ropeAttachments.Add(attachment);
    }

    private void DipCutter()
    {
        if (ropeCutter is not null && ropeCutterEndPos is not null)
            ropeCutter.DOLocalMoveY(ropeCutterEndPos.LocalPosition.Y, CutterDipSeconds).SetEase(Ease.OutQuint).SetLoops(2, LoopType.Yoyo);
    }

    private void Cut()
    {
        whole = false;
        int m = rope.ElementCount;
        rope.Tear(m / 2 + 1);
        m = rope.ElementCount;
        rope.Tear(m / 2 - 1);
        rope.RebuildConstraintsFromElements();
    }

    /// <summary>The cut, kept between bouts: a wait, the cutter's dip, a wait, the rope parted in two places.</summary>
    private sealed class DroppingRoutine(RopeController owner) : IEnumerator<Wait>
    {
        private int step;

        public RopeController Owner => owner;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public DroppingRoutine Restart()
        {
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = Wait.Seconds(CutDelaySeconds);
                    return true;
                case 1:
                    owner.DipCutter();
                    Current = Wait.Seconds(CutAfterDipSeconds);
                    return true;
                case 2:
                    owner.Cut();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;

        public void Dispose() { }
    }
}
