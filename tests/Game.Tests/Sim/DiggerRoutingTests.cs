/*
 * Tests the routes AutoDigger plans around hazards and through targets, without letting any ball
 * fall. A test builds a level with World, places fixture elements in it with Add, calls Plan, and
 * then inspects the digger's Route and Strokes. The fixtures answer only the digging interfaces,
 * so the planner can learn about them from nothing else. Closest measures how near the strokes
 * come to a hazard, and AssertDownhillInShaft checks that they stay between the walls and keep
 * descending. Elements have to be complete before Plan is called.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Elements;
using Pebblix.Game.Sim;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Sim;

/// <summary>
/// The digger plans from what the level's elements say about themselves: small fixture elements that
/// only implement the interfaces are reached, set off and avoided like the game's own.
/// </summary>
public class DiggerRoutingTests
{
    /// <summary>
    /// A dangerous line from From to To, with the distance to keep from it. The ends do not follow
    /// the object's position, so a test has to set them itself; equal ends make a single point.
    /// </summary>
    sealed class FixtureHazard : Component, IDigHazard
    {
        public Vector2 From, To;
        public float Clearance;
        public Vector2 HazardFrom => From;
        public Vector2 HazardTo => To;
        public float HazardClearance => Clearance;
    }

    sealed class FixtureTarget : Component, IDigTarget
    {
        public Vector2 DigPosition => new(Transform.Position.X, Transform.Position.Y);
        /// <summary>
        /// Asks to be entered at the upper right and left at the lower left. A target at (-1, 5)
        /// gives (-0.5, 5.2) and then (-1.5, 4.8).
        /// </summary>
        public IEnumerable<Vector2> DigThrough(Vector2 at) => new[] { at + new Vector2(0.5f, 0.2f), at - new Vector2(0.5f, 0.2f) };
    }

    sealed class FixtureSetOff : Component, IDigSetOff
    {
        /// <summary>
        /// Kept apart from the object's position, so a route through this point shows that the
        /// planner used SetOffPoint and not the transform.
        /// </summary>
        public Vector2 Point;
        public Vector2 SetOffPoint => Point;
    }

    /// <summary>A level with its start point at y = 10 and no ground: the route runs down to y = -10.</summary>
    static (BallWorld world, Level level) World(float startX = 0f)
    {
        // Handed back together with the level because the caller has to dispose it.
        var w = new BallWorld();
        var start = new SceneObject("StartPoint");
        start.Transform.SetParent(w.Level.Transform, false);
        // Set after parenting and in world space, so the start stands at y = 10 wherever the level
        // itself is.
        start.Transform.Position = new Vector3(startX, 10f, 0f);
        w.Level.startPoint = start.Transform;
        return (w, w.Level);
    }

    /// <summary>
    /// Puts a new element under the level at a world position. The component is returned for the
    /// test to fill in, which has to happen before Plan.
    /// </summary>
    static T Add<T>(Level level, string name, Vector2 at) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(level.Transform, false);
        obj.Transform.Position = new Vector3(at, 0f);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Gives the smallest gap between any stroke and the line from one point to the other; passing
    /// the same point twice measures the distance to that point. If no stroke has two points the
    /// result stays at float.MaxValue.
    /// </summary>
    static float Closest(AutoDigger digger, Vector2 from, Vector2 to)
    {
        float best = float.MaxValue;
        foreach (var stroke in digger.Strokes)
            for (int i = 1; i < stroke.Count; i++)
                best = MathF.Min(best, SegmentGap(stroke[i - 1], stroke[i], from, to));
        return best;
    }

    /// <summary>
    /// Walks along a-b in 200 steps and finds the exact nearest point of c-d for each sample. The
    /// result is never below the true gap, and exceeds it by at most half a step: on a stroke 20
    /// long the samples are 0.1 apart, so by 0.05.
    /// </summary>
    static float SegmentGap(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Sampled finely enough for the clearances used here.
        float best = float.MaxValue;
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector2.Lerp(a, b, i / 200f);
            var cd = d - c;
            // The position of the nearest point along c-d, held between its ends. A line of no
            // length, as point hazards have, would divide by zero, so c itself is used.
            float t = cd.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - c, cd) / cd.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, c + cd * t));
        }
        return best;
    }

    /// <summary>
    /// Height is compared only within a stroke, so a branch may begin higher than the stroke before
    /// it ended. Level pieces fail as well as rising ones.
    /// </summary>
    static void AssertDownhillInShaft(AutoDigger digger)
    {
        foreach (var stroke in digger.Strokes)
            for (int i = 0; i < stroke.Count; i++)
            {
                Assert.InRange(stroke[i].X, -digger.HalfWidth, digger.HalfWidth);
                if (i > 0) Assert.True(stroke[i].Y < stroke[i - 1].Y, $"uphill at {stroke[i - 1]} -> {stroke[i]}");
            }
    }

    /// <summary>
    /// Each row holds the two ends of the hazard and its clearance; the first three are points, the
    /// last a bar 2 wide. The start is placed above the middle of the hazard, for the bar at (-1 +
    /// 1) / 2 = 0, so that the straight way down meets it.
    /// </summary>
    [Theory]
    // a point right on the straight way down, in the middle, near each wall, and a wide bar across
    [InlineData(0f, 2f, 0f, 2f, 1.2f)]
    [InlineData(-1.8f, 0f, -1.8f, 0f, 1.6f)]
    [InlineData(1.8f, 0f, 1.8f, 0f, 1.6f)]
    [InlineData(-1f, -3f, 1f, -3f, 0.8f)]
    public void TheRouteBendsAroundAHazardBecauseTheHazardSaysSo(float x1, float y1, float x2, float y2, float clearance)
    {
        var from = new Vector2(x1, y1);
        var to = new Vector2(x2, y2);
        var startX = (x1 + x2) * 0.5f;

        // The same spot with nothing saying it is dangerous: the straight route passes through it.
        var (plainWorld, plain) = World(startX);
        using (plainWorld)
        {
            Add<FixtureTarget>(plain, "Plain", new Vector2(startX, 30f)); // above the start: never visited
            var digger = new SceneObject("Digger").AddComponent<AutoDigger>();
            digger.Plan(plain);
            // A control: if the unbent route kept its distance anyway, the second half would pass
            // without showing that the hazard had any effect.
            Assert.True(Closest(digger, from, to) < clearance, "the unbent route already keeps clear; the case shows nothing");
        }

        var (w, level) = World(startX);
        using (w)
        {
            var hazard = Add<FixtureHazard>(level, "Hazard", from);
            hazard.From = from;
            hazard.To = to;
            hazard.Clearance = clearance;
            var digger = new SceneObject("Digger").AddComponent<AutoDigger>();
            digger.Plan(level);
            // The 0.01 leaves room for rounding in the planned points and in the measurement.
            Assert.True(Closest(digger, from, to) >= clearance - 0.01f, $"the route comes within {Closest(digger, from, to)}");
            AssertDownhillInShaft(digger);
            Assert.True(digger.Route[^1].Y < -10f, "the route still ends below the ground");
        }
    }

    [Fact]
    public void TargetsAndSetOffsAreVisitedTopToBottomByWhatTheySay()
    {
        var (w, level) = World();
        using (w)
        {
            // Added lowest first, so the expected order can only come from the heights and not
            // from the order of adding.
            Add<FixtureTarget>(level, "Low", new Vector2(1f, -4f));
            Add<FixtureTarget>(level, "High", new Vector2(-1f, 5f));
            Add<FixtureSetOff>(level, "Bomb", Vector2.Zero).Point = new Vector2(0.5f, 0f);
            var digger = new SceneObject("Digger").AddComponent<AutoDigger>();
            digger.Plan(level);

            var route = digger.Route.ToList();
            // IndexOf needs an exact match and gives -1 for a missing point. Checking that high is
            // at least 0 and that the others follow it therefore proves that all three are there.
            int high = route.IndexOf(new Vector2(-0.5f, 5.2f));
            int bomb = route.IndexOf(new Vector2(0.5f, 0f));
            int low = route.IndexOf(new Vector2(1.5f, -3.8f));
            Assert.True(high >= 0 && bomb > high && low > bomb, string.Join(" ", route));
            Assert.Contains(new Vector2(-1.5f, 4.8f), route);
            AssertDownhillInShaft(digger);
        }
    }

    [Fact]
    public void WhereTwoTargetsSitSideBySideTheirBranchesMeetClearOfAHazardBelowThem()
    {
        var (w, level) = World();
        using (w)
        {
            // A row: its branches would meet right over the hazard, half-way between the two and 1.6 lower.
            Add<FixtureTarget>(level, "Left", new Vector2(-1.7f, 6f));
            Add<FixtureTarget>(level, "Right", new Vector2(1.5f, 6.8f));
            // The clearance of 1.3 reaches up to y = 4.9 over a bar from x = -0.9 to 0.3. The
            // midpoint of the targets is (-0.1, 6.4), and 1.6 below it is 4.8, which is inside;
            // the meeting point has to move.
            var hazard = Add<FixtureHazard>(level, "Spikes", new Vector2(-0.3f, 3.6f));
            hazard.From = new Vector2(-0.9f, 3.6f);
            hazard.To = new Vector2(0.3f, 3.6f);
            hazard.Clearance = 1.3f;
            var digger = new SceneObject("Digger").AddComponent<AutoDigger>();
            digger.Plan(level);
            // With a single stroke there would be no meeting point, and the clearance check would
            // not test what this case is for.
            Assert.True(digger.Strokes.Count >= 2, "the two targets should make a branch");
            Assert.True(Closest(digger, hazard.From, hazard.To) >= hazard.Clearance - 0.01f, $"the route comes within {Closest(digger, hazard.From, hazard.To)}");
            AssertDownhillInShaft(digger);
        }
    }

    [Fact]
    public void ThePitTemplateKeepsTheRouteAwayFromItsSpikes()
    {
        var (w, level) = World();
        using (w)
        {
            var pit = Templates.Instantiate(Templates.Load("levels/parts/Pit"), level.Transform);
            // Moved before planning, so the spikes report their final place to the digger.
            pit.Transform.Position = new Vector3(0.4f, 0f, 0f);
            var spikes = pit.GetComponentInChildren<Spikes>();
            Assert.NotNull(spikes);
            var digger = new SceneObject("Digger").AddComponent<AutoDigger>();
            digger.Plan(level);
            // Compared with what the spikes themselves report, so the test holds no copy of the
            // template's measurements.
            Assert.True(Closest(digger, spikes.HazardFrom, spikes.HazardTo) >= spikes.HazardClearance - 0.01f);
            AssertDownhillInShaft(digger);
        }
    }

    /// <summary>A pocket-like target: in at the upper left, out at the lower right, as a ball pocket is swept.</summary>
    sealed class FixtureSweep : Component, IDigTarget
    {
        public Vector2 DigPosition => new(Transform.Position.X, Transform.Position.Y);
        /// <summary>
        /// The third point leads on below the centre. A pocket at (-1.4, 4) asks for (-1.9, 4.3),
        /// (-0.9, 3.7) and (-1.4, 3.1), in that order.
        /// </summary>
        public IEnumerable<Vector2> DigThrough(Vector2 at) => new[] { at + new Vector2(-0.5f, 0.3f), at + new Vector2(0.5f, -0.3f), at + new Vector2(0f, -0.9f) };
    }

    /// <summary>
    /// In the first row the way in at (-1.9, 4.3) is 1.15 from the spikes, in the second the way
    /// out at (2.4, 4.1) is about 0.82 from their upper end. Both are less than the clearance of
    /// 1.3, so the sweep cannot be used as asked.
    /// </summary>
    [Theory]
    // spikes on the left wall beside the way in, on the right wall under the way out
    [InlineData(-1.4f, 4f, -3.05f, 3.6f, -3.05f, 4.8f)]
    [InlineData(1.9f, 4.4f, 3.05f, 2.4f, 3.05f, 3.6f)]
    public void APocketBesideAHazardIsSweptFromTheOtherSideAndTheWayOnBendsAroundIt(float x, float y, float x1, float y1, float x2, float y2)
    {
        var (w, level) = World();
        using (w)
        {
            var pocket = new Vector2(x, y);
            Add<FixtureSweep>(level, "Pocket", pocket);
            var hazard = Add<FixtureHazard>(level, "WallSpikes", new Vector2(x1, y1));
            hazard.From = new Vector2(x1, y1);
            hazard.To = new Vector2(x2, y2);
            hazard.Clearance = 1.3f;
            var digger = new SceneObject("Digger").AddComponent<AutoDigger>();
            digger.Plan(level);

            // The sweep's corner beside the wall is inside the clearance; the planned route is not, and it
            // still passes through the pocket.
            Assert.True(Closest(digger, hazard.From, hazard.To) >= hazard.Clearance - 0.01f, $"the route comes within {Closest(digger, hazard.From, hazard.To)}: {string.Join(" ", digger.Route)}");
            // Avoiding the hazard by skipping the pocket would satisfy the check above, so the
            // route must also pass close to the pocket's centre.
            Assert.True(Closest(digger, pocket, pocket) < 0.35f, "the route misses the pocket");
            AssertDownhillInShaft(digger);
        }
    }

    [Fact]
    public void ATargetInsideAHazardsClearanceIsStillReachedAsItAsks()
    {
        var (w, level) = World();
        using (w)
        {
            var at = new Vector2(-1.4f, 4f);
            Add<FixtureSweep>(level, "Pocket", at);
            // The hazard is 0.8 from the target's centre, well within its clearance of 1.3, so no
            // sweep through the centre can keep the full distance.
            var hazard = Add<FixtureHazard>(level, "Spikes", new Vector2(-2.2f, 4f));
            hazard.From = hazard.To = new Vector2(-2.2f, 4f);
            hazard.Clearance = 1.3f;
            var digger = new SceneObject("Digger").AddComponent<AutoDigger>();
            digger.Plan(level);
            var route = digger.Route.ToList();
            // Here the target wins over the hazard: both sweep points must appear exactly as
            // asked, neither mirrored nor shifted. The clearance is deliberately left out of the
            // checks, and so is the third point, below the pocket.
            Assert.Contains(at + new Vector2(-0.5f, 0.3f), route);
            Assert.Contains(at + new Vector2(0.5f, -0.3f), route);
        }
    }
}
