using Pebblix.Engine.Content;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>
/// A 2D body carrying the colliders of its object and children. After every physics step the body's
/// position (x, y) and rotation (about z) are written to the transform, keeping its z; a transform moved
/// by code is teleported into the body before the next step (and before queries).
/// Angles are in degrees. The mass is <see cref="Mass"/> (default 1) whatever the collider sizes, unless
/// <see cref="UseAutoMass"/> derives it from the collider densities.
/// <para>
/// Every moving body already sweeps against static and kinematic parts, so nothing falls through the
/// ground (the solver's impact pass, run in the steps where anything moves fast enough to need it).
/// A <see cref="CollisionDetectionMode2D.Continuous"/> body is also kept from passing other moving
/// bodies, but only in the steps where it could: when it and a moving body it may reach close on each
/// other (with the reach of their spins) by more than <see cref="BulletShare"/> of its thinnest collider in
/// a step and would meet within it. Against another ball it then travels only up to the impact in that
/// step; against anything else it sweeps (an Aether bullet) for the step. A bullet's search runs over
/// every contact of the world at each impact, which a pile of balls made continuous cannot afford every
/// step; resting balls and balls falling together need neither. Decided before every step.
/// </para>
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal Body body;
    internal readonly List<Collider2D> colliders = new();
    internal int registryIndex = -1;
    internal int syncedVersion = int.MinValue;
    internal bool wasAwake;
    bool _dying;

    RigidbodyType2D _type = RigidbodyType2D.Dynamic;
    bool _simulated = true, _freezeRotation, _useAutoMass;
    float _mass = 1f, _linearDrag, _angularDrag = 0.05f, _gravityScale = 1f;
    CollisionDetectionMode2D _detection = CollisionDetectionMode2D.Discrete;
    // Thinnest collider width and farthest reach from the centre of mass; recomputed when the colliders or the mass change.
    float _thickness, _reach;
    bool _sweepShapeKnown;
    Vector2 _velocity;
    float _angularVelocity;

    // MovePosition / MoveRotation: the target of the next step, and the velocity to give back after it.
    internal bool hasMove, hasRotate, moving, rotating;
    internal Vector2 moveTarget;
    internal float rotateTarget;
    internal AVec velocityBeforeMove;
    internal float angularBeforeRotate;

    internal bool CanCarryColliders => !_dying && !IsDestroyed;

    // ----- body life -----

    internal Body EnsureBody()
    {
        var sys = PhysicsSystem.Instance;
        if (body != null && body.World == sys.World) return body;
        var pose = Pose2D.Of(Transform);
        body = sys.World.CreateBody(new AVec(pose.P.X, pose.P.Y), pose.Angle, Map(_type));
        body.Tag = this;
        body.LinearDamping = _linearDrag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _freezeRotation;
        body.IsBullet = false; // only for the steps that need it (see FinishSweepCheck)
        body.IgnoreGravity = _gravityScale == 0f;
        body.Enabled = _simulated && IsActiveAndEnabled;
        if (_type != RigidbodyType2D.Static)
        {
            body.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
            body.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        }
        syncedVersion = Transform.Version;
        ApplyMass();
        return body;
    }

    protected internal override void OnEnable()
    {
        EnsureBody();
        var sys = PhysicsSystem.Instance;
        // The transform may have moved while we were away.
        Teleport();
        body.Enabled = _simulated;
        sys.Register(this);
        // Colliders built before this body existed (or while it was disabled) move onto it.
        foreach (var c in SceneObject.GetComponentsInChildren<Collider2D>())
            if (c.built && c.rigidbody != this && c.FindRigidbody() == this) c.Rebuild();
    }

    protected internal override void OnDisable()
    {
        if (body != null && body.World == PhysicsSystem.Instance.World) body.Enabled = false;
        PhysicsSystem.Instance.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        _dying = true;
        foreach (var c in colliders.ToArray()) c.Rebuild();
        colliders.Clear();
        var sys = PhysicsSystem.Instance;
        sys.Unregister(this);
        sys.RemoveBody(body);
        body = null;
    }

    internal void Attach(Collider2D c)
    {
        if (!colliders.Contains(c)) colliders.Add(c);
        ApplyMass();
    }

    internal void Detach(Collider2D c)
    {
        colliders.Remove(c);
        if (!_dying) ApplyMass();
    }

    /// <summary>Puts the body where the transform is (a move made by code).</summary>
    internal void Teleport()
    {
        if (body == null) return;
        var t = Transform;
        var pose = Pose2D.Of(t);
        syncedVersion = t.Version;
        if (!float.IsFinite(pose.P.X) || !float.IsFinite(pose.P.Y) || !float.IsFinite(pose.Angle))
        {
            Logging.Log.Warning($"Rigidbody2D on '{Name}': transform moved to an invalid place {pose.P}; the body stays where it was");
            return;
        }
        // Keep the body's winding: its angle is not wrapped, the transform's is.
        float angle = body.Rotation + Pose2D.WrapAngle(pose.Angle - body.Rotation);
        body.SetTransform(new AVec(pose.P.X, pose.P.Y), angle);
        syncedVersion = t.Version;
        HollowCollidersMoved();
        // The colliders check their own transforms next (a scale change rebuilds them).
    }

    internal bool runawayReported;

    /// <summary>A step left the body at no place (NaN): back to its transform's pose, at rest.</summary>
    internal void PutBackAfterInvalidStep()
    {
        var pose = Pose2D.Of(Transform);
        if (!float.IsFinite(pose.P.X) || !float.IsFinite(pose.P.Y)) pose = new Pose2D(Vector2.Zero, 0f);
        if (!float.IsFinite(pose.Angle)) pose = new Pose2D(pose.P, 0f);
        body.SetTransform(new AVec(pose.P.X, pose.P.Y), pose.Angle);
        body.LinearVelocity = AVec.Zero;
        body.AngularVelocity = 0f;
        syncedVersion = Transform.Version;
    }

    /// <summary>Queries find hollow (edge loop) colliders by their world boxes: keep those in place when the body is put somewhere.</summary>
    void HollowCollidersMoved()
    {
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].hollowProxy >= 0) colliders[i].HollowBoundsChanged();
    }

    /// <summary>Writes the body's placement to the transform after a step.</summary>
    internal void WriteTransform()
    {
        var t = Transform;
        var p = body.Position;
        var old = t.Position;
        // Read before the position moves: the world rotation does not depend on it, and reading it
        // after would rebuild the transform's matrices once more.
        float angle = body.Rotation;
        bool turned = MathF.Abs(Pose2D.WrapAngle(Pose2D.ZAngle(t.Rotation) - angle)) > 1e-6f;
        if (old.X != p.X || old.Y != p.Y) t.Position = new Vector3(p.X, p.Y, old.Z);
        if (turned) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        syncedVersion = t.Version;
        for (int i = 0; i < colliders.Count; i++) colliders[i].seenVersion = colliders[i].Transform.Version;
    }

    void ApplyMass()
    {
        _sweepShapeKnown = false;
        if (body == null || _type != RigidbodyType2D.Dynamic) return;
        body.ResetMassData();
        if (_useAutoMass) return;
        float autoMass = body.Mass;
        float autoInertia = body.Inertia;
        var lc = body.LocalCenter;
        float lc2 = lc.X * lc.X + lc.Y * lc.Y;
        float ratio = autoMass > 0f ? _mass / autoMass : 1f;
        float centralInertia = MathF.Max(0f, autoInertia - autoMass * lc2);
        body.Mass = _mass;
        if (!_freezeRotation && centralInertia > 0f) body.Inertia = centralInertia * ratio + _mass * lc2;
    }

    static nkast.Aether.Physics2D.Dynamics.BodyType Map(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    // ----- settings -----

    [Serialized]
    public RigidbodyType2D BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            bool wasStatic = _type == RigidbodyType2D.Static;
            _type = value;
            if (body == null) return;
            body.BodyType = Map(value);
            // A body switched to kinematic stays where it is until code moves it.
            if (value == RigidbodyType2D.Kinematic) { body.LinearVelocity = AVec.Zero; body.AngularVelocity = 0f; }
            ApplyMass();
            // Polygons are hollow chains on static bodies and solid pieces otherwise.
            if (wasStatic || value == RigidbodyType2D.Static)
                foreach (var c in colliders.ToArray()) if (c is PolygonCollider2D) c.Rebuild();
        }
    }

    /// <summary>Off: the body and its colliders leave the simulation (no contacts, not found by queries).</summary>
    [Serialized]
    public bool Simulated
    {
        get => _simulated;
        set { _simulated = value; if (body != null && IsActiveAndEnabled) body.Enabled = value; }
    }

    [Serialized]
    public float Mass
    {
        get => _type == RigidbodyType2D.Dynamic && body != null ? body.Mass : _mass;
        set { _mass = MathF.Max(1e-4f, value); ApplyMass(); }
    }

    /// <summary>Mass from the colliders' area times density instead of <see cref="Mass"/>.</summary>
    [Serialized] public bool UseAutoMass { get => _useAutoMass; set { _useAutoMass = value; ApplyMass(); } }

    [NonNegative] [Serialized] public float LinearDrag { get => _linearDrag; set { _linearDrag = MathF.Max(0f, value); if (body != null) body.LinearDamping = _linearDrag; } }
    [NonNegative] [Serialized] public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); if (body != null) body.AngularDamping = _angularDrag; } }

    [Serialized]
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (body != null) body.IgnoreGravity = value == 0f; }
    }

    [Serialized]
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (body != null) { body.FixedRotation = value; ApplyMass(); } }
    }

    [Serialized]
    public CollisionDetectionMode2D CollisionDetection
    {
        get => _detection;
        set
        {
            _detection = value;
            // Continuous takes effect at the next step, when the speed is looked at.
            if (body != null && value != CollisionDetectionMode2D.Continuous) body.IsBullet = false;
        }
    }

    /// <summary>
    /// Share of its thinnest collider a <see cref="CollisionDetectionMode2D.Continuous"/> body may close on a
    /// moving body in one step before it is held to the time of impact or swept. A ball passes a thin part
    /// once it travels about its radius in a step; a quarter of its width leaves room for the other's motion.
    /// </summary>
    public const float BulletShare = 0.25f;

    /// <summary>Is the body sweeping against other moving bodies in the coming step?</summary>
    internal bool IsSweeping => body != null && body.IsBullet;

    // Held to a time of impact for one step: the part of the velocity taken away, given back after it.
    internal bool held;
    AVec _heldBack;
    // The coming step's decision, gathered pair by pair.
    bool _sweepNext;
    float _holdNext;
    AVec _holdAgainst;

    internal bool IsContinuousDynamic => _detection == CollisionDetectionMode2D.Continuous && _type == RigidbodyType2D.Dynamic;

    /// <summary>Closing speed on a moving body beyond which this continuous body needs help in a step of <paramref name="dt"/>.</summary>
    internal float SweepSpeedLimit(float dt)
    {
        if (!_sweepShapeKnown) MeasureSweepShape();
        return BulletShare * _thickness / dt;
    }

    /// <summary>How fast any point of the body's shapes moves.</summary>
    internal float SweepSpeed
    {
        get
        {
            if (!_sweepShapeKnown) MeasureSweepShape();
            var v = body.LinearVelocity;
            return MathF.Sqrt(v.X * v.X + v.Y * v.Y) + MathF.Abs(body.AngularVelocity) * _reach;
        }
    }

    /// <summary>Before the pairs of a step are looked at.</summary>
    internal void BeginSweepCheck()
    {
        held = false;
        _sweepNext = false;
        _holdNext = 1f;
    }

    /// <summary>
    /// Looks at one pair of shapes, this continuous body's <paramref name="fa"/> and a moving body's
    /// <paramref name="fb"/> that one of them may reach in the coming step. Speeds are taken relative to
    /// each other, so balls falling together in a stream need nothing; of two continuous bodies closing on
    /// each other the faster one acts for both. Against another ball the meeting time is exact and the body
    /// is held to it (see <see cref="FinishSweepCheck"/>); any other pair makes it sweep.
    /// </summary>
    internal void ConsiderPair(Fixture fa, Fixture fb, float dt)
    {
        var other = fb.Body;
        if (_sweepNext || other == body || other.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        if (!_sweepShapeKnown) MeasureSweepShape();
        var v = body.LinearVelocity;
        var ov = other.LinearVelocity;
        var rel = new AVec((v.X - ov.X) * dt, (v.Y - ov.Y) * dt);
        var rb = other.Tag as Rigidbody2D;
        float otherReach = rb != null ? rb.SweepReach : float.MaxValue;
        float otherSpin = other.AngularVelocity == 0f ? 0f : MathF.Abs(other.AngularVelocity) * otherReach;
        float slack = (MathF.Abs(body.AngularVelocity) * _reach + otherSpin) * dt;
        if (MathF.Sqrt(rel.X * rel.X + rel.Y * rel.Y) + slack <= BulletShare * _thickness) return;
        if (rb != null && rb.IsContinuousDynamic)
        {
            float os2 = ov.X * ov.X + ov.Y * ov.Y, s2 = v.X * v.X + v.Y * v.Y;
            if (os2 > s2 || os2 == s2 && rb.registryIndex > registryIndex) return;
        }
        if (slack == 0f && fa.Shape is CircleShape ca && fb.Shape is CircleShape cb)
        {
            float t = CircleImpact(body.GetWorldPoint(ca.Position), other.GetWorldPoint(cb.Position), ca.Radius + cb.Radius, rel);
            if (t < _holdNext) { _holdNext = t; _holdAgainst = ov; }
        }
        else _sweepNext = MayMeet(fa, fb, rel, slack);
    }

    /// <summary>
    /// Before the step, once every pair was looked at: a body about to pass another ball travels only
    /// up to the impact in this step, and the solver meets the contact with the full velocity in the
    /// next (the time lost is under a step); a body about to pass anything else sweeps (a bullet) for the
    /// step, which is exact but costs a search over every contact of the world per impact. Returns
    /// whether it sweeps.
    /// </summary>
    internal bool FinishSweepCheck()
    {
        bool sweep = _sweepNext;
        if (!sweep && _holdNext < 1f)
        {
            var v = body.LinearVelocity;
            var a = _holdAgainst;
            var keep = new AVec(a.X + (v.X - a.X) * _holdNext, a.Y + (v.Y - a.Y) * _holdNext);
            _heldBack = v - keep;
            body.LinearVelocity = keep;
            held = true;
        }
        if (body.IsBullet != sweep) body.IsBullet = sweep;
        return sweep;
    }

    /// <summary>After a step: give back the velocity held back for it (damped as the solver damped the rest).</summary>
    internal void EndHold(float dt)
    {
        held = false;
        if (body == null || _type != RigidbodyType2D.Dynamic) return;
        float k = 1f / (1f + dt * body.LinearDamping);
        body.LinearVelocity += _heldBack * k;
    }

    // How far beyond the meeting distance two shapes still count as touching.
    const float Touching = 0.5f * nkast.Aether.Physics2D.Settings.LinearSlop;

    /// <summary>
    /// Share of the step at which two circles, one moving by <paramref name="rel"/> against the other,
    /// come within touching depth; 1 when they do not, touch already (the solver has them) or would
    /// only just overlap by the end of it.
    /// </summary>
    static float CircleImpact(AVec a, AVec b, float radii, AVec rel)
    {
        const float slop = nkast.Aether.Physics2D.Settings.LinearSlop;
        float dx = a.X - b.X, dy = a.Y - b.Y;
        float meet = radii - slop;
        float dist2 = dx * dx + dy * dy;
        // Where a hold left it, or closer: touching (the step after a hold must not hold it again).
        float near = meet + Touching;
        if (dist2 <= near * near) return 1f;
        float c = dist2 - meet * meet;
        float aa = rel.X * rel.X + rel.Y * rel.Y;
        float bb = dx * rel.X + dy * rel.Y;
        if (bb >= 0f || aa <= 0f) return 1f; // not closing
        float disc = bb * bb - aa * c;
        if (disc < 0f) return 1f; // passing by
        float t = (-bb - MathF.Sqrt(disc)) / aa;
        if (t >= 1f) return 1f;
        // A shallow overlap at the end of the step is the solver's ordinary work.
        if ((1f - t) * MathF.Sqrt(aa) <= 3f * slop) return 1f;
        return MathF.Max(0f, t);
    }

    /// <summary>
    /// Can fixture a, moving by <paramref name="rel"/> against b over the step (plus
    /// <paramref name="slack"/> for spins), touch b? Compared by their boxes.
    /// </summary>
    static bool MayMeet(Fixture a, Fixture b, AVec rel, float slack)
    {
        ShapeBox(a, out var boxA);
        ShapeBox(b, out var boxB);
        float m = slack + nkast.Aether.Physics2D.Settings.LinearSlop;
        float loX = MathF.Min(boxA.LowerBound.X, boxA.LowerBound.X + rel.X) - m, hiX = MathF.Max(boxA.UpperBound.X, boxA.UpperBound.X + rel.X) + m;
        float loY = MathF.Min(boxA.LowerBound.Y, boxA.LowerBound.Y + rel.Y) - m, hiY = MathF.Max(boxA.UpperBound.Y, boxA.UpperBound.Y + rel.Y) + m;
        return loX <= boxB.UpperBound.X && hiX >= boxB.LowerBound.X && loY <= boxB.UpperBound.Y && hiY >= boxB.LowerBound.Y;
    }

    /// <summary>World box around a fixture's shape where its body is now.</summary>
    internal static void ShapeBox(Fixture f, out nkast.Aether.Physics2D.Collision.AABB box)
    {
        var xf = f.Body.GetTransform();
        f.Shape.ComputeAABB(out box, ref xf, 0);
        for (int i = 1; i < f.Shape.ChildCount; i++)
        {
            f.Shape.ComputeAABB(out var more, ref xf, i);
            box.Combine(ref more);
        }
    }

    internal float SweepReach
    {
        get
        {
            if (!_sweepShapeKnown && body != null) MeasureSweepShape();
            return _reach;
        }
    }

    /// <summary>The thinnest width over the body's shapes, and how far any of them reaches from the centre of mass.</summary>
    void MeasureSweepShape()
    {
        _sweepShapeKnown = true;
        float thin = float.MaxValue, reach = 0f;
        var lc = body.LocalCenter;
        static float Dot(AVec a, AVec b) => a.X * b.X + a.Y * b.Y;
        float Reach(AVec p) => MathF.Sqrt((p.X - lc.X) * (p.X - lc.X) + (p.Y - lc.Y) * (p.Y - lc.Y));
        foreach (var f in body.FixtureList)
        {
            if (f.IsSensor) continue;
            switch (f.Shape)
            {
                case CircleShape c:
                    thin = MathF.Min(thin, 2f * c.Radius);
                    // A circle turning about its own centre sweeps nothing new.
                    reach = MathF.Max(reach, Reach(c.Position));
                    break;
                case PolygonShape p:
                {
                    var vs = p.Vertices; var ns = p.Normals;
                    for (int i = 0; i < vs.Count; i++)
                    {
                        reach = MathF.Max(reach, Reach(vs[i]) + p.Radius);
                        // Width across edge i: from the edge to the farthest vertex behind it.
                        float top = Dot(ns[i], vs[i]), low = top;
                        for (int j = 0; j < vs.Count; j++) low = MathF.Min(low, Dot(ns[i], vs[j]));
                        thin = MathF.Min(thin, top - low + 2f * p.Radius);
                    }
                    break;
                }
                case EdgeShape e:
                    thin = MathF.Min(thin, 2f * e.Radius);
                    reach = MathF.Max(reach, MathF.Max(Reach(e.Vertex1), Reach(e.Vertex2)) + e.Radius);
                    break;
                case ChainShape ch:
                    thin = MathF.Min(thin, 2f * ch.Radius);
                    foreach (var q in ch.Vertices) reach = MathF.Max(reach, Reach(q) + ch.Radius);
                    break;
            }
        }
        // No solid shape: nothing to pass through anything.
        _thickness = thin == float.MaxValue ? float.MaxValue : thin;
        _reach = reach;
    }

    // ----- state -----

    public Vector2 Velocity
    {
        get { if (body == null) return _velocity; var v = body.LinearVelocity; return new Vector2(v.X, v.Y); }
        set { _velocity = value; if (body != null && _type != RigidbodyType2D.Static) body.LinearVelocity = new AVec(value.X, value.Y); }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body == null ? _angularVelocity : body.AngularVelocity * Mathf.Rad2Deg;
        set { _angularVelocity = value; if (body != null && _type != RigidbodyType2D.Static) body.AngularVelocity = value * Mathf.Deg2Rad; }
    }

    /// <summary>World position of the body. Setting it teleports the body and its transform.</summary>
    public Vector2 Position
    {
        get
        {
            if (body == null) { var p = Transform.Position; return new Vector2(p.X, p.Y); }
            SyncIfMoved();
            var b = body.Position; return new Vector2(b.X, b.Y);
        }
        set
        {
            var z = Transform.Position.Z;
            Transform.Position = new Vector3(value.X, value.Y, z);
            if (body != null) Teleport();
        }
    }

    /// <summary>World rotation about z in degrees. Setting it teleports the body and its transform.</summary>
    public float Rotation
    {
        get
        {
            if (body == null) return Pose2D.ZAngle(Transform.Rotation) * Mathf.Rad2Deg;
            SyncIfMoved();
            return body.Rotation * Mathf.Rad2Deg;
        }
        set
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad);
            if (body != null) Teleport();
        }
    }

    void SyncIfMoved()
    {
        if (Transform.Version != syncedVersion) Teleport();
    }

    public float Inertia => body?.Inertia ?? 0f;

    public bool IsSleeping() => body == null || !body.Awake;
    public bool IsAwake() => body != null && body.Awake;
    public void Sleep() { if (body != null) body.Awake = false; }
    public void WakeUp() { if (body != null) body.Awake = true; }

    // ----- forces and moves -----

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || _type != RigidbodyType2D.Dynamic || !body.Enabled) return;
        var f = new AVec(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(f);
        else body.ApplyForce(f);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || _type != RigidbodyType2D.Dynamic || !body.Enabled) return;
        var f = new AVec(force.X, force.Y);
        var p = new AVec(position.X, position.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(f, p);
        else body.ApplyForce(f, p);
    }

    /// <summary>Torque in newton-metres (impulse: newton-metre-seconds), counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null || _type != RigidbodyType2D.Dynamic || !body.Enabled) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector2 GetPointVelocity(Vector2 point)
    {
        if (body == null) return Vector2.Zero;
        var v = body.GetLinearVelocityFromWorldPoint(new AVec(point.X, point.Y));
        return new Vector2(v.X, v.Y);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> through the next physics step: it travels there with
    /// the velocity that arrives in one step (pushing what is in the way) and its own velocity is given back after.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        moveTarget = position;
        hasMove = true;
    }

    /// <summary>Where the body will be after the coming step: the pending move's target, else where it is.</summary>
    public Vector2 PlannedPosition => hasMove ? moveTarget : Position;

    /// <summary>The rotation (degrees) the body will have after the coming step.</summary>
    public float PlannedRotation => hasRotate ? rotateTarget : Rotation;

    /// <summary>Turns the body to <paramref name="angle"/> degrees through the next physics step.</summary>
    public void MoveRotation(float angle)
    {
        rotateTarget = angle;
        hasRotate = true;
    }

    /// <summary>Before a step: turn pending moves into velocities.</summary>
    internal void BeginMoves(float dt)
    {
        if (hasMove)
        {
            hasMove = false;
            if (_type != RigidbodyType2D.Static && dt > 0f)
            {
                velocityBeforeMove = body.LinearVelocity;
                var p = body.Position;
                body.LinearVelocity = new AVec((moveTarget.X - p.X) / dt, (moveTarget.Y - p.Y) / dt);
                body.Awake = true;
                moving = true;
            }
            else
            {
                body.SetTransform(new AVec(moveTarget.X, moveTarget.Y), body.Rotation);
                HollowCollidersMoved();
            }
        }
        if (hasRotate)
        {
            hasRotate = false;
            float target = rotateTarget * Mathf.Deg2Rad;
            if (_type != RigidbodyType2D.Static && dt > 0f && !_freezeRotation)
            {
                angularBeforeRotate = body.AngularVelocity;
                body.AngularVelocity = (target - body.Rotation) / dt;
                body.Awake = true;
                rotating = true;
            }
            else
            {
                body.SetTransform(body.Position, target);
                HollowCollidersMoved();
            }
        }
    }

    /// <summary>After a step: land exactly on the targets and give back the velocities.</summary>
    internal void EndMoves()
    {
        if (!moving && !rotating) return;
        var pos = moving ? new AVec(moveTarget.X, moveTarget.Y) : body.Position;
        float rot = rotating ? rotateTarget * Mathf.Deg2Rad : body.Rotation;
        body.SetTransform(pos, rot);
        HollowCollidersMoved();
        if (moving) body.LinearVelocity = velocityBeforeMove;
        if (rotating) body.AngularVelocity = angularBeforeRotate;
        moving = rotating = false;
    }

    /// <summary>Gravity other than the world's: the difference is added as a force each step.</summary>
    internal void ApplyGravityScale(Vector2 gravity)
    {
        if (_gravityScale == 1f || _gravityScale == 0f || _type != RigidbodyType2D.Dynamic || !body.Awake) return;
        float k = (_gravityScale - 1f) * body.Mass;
        body.ApplyForce(new AVec(gravity.X * k, gravity.Y * k));
    }
}
