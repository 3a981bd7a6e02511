using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object, found by name when it wakes. Transitions
/// are tested every frame and at once whenever a parameter is set, also while the component is disabled, so the state
/// follows a trigger straight away; the pose follows only while enabled or through <see cref="Advance"/>. A new state
/// crossfades from the pose shown at the moment it was entered. A receiver component on the same object gets the
/// states' animation events.
/// </summary>
public class Animator : Component, IDrawPreparer
{
    private const int MaxChainedTransitions = 8;

    public AnimatorController? Controller;

    /// <summary>Playback rate of every state.</summary>
    public float Speed = 1f;

    /// <summary>Fraction of a cycle that looping states start at, so that neighbours move out of step.</summary>
    public float CycleOffset;

    private bool[] parameters = [];
    private Transform?[] bones = [];
    private BonePose[] rest = [], output = [], from = [], sample = [];
    private AnimatorState? current;
    private float stateTime;
    private float fadeDuration, fadeElapsed;
    private bool fading, evaluating, bound;
    private bool posePending, waitsForDraw;
    // After a search found no way out of quietState: until the state's normalized time reaches quietUntil, only a
    // parameter change could open one, and that searches at once.
    private AnimatorState? quietState;
    private float quietUntil;
    private IAnimationEventReceiver? receiver;

    /// <summary>
    /// For figures that only the screen looks at (a crowd): while enabled, the bones take the pose of a frame only when
    /// the frame is drawn (or a batch over them reads them), so a headless run never poses them. The state machine, its
    /// events and what the bones show on screen are the same as without it.
    /// </summary>
    public bool PosesOnlyWhenDrawn { get; set; }

    public bool IsInTransition => fading;

    public AnimatorState? CurrentState => current;

    public AnimatorStateInfo GetCurrentStateInfo() => current is null
        ? default
        : new AnimatorStateInfo(current.Name, current.Tag, NormalizedTime, current.Clip.Length, current.Clip.IsLooping);

    private float NormalizedTime => current is null ? 0f : stateTime / current.Clip.Length;

    protected override void Awake() => Bind();

    protected override void OnEnable()
    {
        if (!PosesOnlyWhenDrawn) return;
        waitsForDraw = true;
        SceneRenderer.For(Engine).AddPoser(this);
    }

    protected override void OnDisable()
    {
        if (!waitsForDraw) return;
        waitsForDraw = false;
        SceneRenderer.For(Engine).RemovePoser(this);
        // Left as it would have been posed: the figure may still be seen.
        CatchUpPose();
    }

    protected override void Update() => Advance(Engine.Clock.DeltaTime);

    void IDrawPreparer.PrepareDraw() => CatchUpPose();

    private void CatchUpPose()
    {
        if (!posePending) return;
        posePending = false;
        Pose();
    }

    /// <summary>Sets a trigger; names the controller lacks are ignored.</summary>
    public void SetTrigger(string name) => SetParameter(name, true);

    public void ResetTrigger(string name) => SetParameter(name, false);

    public void SetBool(string name, bool value) => SetParameter(name, value);

    public bool GetBool(string name) => Parameter(name);

    /// <summary>Whether a trigger waits for a transition that takes it.</summary>
    public bool IsTriggerSet(string name) => Parameter(name);

    /// <summary>Jumps into the state without a crossfade; false when the controller has no such state.</summary>
    public bool Play(string state) => CrossFade(state, 0f);

    public bool CrossFade(string state, float seconds)
    {
        Bind();
        var target = Controller?.FindState(state);
        if (target is null) return false;
        bool outer = !evaluating;
        evaluating = true;
        try
        {
            Enter(target, seconds);
            if (outer) EvaluateChain();
        }
        finally
        {
            if (outer) evaluating = false;
        }
        return true;
    }

    /// <summary>
    /// Moves the state machine on by <paramref name="deltaSeconds"/> and poses the bones: events passed on the way,
    /// then transitions, then the blended pose. <see cref="Update"/> calls it with the frame time.
    /// </summary>
    public void Advance(float deltaSeconds)
    {
        Bind();
        if (current is null) return;
        float before = NormalizedTime;
        stateTime += deltaSeconds * Speed * current.Speed;
        FireEvents(current, before, NormalizedTime);
        if (current != quietState || !(NormalizedTime < quietUntil)) Evaluate();
        if (fading)
        {
            fadeElapsed += deltaSeconds;
            if (fadeElapsed >= fadeDuration) fading = false;
        }
        if (waitsForDraw) posePending = true;
        else Pose();
    }

    private void Bind()
    {
        if (bound || Controller is null || GameObject.IsTemplate) return;
        bound = true;
        Controller.Freeze();
        EnsureParameters();
        var names = Controller.Bones;
        bones = new Transform?[names.Count];
        rest = new BonePose[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            var bone = Transform.GameObject.Name == names[i] ? Transform : Transform.FindDeep(names[i]);
            bones[i] = bone;
            if (bone is not null) rest[i] = new BonePose(bone.LocalRotation, bone.LocalPosition);
        }
        output = (BonePose[])rest.Clone();
        from = new BonePose[names.Count];
        sample = new BonePose[names.Count];
        receiver = GetComponent<IAnimationEventReceiver>();
        evaluating = true;
        try
        {
            Enter(Controller.DefaultState!, 0f);
            EvaluateChain();
        }
        finally
        {
            evaluating = false;
        }
        Pose();
    }

