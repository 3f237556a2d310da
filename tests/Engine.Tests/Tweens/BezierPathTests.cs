using System.Numerics;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Tweens;

namespace Pebblix.Engine.Tests.Tweens;

public class BezierPathTests
{
    [Fact]
    public void WaypointsAreEndThenControlLeavingThePreviousPointThenControlEnteringTheEnd()
    {
        // An arch from the origin to (10, 0): leaves upward towards (0, 10), arrives from (10, 10).
        var path = BezierPath.FromWaypoints(Vector3.Zero, new[] { new Vector3(10, 0, 0), new Vector3(0, 10, 0), new Vector3(10, 10, 0) }, PathType.CubicBezier, 30);
        Assert.Equal(1, path.SegmentCount);
        Assert.Equal(Vector3.Zero, path.Evaluate(0f));
        Assert.Equal(new Vector3(10, 0, 0), path.Evaluate(1f));
        // Symmetric arch: half the length is the top, which the cubic puts at (5, 7.5).
        var mid = path.Evaluate(0.5f);
        Assert.Equal(5f, mid.X, 3);
        Assert.Equal(7.5f, mid.Y, 3);
        // Near the start the curve heads for the first control point (straight up), not the second.
        var early = path.Evaluate(0.02f);
        Assert.True(early.Y > 4f * MathF.Abs(early.X), $"early point {early}");
    }

    [Fact]
    public void FollowsTheCurveAtConstantSpeed()
    {
        // Two segments with very uneven control distances, joined smoothly (no corner for a chord to cut):
        // the curve parameter runs at very different speeds along them.
        var waypoints = new[]
        {
            new Vector3(4, 4, 0), new Vector3(0.2f, 0, 0), new Vector3(3.6f, 1, 0),
            new Vector3(12, 2, 3), new Vector3(4.8f, 10, 0), new Vector3(11.9f, 2.1f, 3),
        };
        var path = BezierPath.FromWaypoints(Vector3.Zero, waypoints, PathType.CubicBezier, 30);
        const int n = 200;
        var steps = new float[n];
        for (int i = 0; i < n; i++) steps[i] = Vector3.Distance(path.Evaluate(i / (float)n), path.Evaluate((i + 1) / (float)n));
        float expected = path.Length / n;
        foreach (var s in steps) Assert.InRange(s, expected * 0.985f, expected * 1.015f);
        Assert.InRange(steps.Sum(), path.Length * 0.99f, path.Length * 1.01f);

        // The plain curve parameter is far from constant speed on this path, so the check above means something.
        var raw = Enumerable.Range(0, 50).Select(i => Vector3.Distance(path.PointAt(0, i / 50f), path.PointAt(0, (i + 1) / 50f))).ToArray();
        Assert.True(raw.Max() > 2f * raw.Min());
    }

    [Fact]
    public void SamplesResolutionPointsPerSegment()
    {
        var path = BezierPath.FromWaypoints(Vector3.Zero, new[]
        {
            new Vector3(3, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0),
            new Vector3(6, 0, 0), new Vector3(4, -1, 0), new Vector3(5, -1, 0),
        }, PathType.CubicBezier, 30);
        Assert.Equal(61, path.SampleCount);
        Assert.Equal(new Vector3(3, 0, 0), path.GetSample(30));
        Assert.Equal(path.GetSampleDistance(60), path.Length);
        // Symmetric segments: the join is at half the length.
        var join = path.Evaluate(0.5f);
        Assert.Equal(3f, join.X, 3);
        Assert.Equal(0f, join.Y, 3);
    }

    [Fact]
    public void LinearPathsAndIncompleteGroups()
    {
        var line = BezierPath.FromWaypoints(Vector3.Zero, new[] { new Vector3(3, 0, 0), new Vector3(3, 1, 0) }, PathType.Linear);
        Assert.Equal(4f, line.Length, 5);
        Assert.Equal(new Vector3(2, 0, 0), line.Evaluate(0.5f));
        Assert.True(Vector3.Distance(new Vector3(3, 0.6f, 0), line.Evaluate(0.9f)) < 1e-5f);

        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var partial = BezierPath.FromWaypoints(Vector3.One, new[] { new Vector3(5, 0, 0), new Vector3(1, 1, 0) });
            Assert.Equal(0, partial.SegmentCount);
            Assert.Equal(Vector3.One, partial.Evaluate(0.7f));
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("groups of three"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void SingleSegmentHelperMatchesTheWaypointForm()
    {
        var a = BezierPath.FromSegment(Vector3.Zero, new Vector3(0, 5, 0), new Vector3(8, 5, 0), new Vector3(8, 0, 0), 30);
        var b = BezierPath.FromWaypoints(Vector3.Zero, new[] { new Vector3(8, 0, 0), new Vector3(0, 5, 0), new Vector3(8, 5, 0) }, PathType.CubicBezier, 30);
        for (int i = 0; i <= 10; i++) Assert.Equal(a.Evaluate(i / 10f), b.Evaluate(i / 10f));
        Assert.Equal(BezierPath.CubicPoint(Vector3.Zero, new Vector3(0, 5, 0), new Vector3(8, 5, 0), new Vector3(8, 0, 0), 0.5f), a.PointAt(0, 0.5f));
    }
}
