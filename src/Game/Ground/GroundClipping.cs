using Pebblix.Engine.Hosting;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Clipper2Lib;
using Pebblix.Engine.Logging;

namespace Pebblix.Game.Ground;

/// <summary>
/// Boolean operations on ground outlines. A piece has one outline and no holes, so whatever the
/// clipper returns is flattened into hole-free outlines: a hole left by a cut that lies wholly
/// inside a piece is opened by splitting the piece along a line through the hole.
/// </summary>
public static class GroundClipping
{
    /// <summary>Vertices this close (path units) to a neighbour or to the line through their neighbours go.</summary>
    public const double CleanDistance = 1.415;

    // The clipper keeps internal buffers; one per thread is plenty (the game cuts on the main thread).
    [ThreadStatic] static Clipper64 _clipper;
    [ThreadStatic] static PolyTree64 _tree;
    static Clipper64 Engine => _clipper ??= new Clipper64();

    public static Path64 ToPath64(GroundPath path) => ToPath64(CollectionsMarshal.AsSpan(path));

    static Path64 ToPath64(ReadOnlySpan<GroundPoint> points)
    {
        var p = new Path64(points.Length);
        if (SameLayout)
        {
            CollectionsMarshal.SetCount(p, points.Length);
            MemoryMarshal.Cast<GroundPoint, Point64>(points).CopyTo(CollectionsMarshal.AsSpan(p));
        }
        else foreach (var pt in points) p.Add(new Point64(pt.X, pt.Y));
        return p;
    }

    public static GroundPath ToGroundPath(Path64 path)
    {
        var g = new GroundPath(path.Count);
        if (SameLayout)
        {
            CollectionsMarshal.SetCount(g, path.Count);
            MemoryMarshal.Cast<Point64, GroundPoint>(CollectionsMarshal.AsSpan(path)).CopyTo(CollectionsMarshal.AsSpan(g));
        }
        else foreach (var pt in path) g.Add(new GroundPoint(pt.X, pt.Y));
        return g;
    }

    // Both points are two 64-bit integers, x then y, so outlines are copied as blocks.
    static bool SameLayout => Unsafe.SizeOf<Point64>() == 16 && Unsafe.SizeOf<GroundPoint>() == 16;

    /// <summary>
    /// subject minus clip (even-odd), cleaned and simplified into hole-free pieces, written to
    /// <paramref name="pieces"/>. False when the clipper rejected the input; the result is then empty.
    /// </summary>
    public static bool Subtract(GroundPath subject, GroundPath clip, List<GroundPath> pieces)
        => Subtract(ToPath64(subject), ToPath64(clip), pieces, null);

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    /// <summary>
    /// The same on outlines already in the clipper's form (neither is changed). When
    /// <paramref name="piecePaths"/> is given it receives each piece in the clipper's form, in step.
    /// </summary>
    [MethodImpl(CompileHints.HotPath)]
    public static bool Subtract(Path64 subject, Path64 clip, List<GroundPath> pieces, List<Path64> piecePaths)
    {
        pieces.Clear();
        piecePaths?.Clear();
        var c = Engine;
        c.Clear();
        c.AddSubject(subject);
        c.AddClip(clip);
        var tree = _tree ??= new PolyTree64();
        tree.Clear();
        bool ok;
        try { ok = c.Execute(ClipType.Difference, FillRule.EvenOdd, tree); }
        catch (Exception) { ok = false; }
        c.Clear();
        if (!ok)
        {
            Log.Info("Path invalid for clipping");
            return false;
        }
        // The usual result: outlines without holes, none of which cleaning would change.
        bool plain = true;
        for (int i = 0; i < tree.Count && plain; i++)
        {
            var node = (PolyPath64)tree[i];
            if (node.Count > 0 || WouldSimplify(node.Polygon)) plain = false;
        }
        if (plain)
        {
            for (int i = 0; i < tree.Count; i++) AddPiece(((PolyPath64)tree[i]).Polygon, pieces, piecePaths);
            tree.Clear();
            return true;
        }
        var outers = new List<(Path64 outer, Paths64 holes)>();
        CollectOuters(tree, outers);
        tree.Clear();
        // Cleaning rarely removes a vertex from a fresh difference; only then can an outline touch
        // or cross itself and need the full simplification.
        bool changed = false;
        foreach (var (outer, holes) in outers)
        {
            if (WouldSimplify(outer)) { changed = true; break; }
            foreach (var h in holes)
                if (WouldSimplify(h)) { changed = true; break; }
            if (changed) break;
        }
        if (changed)
        {
            var all = new Paths64();
            foreach (var (outer, holes) in outers) { all.Add(outer); all.AddRange(holes); }
            SimplifyInto(all, pieces, piecePaths);
            return true;
        }
        foreach (var (outer, holes) in outers)
        {
            if (holes.Count == 0) AddPiece(outer, pieces, piecePaths);
            else SplitOpen(outer, holes, pieces, piecePaths, 0);
        }
        return true;
    }

