using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Pebblix.Engine.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Pebblix.Engine.Tests.Physics;

/// <summary>The world's broad phase: boxes widened by its own margin, pairs reported once and in the order their shapes came, ids of its own.</summary>
public class BroadPhaseTests
{
    static AABB Box(float x, float y, float half = 0.1f) => new(new AVec(x - half, y - half), new AVec(x + half, y + half));

    static List<(int, int)> Pairs(NarrowBroadPhase bp)
    {
        var pairs = new List<(int, int)>();
        bp.UpdatePairs((a, b) => pairs.Add((Math.Min(a, b), Math.Max(a, b))));
        return pairs;
    }

    [Theory]
    // A ball, a thin line of ground (its box far thinner than the tree's own margin), a big piece.
    [InlineData(0f, 0f, 0.1f, 0.1f)]
    [InlineData(2f, -1f, 1.5f, 0.01f)]
    [InlineData(-3f, 4f, 5f, 2f)]
    public void TheBoxHeldIsTheShapesBoxWidenedByTheMarginAlone(float x, float y, float halfW, float halfH)
    {
        var bp = new NarrowBroadPhase();
        var tight = new AABB(new AVec(x - halfW, y - halfH), new AVec(x + halfW, y + halfH));
        int id = bp.AddProxy(ref tight);
        bp.GetFatAABB(id, out var fat);
        const float m = NarrowBroadPhase.Margin;
        Assert.Equal(x - halfW - m, fat.LowerBound.X, 4);
        Assert.Equal(y - halfH - m, fat.LowerBound.Y, 4);
        Assert.Equal(x + halfW + m, fat.UpperBound.X, 4);
        Assert.Equal(y + halfH + m, fat.UpperBound.Y, 4);
        // The tree agrees: a query just outside the widened box finds nothing, just inside finds it.
        var found = new List<int>();
        var outside = Box(x + halfW + m + 0.02f, y, 0.01f);
        bp.Query(p => { found.Add(p); return true; }, ref outside);
        Assert.Empty(found);
        var inside = Box(x + halfW + m - 0.01f, y, 0.005f);
        bp.Query(p => { found.Add(p); return true; }, ref inside);
        Assert.Equal(new[] { id }, found);
    }

    [Fact]
    public void PairsAreReportedOnceForBoxesWithinTheMarginsAndAgainOnlyAfterAMove()
    {
        var bp = new NarrowBroadPhase();
        const float m = NarrowBroadPhase.Margin;
        var a = Box(0f, 0f); var b = Box(0.2f + 1.5f * m, 0f); var far = Box(0.2f + 2.5f * m, 1f);
        int ia = bp.AddProxy(ref a), ib = bp.AddProxy(ref b), ifar = bp.AddProxy(ref far);
        Assert.Equal(new[] { (ia, ib) }, Pairs(bp));
        Assert.Empty(Pairs(bp)); // nothing moved
        Assert.True(bp.TestOverlap(ia, ib));
        Assert.False(bp.TestOverlap(ia, ifar));

        // A move inside its widened box changes nothing.
        var nudged = Box(0.01f, 0f);
        bp.MoveProxy(ia, ref nudged, new AVec(0.01f, 0f));
        Assert.Empty(Pairs(bp));

        // Out of it, next to both others: each pair once, though two of them moved.
        var moved = Box(0.3f, 0.75f);
        bp.MoveProxy(ia, ref moved, new AVec(0.3f, 0.75f));
        var moved2 = Box(0.2f + 1.5f * m, 0.5f);
        bp.MoveProxy(ib, ref moved2, new AVec(0f, 0.5f));
        var pairs = Pairs(bp);
        Assert.Equal(pairs.Distinct().Count(), pairs.Count);
        Assert.Contains((ia, ifar), pairs);
        Assert.Contains((ia, ib), pairs);
    }

