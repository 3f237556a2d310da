/*
 * Pins down the conversion between world coordinates and integer path units, at 100000 units per
 * world unit, and the outlines built from it. The conversion tests fix rounding and precision, and
 * the outline tests fix point counts, starting point, direction and size. Outlines are converted
 * back to world points before they are measured, so those tests rely on the conversion as well.
 */
using System.Numerics;
using Pebblix.Game.Ground;
using UConvert = Pebblix.Game.Utils.Convert;

namespace Pebblix.Game.Tests.Ground;

public class ConvertAndOutlineTests
{
    /// <summary>
    /// The first case scales to -0.1 and must give 0; rounding down would give -1.
    /// </summary>
    [Theory]
    [InlineData(-0.000001f, 0L)]
    [InlineData(1.5f, 150000L)]
    [InlineData(-1.5f, -150000L)]
    [InlineData(0.000019f, 1L)]     // 1.9 path units truncates to 1
    [InlineData(-0.000019f, -1L)]   // toward zero, not down
    [InlineData(3.5f, 350000L)]
    public void ToIntUnitsTruncatesTowardZero(float world, long expected)
        => Assert.Equal(expected, UConvert.ToIntUnits(world));

    [Fact]
    public void ToIntUnitsMultipliesInSinglePrecision()
    {
        // 0.1f * 100000f rounds to exactly 10000 in single precision; in double it would be 10000.0000014901.
        Assert.Equal(10000L, UConvert.ToIntUnits(0.1f));
        float f = 12.34567f;
        // The expected value repeats the multiplication in float, so a switch to double inside the
        // conversion could show up as a different integer.
        Assert.Equal((long)(f * 100000f), UConvert.ToIntUnits(f));
    }

    [Fact]
    public void PointsAndPathsConvertInOrder()
    {
        var world = new[] { new Vector2(1f, 2f), new Vector2(-0.5f, 0.25f), new Vector2(3.5f, 12.78f) };
        var path = UConvert.ToGroundPath(world);
        Assert.Equal(new GroundPoint(100000, 200000), path[0]);
        Assert.Equal(new GroundPoint(-50000, 25000), path[1]);
        var back = UConvert.ToWorldPoints(path);
        Assert.Equal(3, back.Length);
        for (int i = 0; i < 3; i++) Assert.Equal(world[i].X, back[i].X, 4);
        Assert.Equal(0.5f, UConvert.ToFloatUnits(50000));
    }

    /// <summary>
    /// The cases fit 24 points per unit of radius, rounded up and held between 10 and 40: 0.6 gives
    /// 14.4 and so 15, 0.3 gives 7.2 and is raised to 10, 1.7 gives 40.8 and is capped at 40.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 10)]
    [InlineData(0.4f, 10)]
    [InlineData(0.6f, 15)]
    [InlineData(1.0f, 24)]
    [InlineData(1.7f, 40)]
    [InlineData(2f, 40)]
    public void CirclePointCountFollowsRadius(float radius, int expected)
    {
        var path = GroundOutlines.CirclePath(new Vector2(1f, 2f), radius);
        Assert.Equal(expected, path.Count);
        // Counter-clockwise from the point on the positive x side.
        Assert.Equal(UConvert.ToGroundPoint(new Vector2(1f + radius, 2f)), path[0]);
        // A positive signed area means the points run counter-clockwise.
        Assert.True(path.SignedArea2() > 0);
        foreach (var p in path)
            Assert.InRange(Vector2.Distance(UConvert.ToWorldPoint(p), new Vector2(1f, 2f)), radius - 1e-4f, radius + 1e-4f);
    }

    /// <summary>
    /// The width is scaled by both factors and the height by the second alone: a stretch of (2, 2)
    /// on radius 1 reaches 2 * 2 = 4 sideways but only 2 upwards.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 2f, 1f)]
    [InlineData(2f, 2f, 4f, 2f)]
    [InlineData(1f, 3f, 3f, 3f)]
    public void StretchedCircleReachesScaleXTimesScaleYSideways(float sx, float sy, float halfWidth, float halfHeight)
    {
        var path = GroundOutlines.CirclePathStretch(Vector2.Zero, 1f, new Vector2(sx, sy));
        Assert.Equal(24, path.Count); // the count follows the radius, not the stretch
        var pts = UConvert.ToWorldPoints(path);
        Assert.Equal(halfWidth, pts.Max(p => p.X), 3);
        Assert.Equal(-halfWidth, pts.Min(p => p.X), 3);
        Assert.Equal(halfHeight, pts.Max(p => p.Y), 3);
    }

    [Fact]
    public void DefaultStripRunsCounterClockwiseFromBottomRight()
    {
        var pts = GroundOutlines.DefaultInitialPath(1.2f);
        Assert.Equal(new[] { new Vector2(3.5f, 0), new Vector2(3.5f, 1.2f), new Vector2(-3.5f, 1.2f), new Vector2(-3.5f, 0) }, pts);
        Assert.Equal(7f * 1.2f, GroundOutlines.PathArea(pts), 4);
        // Reversing the points flips the winding, yet the area stays 7 * 1.2 = 8.4, so PathArea
        // does not depend on direction.
        Assert.Equal(7f * 1.2f, GroundOutlines.PathArea(pts.Reverse().ToArray()), 4);
    }
}
