using Pebblix.Engine.Content;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Pebblix.Engine.Scenes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider builds its physics shapes while it is active and enabled, on the
/// nearest <see cref="Rigidbody2D"/> of its object or a parent; without one it is static and carries its own
/// static body at its transform. Shapes are defined in the object's local space (plus <see cref="Offset"/>)
/// and follow the transform's lossy scale. Moving, scaling or re-layering the object is picked up before the
/// next physics step and before every query.
/// </summary>
public abstract class Collider2D : Component
{
    static int _nextSerial;

    /// <summary>Creation order; queries and callbacks are sorted by it so results do not depend on the solver.</summary>
    internal readonly int serial = Interlocked.Increment(ref _nextSerial);

    bool _isTrigger;
    Vector2 _offset;
    float _density = 1f, _friction = 0.4f, _bounciness;

    internal Rigidbody2D rigidbody;
    internal Body body;
    Body _ownBody;
    internal readonly List<Fixture> fixtures = new();
    /// <summary>This collider's transform seen from its body.</summary>
    internal Pose2D relPose = Pose2D.Identity;
    internal Vector2 scale = Vector2.One;
    internal bool built;
    internal int seenVersion = int.MinValue;
    internal int builtLayer, builtMatrixVersion;
    internal int registryIndex = -1, hollowIndex = -1, hollowProxy = -1;
    internal int queryStamp;
    /// <summary>Built from outlines only (chains): the broad phase knows the edges, not the inside.</summary>
    internal bool hollow;
    /// <summary>Body-space box around a hollow collider, for queries that fall inside it.</summary>
    internal Vector2 bodyMin, bodyMax;

