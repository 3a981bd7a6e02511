using Corvane.Platform.Animation;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>Raises the scene event numbered by each animation event of the animator beside it.</summary>
public sealed class AnimationEventsHandler : Component, IAnimationEventReceiver
{
    /// <summary>Indexed by event number; unset entries are skipped.</summary>
    public Action?[] animationEvents = [];

    public void HandleEvent(int eventKey)
    {
        if ((uint)eventKey < (uint)animationEvents.Length) animationEvents[eventKey]?.Invoke();
    }
}
