/*
 * Builds the one animator controller that all figures play, and tells which kind of state a figure
 * is in. Poses are written as small Pose records; Clip, or a dance's own loop, passes them to Key,
 * which turns each into keys on the bones. Build makes a state for each clip, joins them by
 * triggers and by end-of-clip transitions, and runs once, when Controller or KindOf is first used.
 * FigureAnimator takes Controller in its constructor and asks KindOf about its current state.
 * KindOf depends on states and kinds being added in step.
 */
using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Tweening;
using static Vantorel.Games.Corvane.FigureAnimator;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The figure controller shared by every figure: a pose clip for every trigger of the game, each arena's fall after
/// the fall backward, and the stage's selected jump that leads into a random dance. Angles in degrees: a negative lean
/// tilts the figure back about its feet, negative arm and leg pitches swing the limbs forward, negative elbows fold the
/// forearms forward (an elbow's second angle folds them out sideways, in the arm's spread plane) and positive knees
/// fold the shins back. Elbows and knees keep a slight bend on top of their pose's own.
/// </summary>
public static class FigureClips
{
    public const string Idle = "Idle";
    /// <summary>
    /// A state with no trigger of its own: a figure comes here only when the selected jump ends,
    /// and waits for a dance trigger.
    /// </summary>
    public const string DanceFloor = "Stage Dance Floor";
    /// <summary>
    /// Each name serves as a trigger, a state and a clip name, and its position picks the clip in
    /// Build. A fourth name needs a fourth entry in danceClips, or Build fails with an index out of
    /// range.
    /// </summary>
    public static readonly string[] Dances = ["Dance 1", "Dance 2", "Dance 3"];

    /// <summary>Event numbers of the figure's states.</summary>
    public const int EventTug = 0, EventLanding = 1;

    /// <summary>
    /// Upright with the arms slightly out; the base for cheering, the stage idle and the selected
    /// jump.
    /// </summary>
    private static readonly Pose Stand = new(ArmL: new(-4f, 0f, 8f), ArmR: new(-4f, 0f, 8f));
    /// <summary>
    /// Added by Key to every pose. The raised arms' elbow value of 8 therefore plays as −2, nearly
    /// straight, and a knee of 55 plays as 59.
    /// </summary>
    private const float RelaxedElbow = -10f, RelaxedKnee = 4f;
    // The left hand holds the rope: it stays out beside the body, so the rope from the figure behind passes the torso.
    private static readonly Pose Ready = new(Lean: -5f, Bend: -2f, Head: 4f,
        ArmL: new(-68f, 0f, 9f), ArmR: new(-64f, 20f, 0f), LegL: -14f, LegR: 5f, Stance: 5f,
        ElbowL: new(-6f, 0f), ElbowR: new(-12f, 0f), KneeL: 6f, KneeR: 10f);
    /// <summary>
    /// Braced against the rope. The pulling clip and all the falls start from it, so changing it
    /// changes where each of them begins. The head turns against the lean and the bend, which keeps
    /// the face toward the rope.
    /// </summary>
    private static readonly Pose Set = new(Lean: -20f, Lift: -0.03f, Bend: -4f, Head: 16f,
        ArmL: new(-75f, 0f, 9f), ArmR: new(-75f, 18f, 0f), LegL: -45f, LegR: 10f, Stance: 5f,
        ElbowL: new(-16f, 0f), ElbowR: new(-20f, 0f), KneeL: 36f, KneeR: 6f);
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below Set: above it,
    /// the copy would start from an all-zero pose.
    /// </summary>
    private static readonly Pose Heave = Set with
    {
        Lean = -33f, Lift = -0.06f, Back = -0.05f, Bend = -10f, Head = 24f,
        ArmL = new(-66f, 0f, 9f), ArmR = new(-66f, 22f, 0f), LegL = -58f, LegR = 14f,
        // The front knee folds to keep that foot down as the body leans; the arms keep their bend, so the rope moves
        // with the body alone.
        KneeL = 56f, KneeR = 11f,
    };
    /// <summary>
    /// Nearly flat on the back with the arms past the head. The small lift makes up for the body's
    /// thickness, as the figure turns about its feet. Every fall but the one on sand is built on
    /// it.
    /// </summary>
    private static readonly Pose Lying = new(Lean: -84f, Lift: 0.07f, Head: -12f,
        ArmL: new(-155f, 0f, 40f), ArmR: new(-155f, 0f, 40f), LegL: -40f, LegR: -28f, Stance: 10f,
        ElbowL: new(-20f, 0f), ElbowR: new(-28f, 0f), KneeL: 22f, KneeR: 12f);
    // Overhead, a bent elbow would drop the hands behind the head: the arms stay almost straight and open out.
    private static readonly Pose ArmsUp = new(Head: -10f, ArmL: new(-160f, 0f, 42f), ArmR: new(-160f, 0f, 42f),
        ElbowL: new(8f, 22f), ElbowR: new(8f, 22f));

