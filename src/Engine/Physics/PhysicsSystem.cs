using System.Diagnostics;
using System.Reflection;
using Pebblix.Engine.Hosting;
using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Pebblix.Engine.Frames;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>
/// Drives the 2D world and the 3D debris bodies from the fixed step:
/// transforms moved by code → bodies, solver step, bodies → transforms, debris integration, then the
/// trigger and collision callbacks. In the frame loop from the engine's load (see <see cref="RegisterOnLoad"/>).
/// </summary>
internal sealed class PhysicsSystem : FrameSystem
{
    static PhysicsSystem _instance;

#pragma warning disable CA2255 // the engine owns its frame loop; registering at load is the point
    // A system made on first use joins the loop only in the next frame (the loop walks a snapshot), so
    // the first level of a process, whose load makes the first body, lost its first step and ran a
    // frame behind every later level built in that process: same touches, other frames.
    [ModuleInitializer]
    internal static void RegisterOnLoad() => _ = Instance;
#pragma warning restore CA2255

    public static PhysicsSystem Instance
    {
        get
        {
            if (_instance == null)
            {
                PhysicsLayers.EnsureLoaded();
                _instance = new PhysicsSystem();
                FrameLoop.AddSystem(_instance);
            }
            return _instance;
        }
    }

    public override int Order => -100;

    public World World { get; private set; }
    /// <summary>A body left the world since the solver's scratch arrays were last cleared.</summary>
    bool BodiesRemoved;
    public ContactTracker Contacts { get; } = new();

    readonly List<Rigidbody2D> _bodies = new(512);
    readonly List<Collider2D> _colliders = new(1024);
    readonly List<Rigidbody3D> _bodies3D = new(64);
    SolverIterations _iterations;
    bool _stepping;

    PhysicsSystem()
    {
        _iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        CreateWorld();
    }

    void CreateWorld()
    {
        World = new World(new NarrowBroadPhase()) { Gravity = new AVec(Physics2D.Gravity.X, Physics2D.Gravity.Y) };
        World.ContactManager.BeginContact = Contacts.OnBeginContact;
    }

    public int VelocityIterations { get => _iterations.VelocityIterations; set => _iterations.VelocityIterations = Math.Max(1, value); }
    public int PositionIterations { get => _iterations.PositionIterations; set => _iterations.PositionIterations = Math.Max(1, value); }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;
    /// <summary>Did the last step run the solver's own impact pass?</summary>
    public bool ImpactPassUsed { get; private set; }

    // ----- registries (swap-remove through stored indices) -----

    public void Register(Rigidbody2D rb) => Add(_bodies, rb, ref rb.registryIndex);
    public void Unregister(Rigidbody2D rb) => Remove(_bodies, rb, ref rb.registryIndex, static (x, i) => x.registryIndex = i);
    public void Register(Collider2D c) => Add(_colliders, c, ref c.registryIndex);
    public void Unregister(Collider2D c) => Remove(_colliders, c, ref c.registryIndex, static (x, i) => x.registryIndex = i);
    /// <summary>Hollow (edge loop) colliders, searched by their boxes since the broad phase only holds their edges.</summary>
    public List<Collider2D> Hollow { get; } = new(128);
    // Their world boxes, so a query looks at the few near it rather than at every piece of ground.
    DynamicTree<Collider2D> _hollowTree = new();

    public void RegisterHollow(Collider2D c)
    {
        Add(Hollow, c, ref c.hollowIndex);
        if (c.hollowProxy >= 0) return;
        c.HollowWorldBox(out var lo, out var hi);
        var box = new AABB(new AVec(lo.X, lo.Y), new AVec(hi.X, hi.Y));
        c.hollowProxy = _hollowTree.AddProxy(ref box);
        _hollowTree.SetUserData(c.hollowProxy, c);
    }

    /// <summary>Takes a body out of the world (and, after the next step, out of the solver's scratch arrays).</summary>
    public void RemoveBody(Body body)
    {
        if (body == null || body.World != World) return;
        World.Remove(body);
        BodiesRemoved = true;
    }

    static readonly FieldInfo IslandStack = typeof(World).GetField("_stack", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo IslandContacts = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.Island")?.GetField("_contacts", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo IslandJoints = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.Island")?.GetField("_joints", BindingFlags.Instance | BindingFlags.NonPublic);

