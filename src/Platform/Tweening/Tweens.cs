using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Tweening;

/// <summary>
/// Starting points of tweens without a target type of their own, and stops by target or id, on the current engine.
/// Getters are read when the tween starts (after its delay), not when it is made.
/// </summary>
public static class Tweens
{
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float durationSeconds)
        => Custom(TweenProperty.CustomFloat, getter, setter, new Vector4(endValue, 0, 0, 0), durationSeconds);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float durationSeconds)
        => Custom(TweenProperty.CustomColor, getter, setter, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), durationSeconds);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delaySeconds"/> of game time, from a tween pass (never at once).</summary>
    public static Tween DelayedCall(float delaySeconds, Action action)
    {
        var system = TweenSystem.For(Engine.Current);
        var r = system.Acquire(TweenProperty.None, null, 0f);
        r.DelayLeft = Math.Max(0f, delaySeconds);
        r.OnComplete = action;
        return new Tween(system, r);
    }

    public static Sequence Sequence()
    {
        var system = TweenSystem.For(Engine.Current);
        var r = system.Acquire(TweenProperty.None, null, 0f);
        r.Motion = TweenMotion.Sequence;
        r.Ease = Ease.Linear;
        return new Sequence(new Tween(system, r));
    }

    /// <summary>Stops the tweens whose target or id equals <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Stop(object targetOrId, bool complete = false) => TweenSystem.For(Engine.Current).Stop(targetOrId, complete);

    public static bool IsTweening(object targetOrId) => TweenSystem.For(Engine.Current).IsTweening(targetOrId);

    private static Tween Custom(TweenProperty property, Delegate getter, Delegate setter, Vector4 end, float durationSeconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var system = TweenSystem.For(Engine.Current);
        var r = system.Acquire(property, null, durationSeconds);
        r.Getter = getter;
        r.Setter = setter;
        r.To = end;
        return new Tween(system, r);
    }

    internal static TweenSystem SystemOf(Transform target) => TweenSystem.For(target.GameObject.Engine ?? Engine.Current);

    internal static TweenSystem SystemOf(Component target) => TweenSystem.For(target.GameObject.Engine ?? Engine.Current);

    /// <summary>A tween to <paramref name="end"/>; only the components in <paramref name="axisMask"/> (bit 0 = x) move.</summary>
    internal static Tween Lerp(TweenSystem system, object target, TweenProperty property, Vector4 end, float durationSeconds,
        byte axisMask = 0b1111, RotateMode mode = RotateMode.Fast)
    {
        var r = system.Acquire(property, target, durationSeconds);
        r.To = end;
        r.AxisMask = axisMask;
        r.RotateMode = mode;
        return new Tween(system, r);
    }

    internal static Tween Motion(TweenSystem system, object target, TweenProperty property, TweenMotion motion, Vector4 amount,
        float durationSeconds, int vibrato, float elasticityOrRandomness, bool fadeOut)
    {
        var r = system.Acquire(property, target, durationSeconds);
        r.Motion = motion;
        r.Ease = Ease.Linear;
        r.Change = amount;
        r.Vibrato = Math.Max(1, vibrato);
        if (motion == TweenMotion.Punch) r.Elasticity = elasticityOrRandomness; else r.Randomness = elasticityOrRandomness;
        r.FadeOut = fadeOut;
        return new Tween(system, r);
    }
}