    /// <summary>
    /// Waits for first use, so the poses and names above are set before Build reads them. The
    /// result is kept for good, and so is an exception: a failed Build is not tried again.
    /// </summary>
    private static readonly Lazy<(AnimatorController Controller, FigureState[] Kinds)> built = new(Build);

    /// <summary>
    /// The same instance for every figure, so a change to it while playing would show in all of
    /// them.
    /// </summary>
    public static AnimatorController Controller => built.Value.Controller;

    /// <summary>
    /// Only for states of this controller: the index is looked up in a list that follows the order
    /// in which Build added its states.
    /// </summary>
    public static FigureState KindOf(AnimatorState state) => built.Value.Kinds[state.Index];

    private static (AnimatorController, FigureState[]) Build()
    {
        var c = new AnimatorController("Figure");
        // All names used with When below are in this list, so a new trigger has to be added here
        // as well as to its transition.
        string[] triggers =
        [
            TriggerReset, TriggerPulling, TriggerFallBackward, TriggerCheer, TriggerCelebrate, TriggerDespair,
            TriggerShowingMuscles, TriggerStageIdle, TriggerStageSelected, TriggerStageShowingMuscles,
            TriggerFallGrass, TriggerFallIsland, TriggerFallSand, TriggerFallSnow, TriggerFallWater, .. Dances,
        ];
        foreach (var trigger in triggers) c.AddParameter(trigger, AnimatorParameterType.Trigger);
        var kinds = new List<FigureState>();
        // The only way states are added here. It records the kind beside the state, so that a
        // state's index finds its kind; adding one directly to the controller would shift the
        // kinds of all later states. Several states may share a kind.
        AnimatorState State(string name, PoseClip clip, FigureState kind)
        {
            kinds.Add(kind);
            var state = c.AddState(name, clip);
            state.Tag = kind.ToString();
            return state;
        }
        // Lets a trigger interrupt whatever the figure is doing, whichever state it is in.
        void From(string trigger, AnimatorState state, float fade = 0.2f) => c.AddAnyStateTransition(state).When(trigger).Fading(fade);

        var idle = State(Idle, IdleClip(), FigureState.Idle);
        var pulling = State(TriggerPulling, PullingClip(), FigureState.Pulling);
        // Taken as a fraction of the 0.8 long clip, 0.25 is time 0.2, the key where the heave is
        // reached. The two have to move together, or the tug is reported off the visible pull.
        pulling.AddEvent(0.25f, EventTug);
        var fall = State(TriggerFallBackward, FallBackwardClip(), FigureState.FallBackward);
        // In the same way 0.28 of 1.6 is about 0.45, the key where the body lies flat. The arenas'
        // falls carry neither this event nor this behaviour.
        fall.AddBehaviour(new CustomFall()).AddEvent(0.28f, EventLanding);
        var celebrate = State(TriggerCelebrate, CelebrateClip(), FigureState.Celebrate);
        // Needs no trigger: a fall that no arena takes over ends in celebrating. No clip shows the
        // figure getting up, so the long fade has to carry it from lying to standing.
        fall.AddTransition(celebrate).After(1f).Fading(0.45f);
        (string Trigger, PoseClip Clip)[] falls =
        [
            (TriggerFallGrass, FallGrassClip()), (TriggerFallIsland, FallIslandClip()), (TriggerFallSand, FallSandClip()),
            (TriggerFallSnow, FallSnowClip()), (TriggerFallWater, FallWaterClip()),
        ];
        foreach (var (trigger, clip) in falls)
        {
            // Shares the kind of the first fall, so readers of the state see one fall throughout.
            // It is entered only from that fall; no transition leads here from other states.
            var arenaFall = State(trigger, clip, FigureState.FallBackward);
            fall.AddTransition(arenaFall).When(trigger).Fading(0.1f);
            arenaFall.AddTransition(celebrate).After(1f).Fading(0.45f);
        }
        var cheer = State(TriggerCheer, CheerClip(), FigureState.Cheer);
        var despair = State(TriggerDespair, DespairClip(), FigureState.Despair);
        var muscles = State(TriggerShowingMuscles, MusclesClip(), FigureState.ShowingMuscles);
        var stageIdle = State(TriggerStageIdle, StageIdleClip(), FigureState.StageIdle);
        var selected = State(TriggerStageSelected, StageSelectedClip(), FigureState.StageSelected);
        var stageMuscles = State(TriggerStageShowingMuscles, StageMusclesClip(), FigureState.StageShowingMuscles);
        // Plays the stage idle's movement but counts as selected, so the reported kind doesn't
        // change between the jump and the dance.
        var floor = State(DanceFloor, StageIdleClip(), FigureState.StageSelected);
        // Starts a circle: the jump ends on the floor, a dance trigger leads from the floor to
        // that dance, and the dance's end leads back to the jump. It goes round until one of the
        // any-state triggers below takes the figure out. The behaviour gets the very names the
        // floor waits for.
        selected.AddBehaviour(new RandomDance { dances = Dances }).AddTransition(floor).After(1f).Fading(0.2f);
        PoseClip[] danceClips = [SwayClip(), TwistClip(), HopClip()];
        for (int i = 0; i < Dances.Length; i++)
        {
            var dance = State(Dances[i], danceClips[i], FigureState.Dance);
            floor.AddTransition(dance).When(Dances[i]).Fading(0.2f);
            dance.AddTransition(selected).After(1f).Fading(0.2f);
        }

        // The arenas' falls and the dances are missing here on purpose of their design: each is
        // reached only from its own preceding state.
        From(TriggerReset, idle);
        From(TriggerPulling, pulling);
        From(TriggerFallBackward, fall, 0.12f);
        From(TriggerCelebrate, celebrate);
        From(TriggerCheer, cheer);
        From(TriggerDespair, despair, 0.35f);
        From(TriggerShowingMuscles, muscles, 0.25f);
        From(TriggerStageIdle, stageIdle, 0.25f);
        From(TriggerStageSelected, selected);
        From(TriggerStageShowingMuscles, stageMuscles, 0.25f);
        return (c, kinds.ToArray());
    }

