/*
 * Checks the static Physics2D queries (circle, capsule and point overlaps, and raycasts) against
 * small scenes whose distances can be worked out by hand. Each test opens a HeadlessHost, places
 * colliders with Marker or the PhysicsScene builders, and queries straight away without stepping
 * the host, so a query has to see creation, moves and setting changes at once. Where names are
 * compared, they are compared in creation order, which makes the order of the Marker calls part of
 * the expectation.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Adds a bare collider with no Rigidbody2D, unlike PhysicsScene.Ball, and returns the collider
    /// itself so that a test can disable, shift or scale it.
    /// </summary>
    static CircleCollider2D Marker(string name, Vector2 at, float radius = 0.1f, string layer = "Default", float z = 0f)
    {
        var o = new SceneObject(name) { Layer = LayerMask.NameToLayer(layer) };
        o.Transform.Position = new Vector3(at, z);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// Keeps the order the query returned, so comparing the array with an expected one checks the
    /// order as well as the content.
    /// </summary>
    static string[] Names(Collider2D[] found) => found.Select(c => c.Name).ToArray();

    [Fact]
    public void RotatedCapsuleFindsExactlyTheCollidersItTouches()
    {
        using var host = new HeadlessHost();
        // A horizontal capsule 3 long and 1 thick (radius 0.5, core from -1 to 1), turned by 30 degrees.
        var center = new Vector2(1, 2);
        float angle = 30f;
        var axis = new Vector2(MathF.Cos(angle * Mathf.Deg2Rad), MathF.Sin(angle * Mathf.Deg2Rad));
        // The axis turned a quarter turn, (x, y) to (-y, x). Both vectors have length 1, so the
        // multiples used below are real distances.
        var normal = new Vector2(-axis.Y, axis.X);
        // Each marker on the border misses or overlaps by only 0.02. On the side, touching
        // distance is 0.5 + 0.1 = 0.6, so sideIn sits at 0.58 and sideOut at 0.62.
        const float r = 0.1f, gap = 0.02f;
        var cases = new (string name, Vector2 at, bool inside)[]
        {
            ("sideIn",   center + normal * (0.5f + r - gap), true),
            ("sideOut",  center - normal * (0.5f + r + gap), false),
            ("capIn",    center + axis * (1f + 0.5f + r - gap), true),
            ("capOut",   center - axis * (1f + 0.5f + r + gap), false),
            // Beyond the rounded end, diagonally: inside the capsule's box, outside the capsule.
            ("cornerOut", center + axis * 1f + Vector2.Normalize(axis + normal) * (0.5f + r + gap), false),
            ("cornerIn",  center + axis * 1f + Vector2.Normalize(axis + normal) * (0.5f + r - gap), true),
            ("middle",   center, true),
        };
        // Created in table order, so filtering the table by its inside flag gives the names in the
        // order the query should return them.
        foreach (var c in cases) Marker(c.name, c.at, r);

        var found = Names(Physics2D.OverlapCapsuleAll(center, new Vector2(3, 1), CapsuleDirection2D.Horizontal, angle));
        var expected = cases.Where(c => c.inside).Select(c => c.name).ToArray();
        Assert.Equal(expected, found); // creation order
    }

    [Fact]
    public void CircleAgainstAConcaveOutlineCountsTheInsideButNotTheNotch()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Polygon("bowl", PhysicsScene.Bowl());
        // Near misses and near hits come in pairs at one centre, so only the radius decides. The
        // rim's top is at y = 2, which is 0.2 below the centre at 2.2: radius 0.19 misses and 0.21
        // hits.
        var cases = new (Vector2 at, float radius, bool hit)[]
        {
            (new Vector2(0, -1f), 0.2f, true),     // deep inside the solid part, touching no edge
            (new Vector2(0, 1.5f), 0.3f, false),   // in the bowl's hollow, inside the bounding box
            (new Vector2(0, 1.5f), 1.1f, true),    // reaches the floor at y = 0.5 (gap 1.0)
            (new Vector2(2.75f, 2.2f), 0.19f, false), // above the rim, just short of it
            (new Vector2(2.75f, 2.2f), 0.21f, true),
            (new Vector2(5f, 0f), 1.9f, false),    // beside the outline: 0.1 short of x = 3
            (new Vector2(5f, 0f), 2.1f, true),
        };
        // The bowl is the only collider, so a length of 1 means a hit. Comparing that with the
        // flag lets one assertion cover hits and misses.
        foreach (var c in cases)
            Assert.True(c.hit == (Physics2D.OverlapCircleAll(c.at, c.radius).Length == 1), $"circle at {c.at} r {c.radius}: expected hit {c.hit}");

        // A point has no radius to reach an edge with, so these two depend on the inside test
        // alone: solid ground under the floor, then the open hollow.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0, -1)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 1.5f)));
    }

    [Fact]
    public void TheOutlineQueriedIsTheOneSetLast()
    {
        using var host = new HeadlessHost();
        var poly = PhysicsScene.Polygon("piece", new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(0.5f, 0.5f), 0.1f));
        // Replaces path 0 instead of adding to it: the square from x = 0 to 1 becomes one from 5
        // to 6, so the old place must be empty and the new one filled.
        poly.SetPath(0, new[] { new Vector2(5, 0), new Vector2(6, 0), new Vector2(6, 1), new Vector2(5, 1) });
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(0.5f, 0.5f), 0.1f));
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(5.5f, 0.5f), 0.1f));
        // Moving the object moves the outline with it, before any physics step.
        poly.Transform.Position = new Vector3(-5, 0, 0);
        // The outline from x = 5 to 6 moved by -5 covers 0 to 1 again, so the query that had just
        // come back empty finds it.
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(0.5f, 0.5f), 0.1f));
    }

    [Fact]
    public void LayerMaskAndDepthRangeFilter()
    {
        using var host = new HeadlessHost();
        Marker("ground", Vector2.Zero, layer: "Ground");
        Marker("ball", Vector2.Zero, layer: "Ball");
        Marker("near", Vector2.Zero, layer: "Ground", z: 0.5f);
        Marker("far", Vector2.Zero, layer: "Ground", z: 3f);
        Marker("behind", Vector2.Zero, layer: "Ground", z: -1.5f);

        // Without a mask or depth range, neither layer nor z matters: all five share the same x
        // and y and are found.
        Assert.Equal(new[] { "ground", "ball", "near", "far", "behind" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.5f)));
        Assert.Equal(new[] { "ground", "near", "far", "behind" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.5f, LayerMask.GetMask("Ground"))));
        // The depth range -1 to 1 keeps z = 0 and 0.5, and drops 3 and -1.5. The mask has already
        // dropped the ball.
        Assert.Equal(new[] { "ground", "near" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.5f, LayerMask.GetMask("Ground"), -1f, 1f)));
        Assert.Equal(new[] { "ground", "ball", "near" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.5f, LayerMask.GetMask("Ground", "Ball"), -1f, 1f)));
        Assert.Equal(new[] { "ball" }, Names(Physics2D.OverlapCapsuleAll(Vector2.Zero, new Vector2(1, 3), CapsuleDirection2D.Vertical, 0f, LayerMask.GetMask("Ball"))));
        // A mask of 0 selects no layer at all; it must not be read as "no filter".
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, 0.5f, 0));
    }

    [Fact]
    public void DisabledAndUnsimulatedCollidersAreNotFound()
    {
        using var host = new HeadlessHost();
        var a = Marker("a", Vector2.Zero);
        // The second collider hangs on a body, so the test can hide one through the collider's own
        // Enabled and the other through its body's Simulated.
        var rb = PhysicsScene.Ball("b", Vector2.Zero, layer: "Default");
        Assert.Equal(2, Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f).Length);
        a.Enabled = false;
        rb.Simulated = false;
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f));
        rb.Simulated = true;
        // Only b comes back: turning its body on again does not touch a, which is still disabled.
        Assert.Single(Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f));
    }

    [Fact]
    public void RaycastHitsTheNearestColliderOnTheMask()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Box("near", new Vector2(3, 0), new Vector2(1, 1), layer: "Element");
        PhysicsScene.Box("far", new Vector2(6, 0), new Vector2(1, 1));
        // The near box is 1 wide around x = 3, so the ray meets its left face at 2.5, and the
        // normal there points back along -x.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f);
        Assert.True(hit);
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // The near box is on Element, so a Ground mask lets the ray pass through it to the far
        // box, which has the builder's default layer.
        Assert.Equal("far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.GetMask("Ground")).Collider.Name);
        // A length of 2 ends before the face at 2.5. The hit then converts to false, so it can be
        // tested without looking at its collider.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f));
    }

    [Fact]
    public void ShapesFollowScaleAndOffset()
    {
        using var host = new HeadlessHost();
        var c = Marker("c", new Vector2(1, 0), radius: 0.5f);
        c.Offset = new Vector2(1, 0);
        c.Transform.LocalScale = new Vector3(2, 1, 1);      // offset doubles along x, radius takes the larger scale
        // The centre is 1 + 1 * 2 = 3 and the radius 0.5 * 2 = 1, so the circle's right edge is at
        // x = 4, between the two points tested.
        Assert.True(c.OverlapPoint(new Vector2(3.9f, 0)));
        Assert.False(c.OverlapPoint(new Vector2(4.1f, 0)));
        var b = c.Bounds;
        // The circle stays round under uneven scale: it spans 2 to 4 along x and -1 to 1 along y,
        // although y is not scaled.
        Assert.Equal(new Vector2(2, -1), b.Min, new Vec2Comparer(1e-4f));
        Assert.Equal(new Vector2(4, 1), b.Max, new Vec2Comparer(1e-4f));
    }
}
