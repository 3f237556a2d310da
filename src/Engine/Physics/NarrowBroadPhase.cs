using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Pebblix.Engine.Physics;

/// <summary>
/// The world's broad phase: Aether's own, but with a box margin of <see cref="Margin"/> instead of its
/// fixed 0.1. Every pair of shapes whose margin boxes overlap is a contact the solver updates each
/// step and its impact pass searches at every impact; with balls of radius 0.1–0.175 the built-in
/// margin made four of five contacts in a pile pairs of balls that do not touch. Boxes still grow
/// ahead of a moving shape by twice its last step, as in Aether.
/// <para>
/// The boxes live in Aether's dynamic tree, which always widens what it is given by its own margin;
/// each box goes in narrowed by that much, so the tree holds exactly the box wanted here. Proxy ids
/// handed to the world are this class's own and stay put while the tree's nodes are replaced.
/// New pairs are searched in a <see cref="PairGrid"/> holding the tree's leaf boxes (the tree took
/// ~3 µs for each moved ball in a pile); queries and rays still walk the tree, whose order callers meet.
/// </para>
/// <para>
/// New pairs go to the world in the order their shapes were added, whatever the tree's shape or the
/// ids handed back earlier: the order contacts are made in is the order the solver meets them, so
/// with the tree's order a level played after other shapes came and went (the digging warm-up, an
/// earlier level, a retry) played differently from the same level in a fresh world.
/// </para>
/// </summary>
internal sealed class NarrowBroadPhase : IBroadPhase
{
    public const float Margin = 0.04f;
    const float TreeMargin = nkast.Aether.Physics2D.Settings.AABBExtension;
    const float Ahead = nkast.Aether.Physics2D.Settings.AABBMultiplier;

    readonly DynamicTree<int> _tree = new();
    FixtureProxy[] _proxies = new FixtureProxy[256];
    AABB[] _boxes = new AABB[256];
    int[] _nodes = new int[256];
    bool[] _moved = new bool[256];
    // When each proxy was added, counting every proxy this broad phase was ever given.
    long[] _added = new long[256];
    long _addedCount;
    readonly Stack<int> _freeIds = new();
    int _idCount;
    int _proxyCount;

    int[] _moveBuffer = new int[64];
    int _moveCount;
    Found[] _pairs = new Found[256];
    int _pairCount;
    int _queryId;

    // Queries reach the world's callbacks through these, with the tree's node ids turned into ours.
    BroadPhaseQueryCallback _userQuery;
    BroadPhaseRayCastCallback _userRay;
    readonly BroadPhaseQueryCallback _queryWrap;
    readonly BroadPhaseRayCastCallback _rayWrap;
    readonly BroadPhaseQueryCallback _pairCallback;
    readonly Action<int> _foundCallback;
    // The same boxes as the tree's leaves, for the pair searches; queries and rays keep the tree's order.
    readonly PairGrid _grid = new();

    public NarrowBroadPhase()
    {
        _queryWrap = node => _userQuery(_tree.GetUserData(node));
        _rayWrap = (ref RayCastInput input, int node) => _userRay(ref input, _tree.GetUserData(node));
        _pairCallback = node => { Consider(_tree.GetUserData(node)); return true; };
        _foundCallback = Consider;
    }

    public int ProxyCount => _proxyCount;
    /// <summary>Cells of the pair grid in use: none once every proxy is gone.</summary>
    internal int PairCells => _grid.CellCount;

    /// <summary>Stopwatch ticks spent finding and sorting new pairs, and handing them to the world, since the benchmark last cleared them.</summary>
    internal long SearchTicks, ReportTicks;
    internal long PairsReported;