    static void AddPiece(Path64 outline, List<GroundPath> pieces, List<Path64> piecePaths)
    {
        pieces.Add(ToGroundPath(outline));
        piecePaths?.Add(outline);
    }

    /// <summary>
    /// Would cleaning by <see cref="CleanDistance"/> (the clipper's SimplifyPath on a closed path) drop a
    /// vertex? It drops one exactly when some vertex lies that close to the line through its neighbours
    /// (or on top of a neighbour), so that is tested here without building the cleaned copy.
    /// </summary>
    [MethodImpl(CompileHints.HotPath)]
    public static bool WouldSimplify(Path64 path)
    {
        int n = path.Count;
        if (n < 4) return false;
        var p = CollectionsMarshal.AsSpan(path);
        double epsSqr = CleanDistance * CleanDistance;
        for (int i = 0; i < n; i++)
        {
            var prev = p[i == 0 ? n - 1 : i - 1];
            var next = p[i == n - 1 ? 0 : i + 1];
            if (!(PerpendicularDistanceSqr(p[i], prev, next) > epsSqr)) return true;
        }
        return false;
    }

    // The clipper's own measure, operation for operation, so the two agree to the last bit.
    static double PerpendicularDistanceSqr(Point64 pt, Point64 line1, Point64 line2)
    {
        double a = (double)pt.X - line1.X, b = (double)pt.Y - line1.Y;
        double c = (double)line2.X - line1.X, d = (double)line2.Y - line1.Y;
        if (c == 0 && d == 0) return 0;
        double cross = a * d - c * b;
        return cross * cross / (c * c + d * d);
    }

    /// <summary>
    /// The capsule from two end circles and the band between them; null when there is nothing.
    /// The circles and the band are convex and the band runs along the circles' tangents, so their
    /// union is their convex hull, apart from slivers a hundredth of a unit deep where the band's
    /// corners stand out of the polygonal circles: the hull fills those in. Building the hull
    /// directly costs a fraction of a boolean union and leaves no notches for later cuts to catch on.
    /// </summary>
    public static GroundPath CapsuleOutline(GroundPath circleFrom, GroundPath circleTo, GroundPath band)
    {
        int n = circleFrom.Count + circleTo.Count + band.Count;
        if (n < 3) return null;
        var pts = new GroundPoint[n];
        circleFrom.CopyTo(pts, 0);
        circleTo.CopyTo(pts, circleFrom.Count);
        band.CopyTo(pts, circleFrom.Count + circleTo.Count);
        var hull = ConvexHull(pts);
        return hull.Count < 3 ? null : hull;
    }

    [ThreadStatic] static GroundPoint[] _capsulePoints, _hullPoints;

    /// <summary>
    /// The capsule outline of <see cref="CapsuleOutline"/> for end circles of <paramref name="radius"/>
    /// around <paramref name="from"/> and <paramref name="to"/>, straight in the clipper's form; null when there is nothing.
    /// </summary>
    [MethodImpl(CompileHints.HotPath)]
    public static Path64 CapsuleOutline64(Vector2 from, Vector2 to, float radius)
    {
        int c = GroundOutlines.CirclePointCount(radius);
        int n = 2 * c + 4;
        var buffer = _capsulePoints;
        if (buffer == null || buffer.Length < n) _capsulePoints = buffer = new GroundPoint[Math.Max(n, 96)];
        var pts = buffer.AsSpan(0, n);
        GroundOutlines.WriteEllipse(pts.Slice(0, c), from, radius, radius);
        GroundOutlines.WriteEllipse(pts.Slice(c, c), to, radius, radius);
        GroundOutlines.WriteCapsuleBand(pts.Slice(2 * c, 4), from, to, radius);
        var hullBuffer = _hullPoints;
        if (hullBuffer == null || hullBuffer.Length < 2 * n) _hullPoints = hullBuffer = new GroundPoint[Math.Max(2 * n, 192)];
        int k = ConvexHull(pts, hullBuffer);
        return k < 3 ? null : ToPath64(hullBuffer.AsSpan(0, k));
    }

