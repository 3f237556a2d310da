/*
 * Queues delayed calls in one shared list, either a delegate or a parameterless method found by
 * reflection on a component. RunDue first collects what is due, then runs it in the order it was
 * added, not by due time. Cancelling only flags an entry, which is safe while calls are running;
 * RunDue drops flagged entries at its end.
 */
using System.Reflection;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Frames;

/// <summary>Calls scheduled by name (or as a delegate) after a delay in game seconds.</summary>
public static class Scheduler
{
    sealed class Entry
    {
        public Component owner;
        public string method;
        public Action action;
        public double due;
        /// <summary>
        /// Seconds between calls; zero or less means a single call.
        /// </summary>
        public float repeat;
        public bool cancelled;
        /// <summary>
        /// Frame of creation; RunDue needs a later one, so even a zero delay waits for the next
        /// frame.
        /// </summary>
        public int frame = Time.FrameCount;
    }

    static readonly List<Entry> _entries = new();
    static readonly Dictionary<(Type, string), MethodInfo> _methods = new();

    internal static void Schedule(Component owner, string methodName, float delay, float repeat)
    {
        if (Resolve(owner.GetType(), methodName) == null)
        {
            Logging.Log.Error($"Trying to invoke method {owner.GetType().Name}.{methodName} that does not exist");
            return;
        }
        _entries.Add(new Entry { owner = owner, method = methodName, due = Time.GameTimeExact + Math.Max(0f, delay), repeat = repeat });
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> game seconds (on a later frame at the earliest).</summary>
    public static void After(float delay, Action action)
        => _entries.Add(new Entry { action = action, due = Time.GameTimeExact + Math.Max(0f, delay), repeat = -1f });

    static MethodInfo Resolve(Type t, string name)
    {
        if (_methods.TryGetValue((t, name), out var m)) return m;
        // Walks up the base types because reflection on a derived type does not return private
        // methods of its bases; the most derived match wins. A miss is cached as null too.
        for (var type = t; type != null && m == null; type = type.BaseType)
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        _methods[(t, name)] = m;
        return m;
    }

    internal static void Cancel(Component owner, string methodName)
    {
        // A null name cancels all of the owner's calls.
        foreach (var e in _entries)
            if (e.owner == owner && (methodName == null || e.method == methodName)) e.cancelled = true;
    }

    internal static void Cancel(SceneObject obj)
    {
        foreach (var e in _entries)
            if (e.owner != null && e.owner.SceneObject == obj) e.cancelled = true;
    }

    internal static bool IsScheduled(Component owner, string methodName)
        => _entries.Any(e => !e.cancelled && e.owner == owner && (methodName == null || e.method == methodName));

    internal static void RunDue()
    {
        if (_entries.Count == 0) return;
        var now = Time.GameTimeExact + 1e-6;
        // Entries added by the calls below wait for a later frame. One list for every frame: this runs
        // in each of them, and a query and a new list were garbage in each.
        var due = _dueInUse ? new List<Entry>() : _due;
        _dueInUse = true;
        foreach (var e in _entries)
            if (!e.cancelled && e.due <= now && e.frame < Time.FrameCount) due.Add(e);
        foreach (var e in due)
        {
            // An earlier call in this batch may have cancelled this one.
            if (e.cancelled) continue;
            // Settled before the call, so a repeating entry survives an exception. The next time
            // counts from the due time: due at 1.0 with repeat 0.5 and run at 1.02, it is next due
            // at 1.5. Missed repeats catch up one per frame.
            if (e.repeat > 0f) e.due += e.repeat; else e.cancelled = true;
            try
            {
                if (e.action != null) e.action();
                else if (e.owner.IsAlive()) Resolve(e.owner.GetType(), e.method).Invoke(e.owner, null);
                else e.cancelled = true;
            }
            catch (Exception ex)
            {
                // Invoke wraps what the method threw, while a delegate throws it directly.
                var inner = ex is TargetInvocationException tie ? tie.InnerException : ex;
                Logging.Log.Error($"Scheduled call {e.method ?? "action"} failed: {inner}");
            }
        }
        due.Clear();
        // Only the call that took the shared list releases it; a nested RunDue works on its own
        // list.
        if (due == _due) _dueInUse = false;
        _entries.RemoveAll(static e => e.cancelled);
    }

    static readonly List<Entry> _due = new();
    static bool _dueInUse;

    internal static void Reset() => _entries.Clear();
}
