using Pebblix.Engine.Hosting;
using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Pebblix.Engine.Scenes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>
/// World settings and queries of the 2D physics. Queries test shapes exactly (a circle that only reaches a
/// collider's bounding box does not find it), include triggers, filter by layer mask and by the collider
/// object's world z (depth), and return colliders in creation order.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    static Vector2 _gravity = DefaultGravity;

    /// <summary>Layers that queries search by default: all but "Ignore Raycast".</summary>
    public static int DefaultRaycastLayers
    {
        get { int l = PhysicsLayers.NameToLayer("Ignore Raycast"); return l < 0 ? AllLayers : ~(1 << l); }
    }

    public static Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; PhysicsSystem.Instance.SetGravity(value); }
    }

    /// <summary>Off: the fixed step does not simulate; call <see cref="Simulate"/> yourself.</summary>
    public static bool AutoSimulation { get; set; } = true;

    /// <summary>On (default): collision callbacks share one <see cref="Collision2D"/> instance instead of a new one each.</summary>
    public static bool ReuseCollisionCallbacks { get; set; } = true;

    public static int VelocityIterations { get => PhysicsSystem.Instance.VelocityIterations; set => PhysicsSystem.Instance.VelocityIterations = value; }
    public static int PositionIterations { get => PhysicsSystem.Instance.PositionIterations; set => PhysicsSystem.Instance.PositionIterations = value; }

    /// <summary>Bodies in the world now.</summary>
    public static int BodyCount => PhysicsSystem.Instance.BodyCount;

    /// <summary>Pairs of shapes whose boxes overlap now: what the solver looks at in a step.</summary>
    public static int ContactCount => PhysicsSystem.Instance.World.ContactCount;

    internal static void ResetSettings()
    {
        _gravity = DefaultGravity;
        AutoSimulation = true;
        ReuseCollisionCallbacks = true;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, callbacks included.</summary>
    public static void Simulate(float dt) => PhysicsSystem.Instance.Simulate(dt);

    /// <summary>Makes bodies and colliders follow transforms moved by code now (queries do this themselves).</summary>
    public static void SyncTransforms() => PhysicsSystem.Instance.SyncTransforms();

    // ----- layers -----

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsLayers.SetIgnore(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsLayers.GetIgnore(layer1, layer2);
    public static int GetLayerCollisionMask(int layer) => PhysicsLayers.GetCollisionMask(layer);

    /// <summary>Applies a changed <see cref="SceneObject.Layer"/> to the object's colliders at once (otherwise it happens before the next step).</summary>
    public static void RefreshLayer(SceneObject obj) { if (obj != null) PhysicsSystem.Instance.RefreshLayer(obj); }

    // ----- overlap queries -----

    static readonly List<Collider2D> _candidates = new(64);
    static readonly List<Collider2D> _results = new(64);
    static int _queryStamp;
    static int _queryMask;
    static float _minDepth, _maxDepth;
    static readonly QueryReportFixtureDelegate _collect = Collect;
    static readonly BroadPhaseQueryCallback _collectHollow = CollectHollow;
    static Vector2 _queryMin, _queryMax;
    static readonly Comparison<Collider2D> _bySerial = (a, b) => a.serial.CompareTo(b.serial);

    static bool CollectHollow(int proxy)
    {
        var h = PhysicsSystem.Instance.HollowAt(proxy);
        if (h != null && h.queryStamp != _queryStamp && h.body != null && h.body.Enabled && h.HollowBoundsTouch(_queryMin, _queryMax)) Consider(h);
        return true;
    }

    static bool Collect(Fixture f)
    {
        if (f.Tag is Collider2D c) Consider(c);
        return true;
    }

    static bool Consider(Collider2D c)
    {
        if (c.queryStamp == _queryStamp || !c.built) return true;
        c.queryStamp = _queryStamp;
        var obj = c.SceneObject;
        if ((uint)obj.Layer >= PhysicsLayers.MaxLayers || (_queryMask & (1 << obj.Layer)) == 0) return true;
        if (_minDepth > float.NegativeInfinity || _maxDepth < float.PositiveInfinity)
        {
            float z = c.Transform.Position.Z;
            if (z < _minDepth || z > _maxDepth) return true;
        }
        _candidates.Add(c);
        return true;
    }

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    /// <summary>Colliders touching the capsule a-b of radius r, sorted, into <paramref name="results"/> (cleared first).</summary>
    [MethodImpl(CompileHints.HotPath)]
    static int Query(Vector2 a, Vector2 b, float r, int layerMask, float minDepth, float maxDepth, List<Collider2D> results)
    {
        results.Clear();
        var sys = PhysicsSystem.Instance;
        sys.SyncPlacement();
        r = MathF.Max(0f, r);
        var min = Vector2.Min(a, b) - new Vector2(r);
        var max = Vector2.Max(a, b) + new Vector2(r);
        var aabb = new AABB(new AVec(min.X, min.Y), new AVec(max.X, max.Y));
        _queryStamp++;
        _queryMask = layerMask;
        _minDepth = minDepth; _maxDepth = maxDepth;
        _candidates.Clear();
        sys.World.QueryAABB(_collect, ref aabb);
        // Queries wholly inside an edge outline touch none of its edges.
        _queryMin = min; _queryMax = max;
        sys.QueryHollow(_collectHollow, ref aabb);
        foreach (var c in _candidates)
            if (c.Overlaps(a, b, r)) results.Add(c);
        _candidates.Clear();
        if (results.Count > 1) results.Sort(_bySerial);
        return results.Count;
    }

    static Collider2D[] ToArray(List<Collider2D> list) => list.Count == 0 ? Array.Empty<Collider2D>() : list.ToArray();

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers,
                                                float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Query(point, point, radius, layerMask, minDepth, maxDepth, _results);
        return ToArray(_results);
    }

    /// <summary>Non-allocating form: fills <paramref name="results"/> and returns the count.</summary>
    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = AllLayers,
                                    float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => Query(point, point, radius, layerMask, minDepth, maxDepth, results);

    /// <summary>The first collider (in creation order) touching the circle, or null.</summary>
    public static Collider2D OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers,
                                           float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => Query(point, point, radius, layerMask, minDepth, maxDepth, _results) > 0 ? _results[0] : null;

    /// <summary>
    /// Capsule of <paramref name="size"/> centred on <paramref name="point"/>, elongated along its local y
    /// (vertical) or x (horizontal) axis, turned by <paramref name="angle"/> degrees counter-clockwise.
    /// </summary>
    public static Collider2D[] OverlapCapsuleAll(Vector2 point, Vector2 size, CapsuleDirection2D direction, float angle,
                                                 int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CapsuleCore(point, size, direction, angle, out var a, out var b, out float r);
        Query(a, b, r, layerMask, minDepth, maxDepth, _results);
        return ToArray(_results);
    }

    public static int OverlapCapsule(Vector2 point, Vector2 size, CapsuleDirection2D direction, float angle, List<Collider2D> results,
                                     int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CapsuleCore(point, size, direction, angle, out var a, out var b, out float r);
        return Query(a, b, r, layerMask, minDepth, maxDepth, results);
    }

    public static Collider2D OverlapCapsule(Vector2 point, Vector2 size, CapsuleDirection2D direction, float angle,
                                            int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CapsuleCore(point, size, direction, angle, out var a, out var b, out float r);
        return Query(a, b, r, layerMask, minDepth, maxDepth, _results) > 0 ? _results[0] : null;
    }

    static void CapsuleCore(Vector2 center, Vector2 size, CapsuleDirection2D direction, float angle, out Vector2 a, out Vector2 b, out float r)
    {
        size = Vector2.Abs(size);
        float half;
        Vector2 axis;
        if (direction == CapsuleDirection2D.Vertical) { r = size.X * 0.5f; half = MathF.Max(0f, size.Y * 0.5f - r); axis = Vector2.UnitY; }
        else { r = size.Y * 0.5f; half = MathF.Max(0f, size.X * 0.5f - r); axis = Vector2.UnitX; }
        var rot = new Pose2D(Vector2.Zero, angle * Mathf.Deg2Rad);
        var d = rot.Rotate(axis) * half;
        a = center - d; b = center + d;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers,
                                               float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Query(point, point, 0f, layerMask, minDepth, maxDepth, _results);
        return ToArray(_results);
    }

    public static Collider2D OverlapPoint(Vector2 point, int layerMask = AllLayers,
                                          float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => Query(point, point, 0f, layerMask, minDepth, maxDepth, _results) > 0 ? _results[0] : null;

    // ----- ray cast -----

    static RaycastHit2D _best;
    static Vector2 _rayOrigin;
    static float _rayLength;
    static readonly RayCastReportFixtureDelegate _rayReport = RayReport;

    static float RayReport(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !c.built) return -1f;
        var obj = c.SceneObject;
        if ((uint)obj.Layer >= PhysicsLayers.MaxLayers || (_queryMask & (1 << obj.Layer)) == 0) return -1f;
        if (_minDepth > float.NegativeInfinity || _maxDepth < float.PositiveInfinity)
        {
            float z = c.Transform.Position.Z;
            if (z < _minDepth || z > _maxDepth) return -1f;
        }
        if (_best.Collider == null || fraction < _best.Fraction || (fraction == _best.Fraction && c.serial < _best.Collider.serial))
            _best = new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * _rayLength, fraction);
        return fraction;
    }

    /// <summary>The nearest collider along the ray (triggers included); a false hit when none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers,
                                       float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var sys = PhysicsSystem.Instance;
        sys.SyncTransforms();
        if (direction.LengthSquared() < 1e-12f) return default;
        if (float.IsInfinity(distance) || distance > 1e5f) distance = 1e5f;
        if (distance <= 0f) return default;
        var dir = Vector2.Normalize(direction);
        var end = origin + dir * distance;
        _best = default;
        _rayOrigin = origin; _rayLength = distance;
        _queryMask = layerMask; _minDepth = minDepth; _maxDepth = maxDepth;
        sys.World.RayCast(_rayReport, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        var hit = _best;
        _best = default;
        return hit;
    }
}
