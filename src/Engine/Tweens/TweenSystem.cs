using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// Drives every tween that is not inside a sequence, in creation order, in the frame loop's systems
/// Update phase. Tweens created while it runs (from tween callbacks) get their first update next frame.
/// </summary>
public sealed class TweenSystem : FrameSystem
{
    public static TweenSystem Instance { get; } = new();

    readonly List<Tween> _active = new();
    readonly List<Tween> _added = new();
    bool _updating;

    TweenSystem() { }

    public override int Order => 100;

    internal void Register(Tween tween)
    {
        if (_updating) _added.Add(tween); else _active.Add(tween);
    }

    public override void Update(float dt)
    {
        float realDt = Time.UnscaledDeltaTime;
        _updating = true;
        try
        {
            var list = _active;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.IsActive || t.parent != null || t.onPhysicsStep) continue;
                if (t.IsTargetDead) { t.KillNow(true); continue; }
                try { t.Advance(t.useRealTime ? realDt : dt); }
                catch (Exception e)
                {
                    Log.Error($"Tween failed and was killed: {e}");
                    t.KillNow(false);
                }
            }
        }
        finally { _updating = false; }
        Compact();
    }

    /// <summary>
    /// Advances the tweens that run on physics steps by one step of <paramref name="dt"/>; the physics
    /// system calls it before each step, so the moves they ask for are made by that step.
    /// </summary>
    internal void AdvancePhysicsStep(float dt)
    {
        if (_updating) return;
        _updating = true;
        bool any = false;
        try
        {
            var list = _active;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.onPhysicsStep || !t.IsActive || t.parent != null) continue;
                any = true;
                if (t.IsTargetDead) { t.KillNow(true); continue; }
                try { t.Advance(dt); }
                catch (Exception e)
                {
                    Log.Error($"Tween failed and was killed: {e}");
                    t.KillNow(false);
                }
            }
        }
        finally { _updating = false; }
        if (any || _added.Count > 0) Compact();
    }

    // Drops killed and nested tweens and takes in the ones created during the update, without allocating.
    void Compact()
    {
        int j = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsActive && t.parent == null) _active[j++] = t;
        }
        if (j < _active.Count) _active.RemoveRange(j, _active.Count - j);
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>Root tweens (not nested in a sequence) that are still alive.</summary>
    internal int CountActive()
    {
        int n = 0;
        foreach (var t in _active) if (t.IsActive && t.parent == null) n++;
        foreach (var t in _added) if (t.IsActive && t.parent == null) n++;
        return n;
    }

    /// <summary>Calls <paramref name="action"/> for every live root tween; safe against kills made by the action.</summary>
    internal int ForEachRoot(Func<Tween, int> action)
    {
        int total = 0;
        int count = _active.Count;
        for (int i = 0; i < count && i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsActive && t.parent == null) total += action(t);
        }
        int added = _added.Count;
        for (int i = 0; i < added && i < _added.Count; i++)
        {
            var t = _added[i];
            if (t.IsActive && t.parent == null) total += action(t);
        }
        return total;
    }

    public override void Reset()
    {
        // The world is going away: mark every handle dead without running game callbacks.
        foreach (var t in _active) t.KillNow(false);
        foreach (var t in _added) t.KillNow(false);
        _active.Clear();
        _added.Clear();
        _updating = false;
        Tweens.DefaultEase = Ease.OutQuad;
    }
}
