namespace Corvane.Platform.Animation;

/// <summary>A component beside an <see cref="Animator"/> that takes the animation events of its states.</summary>
public interface IAnimationEventReceiver
{
    void HandleEvent(int eventKey);
}
