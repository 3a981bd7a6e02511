using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>The counter's "Hit" state: the coin at the counter bumps as the flying coins land on it.</summary>
public sealed class CounterHitPunch : StateMachineBehaviour
{
    public const float PunchSeconds = 0.25f;

    public RectTransform target = null!;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        Tweens.Stop(target);
        target.Scale = Vector2.One;
        target.DOPunchScale(new Vector2(0.3f), PunchSeconds, 6, 0.6f);
    }
}
