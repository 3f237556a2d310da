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

    public static Path64 ToPath64(GroundPath path)
    {
        var p = new Path64(path.Count);
        foreach (var pt in path) p.Add(new Point64(pt.X, pt.Y));
        return p;
    }

    public static GroundPath ToGroundPath(Path64 path)
    {
        var g = new GroundPath(path.Count);
        foreach (var pt in path) g.Add(new GroundPoint(pt.X, pt.Y));
        return g;
    }

    /// <summary>
    /// subject minus clip (even-odd), cleaned and simplified into hole-free pieces, written to
    /// <paramref name="pieces"/>. False when the clipper rejected the input; the result is then empty.
    /// </summary>
    public static bool Subtract(GroundPath subject, GroundPath clip, List<GroundPath> pieces)
    {
        pieces.Clear();
        var c = Engine;
        c.Clear();
        c.AddSubject(ToPath64(subject));
        c.AddClip(ToPath64(clip));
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
        var outers = new List<(Path64 outer, Paths64 holes)>();
        CollectOuters(tree, outers);
        // Cleaning rarely removes a vertex from a fresh difference; only then can an outline touch
        // or cross itself and need the full simplification.
        bool changed = false;
        foreach (var (outer, holes) in outers)
        {
            if (Clipper.SimplifyPath(outer, CleanDistance, true).Count != outer.Count) { changed = true; break; }
            foreach (var h in holes)
                if (Clipper.SimplifyPath(h, CleanDistance, true).Count != h.Count) { changed = true; break; }
            if (changed) break;
        }
        if (changed)
        {
            var all = new Paths64();
            foreach (var (outer, holes) in outers) { all.Add(outer); all.AddRange(holes); }
            SimplifyInto(all, pieces);
            return true;
        }
        foreach (var (outer, holes) in outers)
        {
            if (holes.Count == 0) pieces.Add(ToGroundPath(outer));
            else SplitOpen(outer, holes, pieces, 0);
        }
        return true;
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

    /// <summary>Counter-clockwise convex hull (monotone chain), exact on path units; collinear points dropped.</summary>
    public static GroundPath ConvexHull(GroundPoint[] pts)
    {
        Array.Sort(pts, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        int n = pts.Length;
        var hull = new GroundPoint[2 * n];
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
        var path = new GroundPath(Math.Max(0, k - 1));
        for (int i = 0; i < k - 1; i++) path.Add(hull[i]);
        return path;
    }

    static double Cross(GroundPoint o, GroundPoint a, GroundPoint b)
        => (double)(a.X - o.X) * (b.Y - o.Y) - (double)(a.Y - o.Y) * (b.X - o.X);

    /// <summary>Clean by distance, resolve self-intersections (even-odd) and open any holes.</summary>
    public static void SimplifyInto(Paths64 paths, List<GroundPath> pieces)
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
            if (holes.Count == 0) pieces.Add(ToGroundPath(outer));
            else SplitOpen(outer, holes, pieces, 0);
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
    static void SplitOpen(Path64 outer, Paths64 holes, List<GroundPath> pieces, int depth)
    {
        if (depth > 16)
        {
            // Pathological nesting: keep the solid outline rather than lose the piece.
            Log.Warning("Ground piece with too many holes; keeping its outline only");
            pieces.Add(ToGroundPath(outer));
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
                if (h.Count == 0) pieces.Add(ToGroundPath(o));
                else SplitOpen(o, h, pieces, depth + 1);
            }
        }
    }
}
