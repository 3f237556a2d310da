/*
 * Checks what a blast does to balls and breakable parts around it. Each test places its targets at
 * chosen distances, steps the world so physics knows them, creates a warhead at the origin and
 * calls Explode directly, with no bomb or fuse involved. The plain blast is checked for impulse
 * and debris, the virus blast for the order and timing in which balls burst. Tests that measure
 * balls switch off the static gravity and restore it in a finally block.
 */
using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Elements;

public class ExplosionTests
{
    /// <summary>
    /// Builds a warhead that goes off only when the caller calls Explode, with its radius set
    /// before that. The default radius of 4 decides the distances in the tests: a ball at 3 and a
    /// part at 2 are in reach, a ball at 4.5 and a part at 6 are not.
    /// </summary>
    static T Blast<T>(Vector2 at, float radius = 4f) where T : Explosion, new()
    {
        var obj = new SceneObject("Blast");
        obj.Transform.Position = new Vector3(at, 0f);
        var e = obj.AddComponent<T>();
        e.holeRadius = radius;
        return e;
    }

    [Fact]
    public void ABlastThrowsActiveBallsOutwardWithAlmostItsPowerAndLeavesSleepingOnesAlone()
    {
        using var w = new BallWorld();
        // Gravity is static and outlives this world, so the old value is kept for the finally
        // block.
        var gravity = Physics2D.Gravity;
        Physics2D.Gravity = Vector2.Zero;
        try
        {
            var active = w.MakeBall("active", new Vector2(3f, 0f), Ball.BallState.Active);
            w.Manager.AddBall(active);
            // At distance 3 the sleeper is as near as the active ball, so only its state can spare
            // it.
            var sleeper = w.MakeBall("sleeper", new Vector2(0f, 3f));
            var outside = w.MakeBall("outside", new Vector2(-4.5f, 0f), Ball.BallState.Active);
            w.Host.Step(2);
            var blast = Blast<Explosion>(Vector2.Zero);

            blast.Explode();

            // The ball sits 0.1 toward the back, so 3 / sqrt(9.01) of the push lies in the plane.
            var impulse = active.Body.Velocity * active.Body.Mass;
            // A push of 15 gives 15 × 0.99945, about 14.99; the upper limit just under 15 fails if
            // the depth offset is ignored.
            Assert.InRange(impulse.X, 14.98f, 14.999f);
            Assert.Equal(0f, impulse.Y, 3);
            Assert.Equal(Vector2.Zero, sleeper.Body.Velocity);
            Assert.Equal(RigidbodyType2D.Kinematic, sleeper.Body.BodyType);
            Assert.Equal(Ball.BallState.Inactive, sleeper.State);
            Assert.Equal(Vector2.Zero, outside.Body.Velocity);

            // One blast per warhead, and the warhead is gone by the next frame.
            blast.Explode();
            // A second push would have doubled the impulse to about 30.
            Assert.InRange((active.Body.Velocity * active.Body.Mass).X, 14.98f, 14.999f);
            w.Host.Step();
            Assert.True(blast.SceneObject.IsDestroyed);
        }
        finally { Physics2D.Gravity = gravity; }
    }

