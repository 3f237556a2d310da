/*
 * Checks the sources that release balls and the zones that act on moving bodies. Spawners release
 * on the LevelSpawned signal or on a direct LevelStart, boxes release when hit hard enough, and
 * GetBallsAfter carries a running ball total from one source to the next. The helpers configure
 * each source on an inactive object and then activate it, which has to happen before the signal is
 * dispatched. Released balls are looked up under the level root and in the BallsManager registry.
 */
using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;

namespace Pebblix.Game.Tests.Balls;

public class BallSourceTests
{
    /// <summary>A detached ball to clone, like the content template.</summary>
    static Ball BallTemplate(BallWorld w)
    {
        var live = w.MakeBall("BallTemplate", new Vector2(50f, 50f));
        var template = Engine.Content.Templates.CloneDetached(live.SceneObject).GetComponent<Ball>();
        // The live ball served only as a model for the clone. Removing it at once keeps it out of
        // the simulation and out of later counts.
        SceneObject.DestroyImmediate(live.SceneObject);
        return template;
    }

    /// <summary>
    /// The spawner first becomes active with its count, radius, template and hold-back flag already
    /// set. Without a parent it is a root object of the scene.
    /// </summary>
    static BallSpawner Spawner(BallWorld w, string name, Vector2 at, int count, float radius, bool dontSpawnOnStart = false, Transform parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.Position = new Vector3(at, 0f);
        var s = obj.AddComponent<BallSpawner>();
        s.count = count;
        s.radius = radius;
        s.ballTemplate = BallTemplate(w);
        s.dontSpawnOnStart = dontSpawnOnStart;
        obj.SetActive(true);
        return s;
    }

    static Ball[] BallsUnder(SceneObject root) => root.GetComponentsInChildren<Ball>();

    [Fact]
    public void LevelSpawnedReleasesActiveColouredBallsInTheDisc()
    {
        using var w = new BallWorld();
        Spawner(w, "Spawner", new Vector2(1f, 5f), 12, 0.8f);
        // The release happens within the dispatch, so the balls can be checked without stepping
        // the host.
        Signals.Get<LevelSpawned>().Dispatch();

        var balls = BallsUnder(w.Level.SceneObject);
        Assert.Equal(12, balls.Length);
        Assert.Equal(12, w.Manager.ActiveBalls.Count);
        foreach (var b in balls)
        {
            Assert.Equal(Ball.BallState.Active, b.State);
            Assert.Same(w.Level.Transform, b.Transform.Parent);
            var p = b.Transform.Position;
            // The small tolerance absorbs float rounding for a ball placed right at the rim of the
            // disc.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(1f, 5f)) <= 0.8f + 1e-4f);
            Assert.Equal(0.1f, p.Z);
            var s = b.Transform.LocalScale;
            Assert.True(s.X >= 0.2f && s.X <= 0.35f && s.Y == s.X && s.Z == s.X);
            Assert.True(b.ActiveMaterial.Color == BallWorld.Red || b.ActiveMaterial.Color == BallWorld.Blue);
        }

        // They fall from their first frame.
        var startY = balls.Select(b => b.Transform.Position.Y).ToArray();
        w.Host.StepSeconds(0.5f);
        // A drop of more than 0.5 within half a second shows that the released bodies are already
        // simulated and not frozen like sleeping balls.
        for (int i = 0; i < balls.Length; i++) Assert.True(balls[i].Transform.Position.Y < startY[i] - 0.5f);
    }

    [Fact]
    public void ACountOfZeroReleasesAndAddsNothing()
    {
        using var w = new BallWorld();
        var s = Spawner(w, "Empty", Vector2.Zero, 0, 1f);
        Signals.Get<LevelSpawned>().Dispatch();
        Assert.Empty(BallsUnder(w.Level.SceneObject));
        Assert.Empty(w.Manager.ActiveBalls);
        // GetBallsAfter returns the incoming total plus the source's own balls, so a count of 0
        // hands 7 back unchanged.
        Assert.Equal(7, s.GetBallsAfter(7));
    }