    public int AddProxy(ref AABB aabb)
    {
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : NewId();
        var box = Widen(aabb, AVec.Zero);
        _boxes[id] = box;
        _nodes[id] = Insert(ref box, id);
        _added[id] = ++_addedCount;
        _proxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        UnBufferMove(proxyId);
        _grid.Remove(proxyId);
        _tree.RemoveProxy(_nodes[proxyId]);
        _nodes[proxyId] = -1;
        _proxies[proxyId] = default;
        _freeIds.Push(proxyId);
        _proxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (_boxes[proxyId].Contains(ref aabb)) return;
        var box = Widen(aabb, displacement);
        _grid.Remove(proxyId);
        _tree.RemoveProxy(_nodes[proxyId]);
        _boxes[proxyId] = box;
        _nodes[proxyId] = Insert(ref box, proxyId);
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _boxes[proxyId];

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _proxies[proxyId] = proxy;

    public FixtureProxy GetProxy(int proxyId) => _proxies[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _boxes[proxyIdA], ref _boxes[proxyIdB]);

    /// <summary>New pairs among the proxies added or moved since the last call, each reported once.</summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _pairCount = 0;
        bool grid = !_grid.HoldsNotFinite;
        for (int i = 0; i < _moveCount; i++)
        {
            _queryId = _moveBuffer[i];
            if (_queryId < 0) continue;
            if (!grid || !_grid.Search(in _boxes[_queryId], _foundCallback)) _tree.Query(_pairCallback, ref _boxes[_queryId]);
        }
        for (int i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] >= 0) _moved[_moveBuffer[i]] = false;
        _moveCount = 0;
        // Reported after the searches: making contacts must not meet a tree half walked.
        if (_pairCount > 1) Array.Sort(_pairs, 0, _pairCount);
        long sorted = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < _pairCount; i++) callback(_pairs[i].A, _pairs[i].B);
        long made = System.Diagnostics.Stopwatch.GetTimestamp();
        SearchTicks += sorted - start;
        ReportTicks += made - sorted;
        PairsReported += _pairCount;
        // A crowded step's buffer is given back once the crowd has gone, so a long session stays flat.
        if (_pairs.Length > 4096 && _pairCount < _pairs.Length / 8) _pairs = new Found[Math.Max(256, _pairCount * 2)];
    }

    /// <summary>A proxy whose box overlaps the one searched for.</summary>
    void Consider(int other)
    {
        if (other == _queryId) return;
        // Two moved proxies: the pair is found from the lower id only.
        if (_moved[other] && other < _queryId) return;
        var (a, b) = _added[other] < _added[_queryId] ? (other, _queryId) : (_queryId, other);
        // A box that moves finds again every pair it already had; the world would drop them unchanged.
        if (HasContact(a, b)) return;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = new Found(_added[a], _added[b], a, b);
    }

    /// <summary>
    /// Does the world already hold this pair's contact, or are both shapes on one body? Then its
    /// pair callback returns without a change: the same test it makes first, made before sorting.
    /// </summary>
    bool HasContact(int proxyA, int proxyB)
    {
        ref readonly var pa = ref _proxies[proxyA];
        ref readonly var pb = ref _proxies[proxyB];
        var fa = pa.Fixture; var fb = pb.Fixture;
        if (fa == null || fb == null) return false;
        var bodyA = fa.Body; var bodyB = fb.Body;
        if (bodyA == bodyB) return true;
        for (var e = bodyB.ContactList; e != null; e = e.Next)
        {
            if (e.Other != bodyA) continue;
            var c = e.Contact;
            if (c.FixtureA == fa && c.FixtureB == fb && c.ChildIndexA == pa.ChildIndex && c.ChildIndexB == pb.ChildIndex) return true;
            if (c.FixtureA == fb && c.FixtureB == fa && c.ChildIndexA == pb.ChildIndex && c.ChildIndexB == pa.ChildIndex) return true;
        }
        return false;
    }

    /// <summary>A new pair, ordered by when its two proxies were added (older first, then the other's age).</summary>
    readonly struct Found : IComparable<Found>
    {
        public readonly long AddedA, AddedB;
        public readonly int A, B;
        public Found(long addedA, long addedB, int a, int b) { AddedA = addedA; AddedB = addedB; A = a; B = b; }
        public int CompareTo(Found other)
        {
            int c = AddedA.CompareTo(other.AddedA);
            return c != 0 ? c : AddedB.CompareTo(other.AddedB);
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        var outer = _userQuery;
        _userQuery = callback;
        try { _tree.Query(_queryWrap, ref aabb); }
        finally { _userQuery = outer; }
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var outer = _userRay;
        _userRay = callback;
        try { _tree.RayCast(_rayWrap, ref input); }
        finally { _userRay = outer; }
    }

    public void ShiftOrigin(AVec newOrigin)
    {
        _tree.ShiftOrigin(newOrigin);
        _grid.Clear();
        for (int i = 0; i < _idCount; i++)
        {
            if (_nodes[i] < 0) continue;
            _boxes[i].LowerBound -= newOrigin;
            _boxes[i].UpperBound -= newOrigin;
            _tree.GetFatAABB(_nodes[i], out var held);
            _grid.Add(i, held);
        }
    }

    // ----- bookkeeping -----

    static AABB Widen(AABB aabb, AVec displacement)
    {
        var lo = new AVec(aabb.LowerBound.X - Margin, aabb.LowerBound.Y - Margin);
        var hi = new AVec(aabb.UpperBound.X + Margin, aabb.UpperBound.Y + Margin);
        // Ahead of the motion, so a moving shape is not re-inserted every step.
        var d = displacement * Ahead;
        if (d.X < 0f) lo.X += d.X; else hi.X += d.X;
        if (d.Y < 0f) lo.Y += d.Y; else hi.Y += d.Y;
        return new AABB(lo, hi);
    }

    int Insert(ref AABB box, int id)
    {
        // The tree widens by its own margin: hand it the box narrowed by as much.
        var narrowed = new AABB(
            new AVec(box.LowerBound.X + TreeMargin, box.LowerBound.Y + TreeMargin),
            new AVec(box.UpperBound.X - TreeMargin, box.UpperBound.Y - TreeMargin));
        int node = _tree.AddProxy(ref narrowed);
        _tree.SetUserData(node, id);
        // The box the tree tests, which rounding may leave a hair from the one asked for.
        _tree.GetFatAABB(node, out var held);
        _grid.Add(id, held);
        return node;
    }

    int NewId()
    {
        if (_idCount == _nodes.Length)
        {
            int n = _idCount * 2;
            Array.Resize(ref _proxies, n);
            Array.Resize(ref _boxes, n);
            Array.Resize(ref _nodes, n);
            Array.Resize(ref _moved, n);
            Array.Resize(ref _added, n);
        }
        _nodes[_idCount] = -1;
        return _idCount++;
    }

    void BufferMove(int proxyId)
    {
        if (_moved[proxyId]) return;
        _moved[proxyId] = true;
        if (_moveCount == _moveBuffer.Length) Array.Resize(ref _moveBuffer, _moveBuffer.Length * 2);
        _moveBuffer[_moveCount++] = proxyId;
    }

    void UnBufferMove(int proxyId)
    {
        if (!_moved[proxyId]) return;
        _moved[proxyId] = false;
        for (int i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] == proxyId) _moveBuffer[i] = -1;
    }
}
