namespace Pebblix.Engine.Tweens;

/// <summary>Tweens one value of type <typeparamref name="T"/> through a getter and a setter (see <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/>).</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly TweenMath<T> _math;
    T _endInput, _start, _end, _change, _from;
    bool _hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, TweenMath<T> math)
        : base(duration, Tweens.DefaultEase)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _math = math;
        _endInput = end;
    }

    /// <summary>The value read at start (default until the tween has started).</summary>
    public T StartValue => _start;
    /// <summary>The value the tween ends at (relative ends are known once it has started).</summary>
    public T EndValue => started ? _end : _endInput;

    /// <summary>
    /// Starts from <paramref name="value"/> instead of reading the current one. With <paramref name="setNow"/>
    /// the target jumps there at once; otherwise on the tween's first update.
    /// </summary>
    public Tweener<T> From(T value, bool setNow = false)
    {
        _hasFrom = true;
        _from = value;
        if (started) { _start = value; _change = _math.Subtract(_end, _start); }
        if (setNow) _setter(value);
        return this;
    }

    /// <summary>Aims at a new end value; a started tween keeps its start and timing.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        _endInput = end;
        if (started)
        {
            _end = relative ? _math.Add(_start, end) : end;
            _change = _math.Subtract(_end, _start);
        }
        return this;
    }

    internal override void OnStartup()
    {
        _start = _hasFrom ? _from : _getter();
        _end = relative ? _math.Add(_start, _endInput) : _endInput;
        _change = _math.Subtract(_end, _start);
    }

    internal override void Apply(int oldCycle, int newCycle, double progress, bool backwards, bool jump)
    {
        float e = Eased(newCycle, progress);
        if (loopType == LoopType.Incremental && newCycle > 0)
        {
            var offset = _math.Scale(_change, newCycle);
            _setter(_math.Lerp(_math.Add(_start, offset), _math.Add(_end, offset), e));
        }
        else _setter(_math.Lerp(_start, _end, e));
    }
}
