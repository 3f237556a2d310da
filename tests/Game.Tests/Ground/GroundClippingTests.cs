/*
 * Exercises GroundClipping on plain outlines, without a scene: subtracting circles and capsules
 * from strips, opening holes, joining capsules and reporting a clipper failure. Strip builds the
 * ground and Area turns results back into world units, so piece counts and areas can be checked
 * against hand arithmetic. Subtract returns whether the clipping worked and refills the list it is
 * given. An empty list with a true result therefore means that everything was cut away.
 */
using System.Numerics;
using Clipper2Lib;
using Pebblix.Engine.Logging;
using Pebblix.Game.Ground;
using UConvert = Pebblix.Game.Utils.Convert;

namespace Pebblix.Game.Tests.Ground;

public class GroundClippingTests
{
    /// <summary>
    /// A strip 7 wide, centred on x = 0, with its bottom at y0 and height h.
    /// </summary>
    static GroundPath Strip(float y0, float h) => UConvert.ToGroundPath(GroundOutlines.DefaultInitialPath(h).Select(p => p + new Vector2(0, y0)).ToArray());

    /// <summary>
    /// SignedArea2 is twice the area in path units. With 100000 units to the world unit, the square
    /// scale is 1e10.
    /// </summary>
    static double Area(GroundPath p) => Math.Abs(p.SignedArea2()) / 2 / 1e10;

