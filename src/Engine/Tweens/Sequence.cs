using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween. Tweens added to it stop being
/// updated on their own; the sequence shows each of them at its place on the timeline, reading a tween's
/// start value when the timeline first reaches it. Build it before it starts (on its first update).
///
/// Append puts an item at the current end; Join at the same place as the previous item; Insert at a
/// given time. A nested tween's delay moves it later on the timeline; nested infinite loops play once.
/// Inserted callbacks fire while playing forward (not on backward yoyo cycles, nor on jumps such as
/// Goto or Complete). Loops replay the timeline (Restart, and Incremental which acts the same here) or
/// play it backwards every other time (Yoyo). A sequence eases linearly unless told otherwise.
/// Killing a nested tween (directly or through <see cref="Tweens.Kill(object, bool)"/> on its target)
/// stops just that part; a forever-looping sequence whose tweens are all gone is killed too.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public Tween tween;
        public Action callback;
        public double start, span;
    }

    readonly List<Item> _items = new();
    double _local, _lastInsert;
    bool _fresh = true;
    int _tweenCount;

    internal Sequence() : base(0f, Ease.Linear) { }

    public int ItemCount => _items.Count;

    // ----- building -----

    public Sequence Append(Tween tween) => Add(duration, tween);
    public Sequence Join(Tween tween) => Add(_lastInsert, tween);
    public Sequence Insert(float atPosition, Tween tween) => Add(Time(atPosition), tween);

    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        _lastInsert = duration;
        duration += Time(seconds);
        return this;
    }

    /// <summary>Adds empty time at the start, pushing everything later (repeated on every loop, unlike SetDelay).</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange()) return this;
        double s = Time(seconds);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.start += s;
            _items[i] = item;
        }
        duration += s;
        _lastInsert += s;
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(duration, callback);
    public Sequence InsertCallback(float atPosition, Action callback) => AddCallback(Time(atPosition), callback);

    static double Time(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0d;

    Sequence Add(double at, Tween tween)
    {
        if (!CanChange()) return this;
        if (tween == null) { Log.Warning("A missing tween was not added to the sequence"); return this; }
        for (var s = this; s != null; s = s.parent)
            if (s == tween) { Log.Warning("A sequence cannot contain itself"); return this; }
        if (tween.parent != null) { Log.Warning("The tween is already in a sequence; it was not added again"); return this; }
        if (!tween.IsActive || tween.started) { Log.Warning("A tween that has started or was killed cannot join a sequence"); return this; }
        if (tween.loops < 0)
        {
            Log.Warning("A tween looping forever plays once inside a sequence");
            tween.loops = 1;
        }
        tween.parent = this;
        var item = new Item { tween = tween, start = at + tween.delay, span = tween.FullDurationExact };
        _items.Add(item);
        _tweenCount++;
        duration = Math.Max(duration, item.start + item.span);
        _lastInsert = at;
        return this;
    }

    Sequence AddCallback(double at, Action callback)
    {
        if (!CanChange()) return this;
        if (callback == null) return this;
        _items.Add(new Item { callback = callback, start = at });
        duration = Math.Max(duration, at);
        _lastInsert = at;
        return this;
    }

    bool CanChange()
    {
        if (started) { Log.Warning("A sequence cannot change once it has started"); return false; }
        if (!IsActive) return false;
        return true;
    }

    // ----- fluent options keep the Sequence type -----

    public new Sequence SetEase(Ease value) { base.SetEase(value); return this; }
    public new Sequence SetEase(AnimationCurve curve) { base.SetEase(curve); return this; }
    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Sequence SetLoops(int count, LoopType type = LoopType.Restart) { base.SetLoops(count, type); return this; }
    public new Sequence SetRelative(bool value = true) { base.SetRelative(value); return this; }
    public new Sequence SetTarget(object target) { base.SetTarget(target); return this; }
    public new Sequence SetUpdate(bool useRealTime) { base.SetUpdate(useRealTime); return this; }
    public new Sequence SetAutoKill(bool value) { base.SetAutoKill(value); return this; }
    public new Sequence OnStart(Action action) { base.OnStart(action); return this; }
    public new Sequence OnUpdate(Action action) { base.OnUpdate(action); return this; }
    public new Sequence OnStepComplete(Action action) { base.OnStepComplete(action); return this; }
    public new Sequence OnComplete(Action action) { base.OnComplete(action); return this; }
    public new Sequence OnKill(Action action) { base.OnKill(action); return this; }

    // ----- targets -----

    internal int KillNested(object target, bool complete)
    {
        int count = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var tw = _items[i].tween;
            if (tw == null || !tw.IsActive) continue;
            if (Equals(tw.Target, target))
            {
                if (complete) tw.Complete();
                tw.KillNow(true);
                count++;
            }
            else if (tw is Sequence nested) count += nested.KillNested(target, complete);
        }
        return count;
    }

    internal bool HasNestedTarget(object target)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var tw = _items[i].tween;
            if (tw == null || !tw.IsActive) continue;
            if (Equals(tw.Target, target)) return true;
            if (tw is Sequence nested && nested.HasNestedTarget(target)) return true;
        }
        return false;
    }

    // ----- playback -----

    internal override void OnStartup() { }

    internal override void OnKilled(bool callbacks)
    {
        for (int i = 0; i < _items.Count; i++) _items[i].tween?.KillNow(callbacks);
    }

    internal override void Apply(int oldCycle, int newCycle, double progress, bool backwards, bool jump)
    {
        if (backwards)
        {
            // Jumping back: rebuild the state from the start so every part shows the right value.
            RewindAll();
            oldCycle = 0;
            jump = true;
        }
        if (newCycle == oldCycle)
        {
            DriveTo(Local(newCycle, progress), jump);
        }
        else
        {
            DriveTo(Local(oldCycle, 1d), jump);
            // Very short cycles can pass many times in one frame; playing the last two is enough to land right.
            int first = Math.Max(oldCycle + 1, newCycle - 1);
            for (int c = first; c <= newCycle && IsActive; c++)
            {
                if (loopType == LoopType.Yoyo) _fresh = true;
                else RewindAll();
                DriveTo(Local(c, c == newCycle ? progress : 1d), jump);
            }
        }
        if (loops < 0 && _tweenCount > 0 && IsActive && !AnyTweenAlive()) KillNow(true);
    }

    double Local(int cycle, double progress)
    {
        if (duration <= 0d) return 0d;
        if (loopType == LoopType.Yoyo && (cycle & 1) == 1) progress = 1d - progress;
        if (ease != Ease.Linear || easeCurve != null) progress = Math.Clamp(EvaluateEase((float)progress), 0f, 1f);
        return progress >= 1d ? duration : progress * duration;
    }

    void RewindAll()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tw = _items[i].tween;
            if (tw != null && tw.started && tw.IsActive) tw.Rewind();
        }
        _local = 0d;
        _fresh = true;
    }

    void DriveTo(double target, bool jump)
    {
        double from = _local;
        if (target >= from) Forward(from, target, jump);
        else Backward(from, target, jump);
        _local = target;
        // A jump back to the start (a rewind) leaves the callbacks at 0 due for the next playback.
        if (!jump || target > 0d) _fresh = false;
    }

    void Forward(double from, double target, bool jump)
    {
        for (int i = 0; i < _items.Count && IsActive; i++)
        {
            var item = _items[i];
            if (item.callback != null)
            {
                if (!jump && (item.start > from || (_fresh && item.start >= from)) && item.start <= target)
                {
                    try { item.callback(); }
                    catch (Exception e) { Log.Error($"Sequence callback failed: {e}"); }
                }
                continue;
            }
            var tw = item.tween;
            if (!tw.IsActive) continue;
            if (tw.IsTargetDead) { tw.KillNow(true); continue; }
            if (target < item.start) continue;
            double local = Math.Min(target - item.start, item.span);
            if (tw.started && tw.Position == local && (tw.IsComplete || local < item.span)) continue;
            tw.NestedGoto(local, jump);
        }
    }

    void Backward(double from, double target, bool jump)
    {
        for (int i = _items.Count - 1; i >= 0 && IsActive; i--)
        {
            var item = _items[i];
            var tw = item.tween;
            if (tw == null || !tw.IsActive || !tw.started) continue;
            if (tw.IsTargetDead) { tw.KillNow(true); continue; }
            if (from < item.start) continue;
            if (target < item.start) { tw.Rewind(); continue; }
            double local = Math.Min(target - item.start, item.span);
            if (tw.Position == local) continue;
            tw.NestedGoto(local, jump);
        }
    }

    bool AnyTweenAlive()
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].tween is { IsActive: true }) return true;
        return false;
    }
}
