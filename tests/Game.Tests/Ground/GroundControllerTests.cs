/*
 * Tests GroundController in a scene built by GroundFixture: stacking the initial strips, then
 * cutting them with circles, lines, stretched circles and custom outlines. A cut keeps its first
 * remaining piece in the ground object that was cut and spawns objects for the others, while a
 * ground with nothing left is destroyed. Most cuts are followed by a host step, after which the
 * tests look at live pieces, colliders and meshes. Positions are given as multiples of the strip
 * height h, so h * 3.5 is the middle of strip 3.
 */
using System.Numerics;
using Clipper2Lib;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Ground;
using GroundPiece = Pebblix.Game.Ground.Ground;
using UConvert = Pebblix.Game.Utils.Convert;

namespace Pebblix.Game.Tests.Ground;

public class GroundControllerTests
{
    [Fact]
    public void InitGroundsStacksStripsUpToTheStartPointAndPlacesTheCamera()
    {
        using var f = new GroundFixture(new Vector3(1f, -2f, 0.5f), startY: 4f);
        var c = f.Controller;
        Assert.Equal(11, c.size.y);
        Assert.Equal(11, c.initialGrounds.Count);
        Assert.Equal(11, c.gravels.Count);
        // 4 + 8.78 is 12.78, and strips may be at most 1.2 high, so 10.65 rounds up to 11 strips
        // of about 1.162.
        float h = 12.78f / 11f;
        for (int k = 0; k < 11; k++)
        {
            var g = c.initialGrounds[k];
            Assert.Same(c.gravels[k], g.path);
            var pts = GroundFixture.World(g);
            Assert.Equal(4, pts.Length);
            // The controller's x of 1 shifts the 7 wide column to -2.5 .. 4.5. Point 0 is the
            // bottom right corner and point 2 the top left.
            Assert.Equal(new Vector2(4.5f, -2f + h * k), pts[0], new Vec2Near(1e-4f));
            Assert.Equal(new Vector2(-2.5f, -2f + h * (k + 1)), pts[2], new Vec2Near(1e-4f));
            // Pieces sit at the world origin as children of the controller.
            Assert.Equal(Vector3.Zero, g.Transform.Position);
            // The parent stands at (1, -2, 0.5) while the piece stays at the origin, so path
            // coordinates can be used as world coordinates.
            Assert.Same(c.Transform, g.Transform.Parent);
        }
        Assert.Equal(new Vector3(1f, 4f, 0.5f), SceneObject.Find("StartPoint").Transform.Position);
        Assert.Equal(8f, f.Camera.Transform.Position.Y, 4);
        Assert.Equal(6f, f.Follower.targetY, 4);
        Assert.Equal(-12f, f.Camera.Transform.Position.Z);
    }

    /// <summary>
    /// The count is the start height plus 8.78, divided by 1.2 and rounded up. For -9 that is
    /// -0.18, giving 0, and for -12 it is -2.68, giving -2; the negative count is kept in size.y
    /// and builds nothing.
    /// </summary>
    [Theory]
    [InlineData(-8.78f, 0)]
    [InlineData(-9f, 0)]
    [InlineData(-12f, -2)]
    public void InitGroundsWithoutRoomBuildsNoStrips(float startY, int count)
    {
        using var f = new GroundFixture(startY: startY);
        Assert.Equal(count, f.Controller.size.y);
        Assert.Empty(f.Controller.initialGrounds);
        Assert.Empty(f.Pieces);
    }

    [Fact]
    public void CircleCutSplitsAStripKeepingTheFirstPieceInTheCutGround()
    {
        using var f = new GroundFixture();
        var c = f.Controller;
        float h = GroundFixture.StripHeight(4f);
        var strip = c.initialGrounds[3];
        int before = f.Pieces.Length;
        // Half a strip is about 0.581 high, so a radius of 0.6 cuts right through this one and
        // only nicks its neighbours by about 0.019.
        c.CutHole(new Vector2(0f, h * 3.5f), 0.6f);
        f.Host.Step();
        Assert.True(strip.IsAlive());
        // The circle reaches into the strips above and below too, but only splits this one.
        var fromStrip = f.Pieces.Where(g => GroundFixture.World(g).All(p => p.Y >= h * 3 - 1e-3f && p.Y <= h * 4 + 1e-3f)).ToArray();
        Assert.Equal(2, fromStrip.Length);
        Assert.Contains(strip, fromStrip);
        // One more object, not two: the cut strip is reused for the first half, and the nicked
        // neighbours stay whole.
        Assert.Equal(before + 1, f.Pieces.Length);
        Assert.Empty(f.Pieces.Where(g => g.Collider.OverlapPoint(new Vector2(0f, h * 3.5f))));
    }