    /// <summary>Sensors report OnTriggerEnter2D/Exit2D instead of colliding.</summary>
    [Serialized] public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); } }
    /// <summary>Shift of the shape from the object's origin, in local units.</summary>
    [Serialized] public Vector2 Offset { get => _offset; set { if (_offset == value) return; _offset = value; ShapeChanged(); } }
    /// <summary>Only used for the mass when the body has <see cref="Rigidbody2D.UseAutoMass"/>.</summary>
    [NonNegative] [Serialized] public float Density { get => _density; set { if (_density == value) return; _density = MathF.Max(0f, value); ShapeChanged(); } }
    [NonNegative] [Serialized] public float Friction { get => _friction; set { _friction = value; foreach (var f in fixtures) f.Friction = value; } }
    [NonNegative] [Serialized] public float Bounciness { get => _bounciness; set { _bounciness = value; foreach (var f in fixtures) f.Restitution = value; } }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody2D AttachedRigidbody => built ? rigidbody : FindRigidbody();

    /// <summary>World-space box around the shape (empty at the object's position while not built).</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (!built) { var p = Transform.Position; return new Bounds2D(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y)); }
            PhysicsSystem.Instance.SyncTransforms();
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            GetWorldBounds(WorldPose(), ref min, ref max);
            if (min.X > max.X) { var p = WorldPose().P; return new Bounds2D(p, p); }
            return new Bounds2D(min, max);
        }
    }

    /// <summary>Is the world point inside the shape? Edges contain nothing.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!built) return false;
        PhysicsSystem.Instance.SyncTransforms();
        return OverlapsCapsule(WorldPose(), point, point, 0f);
    }

    /// <summary>Were this collider and <paramref name="other"/> touching (or overlapping, for triggers) after the last physics step?</summary>
    public bool IsTouching(Collider2D other) => built && other != null && other.built && PhysicsSystem.Instance.Contacts.Touching(this, other);

    /// <summary>The closest point and distance test used by the queries: does the world capsule a-b (radius r) touch the shape?</summary>
    internal bool Overlaps(Vector2 a, Vector2 b, float r) => built && OverlapsCapsule(WorldPose(), a, b, r);

    // ----- lifecycle -----

    protected internal override void OnEnable() => Build();
    protected internal override void OnDisable() => Teardown();
    protected internal override void OnDestroy() => Teardown();

    /// <summary>Something about the shape changed: rebuild it now if it is live (in place when the collider can).</summary>
    protected void ShapeChanged()
    {
        if (!built) return;
        if (body != null && body.World == PhysicsSystem.Instance.World)
        {
            if (Transform.Version != seenVersion)
            {
                // Moved since it was built (a new ground piece is put in place right after it is made):
                // take the placement first; a new scale rebuilds, which takes the new shape as well.
                int builds = _builds;
                TransformChanged();
                if (builds != _builds || !built) return;
            }
            if (TryReshape()) return;
        }
        Rebuild();
    }

    int _builds;

    /// <summary>
    /// Brings the live shapes in line with changed settings on the same body, placement and scale,
    /// keeping what did not change; false when only a full rebuild will do.
    /// </summary>
    internal virtual bool TryReshape() => false;

    /// <summary>The fixtures are gone (torn down with the body or removed one by one).</summary>
    internal virtual void ShapesDestroyed() { }

    /// <summary>Brings fixtures left behind by <see cref="TryReshape"/> up to date (the physics system calls it before it needs them).</summary>
    internal virtual void ApplyPendingShape() { }

    internal void Rebuild()
    {
        Teardown();
        if (IsActiveAndEnabled && !IsPendingDestroyOrDestroyed) Build();
    }

    bool IsPendingDestroyOrDestroyed => IsDestroyed || SceneObject == null || SceneObject.IsDestroyed;

    internal Rigidbody2D FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.CanCarryColliders) return rb;
        }
        return null;
    }

    internal void Build()
    {
        if (built) Teardown();
        _builds++;
        var sys = PhysicsSystem.Instance;
        var t = Transform;
        var ls = t.LossyScale;
        scale = new Vector2(ls.X, ls.Y);
        rigidbody = FindRigidbody();
        if (rigidbody != null)
        {
            body = rigidbody.EnsureBody();
            relPose = Pose2D.Of(rigidbody.Transform).Relative(Pose2D.Of(t));
        }
        else
        {
            var pose = Pose2D.Of(t);
            _ownBody = sys.World.CreateBody(new AVec(pose.P.X, pose.P.Y), pose.Angle, BodyType.Static);
            body = _ownBody;
            relPose = Pose2D.Identity;
        }
        builtLayer = SceneObject.Layer;
        builtMatrixVersion = PhysicsLayers.Version;
        hollow = false;
        ForgetHollowBox();
        try { CreateShapes(); }
        catch (Exception e) { Logging.Log.Error($"{GetType().Name} on '{Name}' could not build its shape: {e.Message}"); }
        built = true;
        seenVersion = t.Version;
        sys.Register(this);
        if (hollow) sys.RegisterHollow(this);
        rigidbody?.Attach(this);
    }

    internal void Teardown()
    {
        if (!built) return;
        built = false;
        var sys = PhysicsSystem.Instance;
        sys.Unregister(this);
        sys.UnregisterHollow(this);
        bool live = body != null && body.World == sys.World;
        if (live && _ownBody == null)
            foreach (var f in fixtures) body.Remove(f);
        fixtures.Clear();
        ShapesDestroyed();
        if (_ownBody != null)
        {
            sys.RemoveBody(_ownBody);
            _ownBody = null;
        }
        rigidbody?.Detach(this);
        body = null;
    }

    // ----- shape building, used by the subclasses -----

    /// <summary>Creates the physics shapes through <see cref="AddShape"/>.</summary>
    internal abstract void CreateShapes();

    /// <summary>World-space test against the query capsule; <paramref name="world"/> maps local (scaled) points.</summary>
    internal abstract bool OverlapsCapsule(in Pose2D world, Vector2 a, Vector2 b, float r);

    internal abstract void GetWorldBounds(in Pose2D world, ref Vector2 min, ref Vector2 max);

    /// <summary>Does the body carry fixed ground (static), where a hollow chain outline is enough?</summary>
    internal bool OnStaticBody => rigidbody == null || rigidbody.BodyType == RigidbodyType2D.Static;

    /// <summary>A local point (offset included) scaled and placed in body space.</summary>
    internal AVec ToBody(Vector2 local)
    {
        var v = relPose.Apply(new Vector2(local.X * scale.X, local.Y * scale.Y));
        return new AVec(v.X, v.Y);
    }

    internal Vector2 ToWorld(in Pose2D world, Vector2 local) => world.Apply(new Vector2(local.X * scale.X, local.Y * scale.Y));

    /// <summary>Mirroring scales flip the winding of outlines.</summary>
    internal bool Mirrored => scale.X * scale.Y < 0f;

    internal float MaxAbsScale => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    internal void AddShape(Shape shape) => fixtures.Add(AttachShape(shape));

    /// <summary>A fixture of this collider (a copy of <paramref name="shape"/>) on the body; not added to <see cref="fixtures"/>.</summary>
    internal Fixture AttachShape(Shape shape)
    {
        var f = new Fixture(shape)
        {
            Tag = this,
            IsSensor = _isTrigger,
            Friction = _friction,
            Restitution = _bounciness,
        };
        int layer = FilterLayer;
        if (FixtureFilter.TrySetDetached(f, (Category)(1 << layer), (Category)PhysicsLayers.GetCollisionMask(layer)))
        {
            body.Add(f);
            return f;
        }
        body.Add(f);
        // Aether refilters on a filter change, which needs the fixture on its body.
        ApplyFilter(f);
        return f;
    }

    /// <summary>
    /// Puts a fixture taken off a body earlier back onto this collider's body with this collider's
    /// settings; false (and nothing changed) when its filter cannot be set before attaching.
    /// </summary>
    internal bool ReattachShape(Fixture f)
    {
        int layer = FilterLayer;
        if (f.Body != null || !FixtureFilter.TrySetDetached(f, (Category)(1 << layer), (Category)PhysicsLayers.GetCollisionMask(layer))) return false;
        f.Tag = this;
        f.IsSensor = _isTrigger;
        f.Friction = _friction;
        f.Restitution = _bounciness;
        body.Add(f);
        return true;
    }

    int FilterLayer => (uint)builtLayer < PhysicsLayers.MaxLayers ? builtLayer : 0;

    internal float ShapeDensity => _density > 0f ? _density : 0.0001f;

    void ApplyFilter(Fixture f)
    {
        int layer = FilterLayer;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)PhysicsLayers.GetCollisionMask(layer);
    }

    /// <summary>Brings the collision filter in line with the object's layer and the layer matrix.</summary>
    internal void Refilter()
    {
        builtLayer = SceneObject.Layer;
        builtMatrixVersion = PhysicsLayers.Version;
        foreach (var f in fixtures) ApplyFilter(f);
    }

    /// <summary>The transform changed: re-place the static body, or rebuild when scale or placement on the body changed.</summary>
    internal void TransformChanged()
    {
        var t = Transform;
        seenVersion = t.Version;
        var ls = t.LossyScale;
        var s = new Vector2(ls.X, ls.Y);
        if (rigidbody != null)
        {
            var rel = Pose2D.Of(rigidbody.Transform).Relative(Pose2D.Of(t));
            if (s != scale || !rel.NearlyEquals(relPose)) Rebuild();
            return;
        }
        if (s != scale) { Rebuild(); return; }
        var pose = Pose2D.Of(t);
        if (!float.IsFinite(pose.P.X) || !float.IsFinite(pose.P.Y) || !float.IsFinite(pose.Angle)) return;
        var bp = body.Position;
        if (bp.X != pose.P.X || bp.Y != pose.P.Y || MathF.Abs(Pose2D.WrapAngle(body.Rotation - pose.Angle)) > 1e-6f)
        {
            body.SetTransform(new AVec(pose.P.X, pose.P.Y), pose.Angle);
            if (hollow) HollowBoundsChanged();
        }
    }

    /// <summary>Its own static body back at the transform, after a step wrote NaN into it.</summary>
    internal void PutOwnBodyBack()
    {
        if (_ownBody == null) return;
        var pose = Pose2D.Of(Transform);
        if (!float.IsFinite(pose.P.X) || !float.IsFinite(pose.P.Y) || !float.IsFinite(pose.Angle)) pose = Pose2D.Identity;
        // A static body takes no velocity; made static again, it drops the NaN the solver gave it.
        _ownBody.BodyType = BodyType.Kinematic;
        _ownBody.BodyType = BodyType.Static;
        _ownBody.SetTransform(new AVec(pose.P.X, pose.P.Y), pose.Angle);
        if (hollow) HollowBoundsChanged();
    }

    internal Pose2D BodyPose()
    {
        var p = body.Position;
        return new Pose2D(new Vector2(p.X, p.Y), body.Rotation);
    }

    internal Pose2D WorldPose() => BodyPose().Then(relPose);

    // The world box of a hollow collider, kept for the body placement it was made for: every query
    // looks at every hollow collider, and ground pieces pile up by the hundred.
    Vector2 _hollowLo, _hollowHi;
    AVec _hollowBoxAt;
    float _hollowBoxAngle;
    bool _hollowBoxValid;

    /// <summary>The body-space box around a hollow collider is about to change; whoever changes it files the new one.</summary>
    internal void ForgetHollowBox() => _hollowBoxValid = false;

    /// <summary>The body of a hollow collider was put somewhere else: file its box anew.</summary>
    internal void HollowBoundsChanged()
    {
        _hollowBoxValid = false;
        if (hollowProxy >= 0) PhysicsSystem.Instance.HollowBoxChanged(this);
    }

    /// <summary>World box around this hollow collider.</summary>
    internal void HollowWorldBox(out Vector2 lo, out Vector2 hi)
    {
        var at = body.Position;
        float angle = body.Rotation;
        if (!_hollowBoxValid || at != _hollowBoxAt || angle != _hollowBoxAngle)
        {
            var pose = BodyPose();
            var a = pose.Apply(bodyMin); var b = pose.Apply(new Vector2(bodyMax.X, bodyMin.Y));
            var c = pose.Apply(bodyMax); var d = pose.Apply(new Vector2(bodyMin.X, bodyMax.Y));
            _hollowLo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            _hollowHi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            _hollowBoxAt = at;
            _hollowBoxAngle = angle;
            _hollowBoxValid = true;
        }
        lo = _hollowLo;
        hi = _hollowHi;
    }

    /// <summary>Does the world box min-max reach the box around this hollow collider?</summary>
    internal bool HollowBoundsTouch(Vector2 min, Vector2 max)
    {
        HollowWorldBox(out var lo, out var hi);
        return lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y;
    }
}
