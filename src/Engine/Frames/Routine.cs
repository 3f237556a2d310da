/*
 * Steps iterator bodies across frames, each routine holding a stack so that a nested iterator
 * finishes before its parent goes on. Starting one runs it at once to its first wait; from then on
 * RunFrame resumes it when its wait allows. Stopping clears a flag and detaches it from its owner,
 * and RunFrame sweeps the shared list afterwards.
 */
using System.Collections;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Frames;

/// <summary>
/// Handle of a routine that runs across frames. Yield null (one frame), an <see cref="IWait"/>,
/// a nested <see cref="IEnumerator"/> (runs to its end first) or another <see cref="Routine"/> (waits for it).
/// </summary>
public sealed class Routine : IWait
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object waitingOn;
    /// <summary>
    /// RunFrame skips a routine already stepped in this frame, so one started during Update does
    /// not advance twice.
    /// </summary>
    internal int lastStepFrame;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    public bool KeepWaiting => IsRunning;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }
}

/// <summary>The scheduler of all routines; stepped once per frame after Update.</summary>
public static class Routines
{
    static readonly List<Routine> _all = new();
    static bool _dirty;

    public static int RunningCount => _all.Count(r => r.IsRunning);

    internal static Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner.routines ??= new List<Routine>()).Add(r);
        _all.Add(r);
        r.lastStepFrame = Time.FrameCount;
        // A body that ends without waiting is handed back with IsRunning already false.
        Step(r);
        return r;
    }

    internal static void Stop(Routine r)
    {
        if (r == null || !r.IsRunning) return;
        r.IsRunning = false;
        r.Owner?.routines?.Remove(r);
        // The entry stays in _all until the sweep, since removing it here would shift the indices
        // under a running RunFrame loop.
        _dirty = true;
    }

    internal static void StopAll(Component owner)
    {
        if (owner.routines == null) return;
        // Stop removes from this same list, hence the copy.
        foreach (var r in owner.routines.ToArray()) Stop(r);
        owner.routines.Clear();
    }

    internal static void RunFrame()
    {
        // Routines started by a step land past this count; Start has already stepped them.
        int count = _all.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _all[i];
            if (!r.IsRunning || r.lastStepFrame >= Time.FrameCount) continue;
            if (r.waitingOn is IWait w && w.KeepWaiting) continue;
            r.lastStepFrame = Time.FrameCount;
            Step(r);
        }
        if (_dirty)
        {
            _all.RemoveAll(r => !r.IsRunning);
            _dirty = false;
        }
    }

    // Runs the routine until it yields something that waits, or ends.
    static void Step(Routine r)
    {
        r.waitingOn = null;
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Logging.Log.Error($"Routine of {r.Owner?.GetType().Name} on '{r.Owner?.Name}' failed: {e}");
                Stop(r);
                return;
            }
            // The body may have stopped its own routine; what it yielded is then ignored.
            if (!r.IsRunning) return;
            if (!moved) { r.stack.Pop(); continue; }

            var y = top.Current;
            switch (y)
            {
                case null:
                    return; // one frame
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                // Must precede the IWait case, which matches these waits too but would not start
                // their clock: WaitFrames(2) begun in frame 10 resumes in frame 12.
                case IStartableWait startable:
                    startable.Begin();
                    r.waitingOn = y;
                    return;
                case IWait:
                    r.waitingOn = y;
                    return;
                default:
                    return; // anything else waits one frame
            }
        }
        if (r.IsRunning) Stop(r);
    }

    internal static void Reset()
    {
        foreach (var r in _all) r.IsRunning = false;
        _all.Clear();
    }
}
