using Corvane.Platform.Animation;

namespace Vantorel.Games.Corvane;

/// <summary>
/// State machines for interface pieces that only need named states: each state is entered by playing it or by the
/// trigger of the same name; what a state looks like is drawn by a component that reads the current state.
/// </summary>
public static class StateMachines
{
    /// <param name="states">The first is the state it starts in.</param>
    public static AnimatorController Of(string name, params string[] states)
    {
        var controller = new AnimatorController(name);
        foreach (var state in states) controller.AddParameter(state, AnimatorParameterType.Trigger);
        foreach (var state in states)
        {
            var s = controller.AddState(state, new PoseClip(state, 1f, isLooping: true));
            controller.AddAnyStateTransition(s).When(state).Fading(0f).CanTransitionToSelf = false;
        }
        return controller;
    }
}