    // Aether's solver keeps the bodies and contacts of its last islands in arrays that it only writes
    // over: a removed body left in one kept its object alive, and with it the level it belonged to.
    void ForgetRemovedBodies()
    {
        BodiesRemoved = false;
        if (IslandStack?.GetValue(World) is Array stack) Array.Clear(stack);
        var island = World.Island;
        if (island == null) return;
        if (island.Bodies != null) Array.Clear(island.Bodies);
        if (IslandContacts?.GetValue(island) is Array contacts) Array.Clear(contacts);
        if (IslandJoints?.GetValue(island) is Array joints) Array.Clear(joints);
    }

    /// <summary>Most a contact's impulse in one step may change the speed of the lighter body it pushes, in metres a second.</summary>
    const float MaxImpulseSpeed = 1000f;
    readonly HashSet<Body> _runaway = new();
    readonly List<string> _invalid = new();

    // Aether starts each step from the last one's impulses (warm starting). A body pushed opposite ways
    // at once, as a plank caught in the ground on both faces, can make them grow by a constant factor
    // every step, unseen while they cancel out, until they overflow: then the body, all it touches and
    // the ground under it turn NaN, and their NaN boxes overlap everything (100,000 contacts from 120
    // bodies). An impulse no real step needs makes the bodies involved start their contacts afresh.
    void DropRunawayImpulses()
    {
        foreach (var c in World.ContactList)
        {
            if (!c.IsTouching) continue;
            ref readonly var m = ref c.Manifold;
            float impulse = MathF.Abs(m.Points[0].NormalImpulse) + (m.PointCount > 1 ? MathF.Abs(m.Points[1].NormalImpulse) : 0f);
            float mass = MathF.Min(DynamicMass(c.FixtureA.Body), DynamicMass(c.FixtureB.Body));
            // Written so that a NaN impulse is dropped too.
            if (impulse <= MaxImpulseSpeed * mass) continue;
            _runaway.Add(c.FixtureA.Body);
            _runaway.Add(c.FixtureB.Body);
        }
        if (_runaway.Count == 0) return;
        foreach (var b in _runaway)
        {
            if (b.BodyType != BodyType.Dynamic) continue;
            for (var e = b.ContactList; e != null; e = e.Next) ClearImpulses(e.Contact);
            if (b.Tag is Rigidbody2D rb && !rb.runawayReported)
            {
                rb.runawayReported = true;
                Logging.Log.Warning($"Rigidbody2D on '{rb.Name}': its contacts pushed it opposite ways ever harder; they start afresh");
            }
        }
        _runaway.Clear();
    }

    static float DynamicMass(Body b) => b.BodyType == BodyType.Dynamic && b.Mass > 0f ? b.Mass : float.PositiveInfinity;

    static void ClearImpulses(Contact c)
    {
        ref var m = ref c.Manifold;
        for (int i = 0; i < 2; i++)
        {
            var p = m.Points[i];
            p.NormalImpulse = 0f;
            p.TangentImpulse = 0f;
            m.Points[i] = p;
        }
    }

    static bool IsFinite(Body b)
    {
        var p = b.Position;
        var v = b.LinearVelocity;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(b.Rotation)
            && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(b.AngularVelocity);
    }

    // Should a step still leave bodies at no place, the solver also wrote its NaN into the static
    // bodies it met (ground): every such body goes back to its transform, and their impulses are dropped.
    void PutBackInvalidBodies()
    {
        int ground = 0;
        foreach (var b in World.BodyList)
        {
            if (IsFinite(b)) continue;
            if (b.Tag is Rigidbody2D rb) rb.PutBackAfterInvalidStep();
            else if (b.FixtureList.Count > 0 && b.FixtureList[0].Tag is Collider2D c) { c.PutOwnBodyBack(); ground++; }
        }
        foreach (var b in World.BodyList)
            for (var e = b.ContactList; e != null; e = e.Next) if (!float.IsFinite(e.Contact.Manifold.Points[0].NormalImpulse)) ClearImpulses(e.Contact);
        string more = _invalid.Count > 1 ? $" and {_invalid.Count - 1} more bodies" : "";
        Logging.Log.Warning($"Physics: a step left '{_invalid[0]}'{more} (and {ground} pieces of ground) at an invalid place; put back where they were, at rest");
        _invalid.Clear();
    }

