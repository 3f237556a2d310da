/*
 * Compares the digging code's fast geometry routines with slower reference computations, and
 * checks that warming up the dig path leaves the level as it was. Two seeded generators,
 * DugOutlines and AwkwardOutlines, feed the cleaning and triangulation comparisons with both
 * realistic and hostile outlines, so a failing case can be repeated. The triangulation reference
 * is written out here as ReferenceIsSimple and ReferenceEarClip, which share the Cross helper.
 * Results are compared exactly, down to the order of points and indices, so a replacement
 * algorithm must make the same choices and not merely give an equivalent shape. Counters at the
 * end of the generated comparisons keep them from passing on one-sided input.
 */
using System.Numerics;
using Clipper2Lib;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Ground;
using UConvert = Pebblix.Game.Utils.Convert;

namespace Pebblix.Game.Tests.Ground;

/// <summary>
/// The dig path's shortcuts give exactly what the plain computations give: the cleaning test against
/// the clipper's own cleaning, the direct capsule against the capsule of circles and band, the faster
/// triangulation against plain ear clipping, on dug outlines and on awkward ones.
/// </summary>
public class DigShortcutTests
{
    /// <summary>Outlines of a strip worn down by random capsules, many of them long and ragged.</summary>
    static List<GroundPath> DugOutlines(int seed, int cuts)
    {
        var rng = new Random(seed);
        var pieces = new List<GroundPath> { UConvert.ToGroundPath(GroundOutlines.DefaultInitialPath(1.2f)) };
        // Keeps the outlines of every stage, not just the last, so lightly cut shapes are tested
        // beside ragged ones.
        var all = new List<GroundPath>(pieces);
        var result = new List<GroundPath>();
        for (int cut = 0; cut < cuts; cut++)
        {
            var from = new Vector2((float)rng.NextDouble() * 7f - 3.5f, (float)rng.NextDouble() * 1.6f - 0.2f);
            var to = from + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
            float r = 0.05f + (float)rng.NextDouble() * 0.3f;
            var capsule = GroundClipping.CapsuleOutline(GroundOutlines.CirclePath(from, r), GroundOutlines.CirclePath(to, r), GroundOutlines.CapsuleBand(from, to, r));
            var next = new List<GroundPath>();
            // Subtract replaces what the result list held, so its pieces must be copied out before
            // the next call.
            foreach (var p in pieces) { GroundClipping.Subtract(p, capsule, result); next.AddRange(result); }
            pieces = next;
            all.AddRange(pieces);
        }
        return all;
    }

    /// <summary>Outlines the clipper never makes: near-collinear runs, near-duplicates, zig-zags that cross themselves.</summary>
    static List<GroundPath> AwkwardOutlines(int seed, int count)
    {
        var rng = new Random(seed);
        var list = new List<GroundPath>();
        for (int k = 0; k < count; k++)
        {
            int n = 4 + rng.Next(60);
            var path = new GroundPath(n);
            for (int i = 0; i < n; i++)
            {
                double a = 2 * Math.PI * i / n;
                // Path units are 100000 to the world unit. Every third outline gets a random
                // radius between 1 and 2 world units per point; the others start on a circle of
                // 1.5, where small shifts make near-collinear runs.
                double radius = 100000 * (k % 3 == 0 ? 1 + rng.NextDouble() : 1.5);
                long x = (long)(Math.Cos(a) * radius), y = (long)(Math.Sin(a) * radius);
                // Some points a path unit or two off the line through their neighbours, some on top of one.
                if (rng.Next(4) == 0 && path.Count > 0) { x = path[^1].X + rng.Next(-2, 3); y = path[^1].Y + rng.Next(-2, 3); }
                // Outlines 4, 9, 14 and so on scatter their points at random, which overrides the
                // placing above and makes the edges cross.
                if (k % 5 == 4) { x = rng.Next(-200000, 200000); y = rng.Next(-200000, 200000); }
                path.Add(new GroundPoint(x, y));
            }
            list.Add(path);
        }
        return list;
    }

