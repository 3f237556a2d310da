using System.Numerics;
using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Tweens;

/// <summary>
/// A path made of cubic Bezier segments (or straight lines), sampled into a polyline so it can be
/// followed at constant speed: <see cref="Evaluate"/> takes a fraction of the total length, not a
/// curve parameter.
///
/// Waypoint convention for <see cref="PathType.CubicBezier"/>: the path starts at the given start point
/// (a tween's current value) and the waypoints come in groups of three per segment:
///   [ end1, control leaving start, control entering end1,
///     end2, control leaving end1,  control entering end2, ... ]
/// so segment i runs from the previous end point P to waypoints[3i] with control points
/// waypoints[3i+1] (near P) and waypoints[3i+2] (near the new end). Trailing points that do not make a
/// full group are ignored with a warning. For <see cref="PathType.Linear"/> every waypoint is a corner.
///
/// Each segment is sampled at <see cref="Resolution"/> points; a position at a given distance is found
/// on the polyline and mapped back to the curve parameter, so it lies on the true curve. The length
/// table behind that mapping is four times finer than the samples, which keeps the speed within about
/// one percent even where the control points bunch up.
/// </summary>
public sealed class BezierPath
{
    // Four points per segment (p0, c0, c1, p1) for Bezier; two (p0, p1) for linear.
    readonly Vector3[] _segments;
    // Distance along the path at each point of the fine grid (Resolution * Fine points per segment).
    readonly float[] _cumulative;
    readonly int _stride;
    readonly int _fine;
    const int Fine = 4;

    public PathType Type { get; }
    public int SegmentCount { get; }
    /// <summary>Samples per segment (1 for linear paths).</summary>
    public int Resolution { get; }
    public float Length { get; }
    public Vector3 Start { get; }
    public Vector3 End { get; }
    public int SampleCount => SegmentCount * Resolution + 1;

    BezierPath(PathType type, Vector3 start, Vector3[] segments, int resolution)
    {
        Type = type;
        Start = start;
        _segments = segments;
        _stride = type == PathType.CubicBezier ? 4 : 2;
        SegmentCount = segments.Length / _stride;
        Resolution = SegmentCount == 0 ? 1 : resolution;
        End = SegmentCount == 0 ? start : segments[^1];
        _fine = type == PathType.CubicBezier ? Fine : 1;

        _cumulative = new float[SegmentCount * Resolution * _fine + 1];
        float total = 0f;
        var prev = start;
        for (int k = 1; k < _cumulative.Length; k++)
        {
            var p = GridPoint(k);
            total += Vector3.Distance(prev, p);
            _cumulative[k] = total;
            prev = p;
        }
        Length = total;
    }

    /// <summary>Builds a path from <paramref name="start"/> through <paramref name="waypoints"/> (see the convention above).</summary>
    public static BezierPath FromWaypoints(Vector3 start, IReadOnlyList<Vector3> waypoints, PathType type = PathType.CubicBezier, int resolution = 10)
    {
        int count = waypoints?.Count ?? 0;
        if (type == PathType.Linear)
        {
            var lines = new Vector3[count * 2];
            var from = start;
            for (int i = 0; i < count; i++)
            {
                lines[2 * i] = from;
                lines[2 * i + 1] = waypoints[i];
                from = waypoints[i];
            }
            return new BezierPath(PathType.Linear, start, lines, 1);
        }

        int segments = count / 3;
        if (count % 3 != 0)
            Log.Warning($"Bezier path waypoints come in groups of three (point, control leaving the previous point, control entering the point); {count % 3} trailing point(s) ignored");
        var pts = new Vector3[segments * 4];
        var p0 = start;
        for (int i = 0; i < segments; i++)
        {
            pts[4 * i] = p0;
            pts[4 * i + 1] = waypoints[3 * i + 1];
            pts[4 * i + 2] = waypoints[3 * i + 2];
            pts[4 * i + 3] = waypoints[3 * i];
            p0 = waypoints[3 * i];
        }
        return new BezierPath(PathType.CubicBezier, start, pts, Math.Max(1, resolution));
    }

    /// <summary>One cubic segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static BezierPath FromSegment(Vector3 start, Vector3 startControl, Vector3 endControl, Vector3 end, int resolution = 10)
        => new(PathType.CubicBezier, start, new[] { start, startControl, endControl, end }, Math.Max(1, resolution));

    /// <summary>The point of a cubic Bezier curve at parameter <paramref name="t"/> (0..1).</summary>
    public static Vector3 CubicPoint(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1;
    }

    /// <summary>The point of segment <paramref name="segment"/> at its own parameter <paramref name="t"/> (not constant speed).</summary>
    public Vector3 PointAt(int segment, float t)
    {
        if (SegmentCount == 0) return Start;
        segment = Math.Clamp(segment, 0, SegmentCount - 1);
        int b = segment * _stride;
        if (t <= 0f) return _segments[b];
        if (t >= 1f) return _segments[b + _stride - 1];
        if (Type == PathType.Linear) return Vector3.Lerp(_segments[b], _segments[b + 1], t);
        return CubicPoint(_segments[b], _segments[b + 1], _segments[b + 2], _segments[b + 3], t);
    }

    /// <summary>Sample <paramref name="index"/> of the polyline (0 = start, SampleCount - 1 = end).</summary>
    public Vector3 GetSample(int index) => GridPoint(Math.Clamp(index, 0, SampleCount - 1) * _fine);

    /// <summary>Distance along the path from the start to sample <paramref name="index"/>.</summary>
    public float GetSampleDistance(int index) => _cumulative[Math.Clamp(index, 0, SampleCount - 1) * _fine];

    /// <summary>The point at <paramref name="normalisedDistance"/> of the total length (clamped to 0..1).</summary>
    public Vector3 Evaluate(float normalisedDistance)
    {
        if (SegmentCount == 0) return Start;
        if (!(normalisedDistance > 0f)) return Start;
        if (normalisedDistance >= 1f) return End;
        if (Length <= 0f) return Start;

        float s = normalisedDistance * Length;
        // Largest k with cumulative[k] <= s, below the last sample.
        int lo = 0, hi = _cumulative.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_cumulative[mid] <= s) lo = mid; else hi = mid - 1;
        }
        float a = _cumulative[lo], b = _cumulative[lo + 1];
        float f = b > a ? (s - a) / (b - a) : 0f;
        float u = (lo + f) / (Resolution * _fine);
        int segment = Math.Min((int)u, SegmentCount - 1);
        return PointAt(segment, u - segment);
    }

    Vector3 GridPoint(int k)
    {
        if (SegmentCount == 0) return Start;
        int perSegment = Resolution * _fine;
        int segment = k / perSegment, j = k % perSegment;
        if (segment >= SegmentCount) { segment = SegmentCount - 1; j = perSegment; }
        return PointAt(segment, (float)j / perSegment);
    }
}
