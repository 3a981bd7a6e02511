namespace Corvane.Platform.Animation;

/// <summary>
/// Hooks attached to a state of a controller. One instance serves every animator that uses the controller, so
/// per-figure data belongs on the animator, not here. On a transition the old state's exit runs before the new
/// state's enter; triggers set from a hook are taken up in the same evaluation.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}