    [Fact]
    public void IdsStayWhileTheTreeIsRebuiltAndFreedIdsAreReused()
    {
        var bp = new NarrowBroadPhase();
        var a = Box(0f, 0f); var b = Box(5f, 0f);
        int ia = bp.AddProxy(ref a), ib = bp.AddProxy(ref b);
        Pairs(bp);
        for (int i = 1; i <= 20; i++)
        {
            var at = Box(0f, i * 0.5f);
            bp.MoveProxy(ia, ref at, new AVec(0f, 0.5f));
        }
        var found = new List<int>();
        var around = Box(0f, 10f, 0.2f);
        bp.Query(p => { found.Add(p); return true; }, ref around);
        Assert.Equal(new[] { ia }, found);

        var ray = new RayCastInput { Point1 = new AVec(-1f, 10f), Point2 = new AVec(6f, 10f), MaxFraction = 1f };
        var hit = new List<int>();
        bp.RayCast((ref RayCastInput input, int p) => { hit.Add(p); return input.MaxFraction; }, ref ray);
        Assert.Equal(new[] { ia }, hit);

        bp.RemoveProxy(ib);
        Assert.Equal(1, bp.ProxyCount);
        var c = Box(0f, 10.1f);
        int ic = bp.AddProxy(ref c);
        Assert.Equal(ib, ic);
        Assert.Equal(new[] { (ia, ic) }, Pairs(bp));
    }

    [Fact]
    public void NewPairsComeInTheOrderTheirShapesWereAddedWhateverIdsAndTreeCameBefore()
    {
        var bp = new NarrowBroadPhase();
        // Shapes that came and went: their ids are handed out again, the last freed first.
        var gone = new List<int>();
        for (int i = 0; i < 6; i++) { var b = Box(0.3f * i, 3f); gone.Add(bp.AddProxy(ref b)); }
        Pairs(bp);
        foreach (var id in gone) bp.RemoveProxy(id);

        // A row added left to right, each box within the margins of the next only.
        var row = new List<int>();
        for (int i = 0; i < 8; i++) { var b = Box(0.15f * i, 0f); row.Add(bp.AddProxy(ref b)); }
        var pairs = new List<(int, int)>();
        bp.UpdatePairs((a, b) => pairs.Add((a, b)));
        Assert.Equal(Enumerable.Range(0, 7).Select(i => (row[i], row[i + 1])), pairs);

        // A later shape meets them after the earlier ones, itself second in each pair.
        var across = new AABB(new AVec(-0.2f, -0.05f), new AVec(1.3f, 0.05f));
        int bar = bp.AddProxy(ref across);
        pairs.Clear();
        bp.UpdatePairs((a, b) => pairs.Add((a, b)));
        Assert.Equal(row.Select(r => (r, bar)), pairs);
    }

