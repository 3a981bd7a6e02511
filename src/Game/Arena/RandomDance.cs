using Corvane.Platform.Animation;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>On leaving its state, sets one of <see cref="dances"/>, each equally likely.</summary>
public sealed class RandomDance : StateMachineBehaviour
{
    /// <summary>Animation trigger names.</summary>
    public string[] dances = [];

    public override void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
        if (dances.Length > 0) animator.SetTrigger(dances[GameRandom.Range(0, dances.Length)]);
    }
}
