/*
 * Checks a rocket from lighting to explosion: which balls light it, how it travels, what it bores
 * through and what it does when its path has no length. Two tests use MakeRocket, which builds a
 * bare rocket in code, and the tunnel test loads the rocket and plank templates so that ground,
 * plank and sound take part. The rocket is lit either by an active ball touching it or by a direct
 * call to Ignite. After that the tests step the world until the state they wait for appears, with
 * a frame limit so that a failure ends the wait.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.Ground;
using Pebblix.Game.Levels;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Elements;

public class RocketTests
{
    /// <summary>
    /// The object is kept inactive until its parts, mesh and curve are in place, so the rocket
    /// first becomes active fully set up. Distance and run time are not set here, so the tests rely
    /// on the rocket's own defaults for them.
    /// </summary>
    static Rocket MakeRocket(Vector2 at, Transform parent = null)
    {
        var obj = new SceneObject("Rocket");
        obj.SetActive(false);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Layer = LayerMask.NameToLayer("Element");
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        obj.AddComponent<CapsuleCollider2D>().Size = new Vector2(0.36f, 0.95f);
        obj.AddComponent<Explosion>().holeRadius = 1f;
        var rocket = obj.AddComponent<Rocket>();
        var mesh = new SceneObject("Mesh");
        mesh.Transform.SetParent(obj.Transform, false);
        rocket.meshT = mesh.Transform;
        // A straight line from 0 to 1 gives even speed: half the time covers half the path.
        rocket.speedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        obj.SetActive(true);
        return rocket;
    }

    [Fact]
    public void OnlyAnActiveBallLightsARocketWhichThenRunsFourUnitsDownInThreeSecondsAndExplodes()
    {
        using var w = new BallWorld();
        var rocket = MakeRocket(new Vector2(0f, 5f));
        var waking = w.MakeBall("waking", new Vector2(0.02f, 6f), Ball.BallState.Activating);
        w.Host.StepSeconds(0.6f);
        Assert.False(rocket.Activated);
        Assert.Equal(new Vector2(0f, 5f), rocket.GetComponent<Rigidbody2D>().Position);
        // Removed so that the ball that failed to light the rocket cannot touch it again during
        // the run.
        SceneObject.Destroy(waking.SceneObject);

        var ball = w.MakeBall("ball", new Vector2(-0.02f, 6f), Ball.BallState.Active);
        w.Manager.AddBall(ball);
        Assert.True(w.Host.StepUntil(() => rocket.Activated, 60));
        var explosion = rocket.GetComponent<Explosion>();

        w.Host.StepSeconds(1.5f);
        var body = rocket.GetComponent<Rigidbody2D>();
        Assert.Equal(0f, body.Position.X, 3);
        // Halfway through 3 seconds the rocket has covered 2 of its 4 units, so it is at 5 - 2 =
        // 3, moving at 4 / 3 units per second.
        Assert.InRange(body.Position.Y, 3f - 0.05f, 3f + 0.05f);
        Assert.InRange(rocket.Speed.Y, -4f / 3f - 0.02f, -4f / 3f + 0.02f);
        Assert.False(explosion.Exploded);

        Assert.True(w.Host.StepUntil(() => explosion.Exploded, 120));
        // The run ends on a whole frame, so it may overshoot 3 seconds slightly; one and a half
        // frames are allowed.
        Assert.InRange(rocket.RunTime, 3f, 3f + 1.5f / 60f);
        // Compared exactly: the rocket must finish on the end of its path, 5 - 4 = 1, without
        // overshoot from the last frame.
        Assert.Equal(new Vector2(0f, 1f), new Vector2(rocket.Transform.Position.X, rocket.Transform.Position.Y));
        w.Host.Step();
        Assert.True(rocket.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ARocketBoresItsTunnelAndBurstsAPlankOnItsPathWithItsImpactSound()
    {
        using var w = new BallWorld();
        var ground = new SceneObject("Ground").AddComponent<GroundController>();
        ground.InitGrounds(8f);
        GroundController.Current = ground;
        var plank = Templates.Instantiate(Templates.Load("elements/BombStaticPlankInteraction"));
        plank.Transform.Position = new Vector3(0f, 3f, 0f);
        var rocket = Templates.Instantiate(Templates.Load("elements/Rocket")).GetComponent<Rocket>();
        rocket.Transform.Position = new Vector3(0f, 5.5f, 0f);
        w.Host.Step();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 5.5f), LayerMask.GetMask("Ground")));
        // Solid ground here before lighting shows that the gap found at this same point later was
        // bored by the rocket.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0f, 3.5f), LayerMask.GetMask("Ground")));

        rocket.Ignite();
        Assert.True(w.Host.StepUntil(() => !plank.ActiveSelf, 240));
        Assert.NotNull(plank.GetComponent<BombStaticPlankInteraction>().LastFragment);
        // The sound is looked for among the root objects because the plank is already inactive,
        // and it must outlast it.
        Assert.Contains(w.Host.Scene.RootObjects, o => o.Name == "HitSound (playing)" && !o.IsPendingDestroy);
        Assert.True(rocket.Transform.Position.Y > 2.5f, "the plank bursts as the rocket reaches it, not at the end");

        Assert.True(w.Host.StepUntil(() => rocket.Exploded, 240));
        w.Host.Step(2); // the edges follow the cuts at the physics step
        var groundMask = LayerMask.GetMask("Ground");
        foreach (float y in new[] { 4.5f, 3.5f, 2.5f })
            Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, y), groundMask));
        // Ground well to the side must survive, so clearing everything would not pass.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(2.2f, 4f), groundMask));
    }

    [Fact]
    public void ARocketWithNoPathIsNamedInTheLogWithItsChunkAndStillExplodesWhenLit()
    {
        using var w = new BallWorld();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var chunk = new SceneObject("RocketRun");
            chunk.AddComponent<Chunk>();
            var rocket = MakeRocket(new Vector2(0f, 2f), chunk.Transform);
            // Set before the first step, in time for the check that writes the log entry. The
            // entry names the chunk file and object path, taken from the names RocketRun and
            // Rocket.
            rocket.distance = 0f;
            w.Host.Step();
            Assert.Contains(log.Messages, m => m.Contains("levels/chunks/RocketRun.json: object 'RocketRun/Rocket'") && m.Contains("no length"));

            rocket.Ignite();
            Assert.True(w.Host.StepUntil(() => rocket.Exploded, 240));
            Assert.Equal(new Vector2(0f, 2f), new Vector2(rocket.Transform.Position.X, rocket.Transform.Position.Y));
        }
        finally { Log.RemoveSink(log); }
    }
}