    [Fact]
    public void ABlastShattersTheBreakablePartsInReachIntoDebrisThatFliesAwayAndIsGoneAfterFourSeconds()
    {
        using var w = new BallWorld();
        var fragment = new SceneObject("Splinters", null);
        // Without gravity the fragment's speed comes from the blast alone.
        fragment.AddComponent<Rigidbody3D>().UseGravity = false;

        SceneObject Part(string name, Vector2 at)
        {
            var obj = BallWorld.Wall(name, at, new Vector2(1.2f, 0.2f), "Element").SceneObject;
            // An uneven scale, so that the debris can be shown to take its size from the part it
            // replaces.
            obj.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
            obj.AddComponent<BombStaticPlankInteraction>().plankFragment = fragment;
            return obj;
        }
        var near = Part("near", new Vector2(0f, 2f));
        var far = Part("far", new Vector2(0f, 6f));
        // A trigger in reach is not a solid part: it stays whole.
        var zone = BallWorld.Zone("zone", new Vector2(-2f, 0f), new Vector2(0.5f, 0.5f)).SceneObject;
        zone.AddComponent<BombStaticPlankInteraction>().plankFragment = fragment;
        // One step before the blast, so that the colliders just created are in the physics world
        // when it looks for parts in reach.
        w.Host.Step();

        Blast<Explosion>(Vector2.Zero).Explode();

        Assert.False(near.ActiveSelf);
        Assert.True(far.ActiveSelf);
        Assert.True(zone.ActiveSelf);
        var debris = near.GetComponent<BombStaticPlankInteraction>().LastFragment;
        Assert.NotNull(debris);
        Assert.Equal(new Vector3(1.5f, 1f, 1f), debris.Transform.LocalScale);
        var body = debris.GetComponent<Rigidbody3D>();
        // Straight up from the blast at 10, plus the lift of 10, and 40 toward the viewer.
        Assert.Equal(new Vector3(0f, 20f, -40f), body.Velocity);
        Assert.Equal(new Vector3(30f, -10f, 0f), body.AngularVelocity);
        w.Host.StepSeconds(1f);
        // At 40 a second the debris is near z = -40 after one second; -30 leaves some margin.
        Assert.True(debris.Transform.Position.Z < -30f, "the debris flies toward the viewer");
        // Together with the second before, 4.1 s have passed, just beyond the four-second life.
        w.Host.StepSeconds(3.1f);
        Assert.True(debris.IsDestroyed);
    }

    [Fact]
    public void AVirusBlastBurstsActiveBallsNearestFirstAndSparesSleepingOnes()
    {
        using var w = new BallWorld();
        var gravity = Physics2D.Gravity;
        Physics2D.Gravity = Vector2.Zero;
        try
        {
            // Each ball on its own ray, so none touches another.
            var cases = new (float dist, float angle, float delay)[] { (0.6f, 0f, 0f), (2.3f, 120f, 0.1f), (4f, 240f, 0.2f) };
            // The cases are evenly spaced: each 1.7 of extra distance adds 0.1 s, from 0.6 to 2.3
            // to 4. The last ball's centre lies exactly at the blast radius and must still burst.
            var balls = cases.Select(c =>
            {
                float a = c.angle * MathF.PI / 180f;
                var b = w.MakeBall($"ball{c.dist}", new Vector2(MathF.Cos(a), MathF.Sin(a)) * c.dist, Ball.BallState.Active);
                w.Manager.AddBall(b);
                return b;
            }).ToArray();
            // About 1.1 from the centre, nearer than two of the balls that burst, so distance does
            // not explain its survival.
            var sleeper = w.MakeBall("sleeper", new Vector2(-1f, 0.5f));
            w.Host.Step();

            Blast<VirusExplosion>(Vector2.Zero).Explode();
            float start = Engine.Frames.Time.GameTime;
            var gone = new float[balls.Length];
            w.Host.StepUntil(() =>
            {
                // Zero means still in play, so only the first frame in which a ball is missing
                // from the active ones is recorded.
                for (int i = 0; i < balls.Length; i++)
                    if (gone[i] == 0f && !w.Manager.ActiveBalls.ContainsKey(balls[i].SceneObject)) gone[i] = Engine.Frames.Time.GameTime - start;
                return gone.All(g => g > 0f);
            }, 120);

            // A ball leaves play 0.1 s after it bursts.
            for (int i = 0; i < cases.Length; i++)
                Assert.InRange(gone[i] - 0.1f, cases[i].delay - 0.001f, cases[i].delay + 1f / 60f + 0.001f);
            Assert.True(gone[0] <= gone[1] && gone[1] <= gone[2]);
            // Leaving play and being destroyed are separate moments, so two more steps pass before
            // the objects are checked.
            w.Host.Step(2);
            Assert.All(balls, b => Assert.True(b.SceneObject.IsDestroyed));
            Assert.False(sleeper.SceneObject.IsDestroyed);
            Assert.Equal(3, w.Level.Context.BallsDestroyedByHazards);
        }
        finally { Physics2D.Gravity = gravity; }
    }
}