    [Fact]
    public void OneOutlineCrossingAStripTwiceLeavesThreePieces()
    {
        using var f = new GroundFixture();
        var c = f.Controller;
        float h = GroundFixture.StripHeight(4f);
        var strip = c.initialGrounds[0];
        // A comb with two teeth reaching through the bottom strip.
        var comb = UConvert.ToGroundPath(new[]
        {
            new Vector2(-2f, -1f), new Vector2(-1.5f, -1f), new Vector2(-1.5f, h + 0.3f), new Vector2(1.5f, h + 0.3f),
            new Vector2(1.5f, -1f), new Vector2(2f, -1f), new Vector2(2f, h + 0.5f), new Vector2(-2f, h + 0.5f),
        });
        int before = f.Pieces.Length;
        // Cuts just the given strip, without looking for others. The comb's bar lies above it, so
        // only the teeth at x -2 .. -1.5 and 1.5 .. 2 part it.
        c.CutGroundPath(strip, comb);
        f.Host.Step();
        // The list held all 11 strip paths after the set-up; now it holds only the outlines left
        // by this cut, the first of which becomes the strip's own path.
        Assert.Equal(3, c.gravels.Count);
        Assert.Equal(before + 2, f.Pieces.Length);
        Assert.True(strip.IsAlive());
        Assert.Same(c.gravels[0], strip.path);
    }

