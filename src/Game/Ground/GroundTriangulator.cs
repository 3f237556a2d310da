using Pebblix.Engine.Hosting;
using System.Numerics;
using System.Runtime.CompilerServices;
using Clipper2Lib;

namespace Pebblix.Game.Ground;

/// <summary>
/// Triangulates a piece's outline into indices over its own points. Simple outlines are ear-clipped
/// and come out facing the camera (clockwise on screen, whatever the outline's winding); others go
/// to the clipper's triangulator, and what it rejects falls back to ear clipping in the outline's own
/// winding, which the face then checks and mirrors if it looks away.
/// </summary>
public static class GroundTriangulator
{
    [ThreadStatic] static Dictionary<Point64, int> _index;

    public static int[] Triangulate(Vector2[] points)
    {
        int n = points.Length;
        if (n < 3) return Array.Empty<int>();
        // Simple outlines (all the clipper produces) are ear-clipped: a few microseconds a piece.
        if (IsSimple(points))
        {
            var ears = EarClip(points, out bool complete);
            if (complete)
            {
                if (SignedArea2(points) > 0f) FlipAll(ears);
                return ears;
            }
        }
        return TriangulateWithClipper(points);
    }

    static int[] TriangulateWithClipper(Vector2[] points)
    {
        int n = points.Length;
        var index = _index ??= new Dictionary<Point64, int>();
        index.Clear();
        var path = new Path64(n);
        for (int i = 0; i < n; i++)
        {
            // Back to path units; rounding in double undoes the float conversion exactly.
            var p = new Point64(Math.Round((double)points[i].X * 100000.0), Math.Round((double)points[i].Y * 100000.0));
            path.Add(p);
            index.TryAdd(p, i);
        }
        Paths64 triangles;
        TriangulateResult result;
        try { result = Clipper.Triangulate(new Paths64 { path }, out triangles, false); }
        catch (Exception) { result = TriangulateResult.fail; triangles = null; }
        if (result == TriangulateResult.success && triangles.Count > 0)
        {
            var tris = new int[triangles.Count * 3];
            int k = 0;
            foreach (var t in triangles)
            {
                if (t.Count != 3 || !index.TryGetValue(t[0], out int a) || !index.TryGetValue(t[1], out int b) || !index.TryGetValue(t[2], out int c))
                    return EarClip(points, out _);
                // Clockwise on screen faces the camera.
                if (Clipper.Area(t) > 0) { tris[k++] = a; tris[k++] = c; tris[k++] = b; }
                else { tris[k++] = a; tris[k++] = b; tris[k++] = c; }
            }
            return tris;
        }
        return EarClip(points, out _);
    }

    static void FlipAll(int[] tris)
    {
        for (int k = 0; k + 2 < tris.Length; k += 3) (tris[k + 1], tris[k + 2]) = (tris[k + 2], tris[k + 1]);
    }

