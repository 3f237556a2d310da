using System.Numerics;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// Drives a value away by <see cref="Punch"/> and lets it spring back: <see cref="Vibrato"/> swings of
/// shrinking size, every other one going back past the start by <see cref="Elasticity"/> (0..1) of its
/// size, then rest. It always ends exactly at the value it started from. The tween's ease (linear by
/// default) maps time onto the whole oscillation.
/// </summary>
public sealed class PunchTween : Tween
{
    readonly Func<Vector3> _getter;
    readonly Action<Vector3> _setter;
    Vector3 _start;

    public Vector3 Punch { get; }
    public int Vibrato { get; }
    public float Elasticity { get; }
    /// <summary>The value read at start, where the punch comes back to.</summary>
    public Vector3 StartValue => _start;

    internal Action beforeStartup;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration, Ease.Linear)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        Punch = punch;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
    }

    internal override void OnStartup()
    {
        beforeStartup?.Invoke();
        _start = _getter();
    }

    internal override void Apply(int oldCycle, int newCycle, double progress, bool backwards, bool jump)
    {
        float u = Eased(newCycle, progress);
        if (u <= 0f || u >= 1f) { _setter(_start); return; }
        _setter(_start + Punch * Offset(u, Vibrato, Elasticity));
    }

    /// <summary>The punch's share (-1..1) at <paramref name="u"/> (0..1) of its time: 0 at both ends.</summary>
    public static float Offset(float u, int vibrato, float elasticity)
    {
        if (!(u > 0f) || u >= 1f) return 0f;
        int n = Math.Max(1, vibrato);
        int segments = n + 1;
        float x = u * segments;
        int seg = Math.Min((int)x, segments - 1);
        float f = x - seg;
        float a = Peak(seg, n, elasticity), b = Peak(seg + 1, n, elasticity);
        // The hit is sharp, the swings after it smooth.
        float k = seg == 0 ? Easing.Evaluate(Ease.OutSine, f) : Easing.Evaluate(Ease.InOutSine, f);
        return a + (b - a) * k;
    }

    // Swing i (1..n): full size first, shrinking linearly; odd swings go along the punch, even ones back.
    static float Peak(int i, int n, float elasticity)
    {
        if (i <= 0 || i > n) return 0f;
        float amplitude = (float)(n - i + 1) / n;
        return (i & 1) == 1 ? amplitude : -amplitude * elasticity;
    }
}