    /// <summary>Waiting for the bout with the rope in hand, breathing.</summary>
    private static PoseClip IdleClip() => Clip(Idle, 2.4f, true,
        new(0f, Ready), new(1.2f, Ready with { Lift = 0.008f, Bend = 1f, Head = 1f, HeadTilt = 3f }));

    /// <summary>Braced and leaning back; each cycle heaves back sharply, the visible tug, and settles again.</summary>
    private static PoseClip PullingClip() => Clip(TriggerPulling, 0.8f, true,
        new(0f, Set), new(0.2f, Heave, Ease.OutCubic), new(0.6f, Set));

    /// <summary>
    /// Flat at 0.45, then the legs kick up and drop while the arms fly wider, and the last key
    /// settles into the plain lying pose.
    /// </summary>
    private static PoseClip FallBackwardClip() => Clip(TriggerFallBackward, 1.6f, false,
        new(0f, Set), new(0.45f, Lying, Ease.InQuad), new(0.7f, Lying with { LegL = -75f, LegR = -60f }, Ease.OutQuad),
        new(1.1f, Lying with { ArmL = new(-170f, 0f, 50f), ArmR = new(-170f, 0f, 50f) }), new(1.6f, Lying));

    /// <summary>Rolls back over the shoulders on the soft grass.</summary>
    private static PoseClip FallGrassClip() => Clip(TriggerFallGrass, 1.6f, false,
        new(0f, Set), new(0.4f, Lying, Ease.InQuad),
        new(0.75f, Lying with { Lean = -118f, Lift = 0.45f, Back = -0.3f, LegL = -115f, LegR = -110f }),
        new(1.1f, Lying with { Back = -0.45f }, Ease.OutBounce), new(1.6f, Lying with { Back = -0.45f }));

