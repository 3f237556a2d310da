/*
 * Turns a polygon outline into triangle indices that point back into the caller's list, so the
 * same points can serve as mesh vertices. Triangulate puts the index ring in clockwise order, then
 * cuts off convex corners that hold no other vertex until three indices remain. SignedArea decides
 * whether to reverse the ring; Cross and InTriangle depend on that order, reading negative as
 * clockwise.
 */
using System.Numerics;

namespace Pebblix.Desktop.Sandbox;

/// <summary>Triangulates a simple polygon by cutting off ears; triangles come out clockwise (facing the camera).</summary>
internal static class EarClipping
{
    public static int[] Triangulate(IReadOnlyList<Vector2> pts)
    {
        int n = pts.Count;
        var result = new List<int>((n - 2) * 3);
        if (n < 3) return result.ToArray();
        var idx = Enumerable.Range(0, n).ToList();
        if (SignedArea(pts) > 0) idx.Reverse(); // work clockwise
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool cut = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                if (Cross(pts[a], pts[b], pts[c]) >= 0) continue; // reflex (or flat) in clockwise order
                bool inside = false;
                foreach (var k in idx)
                {
                    if (k == a || k == b || k == c) continue;
                    if (InTriangle(pts[k], pts[a], pts[b], pts[c])) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(a); result.Add(b); result.Add(c);
                idx.RemoveAt(i);
                cut = true;
                break;
            }
            // A full pass without an ear leaves the ring unchanged, so another pass would fail
            // too; the triangles cut so far are returned.
            if (!cut) break;
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result.ToArray();
    }

    static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) { var q = p[i]; var r = p[(i + 1) % p.Count]; a += q.X * r.Y - r.X * q.Y; }
        return a * 0.5f;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Points on an edge count as inside. With a (0,0), b (0,1), c (1,0), the point (0,0.5)
        // gives 0, -0.5 and -0.5, which blocks the ear.
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        return d1 <= 0 && d2 <= 0 && d3 <= 0;
    }
}
