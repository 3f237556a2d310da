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
        var solution = new Paths64();
        bool ok;
        try { ok = c.Execute(ClipType.Difference, FillRule.EvenOdd, solution); }
        catch (Exception) { ok = false; }
        c.Clear();
        if (!ok)
        {
            Log.Info("Path invalid for clipping");
            return false;
        }
        SimplifyInto(solution, pieces);
        return true;
    }

    /// <summary>The capsule from two end circles and the band between them; null when the union is empty.</summary>
    public static GroundPath CapsuleOutline(GroundPath circleFrom, GroundPath circleTo, GroundPath band)
    {
        var c = Engine;
        c.Clear();
        c.AddSubject(ToPath64(circleFrom));
        c.AddSubject(ToPath64(circleTo));
        c.AddSubject(ToPath64(band));
        var union = new Paths64();
        bool ok;
        try { ok = c.Execute(ClipType.Union, FillRule.NonZero, union); }
        catch (Exception) { ok = false; }
        c.Clear();
        if (!ok) return null;
        var cleaned = Clipper.SimplifyPaths(union, CleanDistance, true);
        var simple = Clipper.Union(cleaned, FillRule.EvenOdd);
        return simple.Count == 0 ? null : ToGroundPath(simple[0]);
    }

    /// <summary>Clean by distance, resolve self-intersections (even-odd) and open any holes.</summary>
    public static void SimplifyInto(Paths64 paths, List<GroundPath> pieces)
    {
        if (paths.Count == 0) return;
        var cleaned = Clipper.SimplifyPaths(paths, CleanDistance, true);
        var tree = _tree ??= new PolyTree64();
        tree.Clear();
        var c = Engine;
        c.Clear();
        c.AddSubject(cleaned);
        try { c.Execute(ClipType.Union, FillRule.EvenOdd, tree); }
        catch (Exception) { c.Clear(); Log.Info("Path invalid for clipping"); return; }
        c.Clear();
        // Walk before the tree is reused by a split.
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
            var outer = (PolyPath64)node[i];
            var holes = new Paths64();
            for (int j = 0; j < outer.Count; j++)
            {
                var hole = (PolyPath64)outer[j];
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
