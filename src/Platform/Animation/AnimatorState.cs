namespace Corvane.Platform.Animation;

/// <summary>A state of a controller: the clip it plays, its ways out, its hooks and its events.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<StateMachineBehaviour> behaviours = new();
    private readonly List<AnimationEvent> events = new();

    internal AnimatorState(AnimatorController controller, int index, string name, PoseClip clip)
    {
        this.controller = controller;
        Index = index;
        Name = name;
        Clip = clip;
    }

    public int Index { get; }
    public string Name { get; }
    public PoseClip Clip { get; }

    /// <summary>A label shared by states that play the same kind of thing.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Playback rate of the clip.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;
    public IReadOnlyList<AnimationEvent> Events => events;

    // The lists themselves, for the animator's every-frame tests: no interface call per item.
    internal List<AnimatorTransition> TransitionList => transitions;
    internal List<StateMachineBehaviour> BehaviourList => behaviours;
    internal List<AnimationEvent> EventList => events;

    /// <summary>Bone index in the controller of each track of <see cref="Clip"/>; set when the controller freezes.</summary>
    internal int[] BoneOfTrack { get; set; } = [];

    /// <summary>Transitions are tested in the order they were added.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        controller.ThrowIfFrozen();
        var transition = new AnimatorTransition(controller, destination);
        transitions.Add(transition);
        return transition;
    }

    public AnimatorState AddBehaviour(StateMachineBehaviour behaviour)
    {
        controller.ThrowIfFrozen();
        behaviours.Add(behaviour);
        return this;
    }

    public AnimatorState AddEvent(float normalizedTime, int eventKey)
    {
        controller.ThrowIfFrozen();
        if (normalizedTime < 0f || normalizedTime > 1f) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        events.Add(new AnimationEvent(normalizedTime, eventKey));
        return this;
    }

    public override string ToString() => $"State '{Name}'";
}
