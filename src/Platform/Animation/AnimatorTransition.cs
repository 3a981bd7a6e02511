namespace Corvane.Platform.Animation;

/// <summary>
/// A way out of a state (or out of any state) into <see cref="Destination"/>. It fires when all its conditions hold
/// and, with an exit time, once the source state has played that many cycles; the triggers it tests are then cleared.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        this.controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }

    /// <summary>Seconds of the crossfade from the pose at the moment of the transition into the new state.</summary>
    public float Duration { get; set; } = 0.15f;

    public bool HasExitTime { get; private set; }

    /// <summary>Cycles of the source state, from its entry, before the transition may fire.</summary>
    public float ExitTime { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state the animator is already in.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    internal List<AnimatorCondition> ConditionList => conditions;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If)
    {
        controller.ThrowIfFrozen();
        conditions.Add(new AnimatorCondition(controller.ParameterIndex(parameter), mode));
        return this;
    }

    public AnimatorTransition After(float exitTime)
    {
        controller.ThrowIfFrozen();
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Fading(float seconds)
    {
        Duration = seconds;
        return this;
    }
}
