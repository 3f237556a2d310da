using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Vector2 = System.Numerics.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>
/// Turns the solver's contacts into enter / stay / exit callbacks per pair of colliders. Pairs are keyed by
/// collider, not by fixture, so rebuilding a collider's shapes (a dug outline) while something rests on it
/// sends nothing. The solver's begin-contact hook only notes the velocities before the impact; every
/// callback is delivered after the step, in pair order (oldest pair first), from reused buffers.
/// </summary>
internal sealed class ContactTracker
{
    struct Pair
    {
        public Collider2D A, B;        // A is the older collider
        public Rigidbody2D BodyA, BodyB;
        public long Key;
        public int Stamp;
        public bool Trigger, Fresh;
        public bool Unheard;           // touching, but no one on either side wants its stays now
        public Vector2 EnterVelocity;  // B relative to A when they met
        public Vector2 Normal;         // from A toward B
        public Vector2 P0, P1;
        public int Points;
    }

    struct BeginNote
    {
        public Collider2D A, B;
        public Vector2 VelocityA, VelocityB;
    }

    enum Kind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    struct Event
    {
        public Kind Kind;
        public Collider2D A, B;
        public Rigidbody2D BodyA, BodyB;
        public Vector2 Velocity;       // B relative to A
        public Vector2 Normal;         // from A toward B
        public Vector2 P0, P1;
        public int Points;
    }

    readonly List<Pair> _pairs = new(256);
    readonly Dictionary<long, int> _index = new(256);
    readonly List<BeginNote> _begins = new(64);
    // Events are built in place: copying one (four references) is a barrier-checked block move.
    Event[] _events = new Event[256];
    int _eventCount;
    readonly Collision2D _shared = new();
    int _stamp;
    bool _dispatching;

    public int PairCount => _pairs.Count - _gaps;
    /// <summary>True while the callbacks of a step are being delivered.</summary>
    public bool Dispatching => _dispatching;

    /// <summary>Were the two colliders touching after the last step?</summary>
    public bool Touching(Collider2D a, Collider2D b)
    {
        if (a == null || b == null || a == b) return false;
        if (a.serial > b.serial) (a, b) = (b, a);
        return _index.ContainsKey(((long)a.serial << 32) | (uint)b.serial);
    }

    public void Clear()
    {
        _pairs.Clear(); _index.Clear(); _begins.Clear(); ClearEvents();
        _gaps = 0;
    }

