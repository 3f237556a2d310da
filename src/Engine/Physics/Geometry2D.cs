using Pebblix.Engine.Hosting;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pebblix.Engine.Physics;

/// <summary>Exact distance and containment tests behind the overlap queries.</summary>
internal static class Geometry2D
{
    public static float PointSegmentDistanceSq(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var r = b - a; var s = d - c;
        float den = Cross(r, s);
        if (MathF.Abs(den) < 1e-12f) return false; // parallel: the end-point distances decide
        var ac = c - a;
        float t = Cross(ac, s) / den, u = Cross(ac, r) / den;
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }

    public static float SegmentSegmentDistanceSq(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (SegmentsIntersect(a, b, c, d)) return 0f;
        return MathF.Min(MathF.Min(PointSegmentDistanceSq(a, c, d), PointSegmentDistanceSq(b, c, d)),
                         MathF.Min(PointSegmentDistanceSq(c, a, b), PointSegmentDistanceSq(d, a, b)));
    }

    // Fully optimised from the first call: this runs in the first frames of digging, where unoptimised
    // code and its mid-loop recompiles would cost milliseconds.
    /// <summary>Even-odd containment in a closed outline of <paramref name="count"/> points.</summary>
    [MethodImpl(CompileHints.HotPath)]
    public static bool PointInPolygon(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var pi = poly[i]; var pj = poly[j];
            if ((pi.Y > p.Y) != (pj.Y > p.Y) && p.X < (pj.X - pi.X) * (p.Y - pi.Y) / (pj.Y - pi.Y) + pi.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Does the capsule (segment a-b widened by r) touch the solid region of a closed outline?</summary>
    public static bool CapsuleTouchesPolygon(Vector2 a, Vector2 b, float r, ReadOnlySpan<Vector2> poly)
    {
        if (poly.Length < 3) return poly.Length > 0 && CapsuleTouchesPolyline(a, b, r, poly, false);
        if (PointInPolygon(a, poly) || PointInPolygon(b, poly)) return true;
        return CapsuleTouchesPolyline(a, b, r, poly, true);
    }

    /// <summary>Does the capsule touch any edge of the line (closed: the last point joins the first)?</summary>
    [MethodImpl(CompileHints.HotPath)]
    public static bool CapsuleTouchesPolyline(Vector2 a, Vector2 b, float r, ReadOnlySpan<Vector2> line, bool closed)
    {
        float r2 = r * r;
        if (line.Length == 1) return SegmentSegmentDistanceSq(a, b, line[0], line[0]) <= r2;
        int edges = closed ? line.Length : line.Length - 1;
        for (int i = 0; i < edges; i++)
        {
            var c = line[i]; var d = line[(i + 1) % line.Length];
            if (SegmentSegmentDistanceSq(a, b, c, d) <= r2) return true;
        }
        return false;
    }

    public static bool CapsuleTouchesCapsule(Vector2 a, Vector2 b, float r, Vector2 c, Vector2 d, float r2)
    {
        float sum = r + r2;
        return SegmentSegmentDistanceSq(a, b, c, d) <= sum * sum;
    }

    public static void Grow(ref Vector2 min, ref Vector2 max, Vector2 p)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }
}
