/*
 * Drives component callbacks from activation to destruction. Scene objects report added, activated
 * and switched components here; Wake enters them in the phase lists, calls Awake and OnEnable and
 * queues Start. RunStarts sets the started flag that Run demands, so it has to come before the
 * updates for a new component to join them in the same frame. Destroy without a delay only marks
 * and queues; FlushDestroyed does the teardown and then compacts the lists, which would shift
 * indexes under a running phase loop.
 */
using System.Reflection;
using Pebblix.Engine.Frames;

namespace Pebblix.Engine.Scenes;

/// <summary>
/// Owns the per-phase component lists, the start queue and the end-of-frame destruction queue.
/// Lists are only compacted at frame boundaries so the update loops never see a half-changed list.
/// </summary>
internal static class Lifecycle
{
    sealed class PhaseList
    {
        public readonly List<Component> items = new();
        public bool dirty;
        public void Compact() { if (!dirty) return; items.RemoveAll(c => c == null || c.IsDestroyed); dirty = false; }
    }

    static readonly PhaseList _update = new(), _fixed = new(), _late = new();
    static List<Component> _startQueue = new(), _startSwap = new();
    static readonly List<object> _destroyQueue = new();
    static readonly Dictionary<Type, (bool update, bool fixedUpdate, bool late)> _overrides = new();

    public static int LiveComponentCount => _update.items.Count;

    internal static void Reset()
    {
        _update.items.Clear(); _fixed.items.Clear(); _late.items.Clear();
        _startQueue.Clear(); _startSwap.Clear(); _destroyQueue.Clear();
    }

    static (bool update, bool fixedUpdate, bool late) OverridesOf(Type t)
    {
        if (_overrides.TryGetValue(t, out var o)) return o;
        // An override anywhere between Component and the type counts, but a method that merely
        // hides Update with "new" does not, because its base definition belongs to the subclass.
        static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
        o = (Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate"));
        _overrides[t] = o;
        return o;
    }

    // ----- becoming live -----

    public static void ComponentAdded(Component c) => Wake(c);

    public static void ObjectActivated(SceneObject obj)
    {
        // Walks a copy because Awake can add components, which ComponentAdded wakes by itself. The
        // test is repeated for each component since an earlier callback may have switched the
        // object off.
        foreach (var c in obj.components.ToArray())
        {
            if (c.IsDestroyed || !obj.ActiveInHierarchy) continue;
            Wake(c);
        }
    }

    static void Wake(Component c)
    {
        if (!c.awoken)
        {
            // Set before the call so that an Awake that toggles Enabled, and so comes back here
            // through EnabledChanged, doesn't run a second time.
            c.awoken = true;
            var o = OverridesOf(c.GetType());
            if (o.update) _update.items.Add(c);
            if (o.fixedUpdate) _fixed.items.Add(c);
            if (o.late) _late.items.Add(c);
            Guard(c, "Awake", static c => c.Awake());
            // If Awake deactivated the object, OnEnable and the queueing of Start wait for the
            // next activation, which skips this block.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Guard(c, "OnEnable", static c => c.OnEnable());
        }
        if (c.Enabled && !c.started && !c.startQueued)
        {
            c.startQueued = true;
            _startQueue.Add(c);
        }
    }

    public static void ObjectDeactivated(SceneObject obj)
    {
        foreach (var c in obj.components.ToArray())
        {
            if (c.enabledCalled)
            {
                c.enabledCalled = false;
                Guard(c, "OnDisable", static c => c.OnDisable());
            }
            Routines.StopAll(c);
        }
    }

    public static void EnabledChanged(Component c)
    {
        if (c.Enabled) Wake(c);
        else if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Guard(c, "OnDisable", static c => c.OnDisable());
        }
    }

    // ----- frame phases -----

    public static void RunStarts()
    {
        (_startQueue, _startSwap) = (_startSwap, _startQueue);
        // After the swap, components woken by a Start land in the other list and wait for the next
        // RunStarts, so the list walked here doesn't change under the loop.
        foreach (var c in _startSwap)
        {
            // Cleared even when the component is skipped below, so that Wake can queue it again
            // once it is enabled.
            c.startQueued = false;
            if (c.started || !c.IsActiveAndEnabled || c.IsPendingDestroy) continue;
            c.started = true;
            Guard(c, "Start", static c => c.Start());
        }
        _startSwap.Clear();
    }

