using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Signals;

/// <summary>
/// The handlers of one signal, safe to change while a dispatch walks them.
///
/// Rules during a dispatch (also a nested one started by a handler):
///  - a handler added now is not called by dispatches already running; later dispatches call it;
///  - a handler removed now that has not run yet is not called;
///  - a handler that throws is logged and the others still run.
/// Removal only marks the slot while any dispatch runs; the list is compacted when the outermost
/// dispatch ends, so a dispatch allocates nothing.
/// </summary>
internal sealed class ListenerList<THandler> where THandler : Delegate
{
    sealed class Slot
    {
        public THandler Handler;
        public bool Removed;
    }

    readonly List<Slot> _slots = new();
    int _dispatchDepth;
    bool _needsCompaction;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in _slots) if (!s.Removed) n++;
            return n;
        }
    }

    public void Add(THandler handler)
    {
        if (handler == null) return;
        _slots.Add(new Slot { Handler = handler });
    }

    /// <summary>Removes the most recent subscription of <paramref name="handler"/>, like removing from an event.</summary>
    public bool Remove(THandler handler)
    {
        if (handler == null) return false;
        for (int i = _slots.Count - 1; i >= 0; i--)
        {
            var s = _slots[i];
            if (s.Removed || !s.Handler.Equals(handler)) continue;
            s.Removed = true;
            if (_dispatchDepth > 0) _needsCompaction = true;
            else _slots.RemoveAt(i);
            return true;
        }
        return false;
    }

    public bool Contains(THandler handler)
    {
        if (handler == null) return false;
        foreach (var s in _slots) if (!s.Removed && s.Handler.Equals(handler)) return true;
        return false;
    }

    public void Clear()
    {
        foreach (var s in _slots) s.Removed = true;
        if (_dispatchDepth > 0) _needsCompaction = true;
        else _slots.Clear();
    }

    /// <summary>Calls <paramref name="invoke"/> for each handler subscribed when the dispatch began.</summary>
    public void Dispatch<TState>(Action<THandler, TState> invoke, in TState state, string signalName)
    {
        int count = _slots.Count;
        if (count == 0) return;
        _dispatchDepth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var slot = _slots[i];
                if (slot.Removed) continue;
                try { invoke(slot.Handler, state); }
                catch (Exception e)
                {
                    Log.Error($"Signal {signalName}: a handler failed: {e}");
                }
            }
        }
        finally
        {
            if (--_dispatchDepth == 0 && _needsCompaction)
            {
                _needsCompaction = false;
                _slots.RemoveAll(s => s.Removed);
            }
        }
    }
}