    /// <summary>Windmills the arms at the cliff edge before going flat.</summary>
    private static PoseClip FallIslandClip() => Clip(TriggerFallIsland, 1.6f, false,
        new(0f, Set), new(0.2f, Set with { Lean = -30f, ArmL = new(-150f, 0f, 20f), ArmR = new(-240f, 0f, 20f) }),
        new(0.4f, Set with { Lean = -36f, ArmL = new(-240f, 0f, 20f), ArmR = new(-330f, 0f, 20f) }),
        new(0.6f, Set with { Lean = -44f, ArmL = new(-330f, 0f, 20f), ArmR = new(-60f, 0f, 20f) }),
        new(1.0f, Lying with { ArmL = new(-170f, 0f, 70f), ArmR = new(-170f, 0f, 70f) }, Ease.OutBounce),
        new(1.6f, Lying with { ArmL = new(-170f, 0f, 70f), ArmR = new(-170f, 0f, 70f) }));

    /// <summary>Sits down hard in the sand and shakes it off.</summary>
    private static PoseClip FallSandClip()
    {
        // The arms' positive pitch puts the hands behind the body, as if propping it up, and the
        // lowered rig with legs forward and knees folded makes the seat.
        var sitting = new Pose(Lean: -25f, Lift: -0.2f, Back: -0.15f, Bend: 8f, Head: 6f,
            ArmL: new(25f, 0f, 25f), ArmR: new(25f, 0f, 25f), LegL: -85f, LegR: -80f, Stance: 12f, KneeL: 65f, KneeR: 55f);
        // The head turns 22 degrees each way, then the same pose at 1.4 and 1.6 holds the figure
        // still before the blend to celebrating.
        return Clip(TriggerFallSand, 1.6f, false, new(0f, Set), new(0.45f, sitting, Ease.InQuad),
            new(0.8f, sitting with { HeadTurn = 22f }), new(1.1f, sitting with { HeadTurn = -22f }), new(1.4f, sitting), new(1.6f, sitting));
    }

    /// <summary>The feet shoot out on the ice and the figure slides on its back.</summary>
    private static PoseClip FallSnowClip()
    {
        var slide = Lying with { Lean = -88f, ArmL = new(-120f, 0f, 80f), ArmR = new(-120f, 0f, 80f) };
        // The feet go first, with the rig lifted; then the rig travels from 0.2 to 0.75 behind its
        // start between 0.55 and 1.3, and the repeated distance at the end keeps it from sliding
        // back.
        return Clip(TriggerFallSnow, 1.6f, false, new(0f, Set),
            new(0.25f, Set with { Lean = -40f, Lift = 0.12f, LegL = -75f, LegR = -55f, ArmL = new(-90f, 0f, 80f), ArmR = new(-90f, 0f, 80f) }, Ease.OutQuad),
            new(0.55f, slide with { Back = -0.2f }, Ease.InQuad), new(1.3f, slide with { Back = -0.75f }, Ease.OutQuad), new(1.6f, slide with { Back = -0.75f }));
    }

    /// <summary>Splashes down and flails in the shallows.</summary>
    private static PoseClip FallWaterClip()
    {
        // Deeper and less flat than lying on land, so that the body sits partly below the surface.
        var afloat = Lying with { Lean = -78f, Lift = -0.1f };
        var up = new Vector3(-170f, 0f, 20f);
        var wide = new Vector3(-140f, 0f, 65f);
        afloat = afloat with { ElbowL = new(-45f, 0f), ElbowR = new(-45f, 0f), KneeL = 40f, KneeR = 20f };
        // Each 0.2 from 0.7 to 1.3 the arms trade the up and wide positions. The last key names no
        // arms, so they return to those of the lying pose.
        return Clip(TriggerFallWater, 1.6f, false, new(0f, Set), new(0.45f, Lying with { Lift = -0.02f }, Ease.InQuad),
            new(0.7f, afloat with { ArmL = up, ArmR = wide }), new(0.9f, afloat with { ArmL = wide, ArmR = up }),
            new(1.1f, afloat with { ArmL = up, ArmR = wide }), new(1.3f, afloat with { ArmL = wide, ArmR = up }), new(1.6f, afloat with { Lift = -0.06f }));
    }

