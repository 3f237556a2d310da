using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// A running animation of some value over game time, driven by the <see cref="TweenSystem"/> once per
/// frame (after Update, routines and scheduled calls).
///
/// Life of a tween:
///  - created: nothing moves yet; it is updated for the first time in the next tween update;
///  - delay (<see cref="SetDelay"/>): waits, once, before the first cycle;
///  - start: the "from" value is read now, after the delay, and OnStart fires;
///  - cycles: <see cref="Duration"/> seconds each, <see cref="SetLoops"/> times (-1 = forever);
///  - complete: the end value is set exactly, OnComplete fires, then the tween is killed (OnKill)
///    unless <see cref="SetAutoKill"/>(false) keeps it for <see cref="Restart"/> or <see cref="Goto"/>.
/// Callbacks per update: OnStart (first time) → value applied → OnUpdate → OnStepComplete (per finished
/// cycle) → OnComplete → OnKill. A callback that throws is logged and the tween goes on; a getter or
/// setter that throws is logged and the tween is killed. A tween whose target is a destroyed scene
/// object, transform or component is killed quietly on its next update.
///
/// Set options before the tween starts; a tween added to a <see cref="Sequence"/> is driven by it and
/// its options (duration, delay, loops) are fixed at the moment it is added.
/// <c>yield return tween</c> in a routine waits until it completes or is killed.
/// </summary>
public abstract class Tween : IWait
{
    const double Epsilon = 1e-6;

    internal double duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal AnimationCurve easeCurve;
    internal bool relative, useRealTime, autoKill = true, onPhysicsStep;
    internal Sequence parent;
    object _target;
    Action _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    internal bool started;
    bool _delayDone, _complete, _killed, _paused;
    double _delayElapsed, _position;
    int _cycle;

    private protected Tween(float duration, Ease defaultEase)
    {
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0d;
        ease = defaultEase;
        TweenSystem.Instance.Register(this);
    }

    // ----- state -----

    /// <summary>False once killed (which includes completing, unless auto-kill was turned off).</summary>
    public bool IsActive => !_killed;
    public bool IsPlaying => !_killed && !_paused && !_complete;
    public bool IsComplete => _complete;
    /// <summary>True once the delay has passed and the start value was read.</summary>
    public bool HasStarted => started;
    /// <summary>True for a tween that a sequence drives.</summary>
    public bool IsNested => parent != null;
    /// <summary>Seconds of one cycle.</summary>
    public float Duration => (float)duration;
    /// <summary>Seconds of all cycles (infinity when looping forever), without the delay.</summary>
    public float FullDuration => (float)FullDurationExact;
    /// <summary>Seconds played since the start (after the delay), over all cycles.</summary>
    public float Elapsed => (float)_position;
    public float Delay => delay;
    public int Loops => loops;
    public LoopType LoopType => loopType;
    /// <summary>Cycles played to their end so far.</summary>
    public int CompletedLoops => _complete ? Math.Max(1, loops) : _cycle;
    public object Target => _target;
    public bool KeepWaiting => !_killed && !_complete;

    internal double FullDurationExact => loops < 0 ? double.PositiveInfinity : duration * loops;
    internal double Position => _position;