    public static void RunUpdates() => Run(_update, static c => c.Update(), "Update");
    public static void RunFixedUpdates() => Run(_fixed, static c => c.FixedUpdate(), "FixedUpdate");
    public static void RunLateUpdates() => Run(_late, static c => c.LateUpdate(), "LateUpdate");

    static void Run(PhaseList list, Action<Component> call, string phase)
    {
        var items = list.items;
        // Fixed up front: with 3 items, a fourth added by one of the calls is first reached in the
        // next run of the phase.
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c.IsDestroyed) { list.dirty = true; continue; }
            if (!c.started || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            try { call(c); }
            catch (Exception e) { Report(c, phase, e); }
        }
    }

    // The calls are static lambdas given the component: a method group made a delegate on every call.
    internal static void Guard(Component c, string phase, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Report(c, phase, e); }
    }

    // A faulty component must not stop the game: log it with its place and go on.
    static void Report(Component c, string phase, Exception e)
        => Logging.Log.Error($"{phase} of {c.GetType().Name} on '{c.Name}' failed: {e}");

    // ----- destruction -----

    public static void Destroy(SceneObject obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        // Nothing is marked while the delay runs, so an undelayed Destroy can overtake it; the
        // late call then finds the object pending or destroyed and returns.
        if (delay > 0f) { Scheduler.After(delay, () => Destroy(obj, 0f)); return; }
        if (obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    public static void Destroy(Component c, float delay)
    {
        if (c == null || c.IsDestroyed) return;
        if (delay > 0f) { Scheduler.After(delay, () => Destroy(c, 0f)); return; }
        if (c.IsPendingDestroy) return;
        c.IsPendingDestroy = true;
        _destroyQueue.Add(c);
    }

    public static void FlushDestroyed()
    {
        // Destroying can queue more destruction (OnDestroy handlers); drain until quiet.
        int guard = 0;
        // At most 16 passes: an object queued by an OnDestroy in pass 1 goes in pass 2, and
        // whatever is queued after pass 16 stays for the next flush.
        while (_destroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyNow(o);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
        _update.Compact(); _fixed.Compact(); _late.Compact();
    }

    public static void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsPendingDestroy = true;
        // OnDisable goes through the whole active tree before the first OnDestroy, so disable
        // handlers run before the teardown starts.
        if (obj.ActiveInHierarchy) DeactivateTree(obj);
        DestroyTree(obj);
        var parent = obj.Transform.Parent;
        if (parent != null) parent.children.Remove(obj.Transform);
        obj.Scene?.RemoveRoot(obj);
    }

    static void DeactivateTree(SceneObject obj)
    {
        // Parents go first, and the active flags are left alone, so ActiveInHierarchy still reads
        // true inside these OnDisable calls.
        ObjectDeactivated(obj);
        foreach (var child in obj.Transform.children.ToArray())
            if (child.SceneObject.ActiveInHierarchy) DeactivateTree(child.SceneObject);
    }

    static void DestroyTree(SceneObject obj)
    {
        // Children are finished before their parent. The object is flagged only after its
        // components, so their OnDestroy still sees it as not destroyed.
        foreach (var child in obj.Transform.children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in obj.components.ToArray()) FinishComponent(c);
        obj.IsDestroyed = true;
        Scheduler.Cancel(obj);
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled) { c.enabledCalled = false; Guard(c, "OnDisable", static c => c.OnDisable()); }
        FinishComponent(c);
        c.SceneObject.RemoveComponentNow(c);
    }

    static void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        Scheduler.Cancel(c, null);
        // A component that never became live had no Awake, so it goes without an OnDestroy too.
        if (c.awoken) Guard(c, "OnDestroy", static c => c.OnDestroy());
        c.IsDestroyed = true;
        _update.dirty = _fixed.dirty = _late.dirty = true;
    }
}