    const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    static readonly FieldInfo ContactPool = typeof(ContactManager).GetField("_contactPoolList", Private);
    static readonly MethodInfo SetContactNext = typeof(Contact).GetProperty("Next", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.GetSetMethod(nonPublic: true);
    static readonly FieldInfo IslandSolver = typeof(Island).GetField("_contactSolver", Private);

    /// <summary>Contacts the world held at once at most since the pools were last given back.</summary>
    internal int ContactPeak { get; private set; }
    const int CrowdContacts = 4096;

    // Aether keeps every contact it ever freed in a pool, and the solver's constraints for as many as it
    // ever solved at once; neither shrinks. One crowded step would hold tens of megabytes for the rest of
    // the session: once the world holds far fewer, both are let go (Aether makes new ones as it needs).
    void GiveBackAfterCrowd()
    {
        int now = World.ContactCount;
        if (now > ContactPeak) { ContactPeak = now; return; }
        if (ContactPeak <= CrowdContacts || now >= ContactPeak / 8) return;
        ContactPeak = now;
        // The pool is a ring through its head: a head pointing at itself is an empty pool.
        if (ContactPool?.GetValue(World.ContactManager) is Contact head) SetContactNext?.Invoke(head, [head]);
        var island = World.Island;
        if (island == null) return;
        // Both are made again, at the size needed, when the next step solves.
        IslandContacts?.SetValue(island, null);
        if (IslandSolver?.GetValue(island) is ContactSolver solver)
        {
            solver._velocityConstraints = null;
            solver._positionConstraints = null;
            solver._contacts = null;
        }
    }

    public void UnregisterHollow(Collider2D c)
    {
        Remove(Hollow, c, ref c.hollowIndex, static (x, i) => x.hollowIndex = i);
        if (c.hollowProxy < 0) return;
        // The tree keeps a freed node's data: a gone collider would stay reachable, and with it its level.
        _hollowTree.SetUserData(c.hollowProxy, null);
        _hollowTree.RemoveProxy(c.hollowProxy);
        c.hollowProxy = -1;
    }

    public void HollowBoxChanged(Collider2D c)
    {
        if (c.hollowProxy < 0) return;
        c.HollowWorldBox(out var lo, out var hi);
        var box = new AABB(new AVec(lo.X, lo.Y), new AVec(hi.X, hi.Y));
        _hollowTree.MoveProxy(c.hollowProxy, ref box, AVec.Zero);
    }

    /// <summary>Hollow colliders whose boxes may reach <paramref name="box"/> (the callback gets proxy ids; see <see cref="HollowAt"/>).</summary>
    public void QueryHollow(BroadPhaseQueryCallback callback, ref AABB box) => _hollowTree.Query(callback, ref box);

    public Collider2D HollowAt(int proxy) => _hollowTree.GetUserData(proxy);
    public void Register(Rigidbody3D rb) => Add(_bodies3D, rb, ref rb.registryIndex);
    public void Unregister(Rigidbody3D rb) => Remove(_bodies3D, rb, ref rb.registryIndex, static (x, i) => x.registryIndex = i);

    static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex)
    {
        int i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) { index = -1; return; }
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            setIndex(moved, i);
        }
        list.RemoveAt(last);
        index = -1;
    }

    // ----- stepping -----

    public override void FixedStep(float dt)
    {
        if (Physics2D.AutoSimulation) Simulate(dt);
    }

    public void Simulate(float dt)
    {
        if (_stepping || Contacts.Dispatching)
        {
            Logging.Log.Warning("Physics2D.Simulate called from inside a physics callback; ignored");
            return;
        }
        _stepping = true;
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            SyncTransforms();
            // Tweens that move bodies ask for this step's moves now.
            if (dt > 0f) Tweens.TweenSystem.Instance.AdvancePhysicsStep(dt);
            var g = Physics2D.Gravity;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (rb.body == null || !rb.body.Enabled) continue;
                if (rb.hasMove || rb.hasRotate) rb.BeginMoves(dt);
                rb.ApplyGravityScale(g);
            }
            // The solver's impact pass looks at every shape near any moving body against anything still;
            // it only runs in the steps where something moves fast enough to pass a part.
            long t1 = Stopwatch.GetTimestamp();
            if (dt > 0f)
            {
                bool sweeping = CheckSweeps(dt);
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = ImpactPassUsed = sweeping || NeedsImpactPass(dt);
            }
            long t2 = Stopwatch.GetTimestamp();
            if (dt > 0f) World.Step(dt, ref _iterations);
            long t3 = Stopwatch.GetTimestamp();
            if (dt > 0f) DropRunawayImpulses();
            if (BodiesRemoved) ForgetRemovedBodies();
            GiveBackAfterCrowd();
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var body = rb.body;
                if (body == null || !body.Enabled) continue;
                if (!IsFinite(body)) { rb.PutBackAfterInvalidStep(); _invalid.Add(rb.Name); }
                rb.EndMoves();
                if (rb.held) rb.EndHold(dt);
                bool awake = body.Awake;
                if (awake || rb.wasAwake) rb.WriteTransform();
                rb.wasAwake = awake;
            }
            if (_invalid.Count > 0) PutBackInvalidBodies();
            for (int i = 0; i < _bodies3D.Count; i++) _bodies3D[i].Integrate(dt);
            long t4 = Stopwatch.GetTimestamp();
            Contacts.Scan(World);
            long t5 = Stopwatch.GetTimestamp();
            Times = new StepTimes { Sync = t1 - t0, Shapes = _shapeTicks, Sweep = t2 - t1, Step = t3 - t2, After = t4 - t3, Scan = t5 - t4 };
            _shapeTicks = 0;
        }
        finally { _stepping = false; }
        long t6 = Stopwatch.GetTimestamp();
        Contacts.Dispatch();
        Times.Dispatch = Stopwatch.GetTimestamp() - t6;
    }

    /// <summary>
    /// Stopwatch ticks the parts of the last step took, for the benchmarks. Sync includes the moves and
    /// gravity, and the outlines changed since the last step (Shapes: dug ground, also when a ray cast
    /// or query brought them in before the step).
    /// </summary>
    internal struct StepTimes { public long Sync, Shapes, Sweep, Step, After, Scan, Dispatch; }
    internal StepTimes Times;

    readonly List<Rigidbody2D> _checked = new(64);

    // One box per dynamic body for the sweep check, sorted by left edge (sweep and prune).
    struct SweepBox
    {
        public float LoX, LoY, HiX, HiY;
        public float VX, VY;  // motion over the step
        public float Spin;    // how far its turning moves any point over the step
        public float Limit;   // what it may close on another in the step (continuous only)
        public Rigidbody2D Body;
        public bool Fast;
    }

    SweepBox[] _sweepBoxes = new SweepBox[256];
    float[] _sweepKeys = new float[256];
    int[] _nextFast = new int[257];

    /// <summary>
    /// Before a step, bodies about to pass something in it. Continuous bodies about to pass a moving
    /// body are held to the impact or swept (see <see cref="Rigidbody2D"/>): only bodies moving fast
    /// enough to matter reach out by the box they sweep this step, the others stand as they are, widened
    /// like the broad phase's boxes, and one sort of those boxes finds the pairs, so a stream of falling
    /// balls costs about as much as a resting pile. Returns whether any body sweeps in this step.
    /// </summary>
    bool CheckSweeps(float dt)
    {
        float floor = float.MaxValue;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.body == null || !rb.body.Enabled || rb.CollisionDetection != CollisionDetectionMode2D.Continuous) continue;
            if (!rb.IsContinuousDynamic) { if (rb.body.IsBullet) rb.body.IsBullet = false; continue; }
            rb.BeginSweepCheck();
            _checked.Add(rb);
            // Of a pair closing faster than a body's limit, one side moves at least half of it.
            floor = MathF.Min(floor, 0.5f * rb.SweepSpeedLimit(dt));
        }
        int count = _checked.Count > 0 ? GatherSweepBoxes(dt, floor) : 0;
        if (count > 0)
        {
            Array.Sort(_sweepKeys, _sweepBoxes, 0, count);
            var boxes = _sweepBoxes;
            // Where the next fast box is, at or after each place: a slow box only pairs with fast ones,
            // and in a resting pile most boxes are slow. The pairs keep their order, which decides
            // which of two equal impacts holds a body.
            if (_nextFast.Length < count + 1) _nextFast = new int[_sweepBoxes.Length + 1];
            var nextFast = _nextFast;
            nextFast[count] = count;
            for (int i = count - 1; i >= 0; i--) nextFast[i] = boxes[i].Fast ? i : nextFast[i + 1];
            for (int i = 0; i < count; i++)
            {
                ref var a = ref boxes[i];
                bool fast = a.Fast;
                for (int j = fast ? i + 1 : nextFast[i + 1]; j < count && boxes[j].LoX <= a.HiX; j = fast ? j + 1 : nextFast[j + 1])
                {
                    ref var b = ref boxes[j];
                    if (!fast && !b.Fast) continue;
                    if (b.LoY > a.HiY || b.HiY < a.LoY) continue;
                    // Bodies moving together (a falling stream) close on each other by less than either's limit.
                    float rx = a.VX - b.VX, ry = a.VY - b.VY;
                    float room = MathF.Min(a.Limit, b.Limit) - a.Spin - b.Spin;
                    if (room > 0f && rx * rx + ry * ry <= room * room) continue;
                    if (a.Fast) ConsiderSweepPair(a.Body, b.Body, dt);
                    else ConsiderSweepPair(b.Body, a.Body, dt);
                }
            }
            Array.Clear(_sweepBoxes, 0, count); // drop the body references
        }
        bool sweeping = false;
        for (int i = 0; i < _checked.Count; i++) sweeping |= _checked[i].FinishSweepCheck();
        _checked.Clear();
        return sweeping;
    }

    /// <summary>
    /// Does anything move fast enough in this step to pass a part between two positions? Nothing that
    /// is slow before the step becomes fast in it unless something fast hits it, so a resting or slowly
    /// moving pile needs no impact pass at all.
    /// </summary>
    bool NeedsImpactPass(float dt)
    {
        float floor = float.MaxValue, fastestPart = 0f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body;
            if (body == null || !body.Enabled || !(body.Awake || body.BodyType == BodyType.Dynamic)) continue;
            if (body.BodyType == BodyType.Kinematic)
            {
                // A part moved fast by code meets sleeping bodies too: measured against all of them below.
                if (body.LinearVelocity != AVec.Zero || body.AngularVelocity != 0f) fastestPart = MathF.Max(fastestPart, rb.SweepSpeed);
                continue;
            }
            if (body.BodyType != BodyType.Dynamic) continue;
            // Half the share a continuous body may close on another in a step: well short of its radius.
            float limit = 0.5f * rb.SweepSpeedLimit(dt);
            if (body.Awake && rb.SweepSpeed > limit) return true;
            floor = MathF.Min(floor, limit);
        }
        return fastestPart > floor;
    }

    /// <summary>Boxes of the enabled dynamic bodies when any awake one is faster than <paramref name="floor"/>; 0 when none is.</summary>
    int GatherSweepBoxes(float dt, float floor)
    {
        const float margin = NarrowBroadPhase.Margin;
        int count = 0;
        bool anyFast = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body;
            if (body == null || !body.Enabled || body.BodyType != BodyType.Dynamic) continue;
            bool any = false;
            var box = default(AABB);
            foreach (var f in body.FixtureList)
            {
                if (f.IsSensor) continue;
                Rigidbody2D.ShapeBox(f, out var fb);
                if (!any) { box = fb; any = true; }
                else box.Combine(ref fb);
            }
            if (!any) continue;
            var lo = box.LowerBound; var hi = box.UpperBound;
            var v = body.LinearVelocity;
            float dx = v.X * dt, dy = v.Y * dt;
            var sb = new SweepBox
            {
                LoX = lo.X - margin, LoY = lo.Y - margin, HiX = hi.X + margin, HiY = hi.Y + margin, Body = rb,
                VX = dx, VY = dy, Spin = MathF.Abs(body.AngularVelocity) * rb.SweepReach * dt,
                Limit = rb.IsContinuousDynamic ? rb.SweepSpeedLimit(dt) * dt : float.MaxValue,
            };
            float speed = body.Awake ? rb.SweepSpeed : 0f;
            if (speed > floor)
            {
                // The box this body sweeps in the step: the broad phase's pairs only know where it was.
                float reach = speed * dt + nkast.Aether.Physics2D.Settings.LinearSlop;
                sb.LoX = MathF.Min(sb.LoX, MathF.Min(lo.X, lo.X + dx) - reach);
                sb.LoY = MathF.Min(sb.LoY, MathF.Min(lo.Y, lo.Y + dy) - reach);
                sb.HiX = MathF.Max(sb.HiX, MathF.Max(hi.X, hi.X + dx) + reach);
                sb.HiY = MathF.Max(sb.HiY, MathF.Max(hi.Y, hi.Y + dy) + reach);
                sb.Fast = true;
                anyFast = true;
            }
            if (count == _sweepBoxes.Length)
            {
                Array.Resize(ref _sweepBoxes, count * 2);
                Array.Resize(ref _sweepKeys, count * 2);
            }
            _sweepBoxes[count] = sb;
            _sweepKeys[count] = sb.LoX;
            count++;
        }
        if (anyFast) return count;
        Array.Clear(_sweepBoxes, 0, count);
        return 0;
    }

    /// <summary>A fast body and another whose box its sweep reaches: each pair of shapes to look at if either side is continuous and they collide at all.</summary>
    static void ConsiderSweepPair(Rigidbody2D from, Rigidbody2D other, float dt)
    {
        bool ownContinuous = from.IsContinuousDynamic;
        bool otherContinuous = other.IsContinuousDynamic;
        if (!otherContinuous && !ownContinuous) return;
        foreach (var theirs in other.body.FixtureList)
        {
            if (theirs.IsSensor) continue;
            foreach (var own in from.body.FixtureList)
            {
                if (own.IsSensor || !Collides(own, theirs)) continue;
                if (ownContinuous) from.ConsiderPair(own, theirs, dt);
                if (otherContinuous) other.ConsiderPair(theirs, own, dt);
            }
        }
    }

    static bool Collides(Fixture a, Fixture b)
    {
        if (a.CollisionGroup == b.CollisionGroup && a.CollisionGroup != 0) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0;
    }

    // Colliders whose fixtures lag behind a changed outline, applied before the solver or a ray cast needs them.
    readonly List<Collider2D> _shapeUpdates = new(64);

    public void QueueShapeUpdate(Collider2D c) => _shapeUpdates.Add(c);

    /// <summary>Transforms (see <see cref="SyncPlacement"/>) and outlines changed by code since the last step.</summary>
    public void SyncTransforms()
    {
        SyncPlacement();
        if (_shapeUpdates.Count > 0) ApplyShapeUpdates();
    }

    void ApplyShapeUpdates()
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < _shapeUpdates.Count; i++) _shapeUpdates[i].ApplyPendingShape();
        _shapeUpdates.Clear();
        _shapeTicks += Stopwatch.GetTimestamp() - start;
    }

    long _shapeTicks;

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    /// <summary>
    /// Takes over transforms moved, scaled or re-layered by code since the last step. Enough for the
    /// overlap queries, which test outlines themselves and never a lagging fixture.
    /// </summary>
    [MethodImpl(CompileHints.HotPath)]
    public void SyncPlacement()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.body != null && rb.Transform.Version != rb.syncedVersion) rb.Teleport();
        }
        int matrix = PhysicsLayers.Version;
        // Rebuilding can unregister and re-register colliders: walk a count that shrinks safely.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.SceneObject.Layer != c.builtLayer || c.builtMatrixVersion != matrix) c.Refilter();
            if (c.Transform.Version != c.seenVersion)
            {
                c.TransformChanged();
                if (i < _colliders.Count && !ReferenceEquals(_colliders[i], c)) i--; // a rebuild moved another collider here
            }
        }
    }

    public void RefreshLayer(Scenes.SceneObject obj)
    {
        foreach (var c in obj.GetComponentsInChildren<Collider2D>(true))
            if (c.built) c.Refilter();
    }

    public void SetGravity(Vector2 g) => World.Gravity = new AVec(g.X, g.Y);

    public override void Reset()
    {
        foreach (var rb in _bodies) rb.registryIndex = -1;
        foreach (var c in _colliders) c.registryIndex = -1;
        foreach (var c in Hollow) { c.hollowIndex = -1; c.hollowProxy = -1; }
        Hollow.Clear();
        _hollowTree = new DynamicTree<Collider2D>();
        foreach (var rb in _bodies3D) rb.registryIndex = -1;
        _bodies.Clear();
        _colliders.Clear();
        _bodies3D.Clear();
        _shapeUpdates.Clear();
        Contacts.Clear();
        Physics2D.ResetSettings();
        Physics3D.Gravity = Physics3D.DefaultGravity;
        ContactPeak = 0;
        CreateWorld();
    }
}
