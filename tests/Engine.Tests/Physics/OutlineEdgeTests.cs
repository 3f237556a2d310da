using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;

namespace Pebblix.Engine.Tests.Physics;

/// <summary>A solid outline on static ground is a loop of edges that a new outline updates in place.</summary>
public class OutlineEdgeTests
{
    static (Vector2 a, Vector2 b) Ends(Fixture f)
    {
        var e = (EdgeShape)f.Shape;
        return (new Vector2(e.Vertex1.X, e.Vertex1.Y), new Vector2(e.Vertex2.X, e.Vertex2.Y));
    }

    [Fact]
    public void ANewOutlineKeepsTheEdgesItSharesAndLinksEveryEdgeToItsNeighbours()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsScene.Polygon("ground", PhysicsScene.Bowl());
        host.Step();
        var before = ground.fixtures.ToDictionary(Ends);

        // Only the outer bottom point moves: the two edges meeting there change, the others stay.
        var dented = PhysicsScene.Bowl(outerDent: 0.5f);
        ground.SetPath(0, dented);
        Physics2D.SyncTransforms();
        // The bowl repeats the points where its arc meets the rim; the physics keeps one of each.
        dented = dented.Where((p, i) => Vector2.Distance(p, dented[(i + dented.Length - 1) % dented.Length]) > 0.006f).ToArray();