    /// <summary>Solver hook: remember the velocities just before two colliders start touching.</summary>
    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            var va = contact.FixtureA.Body.LinearVelocity;
            var vb = contact.FixtureB.Body.LinearVelocity;
            _begins.Add(new BeginNote { A = a, B = b, VelocityA = new Vector2(va.X, va.Y), VelocityB = new Vector2(vb.X, vb.Y) });
        }
        return true;
    }

    static Vector2 VelocityOf(Collider2D c)
    {
        var body = c.body;
        if (body == null || body.BodyType == BodyType.Static) return Vector2.Zero;
        var v = body.LinearVelocity;
        return new Vector2(v.X, v.Y);
    }

    static bool IsAwake(Collider2D c) => c.body != null && c.body.Awake;

    Vector2 EnterVelocity(Collider2D a, Collider2D b)
    {
        var span = CollectionsMarshal.AsSpan(_begins);
        for (int i = 0; i < span.Length; i++)
        {
            ref var n = ref span[i];
            if (n.A == a && n.B == b) return n.VelocityB - n.VelocityA;
            if (n.A == b && n.B == a) return n.VelocityA - n.VelocityB;
        }
        return VelocityOf(b) - VelocityOf(a);
    }

    /// <summary>After a step: match the touching contacts against the known pairs and queue the callbacks.</summary>
    public void Scan(World world)
    {
        _stamp++;
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA; var fb = c.FixtureB;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || a == b) continue;
            bool swap = a.serial > b.serial;
            if (swap) (a, b) = (b, a);
            long key = ((long)a.serial << 32) | (uint)b.serial;

            int index;
            if (!_index.TryGetValue(key, out index))
            {
                index = _pairs.Count;
                _pairs.Add(new Pair
                {
                    A = a, B = b, Key = key, Stamp = _stamp - 1, Fresh = true,
                    Trigger = fa.IsSensor || fb.IsSensor,
                    EnterVelocity = EnterVelocity(a, b),
                });
                _index[key] = index;
            }
            ref var p = ref CollectionsMarshal.AsSpan(_pairs)[index];
            if (p.Stamp == _stamp) continue; // already seen through another fixture of the pair
            p.Stamp = _stamp;
            p.BodyA = a.rigidbody; p.BodyB = b.rigidbody;
            if (p.Trigger) continue;
            p.Unheard = !p.Fresh && !HearsStay(a, p.BodyA) && !HearsStay(b, p.BodyB);
            if (p.Unheard) continue;
            c.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            var n = new Vector2(normal.X, normal.Y);
            p.Normal = swap ? -n : n;
            p.Points = Math.Min(2, c.Manifold.PointCount);
            p.P0 = p.Points > 0 ? new Vector2(points[0].X, points[0].Y) : Vector2.Zero;
            p.P1 = p.Points > 1 ? new Vector2(points[1].X, points[1].Y) : p.P0;
        }
        _begins.Clear();

        ClearEvents();
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        for (int i = 0; i < pairs.Length; i++)
        {
            ref var p = ref pairs[i];
            if (p.A == null) continue; // the gap of a pair that ended
            if (p.Stamp == _stamp)
            {
                if (p.Fresh)
                {
                    p.Fresh = false;
                    Queue(ref p, p.Trigger ? Kind.TriggerEnter : Kind.CollisionEnter, p.EnterVelocity);
                }
                else if (!p.Trigger && !p.Unheard && (IsAwake(p.A) || IsAwake(p.B)))
                {
                    Queue(ref p, Kind.CollisionStay, VelocityOf(p.B) - VelocityOf(p.A));
                }
            }
            else
            {
                p.Points = 0;
                Queue(ref p, p.Trigger ? Kind.TriggerExit : Kind.CollisionExit, VelocityOf(p.B) - VelocityOf(p.A));
                _index.Remove(p.Key);
                p = default;
                _gaps++;
            }
        }
        // Closing every gap at once would move every later pair and its index entry in every step
        // where one pair ends; a pile ends a few each step. Gaps are closed once they are many.
        if (_gaps > 32 && _gaps * 4 > _pairs.Count) CloseGaps();
        TrimAfterPeak();
    }

    int _gaps;

    void CloseGaps()
    {
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        int write = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (pairs[i].A == null) continue;
            if (write != i)
            {
                pairs[write] = pairs[i];
                _index[pairs[write].Key] = write;
            }
            write++;
        }
        if (write < _pairs.Count) _pairs.RemoveRange(write, _pairs.Count - write);
        _gaps = 0;
    }

    const int TrimAbove = 4096;
    int _indexPeak;

    // One crowded step (hundreds of balls piling at once) grows these buffers for good; a long session
    // keeps them at that size unless they are given back once the crowd has gone.
    void TrimAfterPeak()
    {
        if (_begins.Capacity > TrimAbove) _begins.Capacity = 64;
        if (_pairs.Capacity > TrimAbove && PairCount < _pairs.Capacity / 8)
        {
            CloseGaps();
            _pairs.Capacity = Math.Max(256, _pairs.Count * 2);
        }
        _indexPeak = Math.Max(_indexPeak, _index.Count);
        if (_indexPeak > TrimAbove && _index.Count < _indexPeak / 8)
        {
            _index.TrimExcess(Math.Max(256, _index.Count * 2));
            _indexPeak = _index.Count;
        }
    }

    void Queue(ref Pair p, Kind kind, Vector2 velocity)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e.Kind = kind; e.A = p.A; e.B = p.B; e.BodyA = p.BodyA; e.BodyB = p.BodyB; e.Velocity = velocity;
        e.Normal = p.Normal; e.P0 = p.P0; e.P1 = p.P1; e.Points = p.Points;
    }

    void ClearEvents()
    {
        Array.Clear(_events, 0, _eventCount); // drop the references
        if (_events.Length > TrimAbove && _eventCount < _events.Length / 8) _events = new Event[Math.Max(256, _eventCount * 2)];
        _eventCount = 0;
    }

    /// <summary>Delivers the queued callbacks to both sides.</summary>
    public void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            int count = _eventCount;
            var events = _events;
            for (int i = 0; i < count; i++)
            {
                ref readonly var e = ref events[i];
                switch (e.Kind)
                {
                    case Kind.TriggerEnter:
                    case Kind.TriggerExit:
                        DeliverTrigger(e.A, e.BodyA, e.B, e.Kind == Kind.TriggerEnter);
                        DeliverTrigger(e.B, e.BodyB, e.A, e.Kind == Kind.TriggerEnter);
                        break;
                    default:
                        DeliverCollision(e.Kind, e.A, e.BodyA, e.B, e.BodyB, e.Velocity, -e.Normal, in e);
                        DeliverCollision(e.Kind, e.B, e.BodyB, e.A, e.BodyA, -e.Velocity, e.Normal, in e);
                        break;
                }
            }
            ClearEvents();
        }
        finally
        {
            _dispatching = false;
            // The reused collision would otherwise hold the last pair after their level is gone.
            _shared.Set(null, null, null, null, Vector2.Zero, 0, default, default, Vector2.Zero);
        }
    }

    static bool Receives(SceneObject obj) => obj != null && !obj.IsDestroyed && obj.ActiveInHierarchy;

    /// <summary>Would a stay of this side reach a component that wants it (on the collider's object or its body's)?</summary>
    static bool HearsStay(Collider2D own, Rigidbody2D ownBody)
    {
        var obj = own.SceneObject;
        if (Receives(obj) && WantsStay(obj)) return true;
        var bodyObj = ownBody?.SceneObject;
        return bodyObj != obj && Receives(bodyObj) && WantsStay(bodyObj);
    }

    static bool WantsStay(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.handlesStay && !c.IsDestroyed && c.WantsCollisionStay) return true;
        }
        return false;
    }

    static void DeliverTrigger(Collider2D own, Rigidbody2D ownBody, Collider2D other, bool enter)
    {
        var obj = own.SceneObject;
        if (Receives(obj)) SendTrigger(obj, other, enter);
        var bodyObj = ownBody?.SceneObject;
        if (bodyObj != obj && Receives(bodyObj)) SendTrigger(bodyObj, other, enter);
    }

    static void SendTrigger(SceneObject obj, Collider2D other, bool enter)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            try
            {
                if (enter) c.OnTriggerEnter2D(other);
                else c.OnTriggerExit2D(other);
            }
            catch (Exception ex) { Report(c, enter ? "OnTriggerEnter2D" : "OnTriggerExit2D", ex); }
        }
    }

    void DeliverCollision(Kind kind, Collider2D own, Rigidbody2D ownBody, Collider2D other, Rigidbody2D otherBody,
                          Vector2 velocity, Vector2 normal, in Event e)
    {
        var obj = own.SceneObject;
        bool toObj = Receives(obj);
        var bodyObj = ownBody?.SceneObject;
        bool toBody = bodyObj != obj && Receives(bodyObj);
        if (!toObj && !toBody) return;
        var col = Physics2D.ReuseCollisionCallbacks ? _shared : new Collision2D();
        if (toObj) { col.Set(other, own, otherBody, ownBody, velocity, e.Points, e.P0, e.P1, normal); SendCollision(obj, kind, col); }
        if (toBody) { col.Set(other, own, otherBody, ownBody, velocity, e.Points, e.P0, e.P1, normal); SendCollision(bodyObj, kind, col); }
    }

    static void SendCollision(SceneObject obj, Kind kind, Collision2D col)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case Kind.CollisionEnter: c.OnCollisionEnter2D(col); break;
                    case Kind.CollisionStay: c.OnCollisionStay2D(col); break;
                    default: c.OnCollisionExit2D(col); break;
                }
            }
            catch (Exception ex) { Report(c, kind.ToString().Replace("Collision", "OnCollision") + "2D", ex); }
        }
    }

    // A faulty handler must not stop the others: log it with its place and go on.
    static void Report(Component c, string phase, Exception e)
        => Log.Error($"{phase} of {c.GetType().Name} on '{c.Name}' failed: {e}");
}
