using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Tweening;

/// <summary>
/// Tweens of a placement; the placement is their target for <see cref="Tweens.Stop"/>. Single-axis moves and scales
/// leave the other axes free for other tweens. Punches and shakes act on local values, use a linear ease by default
/// (their legs have their own curve) and end exactly where they started.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween DOMove(this Transform target, Vector3 endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.Position, new Vector4(endValue, 0), durationSeconds, 0b0111);

    public static Tween DOLocalMove(this Transform target, Vector3 endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.LocalPosition, new Vector4(endValue, 0), durationSeconds, 0b0111);

    public static Tween DOLocalMoveX(this Transform target, float endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.LocalPosition, new Vector4(endValue, 0, 0, 0), durationSeconds, 0b0001);

    public static Tween DOLocalMoveY(this Transform target, float endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.LocalPosition, new Vector4(0, endValue, 0, 0), durationSeconds, 0b0010);

    public static Tween DOLocalMoveZ(this Transform target, float endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.LocalPosition, new Vector4(0, 0, endValue, 0), durationSeconds, 0b0100);

    /// <summary>Turns the world rotation to Euler angles in degrees.</summary>
    public static Tween DORotate(this Transform target, Vector3 endEulerDegrees, float durationSeconds, RotateMode mode = RotateMode.Fast)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.EulerAngles, new Vector4(endEulerDegrees, 0), durationSeconds, 0b0111, mode);

    /// <summary>Turns the local rotation to Euler angles in degrees.</summary>
    public static Tween DOLocalRotate(this Transform target, Vector3 endEulerDegrees, float durationSeconds, RotateMode mode = RotateMode.Fast)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.LocalEulerAngles, new Vector4(endEulerDegrees, 0), durationSeconds, 0b0111, mode);

    /// <summary>Turns the world rotation the shortest way; incremental loops repeat like restart loops.</summary>
    public static Tween DORotateQuaternion(this Transform target, Quaternion endValue, float durationSeconds)
    {
        var tween = Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.Rotation, new Vector4(endValue.X, endValue.Y, endValue.Z, endValue.W), durationSeconds);
        tween.Record!.Motion = TweenMotion.Slerp;
        return tween;
    }

    public static Tween DOScale(this Transform target, Vector3 endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.LocalScale, new Vector4(endValue, 0), durationSeconds, 0b0111);

    public static Tween DOScale(this Transform target, float endValue, float durationSeconds)
        => target.DOScale(new Vector3(endValue), durationSeconds);

    public static Tween DOScaleY(this Transform target, float endValue, float durationSeconds)
        => Tweens.Lerp(Tweens.SystemOf(target), target, TweenProperty.LocalScale, new Vector4(0, endValue, 0, 0), durationSeconds, 0b0010);

    /// <param name="vibrato">Turning points per second (at least two legs in all).</param>
    /// <param name="elasticity">0 swings only between the punch and the start, 1 swings as far past the start; clamped to [0, 1].</param>
    public static Tween DOPunchPosition(this Transform target, Vector3 punch, float durationSeconds, int vibrato = 10, float elasticity = 1f)
        => Tweens.Motion(Tweens.SystemOf(target), target, TweenProperty.LocalPosition, TweenMotion.Punch, new Vector4(punch, 0), durationSeconds, vibrato, elasticity, false);

    public static Tween DOPunchScale(this Transform target, Vector3 punch, float durationSeconds, int vibrato = 10, float elasticity = 1f)
        => Tweens.Motion(Tweens.SystemOf(target), target, TweenProperty.LocalScale, TweenMotion.Punch, new Vector4(punch, 0), durationSeconds, vibrato, elasticity, false);

    /// <param name="strength">Largest offset per axis.</param>
    /// <param name="randomness">Spread in degrees (0 to 180) of each new direction around the reverse of the last one.</param>
    /// <param name="fadeOut">The offsets shrink toward the end.</param>
    public static Tween DOShakePosition(this Transform target, float durationSeconds, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Tweens.Motion(Tweens.SystemOf(target), target, TweenProperty.LocalPosition, TweenMotion.Shake, new Vector4(strength, 0), durationSeconds, vibrato, randomness, fadeOut);

    /// <summary>Moves in world space from the current position through <paramref name="waypoints"/> at constant speed.</summary>
    /// <remarks>The waypoints are copied; the array may be reused by the caller.</remarks>
    public static Tween DOPath(this Transform target, ReadOnlySpan<Vector3> waypoints, float durationSeconds, PathType pathType = PathType.Linear)
        => Path(target, TweenProperty.Position, waypoints, durationSeconds, pathType);

    /// <summary>Moves in the parent's space from the current local position through <paramref name="waypoints"/> at constant speed.</summary>
    public static Tween DOLocalPath(this Transform target, ReadOnlySpan<Vector3> waypoints, float durationSeconds, PathType pathType = PathType.Linear)
        => Path(target, TweenProperty.LocalPosition, waypoints, durationSeconds, pathType);

    private static Tween Path(Transform target, TweenProperty property, ReadOnlySpan<Vector3> waypoints, float durationSeconds, PathType pathType)
    {
        var tween = Tweens.Lerp(Tweens.SystemOf(target), target, property, Vector4.Zero, durationSeconds);
        var r = tween.Record!;
        r.Motion = TweenMotion.Path;
        r.PathType = pathType;
        r.EnsurePoints(waypoints.Length + 1);
        r.PointCount = waypoints.Length + 1;
        waypoints.CopyTo(r.Points.AsSpan(1));
        return tween;
    }
}