    /// <summary>
    /// Back to the controller's default state with every parameter false and the bones at rest, as when it woke; for
    /// objects kept and shown again instead of built anew. No state's exit hooks run.
    /// </summary>
    public void Rebind()
    {
        if (!bound) { Bind(); return; }
        Array.Clear(parameters);
        posePending = false;
        current = null;
        fading = false;
        rest.AsSpan().CopyTo(output);
        evaluating = true;
        try
        {
            Enter(Controller!.DefaultState!, 0f);
            EvaluateChain();
        }
        finally
        {
            evaluating = false;
        }
        Pose();
    }

    private void EnsureParameters()
    {
        if (Controller is not null && parameters.Length != Controller.ParameterNames.Count)
            parameters = new bool[Controller.ParameterNames.Count];
    }

    private bool Parameter(string name)
    {
        int i = Controller?.FindParameter(name) ?? -1;
        return i >= 0 && i < parameters.Length && parameters[i];
    }

    private void SetParameter(string name, bool value)
    {
        if (Controller is null) return;
        int i = Controller.FindParameter(name);
        if (i < 0) return;
        EnsureParameters();
        parameters[i] = value;
        quietState = null;
        Evaluate();
    }

    private void Evaluate()
    {
        if (evaluating || current is null) return;
        evaluating = true;
        try
        {
            EvaluateChain();
        }
        finally
        {
            evaluating = false;
        }
    }

    private void EvaluateChain()
    {
        for (int step = 0; step < MaxChainedTransitions; step++)
        {
            var transition = FindTransition();
            if (transition is null)
            {
                NoteQuiet();
                return;
            }
            var conditions = transition.ConditionList;
            var types = Controller!.ParameterTypeList;
            for (int i = 0; i < conditions.Count; i++)
                if (types[conditions[i].Parameter] == AnimatorParameterType.Trigger) parameters[conditions[i].Parameter] = false;
            Enter(transition.Destination, transition.Duration);
        }
    }

    private AnimatorTransition? FindTransition()
    {
        var any = Controller!.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination == current) continue;
            if (Passes(t)) return t;
        }
        var own = current!.TransitionList;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i])) return own[i];
        return null;
    }

    /// <summary>After a search found nothing: the earliest exit time of a way out that waits for nothing else.</summary>
    private void NoteQuiet()
    {
        float until = float.PositiveInfinity;
        var any = Controller!.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination == current) continue;
            if (t.HasExitTime && ConditionsHold(t)) until = MathF.Min(until, t.ExitTime);
        }
        var own = current!.TransitionList;
        for (int i = 0; i < own.Count; i++)
            if (own[i].HasExitTime && ConditionsHold(own[i])) until = MathF.Min(until, own[i].ExitTime);
        quietState = current;
        quietUntil = until;
    }

    private bool Passes(AnimatorTransition transition) =>
        !(transition.HasExitTime && NormalizedTime < transition.ExitTime) && ConditionsHold(transition);

    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            bool set = parameters[condition.Parameter];
            if (set != (condition.Mode == AnimatorConditionMode.If)) return false;
        }
        return true;
    }

    private void Enter(AnimatorState state, float fadeSeconds)
    {
        // The crossfade starts from the pose shown now.
        CatchUpPose();
        quietState = null;
        if (current is not null)
        {
            var left = GetCurrentStateInfo();
            var exits = current.BehaviourList;
            for (int i = 0; i < exits.Count; i++) exits[i].OnStateExit(this, left);
        }
        output.AsSpan().CopyTo(from);
        current = state;
        stateTime = state.Clip.IsLooping ? CycleOffset * state.Clip.Length : 0f;
        fading = fadeSeconds > 0f;
        fadeDuration = fadeSeconds;
        fadeElapsed = 0f;
        // An event at the very start of a state fires on its first step.
        if (state.EventList.Count > 0) FireEvents(state, NormalizedTime - 1e-5f, NormalizedTime);
        var entered = GetCurrentStateInfo();
        var enters = state.BehaviourList;
        for (int i = 0; i < enters.Count; i++) enters[i].OnStateEnter(this, entered);
    }

    private void FireEvents(AnimatorState state, float before, float after)
    {
        if (receiver is null || after <= before) return;
        var events = state.EventList;
        for (int i = 0; i < events.Count; i++)
        {
            float at = events[i].NormalizedTime;
            int passes = state.Clip.IsLooping
                ? (int)MathF.Floor(after - at) - (int)MathF.Floor(before - at)
                : before < at && at <= after ? 1 : 0;
            for (int k = 0; k < passes; k++) receiver.HandleEvent(events[i].EventKey);
        }
    }

    private void Pose()
    {
        if (current is null) return;
        rest.AsSpan().CopyTo(sample);
        current.Clip.Sample(stateTime, sample, current.BoneOfTrack);
        float k = fading ? Easing.Evaluate(Ease.InOutSine, Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f)) : 1f;
        bool blend = k < 1f;
        for (int i = 0; i < bones.Length; i++)
        {
            var pose = blend ? BonePose.Lerp(from[i], sample[i], k) : sample[i];
            output[i] = pose;
            bones[i]?.SetLocalPose(pose.Rotation, pose.Position);
        }
    }
}