    [Fact]
    public void AHeldBackSpawnerIgnoresTheSignalAndADestroyedOneHasLeftIt()
    {
        using var w = new BallWorld();
        var held = Spawner(w, "Held", Vector2.Zero, 4, 0.5f, dontSpawnOnStart: true);
        var gone = Spawner(w, "Gone", Vector2.Zero, 4, 0.5f);
        SceneObject.Destroy(gone.SceneObject);
        // Destroy takes effect as the frame runs, so a step is needed before the signal can show
        // that the spawner no longer listens.
        w.Host.Step();

        Signals.Get<LevelSpawned>().Dispatch();
        Assert.Empty(w.Manager.ActiveBalls);
        // A held-back spawner adds nothing to the total although its count is 4, since those balls
        // are not released by the level's start signal.
        Assert.Equal(3, held.GetBallsAfter(3));

        // Calling LevelStart directly bypasses the hold-back flag and releases the full count.
        held.LevelStart();
        Assert.Equal(4, w.Manager.ActiveBalls.Count);
    }

    static BoxWithBalls Box(BallWorld w, Vector2 at, int count)
    {
        var obj = new SceneObject("Box");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.Layer = LayerMask.NameToLayer("Element");
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        var spawner = obj.AddComponent<BallSpawner>();
        spawner.count = count;
        spawner.radius = 0.3f;
        // The spawner is held back so that the balls wait for the box to break instead of coming
        // out on LevelSpawned.
        spawner.dontSpawnOnStart = true;
        spawner.ballTemplate = BallTemplate(w);
        var box = obj.AddComponent<BoxWithBalls>();
        obj.SetActive(true);
        return box;
    }

    /// <summary>
    /// Gravity is off so the ball flies straight and meets its target at the given velocity, which
    /// the break force checks depend on.
    /// </summary>
    static Ball Shoot(BallWorld w, string name, Vector2 from, Vector2 velocity)
    {
        var b = w.MakeBall(name, from, Ball.BallState.Active);
        b.Body.GravityScale = 0f;
        b.Body.Velocity = velocity;
        return b;
    }

    [Fact]
    public void ABoxBreaksOnlyAboveItsBreakForceAndOnlyOnce()
    {
        using var w = new BallWorld();
        var box = Box(w, Vector2.Zero, 5);
        Assert.Equal(8f, box.BreakForce);

        // The ball's edge has 1.35 units to cover to the box face at X -0.5, about 0.17 s at this
        // speed, so the hit falls well within the half second. A hit of exactly 8 must not break
        // the box.
        Shoot(w, "exact", new Vector2(-2f, -0.3f), new Vector2(8f, 0f));
        w.Host.StepSeconds(0.5f);
        Assert.False(box.IsBroken);
        Assert.Empty(BallsUnder(w.Level.SceneObject));

        // Shot 0.6 higher than the first ball, so the two paths stay clear of each other.
        Shoot(w, "harder", new Vector2(-2f, 0.3f), new Vector2(8.5f, 0f));
        w.Host.StepSeconds(0.3f);
        Assert.True(box.IsBroken);
        Assert.Equal(5, BallsUnder(w.Level.SceneObject).Length);

        w.Host.StepSeconds(0.4f);
        Assert.False(box.SceneObject.ActiveSelf); // shrunk away and switched off
        Assert.Equal(5, BallsUnder(w.Level.SceneObject).Length);
        // The box still reports its 5 balls after breaking and switching off, so the total does
        // not depend on whether it has been hit.
        Assert.Equal(3 + 5, box.GetBallsAfter(3));
    }

    [Fact]
    public void ABoxHitTwiceHardReleasesItsBallsOnce()
    {
        using var w = new BallWorld();
        var box = Box(w, Vector2.Zero, 5);
        Shoot(w, "first", new Vector2(-2f, 0f), new Vector2(12f, 0f));
        // Both balls have the same distance and speed, so they strike from opposite sides at
        // nearly the same time, about 0.11 s in.
        Shoot(w, "second", new Vector2(2f, 0.1f), new Vector2(-12f, 0f));
        w.Host.StepSeconds(0.5f);
        Assert.True(box.IsBroken);
        Assert.Equal(5, BallsUnder(w.Level.SceneObject).Length);
    }

