/*
 * Turns a rotation from the value read at startup towards one given by euler angles. OnStartup
 * reads the getter and fixes the start and end; Apply works from those stored values alone, so it
 * must run after OnStartup. Both switch on Mode and their branches must agree, or the motion would
 * jump at eased progress 1, where Apply sets the stored end.
 */
using System.Numerics;

namespace Pebblix.Engine.Tweens;

/// <summary>Turns a rotation towards euler angles (degrees) in the way its <see cref="RotateMode"/> says.</summary>
public sealed class RotationTween : Tween
{
    readonly Func<Quaternion> _getter;
    readonly Action<Quaternion> _setter;
    readonly Vector3 _euler;
    Quaternion _start, _end;
    Vector3 _startEuler, _endEuler;

    public RotateMode Mode { get; }
    public Quaternion StartValue => _start;

    internal RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 euler, float duration, RotateMode mode)
        : base(duration, Tweens.DefaultEase)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _euler = euler;
        Mode = mode;
    }

    internal override void OnStartup()
    {
        _start = _getter();
        _startEuler = Mathf.ToEuler(_start);
        switch (Mode)
        {
            case RotateMode.Fast:
                _end = relative ? Mathf.Euler(_startEuler + _euler) : Mathf.Euler(_euler);
                break;
            case RotateMode.FastBeyond360:
                // Kept as angles because a quaternion holds no count of full turns: 720 degrees
                // would equal 0.
                _endEuler = relative ? _startEuler + _euler : _euler;
                _end = Mathf.Euler(_endEuler);
                break;
            case RotateMode.WorldAxisAdd:
                // Multiplying on the left turns about the parent's axes, on the right (default
                // branch) about the object's own.
                _end = Mathf.Euler(_euler) * _start;
                break;
            default:
                _end = _start * Mathf.Euler(_euler);
                break;
        }
    }

    internal override void Apply(int oldCycle, int newCycle, double progress, bool backwards, bool jump)
    {
        float e = Eased(newCycle, progress);
        int extra = loopType == LoopType.Incremental ? newCycle : 0;
        if (e == 0f && extra == 0) { _setter(_start); return; }
        if (e == 1f && extra == 0) { _setter(_end); return; }
        switch (Mode)
        {
            case RotateMode.Fast:
                // Leaves extra out, so Incremental cycles repeat the same arc.
                _setter(Quaternion.Slerp(_start, _end, e));
                break;
            case RotateMode.FastBeyond360:
                var change = _endEuler - _startEuler;
                // For a 90 degree change, Incremental with newCycle 2 and e 0.5 gives 90 * 2.5 =
                // 225 degrees past the start.
                _setter(Mathf.Euler(_startEuler + change * (e + extra)));
                break;
            case RotateMode.WorldAxisAdd:
                _setter(Mathf.Euler(_euler * (e + extra)) * _start);
                break;
            default:
                _setter(_start * Mathf.Euler(_euler * (e + extra)));
                break;
        }
    }
}