    /// <summary>Counter-clockwise convex hull (monotone chain), exact on path units; collinear points dropped.</summary>
    public static GroundPath ConvexHull(GroundPoint[] pts)
    {
        var hull = new GroundPoint[2 * pts.Length];
        int k = ConvexHull(pts, hull);
        var path = new GroundPath(k);
        for (int i = 0; i < k; i++) path.Add(hull[i]);
        return path;
    }

    /// <summary>Sorts <paramref name="pts"/> and writes their hull to <paramref name="hull"/> (room for twice the points); returns its length.</summary>
    [MethodImpl(CompileHints.HotPath)]
    static int ConvexHull(Span<GroundPoint> pts, GroundPoint[] hull)
    {
        pts.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        int n = pts.Length;
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        return Math.Max(0, k - 1);
    }

    static double Cross(GroundPoint o, GroundPoint a, GroundPoint b)
        => (double)(a.X - o.X) * (b.Y - o.Y) - (double)(a.Y - o.Y) * (b.X - o.X);

    /// <summary>Clean by distance, resolve self-intersections (even-odd) and open any holes.</summary>
    public static void SimplifyInto(Paths64 paths, List<GroundPath> pieces) => SimplifyInto(paths, pieces, null);

    static void SimplifyInto(Paths64 paths, List<GroundPath> pieces, List<Path64> piecePaths)
    {
        if (paths.Count == 0) return;
        var cleaned = Clipper.SimplifyPaths(paths, CleanDistance, true);
        var tree = new PolyTree64();
        var c = Engine;
        c.Clear();
        c.AddSubject(cleaned);
        try { c.Execute(ClipType.Union, FillRule.EvenOdd, tree); }
        catch (Exception) { c.Clear(); Log.Info("Path invalid for clipping"); return; }
        c.Clear();
        var outers = new List<(Path64 outer, Paths64 holes)>();
        CollectOuters(tree, outers);
        foreach (var (outer, holes) in outers)
        {
            if (holes.Count == 0) AddPiece(outer, pieces, piecePaths);
            else SplitOpen(outer, holes, pieces, piecePaths, 0);
        }
    }

    static void CollectOuters(PolyPath64 node, List<(Path64, Paths64)> outers)
    {
        for (int i = 0; i < node.Count; i++)
        {
            var outer = node[i];
            var holes = new Paths64();
            for (int j = 0; j < outer.Count; j++)
            {
                var hole = outer[j];
                holes.Add(hole.Polygon);
                // Islands inside a hole are pieces of their own.
                CollectOuters(hole, outers);
            }
            outers.Add((outer.Polygon, holes));
        }
    }

    /// <summary>
    /// Splits an outline with holes into hole-free parts by a straight line through the first
    /// hole, across the piece's shorter side so the seam stays short. A connected hole spanning
    /// the line's position is always crossed, so each split opens at least that hole.
    /// </summary>
    static void SplitOpen(Path64 outer, Paths64 holes, List<GroundPath> pieces, List<Path64> piecePaths, int depth)
    {
        if (depth > 16)
        {
            // Pathological nesting: keep the solid outline rather than lose the piece.
            Log.Warning("Ground piece with too many holes; keeping its outline only");
            AddPiece(outer, pieces, piecePaths);
            return;
        }
        var b = Clipper.GetBounds(outer);
        var hb = Clipper.GetBounds(holes[0]);
        Rect64 first, second;
        if (b.right - b.left >= b.bottom - b.top)
        {
            long x = (hb.left + hb.right) / 2;
            first = new Rect64(b.left - 1, b.top - 1, x, b.bottom + 1);
            second = new Rect64(x, b.top - 1, b.right + 1, b.bottom + 1);
        }
        else
        {
            long y = (hb.top + hb.bottom) / 2;
            first = new Rect64(b.left - 1, b.top - 1, b.right + 1, y);
            second = new Rect64(b.left - 1, y, b.right + 1, b.bottom + 1);
        }
        var shape = new Paths64(holes.Count + 1) { outer };
        shape.AddRange(holes);
        foreach (var half in new[] { first, second })
        {
            var tree = new PolyTree64();
            var c = new Clipper64();
            c.AddSubject(shape);
            c.AddClip(half.AsPath());
            if (!c.Execute(ClipType.Intersection, FillRule.EvenOdd, tree)) continue;
            var outers = new List<(Path64 outer, Paths64 holes)>();
            CollectOuters(tree, outers);
            foreach (var (o, h) in outers)
            {
                if (h.Count == 0) AddPiece(o, pieces, piecePaths);
                else SplitOpen(o, h, pieces, piecePaths, depth + 1);
            }
        }
    }
}
