using System.Numerics;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// Creating and finding tweens. Every tween starts on the next tween update; see <see cref="Tween"/>.
/// (Code in other Pebblix.Engine namespaces sees the namespace Pebblix.Engine.Tweens first; write
/// <c>using Tweens = Pebblix.Engine.Tweens.Tweens;</c> inside the namespace there.)
/// </summary>
public static class Tweens
{
    /// <summary>Easing of new value, rotation and path tweens (punches, intervals and sequences are linear).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Root tweens alive (running, waiting or paused), not counting those inside sequences.</summary>
    public static int ActiveCount => TweenSystem.Instance.CountActive();

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => new(getter, setter, end, duration, FloatMath.Instance);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => new(getter, setter, end, duration, Vector2Math.Instance);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => new(getter, setter, end, duration, Vector3Math.Instance);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => new(getter, setter, end, duration, ColorMath.Instance);

    /// <summary>Shortest-arc rotation to <paramref name="end"/>; relative composes the start with <paramref name="end"/>.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        => new(getter, setter, end, duration, QuaternionMath.Instance);

    /// <summary>Any value type, given its arithmetic.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math) where T : struct
        => new(getter, setter, end, duration, math ?? throw new ArgumentNullException(nameof(math)));

    /// <summary>Rotation towards euler angles in degrees, in the way <paramref name="mode"/> says.</summary>
    public static RotationTween Rotate(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 eulerEnd, float duration, RotateMode mode = RotateMode.Fast)
        => new(getter, setter, eulerEnd, duration, mode);

    /// <summary>See <see cref="PunchTween"/>: swings away by <paramref name="punch"/> and ends exactly where it started.</summary>
    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => new(getter, setter, punch, duration, vibrato, elasticity);

    public static PunchTween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        if (getter == null) throw new ArgumentNullException(nameof(getter));
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        return new(() => getter().ToVector3(), v => setter(v.ToVector2()), punch.ToVector3(), duration, vibrato, elasticity);
    }

    public static PunchTween Punch(Func<float> getter, Action<float> setter, float punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        if (getter == null) throw new ArgumentNullException(nameof(getter));
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        return new(() => new Vector3(getter(), 0f, 0f), v => setter(v.X), new Vector3(punch, 0f, 0f), duration, vibrato, elasticity);
    }

    /// <summary>Moves along <paramref name="path"/> from the current value at constant speed (see <see cref="BezierPath"/> for the waypoint layout).</summary>
    public static PathTween Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] path, float duration, PathType type = PathType.CubicBezier, int resolution = 10)
        => new(getter, setter, path, duration, type, resolution);

    public static Sequence Sequence() => new();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time (as the returned tween's OnComplete).</summary>
    public static Tween Delay(float seconds, Action callback)
    {
        var t = new IntervalTween(seconds);
        if (callback != null) t.OnComplete(callback);
        return t;
    }

    /// <summary>
    /// Kills the tweens whose target is <paramref name="target"/>, and the parts of sequences that target it
    /// (the rest of such a sequence plays on). Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        return TweenSystem.Instance.ForEachRoot(t =>
        {
            if (Equals(t.Target, target)) { t.Kill(complete); return 1; }
            return t is Sequence s ? s.KillNested(target, complete) : 0;
        });
    }

    public static int KillAll(bool complete = false)
        => TweenSystem.Instance.ForEachRoot(t => { t.Kill(complete); return 1; });

    /// <summary>True while a live tween (or a live part of a sequence) targets <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
    {
        if (target == null) return false;
        return TweenSystem.Instance.ForEachRoot(t =>
            Equals(t.Target, target) || (t is Sequence s && s.HasNestedTarget(target)) ? 1 : 0) > 0;
    }

    /// <summary>Completes the root tweens targeting <paramref name="target"/>; returns how many.</summary>
    public static int Complete(object target)
    {
        if (target == null) return 0;
        return TweenSystem.Instance.ForEachRoot(t =>
        {
            if (!Equals(t.Target, target)) return 0;
            t.Complete();
            return 1;
        });
    }

    public static int Pause(object target)
        => target == null ? 0 : TweenSystem.Instance.ForEachRoot(t => { if (!Equals(t.Target, target)) return 0; t.Pause(); return 1; });

    public static int Play(object target)
        => target == null ? 0 : TweenSystem.Instance.ForEachRoot(t => { if (!Equals(t.Target, target)) return 0; t.Play(); return 1; });
}