    static float SignedArea2(Vector2[] points)
    {
        float area2 = 0f;
        int n = points.Length;
        for (int i = 0; i < n; i++) { var a = points[i]; var b = points[(i + 1) % n]; area2 += a.X * b.Y - b.X * a.Y; }
        return area2;
    }

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    /// <summary>No two non-adjacent edges meet.</summary>
    [MethodImpl(CompileHints.HotPath)]
    public static bool IsSimple(Vector2[] p)
    {
        int n = p.Length;
        if (n > 32) return IsSimpleSweep(p);
        for (int i = 0; i < n; i++)
        {
            Vector2 a = p[i], b = p[(i + 1) % n];
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue;
                if (SegmentsMeet(a, b, p[j], p[(j + 1) % n])) return false;
            }
        }
        return true;
    }

    [ThreadStatic] static float[] _sweepKeys;
    [ThreadStatic] static int[] _sweepEdges, _sweepActive;

    /// <summary>
    /// The same answer for long outlines: edges are swept along the outline's longer axis and only
    /// pairs whose extents overlap on it are tested, which are the only pairs the full test can find meeting.
    /// </summary>
    [MethodImpl(CompileHints.HotPath)]
    static bool IsSimpleSweep(Vector2[] p)
    {
        int n = p.Length;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var q in p) { minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X); minY = MathF.Min(minY, q.Y); maxY = MathF.Max(maxY, q.Y); }
        bool alongX = maxX - minX >= maxY - minY;
        var keys = _sweepKeys;
        if (keys == null || keys.Length < n) { _sweepKeys = keys = new float[Math.Max(n, 128)]; _sweepEdges = new int[keys.Length]; _sweepActive = new int[keys.Length]; }
        var edges = _sweepEdges;
        var active = _sweepActive;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = p[i], b = p[i + 1 < n ? i + 1 : 0];
            keys[i] = alongX ? MathF.Min(a.X, b.X) : MathF.Min(a.Y, b.Y);
            edges[i] = i;
        }
        Array.Sort(keys, edges, 0, n);
        int count = 0;
        for (int k = 0; k < n; k++)
        {
            int i = edges[k];
            Vector2 a = p[i], b = p[i + 1 < n ? i + 1 : 0];
            float lo = keys[k];
            int kept = 0;
            for (int m = 0; m < count; m++)
            {
                int j = active[m];
                Vector2 c = p[j], d = p[j + 1 < n ? j + 1 : 0];
                float hi = alongX ? MathF.Max(c.X, d.X) : MathF.Max(c.Y, d.Y);
                // Sorted by their low ends, an edge whose high end lies below this low end overlaps nothing further on.
                if (hi < lo) continue;
                active[kept++] = j;
                int diff = Math.Abs(i - j);
                if (diff == 1 || diff == n - 1) continue; // neighbours share a point
                if (SegmentsMeet(a, b, c, d)) return false;
            }
            count = kept;
            active[count++] = i;
        }
        return true;
    }

    static bool SegmentsMeet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (MathF.Max(a.X, b.X) < MathF.Min(c.X, d.X) || MathF.Max(c.X, d.X) < MathF.Min(a.X, b.X) ||
            MathF.Max(a.Y, b.Y) < MathF.Min(c.Y, d.Y) || MathF.Max(c.Y, d.Y) < MathF.Min(a.Y, b.Y)) return false;
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    /// <summary>Plain ear clipping; triangles keep the winding of the outline as given.</summary>
    public static int[] EarClip(Vector2[] points) => EarClip(points, out _);

    [ThreadStatic] static int[] _remaining, _blocker, _blockedPrev, _blockedNext;

    /// <param name="complete">False when no ear was left and the rest had to be fanned.</param>
    [MethodImpl(CompileHints.HotPath)]
    public static int[] EarClip(Vector2[] points, out bool complete)
    {
        complete = true;
        int n = points.Length;
        if (n < 3) return Array.Empty<int>();
        if (_remaining == null || _remaining.Length < n)
        {
            int size = Math.Max(n, 128);
            _remaining = new int[size]; _blocker = new int[size]; _blockedPrev = new int[size]; _blockedNext = new int[size];
        }
        var remaining = _remaining;
        // A vertex found not to be an ear remembers the vertex inside its triangle; while its neighbours
        // and that vertex stay, it is still no ear, so the scan skips it without testing again.
        var blocker = _blocker;
        var blockedPrev = _blockedPrev;
        var blockedNext = _blockedNext;
        for (int i = 0; i < n; i++) { remaining[i] = i; blocker[i] = -1; }
        int m = n;
        float area2 = 0f;
        for (int i = 0; i < n; i++) { var a = points[i]; var b = points[(i + 1) % n]; area2 += a.X * b.Y - b.X * a.Y; }
        float sign = area2 >= 0f ? 1f : -1f;
        var result = new int[(n - 2) * 3];
        int k = 0;
        int guard = 0;
        // Still in the outline: removed vertices are marked by a blocker of -2.
        while (m > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < m; i++)
            {
                int ia = remaining[i == 0 ? m - 1 : i - 1], ib = remaining[i], ic = remaining[i + 1 < m ? i + 1 : 0];
                int known = blocker[ib];
                if (known >= 0 && blockedPrev[ib] == ia && blockedNext[ib] == ic && blocker[known] != -2) continue;
                Vector2 a = points[ia], b = points[ib], c = points[ic];
                if (Cross(a, b, c) * sign <= 0f) continue;
                int inside = -1;
                for (int r = 0; r < m; r++)
                {
                    int j = remaining[r];
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(points[j], a, b, c, sign)) { inside = j; break; }
                }
                if (inside >= 0)
                {
                    blocker[ib] = inside; blockedPrev[ib] = ia; blockedNext[ib] = ic;
                    continue;
                }
                result[k++] = ia; result[k++] = ib; result[k++] = ic;
                blocker[ib] = -2;
                Array.Copy(remaining, i + 1, remaining, i, m - i - 1);
                m--;
                clipped = true;
                break;
            }
            // No ear (self-intersecting or degenerate): fan the rest so something is drawn.
            if (!clipped) { complete = false; break; }
        }
        for (int i = 1; i + 1 < m; i++) { result[k++] = remaining[0]; result[k++] = remaining[i]; result[k++] = remaining[i + 1]; }
        return result;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float sign)
        => Cross(a, b, p) * sign >= 0f && Cross(b, c, p) * sign >= 0f && Cross(c, a, p) * sign >= 0f;
}