    internal bool IsTargetDead => _target switch
    {
        null => false,
        Transform t => t.SceneObject == null || t.SceneObject.IsDestroyed,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    // ----- options (fluent) -----

    public Tween SetEase(Ease value) { ease = value; easeCurve = null; return this; }

    /// <summary>Eases by a curve of value over normalised time (the curve's last key is the end of the cycle).</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        if (curve == null) Log.Warning("Tween ease curve is missing; the tween keeps its previous easing");
        else easeCurve = curve;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> once before the first cycle (a sequence's delay is not repeated per loop; use PrependInterval for that).</summary>
    public Tween SetDelay(float seconds) { delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f; return this; }

    /// <summary>Plays <paramref name="count"/> cycles; -1 (any negative) loops until killed; 0 counts as 1.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>The end value is an offset from the start value read when the tween starts.</summary>
    public Tween SetRelative(bool value = true) { relative = value; return this; }

    /// <summary>What <see cref="Tweens.Kill(object, bool)"/> and <see cref="Tweens.IsTweening"/> look for.</summary>
    public Tween SetTarget(object target) { _target = target; return this; }

    /// <summary>With true the tween runs on real time instead of game time.</summary>
    public Tween SetUpdate(bool useRealTime) { this.useRealTime = useRealTime; return this; }

    /// <summary>
    /// With true the tween advances once per physics step, by the step's length, just before the step
    /// instead of once per frame: for tweens that move bodies through the solver (see BodyTweens), so the
    /// body travels every step, carrying what rests on it, whatever the frame rate.
    /// </summary>
    public Tween SetPhysicsStep(bool value = true) { onPhysicsStep = value; return this; }

    /// <summary>With false a completed tween stays alive (IsActive) until killed, so it can be restarted.</summary>
    public Tween SetAutoKill(bool value) { autoKill = value; return this; }

    public Tween OnStart(Action action) { _onStart = action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate = action; return this; }
    /// <summary>After every finished cycle, including the last one.</summary>
    public Tween OnStepComplete(Action action) { _onStepComplete = action; return this; }
    public Tween OnComplete(Action action) { _onComplete = action; return this; }
    public Tween OnKill(Action action) { _onKill = action; return this; }

    // ----- control -----

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (firing OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete)
        {
            Complete();
            if (_killed) return;
        }
        KillNow(true);
    }

    /// <summary>Jumps to the end (of the current cycle when looping forever) and completes. Callbacks inserted in a sequence are skipped.</summary>
    public void Complete() => Complete(false);

    /// <summary>As <see cref="Complete()"/>; with <paramref name="withCallbacks"/> a sequence also fires the callbacks it passes.</summary>
    public void Complete(bool withCallbacks)
    {
        if (_killed || _complete) return;
        if (!started && !Startup()) return;
        if (loops >= 0)
        {
            MoveTo(FullDurationExact, !withCallbacks);
            return;
        }
        // Looping forever: finish the cycle it is in.
        _position = (_cycle + 1) * duration;
        if (!Guarded(_cycle, _cycle, 1d, false, !withCallbacks)) return;
        Fire(_onUpdate);
        FinishIfComplete(true, false);
    }

    public void Pause()
    {
        if (!RootOnly(nameof(Pause))) return;
        _paused = true;
    }

    public void Play()
    {
        if (!RootOnly(nameof(Play))) return;
        _paused = false;
    }

    /// <summary>Back to the start values (read the first time) and plays again, delay included.</summary>
    public void Restart()
    {
        if (_killed || !RootOnly(nameof(Restart))) return;
        if (started) Rewind();
        _complete = false;
        _paused = false;
        _delayElapsed = 0;
        _delayDone = delay <= 0f;
    }

    /// <summary>Jumps to <paramref name="time"/> seconds after the start (over all cycles, without the delay).</summary>
    public void Goto(float time)
    {
        if (_killed || !RootOnly(nameof(Goto))) return;
        if (!started && !Startup()) return;
        MoveTo(float.IsFinite(time) ? Math.Max(0d, time) : 0d, true);
    }

    bool RootOnly(string what)
    {
        if (parent == null) return true;
        Log.Warning($"{what} was ignored on a tween inside a sequence; control the sequence instead");
        return false;
    }

    // ----- driving -----

    /// <summary>One frame of a root tween.</summary>
    internal void Advance(double dt)
    {
        if (_killed || _paused || _complete) return;
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed < delay - Epsilon) return;
            dt = Math.Max(0d, _delayElapsed - delay);
            _delayDone = true;
        }
        if (!started && !Startup()) return;
        if (_killed || _paused) return;
        MoveTo(_position + dt, false);
    }

    /// <summary>Called by a sequence: show this tween at <paramref name="local"/> seconds of its own timeline.</summary>
    internal void NestedGoto(double local, bool jump)
    {
        if (_killed) return;
        if (!started && !Startup()) return;
        MoveTo(local, jump);
    }

    /// <summary>Back to the start values without firing completion.</summary>
    internal void Rewind()
    {
        if (_killed || !started) return;
        bool backwards = _position > 0d;
        int oldCycle = _cycle;
        _position = 0d;
        _cycle = 0;
        _complete = false;
        if (Guarded(oldCycle, 0, 0d, backwards, true)) Fire(_onUpdate);
    }

    bool Startup()
    {
        started = true;
        _delayDone = true;
        if (loops < 0 && duration <= 0d)
        {
            Log.Warning("A tween of zero length cannot loop forever; it plays once");
            loops = 1;
        }
        try { OnStartup(); }
        catch (Exception e)
        {
            Log.Error($"Tween{Describe()} could not read its start value and was killed: {e.Message}");
            KillNow(true);
            return false;
        }
        Fire(_onStart);
        return !_killed;
    }

    internal void MoveTo(double pos, bool jump)
    {
        if (_killed) return;
        if (!(pos > 0d)) pos = 0d;
        double full = FullDurationExact;
        bool end = !double.IsInfinity(full) && pos >= full - Epsilon;
        if (end) pos = full;

        int oldCycle = _cycle, newCycle;
        double progress;
        if (end) { newCycle = loops - 1; progress = 1d; }
        else if (duration <= 0d) { newCycle = 0; progress = 0d; }
        else
        {
            double c = Math.Floor(pos / duration);
            newCycle = c >= int.MaxValue ? int.MaxValue - 1 : (int)c;
            progress = Math.Clamp((pos - c * duration) / duration, 0d, 1d);
        }

        bool backwards = pos < _position;
        _position = pos;
        _cycle = newCycle;
        if (!end) _complete = false;
        if (!Guarded(oldCycle, newCycle, progress, backwards, jump)) return;

        Fire(_onUpdate);
        if (_onStepComplete != null && !backwards)
            for (int c = oldCycle; c < newCycle && !_killed; c++) Fire(_onStepComplete);
        FinishIfComplete(end, backwards);
    }

    void FinishIfComplete(bool end, bool backwards)
    {
        if (!end || _complete || _killed) return;
        _complete = true;
        if (!backwards) Fire(_onStepComplete);
        if (_killed) return;
        Fire(_onComplete);
        if (parent == null && autoKill && _complete) KillNow(true);
    }

    bool Guarded(int oldCycle, int newCycle, double progress, bool backwards, bool jump)
    {
        try { Apply(oldCycle, newCycle, progress, backwards, jump); }
        catch (Exception e)
        {
            Log.Error($"Tween{Describe()} failed to set its value and was killed: {e.Message}");
            KillNow(true);
            return false;
        }
        return !_killed;
    }

    internal void KillNow(bool callbacks)
    {
        if (_killed) return;
        _killed = true;
        OnKilled(callbacks);
        if (callbacks) Fire(_onKill);
    }

    /// <summary>Progress 0..1 of a cycle after loop direction and easing.</summary>
    internal float Eased(int cycle, double progress)
    {
        if (loopType == LoopType.Yoyo && (cycle & 1) == 1) progress = 1d - progress;
        return EvaluateEase((float)progress);
    }

    internal float EvaluateEase(float t)
    {
        var curve = easeCurve;
        if (curve == null) return Easing.Evaluate(ease, t);
        float end = curve.EndTime;
        return curve.Evaluate(end > 0f ? t * end : t);
    }

    /// <summary>Reads start values (called once, when the delay has passed).</summary>
    internal abstract void OnStartup();

    /// <summary>
    /// Shows the tween at <paramref name="progress"/> (0..1, before easing) of cycle <paramref name="newCycle"/>.
    /// <paramref name="jump"/> marks moves that are not playback (Goto, Complete, rewinds).
    /// </summary>
    internal abstract void Apply(int oldCycle, int newCycle, double progress, bool backwards, bool jump);

    internal virtual void OnKilled(bool callbacks) { }

    string Describe() => _target == null ? "" : $" on {_target}";

    static void Fire(Action action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"Tween callback failed: {e}"); }
    }
}