    /// <summary>
    /// A hop in each round: the knees fold while the rig is up at 0.3, and the arms open at the top
    /// and close on landing.
    /// </summary>
    private static PoseClip CelebrateClip() => Clip(TriggerCelebrate, 0.7f, true,
        new(0f, ArmsUp),
        new(0.3f, ArmsUp with { Lift = 0.22f, ArmL = new(-165f, 0f, 58f), ArmR = new(-165f, 0f, 58f), LegL = -25f, LegR = -25f, Stance = 8f, KneeL = 55f, KneeR = 55f }, Ease.OutQuad),
        new(0.6f, ArmsUp with { ArmL = new(-160f, 0f, 36f), ArmR = new(-160f, 0f, 36f) }, Ease.InQuad));

    /// <summary>
    /// The second key mirrors the first: one arm is stretched high while the other is lower with
    /// its elbow folded, and they change over every half cycle.
    /// </summary>
    private static PoseClip CheerClip() => Clip(TriggerCheer, 1f, true,
        new(0f, Stand with { Lift = 0.03f, Head = -8f, ArmL = new(-170f, 0f, 15f), ArmR = new(-110f, 0f, 35f), ElbowL = new(-10f, 0f), ElbowR = new(-75f, 0f) }),
        new(0.5f, Stand with { Head = -8f, HeadTilt = 6f, ArmL = new(-110f, 0f, 35f), ArmR = new(-170f, 0f, 15f), ElbowL = new(-75f, 0f), ElbowR = new(-10f, 0f) }));

    private static PoseClip DespairClip()
    {
        // Head and torso bend the same way here, so their angles add to a deep slump; the clip
        // only turns the head slowly from side to side.
        var slump = new Pose(Lift: -0.02f, Bend: 18f, Head: 30f, ArmL: new(-6f, 0f, 4f), ArmR: new(-6f, 0f, 4f), KneeL: 12f, KneeR: 12f);
        return Clip(TriggerDespair, 2f, true, new(0f, slump with { HeadTurn = -14f }), new(1f, slump with { HeadTurn = 14f }));
    }

    private static PoseClip MusclesClip()
    {
        // Upper arms out level, forearms up: the fists stand beside the head.
        var flex = new Pose(Bend: -8f, Head: -6f, ArmL: new(-20f, 0f, 92f), ArmR: new(-20f, 0f, 92f), Stance: 8f,
            ElbowL: new(0f, 75f), ElbowR: new(0f, 75f));
        return Clip(TriggerShowingMuscles, 1f, true,
            new(0f, flex), new(0.5f, flex with { Lift = 0.02f, Bend = -12f, ArmL = new(-10f, 0f, 100f), ArmR = new(-10f, 0f, 100f), ElbowL = new(0f, 92f), ElbowR = new(0f, 92f) }, Ease.OutBack));
    }

    private static PoseClip StageMusclesClip()
    {
        var flex = new Pose(Bend: -8f, Head: -6f, ArmL: new(-20f, 0f, 95f), ArmR: new(-4f, 0f, 10f), Stance: 8f, ElbowL: new(0f, 80f));
        // Made from flex, so the left elbow has to be cleared: without the default, the lowered
        // left arm would keep its 80 degree fold.
        var other = flex with { ArmL = new(-4f, 0f, 10f), ArmR = new(-20f, 0f, 95f), ElbowL = default, ElbowR = new(0f, 80f) };
        return Clip(TriggerStageShowingMuscles, 2.4f, true,
            new(0f, flex with { Twist = 18f }), new(0.6f, flex with { Twist = 22f, Lift = 0.02f, ArmL = new(-10f, 0f, 105f), ElbowL = new(0f, 95f) }, Ease.OutBack),
            new(1.2f, other with { Twist = -18f }),
            new(1.8f, other with { Twist = -22f, Lift = 0.02f, ArmR = new(-10f, 0f, 105f), ElbowR = new(0f, 95f) }, Ease.OutBack));
    }

