using Corvane.Platform.Animation;

namespace Vantorel.Games.Corvane;

/// <summary>On entering its state, sets the fall trigger of the current arena, so that each arena has its own fall.</summary>
public sealed class CustomFall : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        var trigger = GameManager.Instance?.Enviroment?.trigger;
        if (!string.IsNullOrEmpty(trigger)) animator.SetTrigger(trigger);
    }
}
