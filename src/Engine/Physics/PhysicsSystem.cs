using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Pebblix.Engine.Frames;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>
/// Drives the 2D world and the 3D debris bodies from the fixed step:
/// transforms moved by code → bodies, solver step, bodies → transforms, debris integration, then the
/// trigger and collision callbacks. Registered with the frame loop the first time physics is used.
/// </summary>
internal sealed class PhysicsSystem : FrameSystem
{
    static PhysicsSystem _instance;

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
        World = new World(new AVec(Physics2D.Gravity.X, Physics2D.Gravity.Y));
        World.ContactManager.BeginContact = Contacts.OnBeginContact;
    }

    public int VelocityIterations { get => _iterations.VelocityIterations; set => _iterations.VelocityIterations = Math.Max(1, value); }
    public int PositionIterations { get => _iterations.PositionIterations; set => _iterations.PositionIterations = Math.Max(1, value); }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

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

    public void UnregisterHollow(Collider2D c)
    {
        Remove(Hollow, c, ref c.hollowIndex, static (x, i) => x.hollowIndex = i);
        if (c.hollowProxy < 0) return;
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
        if (_stepping)
        {
            Logging.Log.Warning("Physics2D.Simulate called from inside a physics callback; ignored");
            return;
        }
        _stepping = true;
        try
        {
            SyncTransforms();
            var g = Physics2D.Gravity;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (rb.body == null || !rb.body.Enabled) continue;
                if (rb.hasMove || rb.hasRotate) rb.BeginMoves(dt);
                rb.ApplyGravityScale(g);
            }
            if (dt > 0f) CheckSweeps(dt);
            if (dt > 0f) World.Step(dt, ref _iterations);
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                var body = rb.body;
                if (body == null || !body.Enabled) continue;
                rb.EndMoves();
                if (rb.held) rb.EndHold(dt);
                bool awake = body.Awake;
                if (awake || rb.wasAwake) rb.WriteTransform();
                rb.wasAwake = awake;
            }
            for (int i = 0; i < _bodies3D.Count; i++) _bodies3D[i].Integrate(dt);
            Contacts.Scan(World);
        }
        finally { _stepping = false; }
        Contacts.Dispatch();
    }

    readonly List<Rigidbody2D> _continuous = new(64);
    Rigidbody2D _sweepFrom;
    float _sweepDt;
    QueryReportFixtureDelegate _sweepCandidate;

    /// <summary>
    /// Continuous bodies about to pass a moving body in this step are held to the impact or swept (see
    /// <see cref="Rigidbody2D"/>). Only bodies moving fast enough to matter look for what lies in the box
    /// they sweep this step, so a resting pile costs one speed test per body.
    /// </summary>
    void CheckSweeps(float dt)
    {
        float floor = float.MaxValue;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.body == null || !rb.body.Enabled || rb.CollisionDetection != CollisionDetectionMode2D.Continuous) continue;
            if (!rb.IsContinuousDynamic) { if (rb.body.IsBullet) rb.body.IsBullet = false; continue; }
            rb.BeginSweepCheck();
            _continuous.Add(rb);
            // Of a pair closing faster than a body's limit, one side moves at least half of it.
            floor = MathF.Min(floor, 0.5f * rb.SweepSpeedLimit(dt));
        }
        if (_continuous.Count == 0) return;
        _sweepCandidate ??= SweepCandidate;
        _sweepDt = dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body;
            if (body == null || !body.Enabled || !body.Awake || body.BodyType != BodyType.Dynamic) continue;
            float speed = rb.SweepSpeed;
            if (speed <= floor) continue;
            // The box this body sweeps in the step: the broad phase's pairs only know where it was.
            var v = body.LinearVelocity;
            float reach = speed * dt + nkast.Aether.Physics2D.Settings.LinearSlop;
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
            float dx = v.X * dt, dy = v.Y * dt;
            box = new AABB(new AVec(MathF.Min(lo.X, lo.X + dx) - reach, MathF.Min(lo.Y, lo.Y + dy) - reach),
                           new AVec(MathF.Max(hi.X, hi.X + dx) + reach, MathF.Max(hi.Y, hi.Y + dy) + reach));
            _sweepFrom = rb;
            World.QueryAABB(_sweepCandidate, ref box);
        }
        _sweepFrom = null;
        for (int i = 0; i < _continuous.Count; i++) _continuous[i].FinishSweepCheck();
        _continuous.Clear();
    }

    /// <summary>A shape in the box a fast body sweeps: a pair to look at if either side is continuous and they collide at all.</summary>
    bool SweepCandidate(Fixture other)
    {
        var from = _sweepFrom;
        var ob = other.Body;
        if (other.IsSensor || ob == from.body || ob.BodyType != BodyType.Dynamic || !ob.Enabled) return true;
        var orb = ob.Tag as Rigidbody2D;
        bool otherContinuous = orb != null && orb.IsContinuousDynamic && orb.body == ob;
        bool ownContinuous = from.IsContinuousDynamic;
        if (!otherContinuous && !ownContinuous) return true;
        foreach (var own in from.body.FixtureList)
        {
            if (own.IsSensor || !Collides(own, other)) continue;
            if (ownContinuous) from.ConsiderPair(own, other, _sweepDt);
            if (otherContinuous) orb.ConsiderPair(other, own, _sweepDt);
        }
        return true;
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
        for (int i = 0; i < _shapeUpdates.Count; i++) _shapeUpdates[i].ApplyPendingShape();
        _shapeUpdates.Clear();
    }

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    /// <summary>
    /// Takes over transforms moved, scaled or re-layered by code since the last step. Enough for the
    /// overlap queries, which test outlines themselves and never a lagging fixture.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        CreateWorld();
    }
}
