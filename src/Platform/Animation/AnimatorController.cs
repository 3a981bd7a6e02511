namespace Corvane.Platform.Animation;

/// <summary>
/// An asset of states, transitions and parameters that any number of animators share. It freezes when the first
/// animator binds to it, so that every animator sees the same layout. Transitions from any state are tested before the
/// current state's own; the first state added is the one an animator starts in.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();
    private readonly List<string> parameterNames = new();
    private readonly List<AnimatorParameterType> parameterTypes = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly List<string> bones = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public bool IsFrozen { get; private set; }

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    public IReadOnlyList<string> ParameterNames => parameterNames;
    public IReadOnlyList<AnimatorParameterType> ParameterTypes => parameterTypes;

    // The lists themselves, for the animators' every-frame tests: no interface call per item.
    internal List<AnimatorTransition> AnyStateList => anyState;
    internal List<AnimatorParameterType> ParameterTypeList => parameterTypes;

    /// <summary>Every bone any clip of the controller animates; filled when it freezes.</summary>
    public IReadOnlyList<string> Bones => bones;

    public AnimatorState? DefaultState => states.Count > 0 ? states[0] : null;

    public int AddParameter(string name, AnimatorParameterType type)
    {
        ThrowIfFrozen();
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"Parameter '{name}' already exists.", nameof(name));
        parameterIndex[name] = parameterNames.Count;
        parameterNames.Add(name);
        parameterTypes.Add(type);
        return parameterNames.Count - 1;
    }

    public AnimatorState AddState(string name, PoseClip clip)
    {
        ThrowIfFrozen();
        if (stateIndex.ContainsKey(name)) throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        var state = new AnimatorState(this, states.Count, name, clip);
        stateIndex[name] = states.Count;
        states.Add(state);
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ThrowIfFrozen();
        var transition = new AnimatorTransition(this, destination);
        anyState.Add(transition);
        return transition;
    }

    /// <returns>-1 when no parameter has that name.</returns>
    public int FindParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public AnimatorState? FindState(string name) => stateIndex.TryGetValue(name, out int i) ? states[i] : null;

    internal int ParameterIndex(string name) =>
        parameterIndex.TryGetValue(name, out int i) ? i : throw new ArgumentException($"Controller '{Name}' has no parameter '{name}'.", nameof(name));

    internal void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"Controller '{Name}' is in use and can no longer change.");
    }

    internal void Freeze()
    {
        if (IsFrozen) return;
        if (states.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no state.");
        foreach (var state in states)
        {
            foreach (var transition in state.Transitions)
                if (!transition.HasExitTime && transition.Conditions.Count == 0)
                    throw new InvalidOperationException($"A transition out of '{state.Name}' needs a condition or an exit time.");
            var clip = state.Clip;
            var map = new int[clip.TrackCount];
            for (int i = 0; i < map.Length; i++)
            {
                string bone = clip.BoneOf(i);
                int at = bones.IndexOf(bone);
                if (at < 0) { at = bones.Count; bones.Add(bone); }
                map[i] = at;
            }
            state.BoneOfTrack = map;
            clip.Freeze();
        }
        foreach (var transition in anyState)
            if (transition.Conditions.Count == 0)
                throw new InvalidOperationException("A transition from any state needs a condition.");
        IsFrozen = true;
    }
}