    [Fact]
    public void CircleThroughTheMiddleSplitsStripInTwo()
    {
        var pieces = new List<GroundPath>();
        // The radius of 0.6 is just over half the height, 0.58, so the circle breaks through both
        // long edges and parts the strip.
        Assert.True(GroundClipping.Subtract(Strip(0, 1.16f), GroundOutlines.CirclePath(new Vector2(0, 0.58f), 0.6f), pieces));
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.True(Area(p) > 2.5));
        // One piece on each side of the cut.
        Assert.Single(pieces, p => p.All(q => q.X < 0));
        Assert.Single(pieces, p => p.All(q => q.X > 0));
    }

    [Fact]
    public void TwoCircleCutsLeaveThreePieces()
    {
        var pieces = new List<GroundPath>();
        GroundClipping.Subtract(Strip(0, 1.16f), GroundOutlines.CirclePath(new Vector2(-1.5f, 0.58f), 0.6f), pieces);
        var left = pieces.Single(p => p.All(q => q.X < -100000));
        var right = pieces.Single(p => p.Any(q => q.X > 0));
        // Refills pieces with the two halves of the right part, dropping the left one. That is why
        // both parts were picked out beforehand; with the left part, three remain.
        GroundClipping.Subtract(right, GroundOutlines.CirclePath(new Vector2(1.5f, 0.58f), 0.6f), pieces);
        Assert.Equal(2, pieces.Count);
    }

    [Fact]
    public void CutCoveringTheWholeStripLeavesNothing()
    {
        // The dummy entry shows that Subtract clears earlier content.
        var pieces = new List<GroundPath> { new() };
        Assert.True(GroundClipping.Subtract(Strip(0, 0.5f), GroundOutlines.CirclePath(new Vector2(0, 0.25f), 2f), pieces).Equals(true));
        // Radius 2 does not cover a 7 wide strip: it splits. A wide capsule does.
        var capsule = GroundClipping.CapsuleOutline(GroundOutlines.CirclePath(new Vector2(-4, 0.25f), 1f), GroundOutlines.CirclePath(new Vector2(4, 0.25f), 1f),
            GroundOutlines.CapsuleBand(new Vector2(-4, 0.25f), new Vector2(4, 0.25f), 1f));
        // The capsule spans x from -5 to 5 and y from -0.75 to 1.25, which covers the strip. The
        // result is still true, because having nothing left is a successful cut.
        Assert.True(GroundClipping.Subtract(Strip(0, 0.5f), capsule, pieces));
        Assert.Empty(pieces);
    }

    [Fact]
    public void CutWhollyInsideAPieceOpensAHoleAcrossTheShortSide()
    {
        var pieces = new List<GroundPath>();
        var strip = Strip(0, 2f);
        var hole = GroundOutlines.CirclePath(new Vector2(1f, 1f), 0.3f);
        Assert.True(GroundClipping.Subtract(strip, hole, pieces));
        Assert.Equal(2, pieces.Count);
        // The pieces cover the strip minus the circle, and none has a hole (each is a single outline).
        double holeArea = Math.Abs(hole.SignedArea2()) / 2 / 1e10;
        // The strip is 7 by 2, so 14 less the circle's own polygon area must remain; opening the
        // hole may not lose any ground.
        Assert.Equal(14.0 - holeArea, pieces.Sum(Area), 3);
        // The circle's centre is in neither piece; points beside it are.
        var centre = new Point64(100000, 100000);
        Assert.All(pieces, p => Assert.Equal(PointInPolygonResult.IsOutside, Clipper.PointInPolygon(centre, GroundClipping.ToPath64(p))));
        // These two points lie 0.5 either side of the centre, beyond the 0.3 radius, so they must
        // still be ground.
        Assert.Contains(pieces, p => Clipper.PointInPolygon(new Point64(150000, 100000), GroundClipping.ToPath64(p)) == PointInPolygonResult.IsInside);
        Assert.Contains(pieces, p => Clipper.PointInPolygon(new Point64(50000, 100000), GroundClipping.ToPath64(p)) == PointInPolygonResult.IsInside);
        // The seam runs vertically through the hole: the strip is wider than high.
        Assert.Single(pieces, p => p.All(q => q.X <= 100000));
    }

    [Fact]
    public void SeveralHolesInsideOnePieceAreAllOpened()
    {
        var pieces = new List<GroundPath>();
        var piece = Strip(0, 3f);
        foreach (var c in new[] { new Vector2(-2f, 1.5f), new Vector2(2f, 1f) })
        {
            var next = new List<GroundPath>();
            // The copy is needed because Subtract refills pieces inside the loop that walks them.
            // The first round finds the list empty and starts from the whole strip.
            foreach (var p in pieces.Count == 0 ? new List<GroundPath> { piece } : pieces.ToList())
            {
                GroundClipping.Subtract(p, GroundOutlines.CirclePath(c, 0.25f), pieces);
                next.AddRange(pieces);
            }
            pieces = next;
        }
        Assert.True(pieces.Count >= 3);
        // One decimal only, because the formula uses true circles while the cuts are polygons: 21
        // - 0.393 is about 20.61.
        Assert.Equal(21.0 - 2 * Math.PI * 0.25 * 0.25, pieces.Sum(Area), 1);
        Assert.All(pieces, p => Assert.True(p.SignedArea2() > 0));
    }

    [Fact]
    public void CapsuleOutlineIsTheTwoEndCirclesAndTheBand()
    {
        var from = new Vector2(-1f, 0f);
        var to = new Vector2(1f, 0f);
        var capsule = GroundClipping.CapsuleOutline(GroundOutlines.CirclePath(from, 0.6f), GroundOutlines.CirclePath(to, 0.6f), GroundOutlines.CapsuleBand(from, to, 0.6f));
        Assert.NotNull(capsule);
        double area = Math.Abs(capsule.SignedArea2()) / 2 / 1e10;
        // The band is 2 by 1.2 and the two end halves make one circle. True circles would give
        // about 3.53, the upper bound; polygons come out lower.
        Assert.InRange(area, 2 * 1.2 + 1.05 * 0.36, 2 * 1.2 + Math.PI * 0.36);
        var pts = UConvert.ToWorldPoints(capsule);
        Assert.Equal(1.6f, pts.Max(p => p.X), 3);
        Assert.Equal(0.6f, pts.Max(p => p.Y), 3);
    }

    [Fact]
    public void ZeroLengthCapsuleIsJustTheCircle()
    {
        var c = GroundOutlines.CirclePath(Vector2.One, 0.6f);
        // With equal ends the band has no extent, and the outline must fall back to the circle
        // instead of null.
        var capsule = GroundClipping.CapsuleOutline(c, c, GroundOutlines.CapsuleBand(Vector2.One, Vector2.One, 0.6f));
        Assert.NotNull(capsule);
        Assert.Equal(Math.Abs(c.SignedArea2()), Math.Abs(capsule.SignedArea2()), 0);
    }

    [Fact]
    public void ClipperFailureIsLoggedAndGivesNoPieces()
    {
        var sink = new MemoryLogSink();
        // Log is shared by the whole process, so the sink has to come off again in the finally
        // block even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            // Coordinates at the very end of the 64-bit range make the clipper refuse the operation.
            var huge = new GroundPath { new(long.MinValue, 0), new(long.MinValue, long.MinValue), new(0, long.MinValue) };
            var pieces = new List<GroundPath> { new() };
            // Failure is told by the false result; the list is emptied here too, so stale pieces
            // cannot be mistaken for a result.
            Assert.False(GroundClipping.Subtract(huge, Strip(0, 1f), pieces));
            Assert.Empty(pieces);
            Assert.True(sink.Contains("Path invalid for clipping"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