    /// <summary>Hands at the hips, shifting the weight from foot to foot.</summary>
    private static PoseClip StageIdleClip()
    {
        // The elbows' second angle is negative, the opposite of the muscle poses, so the forearms
        // fold inward and bring the hands to the hips.
        var hips = Stand with { Bend = -3f, ArmL = new(12f, 0f, 32f), ArmR = new(12f, 0f, 32f), Stance = 6f, ElbowL = new(0f, -75f), ElbowR = new(0f, -75f) };
        return Clip(TriggerStageIdle, 3f, true, new(0f, hips with { Tilt = 4f, HeadTilt = -6f }),
            new(1.5f, hips with { Tilt = -4f, HeadTilt = 6f, Lift = 0.01f }));
    }

    /// <summary>
    /// Crouch at 0.25, top of the jump at 0.55, landing at 0.85, then back to standing. The knees
    /// fold both before the jump and in the air.
    /// </summary>
    private static PoseClip StageSelectedClip() => Clip(TriggerStageSelected, 1.4f, false,
        new(0f, Stand), new(0.25f, Stand with { Lift = -0.05f, Bend = 10f, ArmL = new(-20f, 0f, 20f), ArmR = new(-20f, 0f, 20f), KneeL = 25f, KneeR = 25f }, Ease.InQuad),
        new(0.55f, ArmsUp with { Lift = 0.3f, ArmL = new(-168f, 0f, 50f), ArmR = new(-168f, 0f, 50f), LegL = -30f, LegR = -30f, KneeL = 60f, KneeR = 60f }, Ease.OutQuad),
        new(0.85f, ArmsUp, Ease.InQuad), new(1.4f, Stand with { ArmL = new(-10f, 0f, 15f), ArmR = new(-10f, 0f, 15f) }));

    private static PoseClip SwayClip()
    {
        var clip = new PoseClip(Dances[0], 2.4f, false);
        // Counts to 4 inclusive: the fifth key falls on 2.4, the clip's end, and has the same sign
        // as the first, so the dance ends in the pose it began with.
        for (int beat = 0; beat <= 4; beat++)
        {
            // Swaps the side on each beat. On beat 1 it is −1: the tilt is −12, the left arm
            // spreads 10 and the right 40, and the right knee takes the bend.
            float s = beat % 2 == 0 ? 1f : -1f;
            Key(clip, beat * 0.6f, new Pose(Tilt: 12f * s, Twist: 8f * s, HeadTilt: -8f * s,
                ArmL: new(-160f, 0f, 25f + 15f * s), ArmR: new(-160f, 0f, 25f - 15f * s), Stance: 8f,
                ElbowL: new(6f, 20f), ElbowR: new(6f, 20f), KneeL: s > 0 ? 18f : 4f, KneeR: s > 0 ? 4f : 18f));
        }
        return clip;
    }

    private static PoseClip TwistClip()
    {
        var clip = new PoseClip(Dances[1], 2.4f, false);
        // Nine keys 0.3 apart fill the 2.4, and an even last beat again closes on the opening
        // pose.
        for (int beat = 0; beat <= 8; beat++)
        {
            float s = beat % 2 == 0 ? 1f : -1f;
            Key(clip, beat * 0.3f, new Pose(Twist: 30f * s, Lift: -0.04f, Bend: 6f, HeadTurn: -15f * s,
                ArmL: new(-80f, 10f, 30f + 10f * s), ArmR: new(-80f, 10f, 30f - 10f * s), LegL: 15f * s, LegR: -15f * s, Stance: 9f,
                ElbowL: new(-70f, 0f), ElbowR: new(-70f, 0f), KneeL: 20f, KneeR: 20f));
        }
        return clip;
    }

    private static PoseClip HopClip()
    {
        var clip = new PoseClip(Dances[2], 2.4f, false);
        for (int beat = 0; beat <= 6; beat++)
        {
            // Even beats raise the arm and the knee of the left side, odd beats those of the
            // right.
            bool left = beat % 2 == 0;
            // The lift stays at 0.06 until beat 6, whose 0 puts the figure back on the ground for
            // the clip's end.
            Key(clip, beat * 0.4f, new Pose(Lift: beat == 6 ? 0f : 0.06f, Head: -6f,
                ArmL: new(left ? -120f : -40f, 0f, 20f), ArmR: new(left ? -40f : -120f, 0f, 20f),
                LegL: left ? -50f : 5f, LegR: left ? 5f : -50f, ElbowL: new(-45f, 0f), ElbowR: new(-45f, 0f),
                KneeL: left ? 60f : 6f, KneeR: left ? 6f : 60f), beat == 0 ? Ease.InOutSine : Ease.OutQuad);
        }
        return clip;
    }