    [Fact]
    public void TheCleaningTestAgreesWithTheClippersCleaning()
    {
        int changed = 0;
        foreach (var p in DugOutlines(7, 60).Concat(AwkwardOutlines(8, 400)))
        {
            var path = GroundClipping.ToPath64(p);
            // The clipper drops points when it cleans, so a changed count shows that cleaning did
            // something. WouldSimplify must give that answer without building the cleaned path.
            bool cleans = Clipper.SimplifyPath(path, GroundClipping.CleanDistance, true).Count != path.Count;
            Assert.Equal(cleans, GroundClipping.WouldSimplify(path));
            if (cleans) changed++;
        }
        // Both answers occur, or the comparison proves little.
        Assert.InRange(changed, 20, 10000);
    }

    [Fact]
    public void TheDirectCapsuleIsTheCapsuleOfCirclesAndBand()
    {
        var rng = new Random(11);
        var cases = new List<(Vector2 from, Vector2 to, float r)>
        {
            (new Vector2(1f, 1f), new Vector2(1f, 1f), 0.6f),        // a finger that did not move
            (new Vector2(-3.4f, 0.2f), new Vector2(3.4f, 0.2f), 0.6f), // straight across
            (new Vector2(0f, 0f), new Vector2(0f, 1e-6f), 0.3f),      // too short to have a direction
            (new Vector2(2f, -1f), new Vector2(2.07f, -1f), 2f),      // a big radius: 40 points
        };
        // The random capsules are short, with at most 1 unit of travel per axis, and have radii
        // from 0.05 to 2.05. Centres up to 20 units from the origin bring in coordinate rounding
        // as well.
        for (int i = 0; i < 200; i++)
        {
            var from = new Vector2((float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 40f - 20f);
            cases.Add((from, from + new Vector2((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f), 0.05f + (float)rng.NextDouble() * 2f));
        }
        foreach (var (from, to, r) in cases)
        {
            var plain = GroundClipping.CapsuleOutline(GroundOutlines.CirclePath(from, r), GroundOutlines.CirclePath(to, r), GroundOutlines.CapsuleBand(from, to, r));
            var direct = GroundClipping.CapsuleOutline64(from, to, r);
            // Both routes may decline to give an outline, but they must decline for the same
            // input.
            Assert.Equal(plain == null, direct == null);
            // The points are compared in order, so the direct route must also start at the same
            // point and run the same way round.
            if (plain != null) Assert.Equal(GroundClipping.ToPath64(plain), direct);
        }
    }

    [Fact]
    public void TheTriangulationIsPlainEarClipping()
    {
        int simple = 0, crossing = 0, big = 0;
        foreach (var p in DugOutlines(5, 80).Concat(AwkwardOutlines(6, 300)))
        {
            var pts = UConvert.ToWorldPoints(p);
            bool isSimple = ReferenceIsSimple(pts);
            Assert.Equal(isSimple, GroundTriangulator.IsSimple(pts));
            var expected = ReferenceEarClip(pts, out bool complete);
            var actual = GroundTriangulator.EarClip(pts, out bool actualComplete);
            Assert.Equal(complete, actualComplete);
            // The index lists must match one by one. A faster search may skip work, but it has to
            // clip the same ears in the same order, even on crossing outlines where the clipping
            // gets stuck.
            Assert.Equal(expected, actual);
            if (isSimple) simple++; else crossing++;
            if (pts.Length > 32) big++;
        }
        // Requires a fair number of simple, crossing and long outlines, since agreement on one
        // kind alone would say little about the others.
        Assert.True(simple > 50 && crossing > 20 && big > 20, $"{simple} simple, {crossing} crossing, {big} long outlines");
    }

    // ----- the plain algorithms, as first written -----

    static bool ReferenceIsSimple(Vector2[] p)
    {
        int n = p.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % n];
            // Starts two edges on, because neighbouring edges share a corner and cannot properly
            // cross there. The first and last edges are neighbours too: with five points, edge 0
            // is tested against 2 and 3 but not 4.
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue;
                Vector2 c = p[j], d = p[(j + 1) % n];
                // Edges whose bounding boxes are apart cannot meet. The comparison is strict, so
                // boxes that just touch go on to the full test.
                if (MathF.Max(a.X, b.X) < MathF.Min(c.X, d.X) || MathF.Max(c.X, d.X) < MathF.Min(a.X, b.X) ||
                    MathF.Max(a.Y, b.Y) < MathF.Min(c.Y, d.Y) || MathF.Max(c.Y, d.Y) < MathF.Min(a.Y, b.Y)) continue;
                float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
                // Each edge must have its ends strictly on opposite sides of the other. For
                // (0,0)-(2,2) against (0,2)-(2,0) the values are -4, 4, 4 and -4, a crossing. A
                // zero, from a touching or collinear point, does not count, so such outlines still
                // pass as simple.
                if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Returns corner indices in threes, n - 2 triangles for n points, by cutting off the first ear
    /// found and starting again. complete turns false when no ear is left before three corners
    /// remain; triangles are still returned then.
    /// </summary>
    static int[] ReferenceEarClip(Vector2[] points, out bool complete)
    {
        complete = true;
        int n = points.Length;
        if (n < 3) return Array.Empty<int>();
        var remaining = new List<int>(n);
        for (int i = 0; i < n; i++) remaining.Add(i);
        float area2 = 0f;
        for (int i = 0; i < n; i++) { var a = points[i]; var b = points[(i + 1) % n]; area2 += a.X * b.Y - b.X * a.Y; }
        // Multiplying by the winding sign lets the tests below treat clockwise outlines like
        // counter-clockwise ones. Zero area counts as counter-clockwise.
        float sign = area2 >= 0f ? 1f : -1f;
        var result = new List<int>((n - 2) * 3);
        int guard = 0;
        // A pass either removes one corner or leaves the loop, so n - 3 passes are enough; the
        // guard is only a backstop.
        while (remaining.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            int m = remaining.Count;
            for (int i = 0; i < m; i++)
            {
                int ia = remaining[(i + m - 1) % m], ib = remaining[i], ic = remaining[(i + 1) % m];
                Vector2 a = points[ia], b = points[ib], c = points[ic];
                // Rejects reflex corners and also straight ones, whose cross product is zero.
                if (Cross(a, b, c) * sign <= 0f) continue;
                bool inside = false;
                foreach (int j in remaining)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    var q = points[j];
                    // Points on the triangle's border count as inside, so a duplicate of one of
                    // its corners blocks the ear.
                    if (Cross(a, b, q) * sign >= 0f && Cross(b, c, q) * sign >= 0f && Cross(c, a, q) * sign >= 0f) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                // The break after this removal restarts the scan at the first remaining corner.
                // That fixes the order of the triangles, on which the exact comparison depends.
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) { complete = false; break; }
        }
        // Fans out whatever remains from its first corner. Normally that is the last triangle; if
        // five corners got stuck at once it gives (0,1,2), (0,2,3) and (0,3,4), which keeps the
        // total at n - 2.
        for (int i = 1; i + 1 < remaining.Count; i++) { result.Add(remaining[0]); result.Add(remaining[i]); result.Add(remaining[i + 1]); }
        return result.ToArray();
    }

    /// <summary>
    /// Twice the signed area of the triangle, positive when c lies to the left of the line from a
    /// to b: (0,0), (1,0), (0,1) gives 1.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    // ----- the warm-up -----

    [Fact]
    public void TheDigWarmUpLeavesNothingBehind()
    {
        using var f = new GroundFixture();
        var level = f.Controller;
        // Holds references to the path objects, so the later check notices a path that was
        // replaced by an equal copy.
        var pieces = f.Pieces.Select(g => (g, path: g.path)).ToArray();
        int colliders = Component.FindAllOfType<PolygonCollider2D>(true).Length;
        f.Host.Step();

        level.WarmUpDigging(evenIfDone: true);

        Assert.Null(SceneObject.Find("Ground warm-up"));
        // Counted before the host steps again, so the warm-up must have removed its colliders by
        // the time it returns.
        Assert.Equal(colliders, Component.FindAllOfType<PolygonCollider2D>(true).Length);
        // The overlap and the ray both probe the region around x = -5000, far from the level, for
        // colliders that physics queries could still hit.
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(-5000f, 3f), 20f));
        Assert.False(Physics2D.Raycast(new Vector2(-5010f, 3f), Vector2.UnitX, 20f));
        Assert.Same(level, GroundController.Current);
        foreach (var (g, path) in pieces) Assert.Same(path, g.path);
        f.Host.Step(3);

        // The level digs as before.
        var inside = UConvert.ToGroundPoint(new Vector2(0f, 1f));
        Assert.Contains(f.Pieces, g => g.ContainsPoint(inside));
        level.CutLine(new Vector2(-3.4f, 1f), new Vector2(3.4f, 1f), 0.6f);
        f.Host.Step();
        Assert.DoesNotContain(f.Pieces, g => g.ContainsPoint(inside));
    }
}