        Assert.Equal(dented.Length, ground.fixtures.Count);
        int kept = 0;
        int n = dented.Length;
        int layer = LayerMask.NameToLayer("Ground");
        for (int i = 0; i < n; i++)
        {
            var f = ground.fixtures[i];
            var e = (EdgeShape)f.Shape;
            Assert.Equal((dented[i], dented[(i + 1) % n]), Ends(f));
            // The ghost vertices make the loop collide like one chain: no catching on inner corners.
            Assert.True(e.HasVertex0 && e.HasVertex3);
            Assert.Equal(dented[(i + n - 1) % n], new Vector2(e.Vertex0.X, e.Vertex0.Y));
            Assert.Equal(dented[(i + 2) % n], new Vector2(e.Vertex3.X, e.Vertex3.Y));
            Assert.Same(ground, f.Tag);
            Assert.Equal((Category)(1 << layer), f.CollisionCategories);
            Assert.Equal((Category)PhysicsLayers.GetCollisionMask(layer), f.CollidesWith);
            if (before.TryGetValue(Ends(f), out var old)) { Assert.Same(old, f); kept++; }
        }
        Assert.Equal(n - 2, kept);
        Assert.Equal(2, before.Values.Count(f => f.Body == null));
    }

    [Fact]
    public void QueriesAndRaysSeeANewOutlineAtOnce()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsScene.Polygon("ground", PhysicsScene.Bowl());
        host.Step();
        var solidBefore = new Vector2(0f, -1.8f);
        Assert.True(ground.OverlapPoint(solidBefore));

        // The dent lifts the bottom edge above the point: it is now outside, before any physics step.
        ground.SetPath(0, PhysicsScene.Bowl(outerDent: 0.5f));
        Assert.Null(Physics2D.OverlapCircle(solidBefore, 0.05f));
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(0f, -1.3f), 0.05f));

        // A ray from below now meets the lifted edge, not the old one.
        var hit = Physics2D.Raycast(new Vector2(0f, -3f), Vector2.UnitY, 5f);
        Assert.Same(ground, hit.Collider);
        Assert.Equal(-1.5f, hit.Point.Y, 3);
    }

    [Theory]
    [InlineData(false)] // dug far from the balls
    [InlineData(true)]  // every edge under the balls replaced
    public void BallsRestOnAnOutlineReplacedInPlaceEveryFewFrames(bool underTheBalls)
    {
        using var host = new HeadlessHost();
        var ground = PhysicsScene.Polygon("ground", PhysicsScene.Bowl());
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 30; i++)
            balls.Add(PhysicsScene.Ball("ball" + i, new Vector2(-1.5f + (i % 10) * 0.3f, 2.5f + (i / 10) * 0.4f), 0.1f + 0.025f * (i % 4)));
        var recorder = balls[0].AddComponent<PhysicsRecorder>();

        for (int frame = 0; frame < 360; frame++)
        {
            if (frame % 3 == 0)
            {
                bool odd = frame % 2 == 0;
                ground.SetPath(0, underTheBalls ? PhysicsScene.Bowl(arcPoints: odd ? 41 : 40) : PhysicsScene.Bowl(outerDent: odd ? 0.5f : 0f));
            }
            host.Step();
        }

        // Rebuilding the outline under a resting ball is not a new impact.
        PhysicsScene.AssertRestingInBowl(balls, ground, recorder);
    }

    [Fact]
    public void AnOutlineShrunkBelowThreePointsLeavesTheWorldAndComesBack()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsScene.Polygon("ground", PhysicsScene.Bowl());
        host.Step();
        ground.SetPath(0, new[] { new Vector2(0f, 0f), new Vector2(1f, 0f) });
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, -1.8f), 0.05f));
        Physics2D.SyncTransforms();
        Assert.Empty(ground.fixtures);
        Assert.False(Physics2D.Raycast(new Vector2(0f, -3f), Vector2.UnitY, 5f));

        ground.SetPath(0, PhysicsScene.Bowl());
        Assert.Same(ground, Physics2D.OverlapCircle(new Vector2(0f, -1.8f), 0.05f));
        Assert.Same(ground, Physics2D.Raycast(new Vector2(0f, -3f), Vector2.UnitY, 5f).Collider);
    }

    [Fact]
    public void TriggersAndMovingBodiesStillGetSolidPieces()
    {
        using var host = new HeadlessHost();
        var trigger = PhysicsScene.Polygon("zone", PhysicsScene.Bowl(), layer: "Default");
        trigger.IsTrigger = true;
        host.Step();
        Assert.All(trigger.fixtures, f => Assert.IsType<PolygonShape>(f.Shape));
        trigger.SetPath(0, PhysicsScene.Bowl(outerDent: 0.5f));
        Physics2D.SyncTransforms();
        Assert.All(trigger.fixtures, f => Assert.IsType<PolygonShape>(f.Shape));
        Assert.True(trigger.OverlapPoint(new Vector2(0f, -1.3f)));
        Assert.False(trigger.OverlapPoint(new Vector2(0f, -1.8f)));
    }

    [Theory]
    [InlineData(false)] // a static collider on its own
    [InlineData(true)]  // on a static body that is moved
    public void AQueryInsideAMovedOutlineFindsItWhereItIsNow(bool onStaticBody)
    {
        using var host = new HeadlessHost();
        var square = new[] { new Vector2(-2f, -2f), new Vector2(2f, -2f), new Vector2(2f, 2f), new Vector2(-2f, 2f) };
        var ground = PhysicsScene.Polygon("ground", square);
        Rigidbody2D rb = null;
        if (onStaticBody)
        {
            rb = ground.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Static;
        }
        host.Step();
        // Far from every edge: only the outline's box can find it.
        Assert.Same(ground, Physics2D.OverlapCircle(Vector2.Zero, 0.1f));

        var to = new Vector3(40f, 25f, 0f);
        if (rb != null) rb.Position = new Vector2(to.X, to.Y);
        else ground.Transform.Position = to;
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
        Assert.Same(ground, Physics2D.OverlapCircle(new Vector2(to.X, to.Y), 0.1f));

        // And after a new outline there.
        ground.SetPath(0, square.Select(p => p * 2f).ToArray());
        Assert.Same(ground, Physics2D.OverlapCircle(new Vector2(to.X + 3f, to.Y), 0.1f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(to.X + 5f, to.Y), 0.1f));
    }
}