    [Fact]
    public void SpawnerBoxAndHoleAddUpFromTheTop()
    {
        using var w = new BallWorld();
        var root = w.Level.SceneObject;
        var spawner = Spawner(w, "Spawner", new Vector2(0f, 10f), 10, 1f, parent: root.Transform);
        var box = Box(w, new Vector2(0f, 5f), 5);
        box.Transform.SetParent(root.Transform, true);
        var hole = new SceneObject("Hole");
        hole.Transform.SetParent(root.Transform, false);
        hole.Transform.Position = new Vector3(0f, 1f, 0f);
        var holeBalls = hole.AddComponent<HoleWithBalls>();
        for (int i = 0; i < 3; i++) w.MakeBall("Sleeper" + i, new Vector2(i * 0.4f, 1f), parent: hole.Transform);
        var off = w.MakeBall("Off", new Vector2(2f, 1f), parent: hole.Transform);
        off.SceneObject.SetActive(false); // switched-off balls don't count

        var sources = root.GetComponentsInChildren<BallCountModifier>().OrderByDescending(m => m.Transform.Position.Y).ToArray();
        // LINQ's sort is stable, so the box and its spawner, which share one height, keep the
        // order in which they were found: spawner first.
        Assert.Equal(new BallCountModifier[] { spawner, box.GetComponent<BallSpawner>(), box, holeBalls }.OrderByDescending(m => m.Transform.Position.Y).Select(m => m.GetType()), sources.Select(m => m.GetType()));
        int n = 0;
        // The running total goes 0, 10 after the spawner, still 10 after the box's held-back
        // spawner, 15 after the box and 18 after the hole with its three active sleepers.
        foreach (var s in sources) n = s.GetBallsAfter(n);
        Assert.Equal(18, n);
    }

    [Fact]
    public void LeavingADragZoneGivesTheLowDragNotTheOldOne()
    {
        using var w = new BallWorld();
        var zone = BallWorld.Zone("Syrup", new Vector2(0f, 0f), new Vector2(2f, 2f));
        var drag = zone.AddComponent<BallDragZone>();
        var body = new SceneObject("Crate").AddComponent<Rigidbody2D>();
        body.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        body.Position = new Vector2(-3f, 0f);
        body.GravityScale = 0f;
        // Differs from both the zone's 3 and the 1 expected at the end, so the last check can tell
        // a restored drag from the low one.
        body.LinearDrag = 0.5f;
        body.Velocity = new Vector2(6f, 0f);

        w.Host.StepUntil(() => body.LinearDrag == drag.maxDrag, 60);
        Assert.Equal(3f, body.LinearDrag);
        // At a drag of 3 a crate moving at 6 coasts only about 2 units, too few to get through the
        // zone, so it is pushed again.
        body.Velocity = new Vector2(20f, 0f);
        Assert.True(w.Host.StepUntil(() => body.Position.X > 1.5f, 120));
        w.Host.Step(2);
        Assert.Equal(1f, body.LinearDrag);
    }

    [Fact]
    public void ABallSinkSwitchesTheBallOffButKeepsItInPlay()
    {
        using var w = new BallWorld();
        var sink = BallWorld.Zone("Sink", new Vector2(0f, -1f), new Vector2(2f, 0.5f));
        sink.AddComponent<DisableRBOnTrigger>();
        var ball = w.MakeBall("ball", new Vector2(0f, 0f), Ball.BallState.Active);
        w.Manager.AddBall(ball);
        var rock = new SceneObject("rock").AddComponent<Rigidbody2D>();
        rock.AddComponent<CircleCollider2D>().Radius = 0.1f;
        // The sink spans X -1 to 1, so the rock falls into it just as the ball does, and only the
        // missing Ball component sets them apart.
        rock.Position = new Vector2(0.5f, 0f);

        w.Host.StepSeconds(1f);
        Assert.False(ball.SceneObject.ActiveSelf);
        // Switching off is not destruction, so the registry entry has to survive it.
        Assert.True(w.Manager.ActiveBalls.ContainsKey(ball.SceneObject));
        Assert.True(rock.SceneObject.ActiveSelf); // not a ball
    }
}
