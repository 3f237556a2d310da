using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// Tweens on a <see cref="Transform"/>. Each targets the transform, so <c>Tweens.Kill(transform)</c>
/// stops them, and they stop quietly once its scene object is destroyed. Punches work on local values.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration)
        => Tweens.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    public static Tween TweenPositionX(this Transform transform, float end, float duration)
        => Tweens.To(() => transform.Position.X, x => transform.Position = transform.Position with { X = x }, end, duration).SetTarget(transform);

    public static Tween TweenPositionY(this Transform transform, float end, float duration)
        => Tweens.To(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, end, duration).SetTarget(transform);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration)
        => Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    public static Tween TweenLocalPositionX(this Transform transform, float end, float duration)
        => Tweens.To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, end, duration).SetTarget(transform);

    public static Tween TweenLocalPositionY(this Transform transform, float end, float duration)
        => Tweens.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, end, duration).SetTarget(transform);

    public static Tween TweenLocalPositionZ(this Transform transform, float end, float duration)
        => Tweens.To(() => transform.LocalPosition.Z, z => transform.LocalPosition = transform.LocalPosition with { Z = z }, end, duration).SetTarget(transform);

    /// <summary>Local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration)
        => Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>Local scale to <paramref name="end"/> on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration)
        => transform.TweenScale(new Vector3(end), duration);

    /// <summary>World rotation to euler angles (degrees); shortest way unless <paramref name="mode"/> says otherwise.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerEnd, float duration, RotateMode mode = RotateMode.Fast)
        => Tweens.Rotate(() => transform.Rotation, q => transform.Rotation = q, eulerEnd, duration, mode).SetTarget(transform);

    /// <summary>Local rotation to euler angles (degrees); use <see cref="RotateMode.LocalAxisAdd"/> to spin by an amount (e.g. -360 on z).</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerEnd, float duration, RotateMode mode = RotateMode.Fast)
        => Tweens.Rotate(() => transform.LocalRotation, q => transform.LocalRotation = q, eulerEnd, duration, mode).SetTarget(transform);

    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Punches the local rotation by euler degrees about the object's own axes.</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Quaternion.Identity;
        var tween = Tweens.Punch(() => Vector3.Zero, offset => transform.LocalRotation = offset == Vector3.Zero ? start : start * Mathf.Euler(offset),
            punchEuler, duration, vibrato, elasticity);
        tween.beforeStartup = () => start = transform.LocalRotation;
        return tween.SetTarget(transform);
    }

    /// <summary>Along a path in world space from the current position (see <see cref="BezierPath"/> for the waypoint layout).</summary>
    public static Tween TweenPath(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.CubicBezier, int resolution = 10)
        => Tweens.Path(() => transform.Position, v => transform.Position = v, waypoints, duration, type, resolution).SetTarget(transform);

    /// <summary>Along a path in the parent's space from the current local position.</summary>
    public static Tween TweenLocalPath(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.CubicBezier, int resolution = 10)
        => Tweens.Path(() => transform.LocalPosition, v => transform.LocalPosition = v, waypoints, duration, type, resolution).SetTarget(transform);
}