    [Fact]
    public void CutThatRemovesAWholeStripDestroysItAndLaterStretchedCutsSkipIt()
    {
        using var f = new GroundFixture();
        var c = f.Controller;
        float h = GroundFixture.StripHeight(4f);
        var strip = c.initialGrounds[5];
        // Radius 0.7 exceeds half a strip and the ends lie beyond the column, so nothing of strip
        // 5 remains.
        c.CutLine(new Vector2(-5f, h * 5.5f), new Vector2(5f, h * 5.5f), 0.7f);
        f.Host.Step();
        Assert.False(strip.IsAlive());
        // The list keeps the destroyed strip in its place, so indices stay valid but code that
        // walks the list must expect dead entries.
        Assert.Same(strip, c.initialGrounds[5]);
        Assert.Empty(f.Pieces.Where(g => g.Collider.OverlapPoint(new Vector2(3f, h * 5.5f))));

        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            c.CutHoleStretched(new Vector2(0f, h * 5.5f), 1f, new Vector2(1f, 1f));
            f.Host.Step();
            Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void StretchedCutLeavesStripsItDoesNotReachUnchanged()
    {
        using var f = new GroundFixture();
        var c = f.Controller;
        float h = GroundFixture.StripHeight(4f);
        var before = c.initialGrounds.Select(g => GroundFixture.World(g)).ToArray();
        // 2 x 0.5 = 1 unit wide each side, 0.5 high: reaches only strip 2 (centre at its middle).
        c.CutHoleStretched(new Vector2(0f, h * 2.5f), 0.5f, new Vector2(2f, 1f));
        f.Host.Step();
        for (int k = 0; k < c.initialGrounds.Count; k++)
        {
            var g = c.initialGrounds[k];
            Assert.True(g.IsAlive());
            if (k == 2) continue;
            Assert.True(SameOutline(before[k], GroundFixture.World(g)), $"strip {k} changed");
        }
        Assert.False(SameOutline(before[2], GroundFixture.World(c.initialGrounds[2])));
        // The hole is twice as wide as high.
        Assert.True(f.Pieces.All(g => !g.Collider.OverlapPoint(new Vector2(0.9f, h * 2.5f))));
        Assert.Contains(f.Pieces, g => g.Collider.OverlapPoint(new Vector2(1.1f, h * 2.5f)));
    }

    /// <summary>
    /// Compares exact points but ignores their order and starting point, since an untouched outline
    /// may be listed from another corner. It presumes that the points within an outline differ.
    /// </summary>
    static bool SameOutline(Vector2[] a, Vector2[] b)
    {
        if (a.Length != b.Length) return false;
        var set = new HashSet<Vector2>(a);
        return b.All(set.Contains);
    }

    [Fact]
    public void CapsuleFindsPiecesThatOnlyItsBandTouches()
    {
        using var f = new GroundFixture();
        var c = f.Controller;
        float h = GroundFixture.StripHeight(4f);
        float y = h * 7.5f;
        // End circles lie well outside the 7 wide column; only the band crosses it.
        c.CutLine(new Vector2(-5f, y), new Vector2(5f, y), 0.3f);
        // The end circles reach in only to x = 4.7 and -4.7, while the ground ends at 3.5. The
        // strip is found only if the query covers the band as well.
        Assert.Contains(c.initialGrounds[7].Collider, c.LastQueryResult);
        f.Host.Step();
        var inStrip = f.Pieces.Where(g => GroundFixture.World(g).All(p => p.Y >= h * 7 - 1e-3f && p.Y <= h * 8 + 1e-3f)).ToArray();
        Assert.Equal(2, inStrip.Length);
        Assert.Empty(f.Pieces.Where(g => g.Collider.OverlapPoint(new Vector2(0f, y))));
        // This point is 0.25 from the centre line near the left edge, so it shows that the full
        // 0.3 half width is cut at the border too.
        Assert.Empty(f.Pieces.Where(g => g.Collider.OverlapPoint(new Vector2(-3.4f, y + 0.25f))));
    }

    [Fact]
    public void SmallCutInsideAPieceOpensAVisibleHole()
    {
        using var f = new GroundFixture(startY: null);
        var c = f.Controller;
        // One tall piece, as explosions of a small radius meet in generated levels.
        var piece = c.SpawnGround(UConvert.ToGroundPath(GroundOutlines.DefaultInitialPath(3f)));
        // The circle lies wholly inside the piece and touches no edge, yet two pieces must result,
        // as a single outline cannot hold a hole.
        c.CutHole(new Vector2(0.5f, 1.5f), 0.3f);
        f.Host.Step();
        var pieces = f.Pieces;
        Assert.Equal(2, pieces.Length);
        Assert.Empty(pieces.Where(g => g.Collider.OverlapPoint(new Vector2(0.5f, 1.5f))));
        Assert.Empty(pieces.Where(g => g.Collider.OverlapPoint(new Vector2(0.5f, 1.75f))));
        Assert.Single(pieces.Where(g => g.Collider.OverlapPoint(new Vector2(0.5f, 1.85f))));
        Assert.Single(pieces.Where(g => g.Collider.OverlapPoint(new Vector2(-2f, 1f))));
        // The face has a gap where the hole is: no triangle covers its centre.
        Assert.All(pieces, g => Assert.False(FaceCovers(g, new Vector2(0.5f, 1.5f))));
        // One decimal allows for the polygon standing in for the circle: 21 - 0.283 is about
        // 20.72.
        Assert.Equal(7 * 3 - Math.PI * 0.09, pieces.Sum(g => GroundController.GetPathArea(GroundFixture.World(g))), 1);
    }

    /// <summary>
    /// Tells whether a triangle of the drawn face covers p, ignoring z. The three cross products
    /// must not have mixed signs, which works for either winding; a zero, for a point on an edge,
    /// counts as covered.
    /// </summary>
    internal static bool FaceCovers(GroundPiece g, Vector2 p)
    {
        var mesh = g.Face.Mesh;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector2 a = new(v[t[k]].X, v[t[k]].Y), b = new(v[t[k + 1]].X, v[t[k + 1]].Y), cc = new(v[t[k + 2]].X, v[t[k + 2]].Y);
            float d1 = Cross(a, b, p), d2 = Cross(b, cc, p), d3 = Cross(cc, a, p);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    [Fact]
    public void ClippingFailureLogsAndDestroysThePiece()
    {
        using var f = new GroundFixture(startY: null);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var piece = f.Controller.SpawnGround(UConvert.ToGroundPath(GroundOutlines.DefaultInitialPath(1f)));
            // An outline at the very end of the 64-bit range: the clipper refuses it.
            piece.path = new GroundPath { new(long.MinValue, 0), new(long.MinValue, long.MinValue), new(0, long.MinValue) };
            // The refused clip leaves no pieces, so the ground goes the same way as one that was
            // cut away entirely.
            f.Controller.CutGroundPath(piece, f.Controller.getCirclePath(Vector2.Zero, 0.5f));
            f.Host.Step();
            Assert.True(sink.Contains("Path invalid for clipping"));
            Assert.False(piece.IsAlive());
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void QueriedCollidersWithoutGroundAreSkipped()
    {
        using var f = new GroundFixture();
        // Shares the ground's layer but has no Ground component, so the query finds it while there
        // is no path to cut.
        var other = new SceneObject("Rock") { Layer = LayerMask.NameToLayer("Ground") };
        other.AddComponent<CircleCollider2D>().Radius = 0.5f;
        other.Transform.Position = new Vector3(0f, 2f, 0f);
        f.Controller.CutHole(new Vector2(0f, 2f), 0.6f);
        // Makes sure the rock really was among the colliders found; otherwise its survival would
        // prove nothing.
        Assert.Contains(other.GetComponent<Collider2D>(), f.Controller.LastQueryResult);
        f.Host.Step();
        Assert.True(other.IsAlive());
    }
}

/// <summary>
/// Treats vectors as equal when both axes differ by no more than eps.
/// </summary>
sealed class Vec2Near : IEqualityComparer<Vector2>
{
    readonly float _eps;
    public Vec2Near(float eps) { _eps = eps; }
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= _eps && MathF.Abs(a.Y - b.Y) <= _eps;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and a tolerance gives no clean groups to
    /// hash by, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