    /// <summary>
    /// One-shot clips have their last key exactly at their length, while looping ones stop short of
    /// it and leave the rest for the return to the first pose. Keep to this when changing a length.
    /// </summary>
    private static PoseClip Clip(string name, float length, bool loop, params Frame[] keys)
    {
        var clip = new PoseClip(name, length, loop);
        foreach (var key in keys) Key(clip, key.Time, key.Pose, key.Ease);
        return clip;
    }

    /// <summary>
    /// Writes all twelve tracks for each pose, so a field left out of a Pose goes back to its
    /// default at that key and does not carry on from the key before.
    /// </summary>
    private static void Key(PoseClip clip, float time, Pose p, Ease ease = Ease.InOutSine)
    {
        // Poses give both sides the same signs and the mirroring happens here: a spread of 8 on
        // both arms becomes −8 about z on the left and +8 on the right, so both move outward.
        // Tilt, twist and the head's angles are not mirrored.
        clip.Rotate(FigureFactory.Rig, time, new Vector3(p.Lean, p.Twist, p.Tilt), ease)
            .Move(FigureFactory.Rig, time, new Vector3(0f, p.Lift, p.Back), ease)
            .Rotate(FigureFactory.Torso, time, new Vector3(p.Bend, 0f, 0f), ease)
            .Rotate(FigureFactory.Head, time, new Vector3(p.Head, p.HeadTurn, p.HeadTilt), ease)
            // Arms: (pitch, turn in toward the middle, spread out sideways), mirrored on the right.
            .Rotate(FigureFactory.ArmL, time, new Vector3(p.ArmL.X, p.ArmL.Y, -p.ArmL.Z), ease)
            .Rotate(FigureFactory.ArmR, time, new Vector3(p.ArmR.X, -p.ArmR.Y, p.ArmR.Z), ease)
            .Rotate(FigureFactory.LegL, time, new Vector3(p.LegL, 0f, -p.Stance), ease)
            .Rotate(FigureFactory.LegR, time, new Vector3(p.LegR, 0f, p.Stance), ease)
            .Rotate(FigureFactory.ForearmL, time, new Vector3(RelaxedElbow + p.ElbowL.X, 0f, -p.ElbowL.Y), ease)
            .Rotate(FigureFactory.ForearmR, time, new Vector3(RelaxedElbow + p.ElbowR.X, 0f, p.ElbowR.Y), ease)
            .Rotate(FigureFactory.ShinL, time, new Vector3(RelaxedKnee + p.KneeL, 0f, 0f), ease)
            .Rotate(FigureFactory.ShinR, time, new Vector3(RelaxedKnee + p.KneeR, 0f, 0f), ease);
    }

    /// <summary>
    /// A pose with its time, for clips whose keys can be listed; the dances work theirs out beat by
    /// beat and call Key themselves.
    /// </summary>
    private readonly record struct Frame(float Time, Pose Pose, Ease Ease = Ease.InOutSine);

    /// <summary>
    /// Arms hold pitch, turn inward and spread; elbows hold the forward and the sideways fold; Lift
    /// and Back are distances, not angles. The stance of 3 applies only when the constructor gets
    /// at least one argument: default or an empty new Pose() gives all zeros, feet together.
    /// </summary>
    private readonly record struct Pose(float Lean = 0f, float Lift = 0f, float Back = 0f, float Twist = 0f, float Tilt = 0f,
        float Bend = 0f, float Head = 0f, float HeadTurn = 0f, float HeadTilt = 0f, Vector3 ArmL = default, Vector3 ArmR = default,
        float LegL = 0f, float LegR = 0f, float Stance = 3f, Vector2 ElbowL = default, Vector2 ElbowR = default, float KneeL = 0f, float KneeR = 0f);
}