    [Fact]
    public void InAWorldEveryOverlapOfShapesOnTwoBodiesHasItsContactAfterEachStep()
    {
        // Pairs a moved box finds again are dropped before they reach the world: a pair of another
        // edge of the same ground, or of the body's second shape, must still become a contact.
        var bp = new NarrowBroadPhase();
        var world = new World(bp) { Gravity = new AVec(0f, -10f) };
        var ground = world.CreateBody(AVec.Zero, 0f, BodyType.Static);
        var points = new Vertices();
        for (int i = 0; i <= 40; i++) points.Add(new AVec(-4f + 0.2f * i, 0.05f * MathF.Sin(i)));
        ground.CreateChainShape(points);
        var balls = new List<Body>();
        for (int i = 0; i < 3; i++)
        {
            var ball = world.CreateBody(new AVec(-3f + 0.5f * i, 0.3f + 0.3f * i), 0f, BodyType.Dynamic);
            ball.CreateCircle(0.15f, 1f);
            ball.CreateCircle(0.1f, 1f, new AVec(0.12f, 0f)); // a second shape, close enough to meet the first's neighbours
            ball.LinearVelocity = new AVec(4f + i, 0f);
            balls.Add(ball);
        }
        var iterations = new SolverIterations { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
        int checkedPairs = 0;
        for (int step = 0; step < 90; step++)
        {
            world.Step(1f / 60f, ref iterations);
            var fixtures = world.BodyList.SelectMany(b => b.FixtureList).ToList();
            foreach (var fa in fixtures)
            foreach (var fb in fixtures)
            {
                if (fa.Body == fb.Body || fa.GetHashCode() >= fb.GetHashCode()) continue;
                for (int ca = 0; ca < fa.ProxyCount; ca++)
                for (int cb = 0; cb < fb.ProxyCount; cb++)
                {
                    if (!bp.TestOverlap(fa.Proxies[ca].ProxyId, fb.Proxies[cb].ProxyId)) continue;
                    checkedPairs++;
                    bool made = false;
                    for (var e = fa.Body.ContactList; e != null && !made; e = e.Next)
                    {
                        var c = e.Contact;
                        made = c.FixtureA == fa && c.FixtureB == fb && c.ChildIndexA == ca && c.ChildIndexB == cb
                            || c.FixtureA == fb && c.FixtureB == fa && c.ChildIndexA == cb && c.ChildIndexB == ca;
                    }
                    Assert.True(made, $"step {step}: shapes overlapping without a contact");
                }
            }
        }
        Assert.True(checkedPairs > 500, $"only {checkedPairs} overlaps met");
        Assert.All(balls, b => Assert.True(b.Position.X > -2f));
    }

    [Fact]
    public void MovedBoxesFindExactlyTheBoxesTheyOverlapSmallLargeAndFarOutAndEmptiedCellsAreLetGo()
    {
        // Pairs are searched in cells; boxes spanning many cells, or far out, are kept aside. Whatever
        // the way, the pairs must be those of the boxes themselves.
        var rng = new System.Random(17);
        var bp = new NarrowBroadPhase();
        var live = new List<int>();
        AABB RandomBox()
        {
            float x = (float)(rng.NextDouble() * 12 - 6), y = (float)(rng.NextDouble() * 12 - 6);
            float w = rng.Next(10) switch { 0 => 6f, 1 => 2.2f, _ => 0.05f + (float)rng.NextDouble() * 0.4f };
            float h = rng.Next(10) == 0 ? 5f : 0.05f + (float)rng.NextDouble() * 0.4f;
            if (rng.Next(25) == 0) x += 3e6f; // beyond where cells are numbered
            return new AABB(new AVec(x, y), new AVec(x + w, y + h));
        }
        for (int i = 0; i < 80; i++) { var b = RandomBox(); live.Add(bp.AddProxy(ref b)); }
        var moved = new HashSet<int>(live);
        for (int round = 0; round < 30; round++)
        {
            var expected = new HashSet<(int, int)>();
            foreach (int q in moved)
            foreach (int o in live)
            {
                if (o == q || moved.Contains(o) && o < q) continue;
                bp.GetFatAABB(q, out var bq); bp.GetFatAABB(o, out var bo);
                if (AABB.TestOverlap(ref bq, ref bo)) expected.Add((Math.Min(q, o), Math.Max(q, o)));
            }
            var pairs = Pairs(bp);
            Assert.Equal(pairs.Count, pairs.Distinct().Count());
            Assert.True(expected.SetEquals(pairs), $"round {round}: {expected.Count} pairs expected, {pairs.Count} found");
            moved.Clear();
            for (int k = 0; k < 12; k++)
            {
                int id = live[rng.Next(live.Count)];
                bp.GetFatAABB(id, out var at);
                // Near (inside its widened box or just out of it) or anywhere.
                var to = rng.Next(3) == 0 ? RandomBox() : new AABB(at.LowerBound + new AVec(0.1f, -0.08f), at.UpperBound + new AVec(0.1f, -0.08f));
                bp.MoveProxy(id, ref to, to.LowerBound - at.LowerBound);
                bp.GetFatAABB(id, out var now);
                if (now.LowerBound != at.LowerBound || now.UpperBound != at.UpperBound) moved.Add(id);
            }
            for (int k = 0; k < 3; k++)
            {
                int gone = live[rng.Next(live.Count)];
                bp.RemoveProxy(gone);
                live.Remove(gone);
                moved.Remove(gone);
                var b = RandomBox();
                int id = bp.AddProxy(ref b);
                live.Add(id);
                moved.Add(id);
            }
        }
        // A session digs and pours all over one world: cells emptied are let go.
        foreach (int id in live) bp.RemoveProxy(id);
        Assert.Equal(0, bp.PairCells);
    }
}
