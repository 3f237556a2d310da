using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// An editable curve of value over time, cubic Hermite between keys using each key's tangents (the
/// out-tangent of the left key and the in-tangent of the right one). Keys are kept sorted by time;
/// after changing a key's Time directly, assign <see cref="Keys"/> again. Outside the keys the curve
/// is flat by default (<see cref="PreWrapMode"/>, <see cref="PostWrapMode"/>).
/// Content files store it as <c>{ "Keys": [ { "Time": 0, "Value": 0, "InTangent": 0, "OutTangent": 2 }, ... ] }</c>.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys = Array.Empty<Keyframe>();

    public Keyframe[] Keys
    {
        get => _keys;
        set => _keys = Prepare(value);
    }

    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;
    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) { Keys = keys; }

    public int Length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => _keys.Length == 0 ? 0f : _keys[0].Time;
    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return keys[0].Value;

        float first = keys[0].Time, last = keys[n - 1].Time;
        float span = last - first;
        if (time < first)
        {
            if (PreWrapMode == CurveWrapMode.Clamp || span <= 0f) return keys[0].Value;
            time = Wrap(time, first, span, PreWrapMode);
        }
        else if (time >= last)
        {
            if (time == last) return keys[n - 1].Value;
            if (PostWrapMode == CurveWrapMode.Clamp || span <= 0f) return keys[n - 1].Value;
            time = Wrap(time, first, span, PostWrapMode);
        }

        // Largest i with keys[i].Time <= time, below the last key.
        int lo = 0, hi = n - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid - 1;
        }
        return Hermite(keys[lo], keys[lo + 1], time);
    }

    static float Wrap(float time, float first, float span, CurveWrapMode mode)
    {
        float local = time - first;
        if (mode == CurveWrapMode.Loop) return first + Mathf.Repeat(local, span);
        return first + Mathf.PingPong(local, span);
    }

    static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * a.OutTangent * dt + h01 * b.Value + h11 * b.InTangent * dt;
    }

    /// <summary>Adds a key whose tangents follow its neighbours smoothly; returns its index.</summary>
    public int AddKey(float time, float value)
    {
        int index = AddKey(new Keyframe(time, value));
        SmoothTangents(index);
        return index;
    }

    /// <summary>Adds a key as given; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (key == null || float.IsNaN(key.Time)) return -1;
        foreach (var k in _keys) if (k.Time == key.Time) return -1;
        var keys = new Keyframe[_keys.Length + 1];
        int at = 0;
        while (at < _keys.Length && _keys[at].Time < key.Time) at++;
        Array.Copy(_keys, 0, keys, 0, at);
        keys[at] = key;
        Array.Copy(_keys, at, keys, at + 1, _keys.Length - at);
        _keys = keys;
        return at;
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= _keys.Length) return;
        var keys = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, keys, 0, index);
        Array.Copy(_keys, index + 1, keys, index, _keys.Length - index - 1);
        _keys = keys;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns where it ended up after sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if (index < 0 || index >= _keys.Length || key == null) return index;
        RemoveKey(index);
        int at = AddKey(key);
        return at >= 0 ? at : index;
    }

    /// <summary>Sets both tangents of a key to the slope between its neighbours (flat at the ends of a one-key curve).</summary>
    public void SmoothTangents(int index)
    {
        if (index < 0 || index >= _keys.Length) return;
        var prev = index > 0 ? _keys[index - 1] : null;
        var next = index < _keys.Length - 1 ? _keys[index + 1] : null;
        var key = _keys[index];
        float slope;
        if (prev != null && next != null) slope = Slope(prev, next);
        else if (prev != null) slope = Slope(prev, key);
        else if (next != null) slope = Slope(key, next);
        else slope = 0f;
        key.InTangent = key.OutTangent = slope;
    }

    static float Slope(Keyframe a, Keyframe b) => b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);

    public AnimationCurve Clone()
    {
        var keys = new Keyframe[_keys.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = _keys[i].Clone();
        return new AnimationCurve { _keys = keys, PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An S-shape from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    public static AnimationCurve Constant(float t0, float t1, float value)
        => new(new Keyframe(t0, value, 0f, 0f), new Keyframe(t1, value, 0f, 0f));

    // Content may list keys out of order or carry holes; keep what makes sense, sorted by time.
    static Keyframe[] Prepare(Keyframe[] keys)
    {
        if (keys == null || keys.Length == 0) return Array.Empty<Keyframe>();
        int bad = 0;
        foreach (var k in keys) if (k == null || float.IsNaN(k.Time)) bad++;
        if (bad > 0)
        {
            Log.Warning($"Animation curve has {bad} empty or timeless key(s); they are ignored");
            var kept = new Keyframe[keys.Length - bad];
            int j = 0;
            foreach (var k in keys) if (k != null && !float.IsNaN(k.Time)) kept[j++] = k;
            keys = kept;
        }
        // Stable insertion sort: curves have a handful of keys and are usually already in order.
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].Time > k.Time) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = k;
        }
        return keys;
    }
}
