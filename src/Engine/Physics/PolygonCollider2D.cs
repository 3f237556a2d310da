using Pebblix.Engine.Hosting;
using Pebblix.Engine.Content;
using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>
/// One or more closed outlines (local units), concave allowed, replaced freely at run time. On a static
/// body a solid outline is a closed loop of edges (a changed outline only replaces the edges that
/// changed; holds small balls on long concave edges);
/// sensors and moving bodies get a convex decomposition so their inside counts. Queries always test the
/// outline exactly: inside or touching an edge.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    readonly List<Vector2[]> _paths = new() { new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) } };

    /// <summary>Number of outlines; growing adds empty ones, shrinking drops the last ones.</summary>
    public int PathCount
    {
        get => _paths.Count;
        set
        {
            value = Math.Max(0, value);
            if (value == _paths.Count) return;
            while (_paths.Count > value) _paths.RemoveAt(_paths.Count - 1);
            while (_paths.Count < value) _paths.Add(Array.Empty<Vector2>());
            ShapeChanged();
        }
    }

    /// <summary>All outlines (copies); what content files set and instancing copies.</summary>
    [Serialized]
    public Vector2[][] Paths
    {
        get => _paths.Select(p => (Vector2[])p.Clone()).ToArray();
        set
        {
            _paths.Clear();
            if (value != null) foreach (var p in value) _paths.Add(p == null ? Array.Empty<Vector2>() : (Vector2[])p.Clone());
            ShapeChanged();
        }
    }

    /// <summary>Path 0 (a copy); assigning makes it the only path.</summary>
    public Vector2[] Points
    {
        get => _paths.Count > 0 ? (Vector2[])_paths[0].Clone() : Array.Empty<Vector2>();
        set
        {
            _paths.Clear();
            _paths.Add(value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone());
            ShapeChanged();
        }
    }

    /// <summary>Total points over all paths.</summary>
    public int TotalPointCount { get { int n = 0; foreach (var p in _paths) n += p.Length; return n; } }

    public Vector2[] GetPath(int index)
    {
        if ((uint)index >= (uint)_paths.Count) throw new ArgumentOutOfRangeException(nameof(index), $"Path {index} of {_paths.Count}");
        return (Vector2[])_paths[index].Clone();
    }

    /// <summary>Replaces one outline (the array is copied), growing the path count when needed.</summary>
    public void SetPath(int index, Vector2[] points)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (_paths.Count <= index) _paths.Add(Array.Empty<Vector2>());
        _paths[index] = points == null ? Array.Empty<Vector2>() : (Vector2[])points.Clone();
        ShapeChanged();
    }

    public void SetPath(int index, IReadOnlyList<Vector2> points) => SetPath(index, points?.ToArray());

    internal override void CreateShapes()
    {
        bool chain = !IsTrigger && OnStaticBody;
        if (chain)
        {
            // Closed outlines as loops of edges with their neighbours as ghost vertices, which collide
            // exactly like a chain loop; single edges let a changed outline keep the edges it shares.
            _edgeOutline = true;
            DropEdges();
            BuildEdges();
            return;
        }
        _edgeOutline = false;
        foreach (var path in _paths)
        {
            var v = ShapeBuilder.BodyPoints(this, path, closed: true);
            if (v.Count < 3) continue;
            try
            {
                foreach (var piece in ShapeBuilder.ConvexPieces(v))
                    if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-7f) AddShape(new PolygonShape(piece, ShapeDensity));
            }
            catch (Exception e)
            {
                Logging.Log.Warning($"PolygonCollider2D on '{Name}': outline of {path.Length} points could not be split into convex parts ({e.Message})");
            }
        }
    }

    // ----- edge outlines (solid outlines on static bodies) -----

    /// <summary>One edge of an outline, found again by its two end points when the outline changes.</summary>
    sealed class Edge
    {
        public Fixture Fixture;
        public EdgeKey Key;
        public int Stamp;
    }

    readonly record struct EdgeKey(float Ax, float Ay, float Bx, float By);

    bool _edgeOutline;
    List<Edge> _edges = new(), _nextEdges = new();
    readonly Dictionary<EdgeKey, Edge> _edgeIndex = new();
    int _edgeStamp;

    [ThreadStatic] static EdgeShape _edgeTemplate;
    [ThreadStatic] static List<AVec> _points;
    // Edges taken off a body, kept to carry new end points: a dug outline swaps dozens a frame.
    [ThreadStatic] static Stack<Edge> _spareEdges;
    const int MaxSpareEdges = 2048;

    bool _edgesPending;

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    /// <summary>
    /// A new outline on a live edge loop. Queries see it at once: they test the outline itself and find
    /// hollow colliders by their box, which is updated here. The edges follow when the physics next
    /// needs them (its step, a ray cast, a sync), so several cuts of one piece in a frame cost one update.
    /// </summary>
    [MethodImpl(CompileHints.HotPath)]
    internal override bool TryReshape()
    {
        if (!_edgeOutline || IsTrigger || !OnStaticBody) return false;
        bool wasHollow = hollow;
        hollow = false;
        var v = _points ??= new List<AVec>(64);
        foreach (var path in _paths)
        {
            ShapeBuilder.BodyPoints(this, path, closed: true, v);
            if (v.Count >= 3) GrowHollowBounds(v);
        }
        var sys = PhysicsSystem.Instance;
        if (hollow && !wasHollow) sys.RegisterHollow(this);
        else if (!hollow && wasHollow) sys.UnregisterHollow(this);
        else if (hollow) sys.HollowBoxChanged(this);
        if (!_edgesPending)
        {
            _edgesPending = true;
            sys.QueueShapeUpdate(this);
        }
        return true;
    }

    internal override void ApplyPendingShape()
    {
        if (!_edgesPending) return;
        _edgesPending = false;
        if (!built || !_edgeOutline || body == null || body.World != PhysicsSystem.Instance.World) return;
        bool wasHollow = hollow;
        hollow = false;
        BuildEdges();
        // Same points as when the outline was set; kept in line all the same.
        var sys = PhysicsSystem.Instance;
        if (hollow && !wasHollow) sys.RegisterHollow(this);
        else if (!hollow && wasHollow) sys.UnregisterHollow(this);
        else if (hollow) sys.HollowBoxChanged(this);
    }

    internal override void ShapesDestroyed() => DropEdges();

    /// <summary>Forgets the edges (their fixtures went with the body or were removed).</summary>
    void DropEdges()
    {
        _edges.Clear();
        _nextEdges.Clear();
        _edgeIndex.Clear();
        _edgesPending = false;
    }

    [MethodImpl(CompileHints.HotPath)]
    void GrowHollowBounds(List<AVec> v)
    {
        ForgetHollowBox();
        for (int i = 0; i < v.Count; i++)
        {
            var w = new Vector2(v[i].X, v[i].Y);
            if (!hollow) { bodyMin = bodyMax = w; hollow = true; }
            else { bodyMin = Vector2.Min(bodyMin, w); bodyMax = Vector2.Max(bodyMax, w); }
        }
    }

    /// <summary>
    /// Makes the body's edges match the outlines: edges with the same end points stay (their ghost
    /// vertices are brought up to date), new ones are added, the rest removed.
    /// </summary>
    [MethodImpl(CompileHints.HotPath)]
    void BuildEdges()
    {
        int stamp = ++_edgeStamp;
        var next = _nextEdges;
        next.Clear();
        var v = _points ??= new List<AVec>(64);
        foreach (var path in _paths)
        {
            ShapeBuilder.BodyPoints(this, path, closed: true, v);
            int n = v.Count;
            if (n < 3) continue;
            GrowHollowBounds(v);
            for (int i = 0; i < n; i++)
            {
                AVec a = v[i], b = v[i + 1 < n ? i + 1 : 0];
                AVec g0 = v[i > 0 ? i - 1 : n - 1], g3 = v[i + 2 < n ? i + 2 : i + 2 - n];
                var key = new EdgeKey(a.X, a.Y, b.X, b.Y);
                if (_edgeIndex.TryGetValue(key, out var e) && e.Stamp != stamp)
                {
                    var shape = (EdgeShape)e.Fixture.Shape;
                    if (shape.Vertex0 != g0) shape.Vertex0 = g0;
                    if (shape.Vertex3 != g3) shape.Vertex3 = g3;
                }
                else
                {
                    e = NewEdge(a, b, g0, g3);
                    e.Key = key;
                    // The same edge twice in one outline set: only the first is found again later.
                    _edgeIndex.TryAdd(key, e);
                }
                e.Stamp = stamp;
                next.Add(e);
            }
        }
        var spare = _spareEdges ??= new Stack<Edge>(256);
        foreach (var old in _edges)
        {
            if (old.Stamp == stamp) continue;
            body.Remove(old.Fixture);
            if (_edgeIndex.TryGetValue(old.Key, out var known) && known == old) _edgeIndex.Remove(old.Key);
            if (spare.Count < MaxSpareEdges && old.Fixture.Body == null)
            {
                old.Fixture.Tag = null;
                spare.Push(old);
            }
        }
        (_edges, _nextEdges) = (next, _edges);
        _nextEdges.Clear();
        fixtures.Clear();
        foreach (var e in _edges) fixtures.Add(e.Fixture);
    }

    /// <summary>An edge fixture on the body from a to b, with g0 before a and g3 after b as ghost vertices.</summary>
    Edge NewEdge(AVec a, AVec b, AVec g0, AVec g3)
    {
        var spare = _spareEdges;
        if (spare != null && spare.Count > 0)
        {
            var e = spare.Pop();
            var f = e.Fixture;
            var shape = (EdgeShape)f.Shape;
            shape.Set(a, b);
            shape.Vertex0 = g0; shape.Vertex3 = g3;
            shape.HasVertex0 = true; shape.HasVertex3 = true;
            if (ReattachShape(f)) return e;
        }
        var t = _edgeTemplate ??= new EdgeShape(a, b);
        t.Set(a, b);
        t.Vertex0 = g0; t.Vertex3 = g3;
        t.HasVertex0 = true; t.HasVertex3 = true;
        return new Edge { Fixture = AttachShape(t) };
    }

    [MethodImpl(CompileHints.HotPath)]
    internal override bool OverlapsCapsule(in Pose2D world, Vector2 a, Vector2 b, float r)
    {
        foreach (var path in _paths)
        {
            if (path.Length == 0) continue;
            if (Geometry2D.CapsuleTouchesPolygon(a, b, r, ShapeBuilder.WorldPoints(this, world, path))) return true;
        }
        return false;
    }

    internal override void GetWorldBounds(in Pose2D world, ref Vector2 min, ref Vector2 max)
    {
        foreach (var path in _paths)
            foreach (var p in ShapeBuilder.WorldPoints(this, world, path)) Geometry2D.Grow(ref min, ref max, p);
    }
}
