/*
 * Checks how sleeping balls wake. An Inactive ball is kinematic until an Active ball touches it;
 * it then turns dynamic, passes through Activating, and on becoming Active joins the BallsManager
 * and moves under the level root. Some tests let contacts in a BallWorld do the waking. The others
 * start StartActivatingCR through StartRoutine, which runs the opening part of the routine before
 * it returns, so state, material and splashes can be checked at once.
 */
using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;

namespace Pebblix.Game.Tests.Balls;

public class BallWakeTests
{
    [Fact]
    public void SleepingBallsStayFrozenAndWakeNothing()
    {
        using var w = new BallWorld();
        var a = w.MakeBall("a", new Vector2(0f, 0f));
        var b = w.MakeBall("b", new Vector2(0.29f, 0f)); // overlapping a little
        // A plain falling body that is not a ball lands on a.
        var rock = new SceneObject("rock");
        rock.Transform.Position = new Vector3(0f, 1f, 0f);
        rock.AddComponent<Rigidbody2D>();
        rock.AddComponent<CircleCollider2D>().Radius = 0.15f;

        w.Host.StepSeconds(1.5f);

        Assert.Equal(Ball.BallState.Inactive, a.State);
        Assert.Equal(Ball.BallState.Inactive, b.State);
        Assert.Equal(RigidbodyType2D.Kinematic, a.Body.BodyType);
        // Exact equality is intended: neither the overlap with b nor the rock's impact may shift a
        // frozen ball at all.
        Assert.Equal(new Vector2(0f, 0f), a.Body.Position);
        // MakeBall places the object at Z 0, so the 0.1 is a depth the ball takes on by itself.
        Assert.Equal(0.1f, a.Transform.Position.Z);
        Assert.Empty(w.Manager.ActiveBalls);
    }

    [Fact]
    public void AnActiveBallWakesAStackOfSleepingBallsInTurn()
    {
        using var w = new BallWorld();
        // Three sleeping balls stacked and touching, an active ball dropped on the top one.
        var bottom = w.MakeBall("bottom", new Vector2(0f, 0f));
        // Balls of radius 0.15 touch at a spacing of 0.3, so each wake can pass straight on to the
        // next ball below.
        var middle = w.MakeBall("middle", new Vector2(0f, 0.3f));
        var top = w.MakeBall("top", new Vector2(0f, 0.6f));
        // The top of the floor lies at -0.65 + 0.5 = -0.15, right under the bottom ball, so the
        // stack has support once it turns dynamic.
        BallWorld.Wall("floor", new Vector2(0f, -0.65f), new Vector2(4f, 1f));
        var dropped = w.MakeBall("dropped", new Vector2(0.05f, 2f), Ball.BallState.Active);
        w.Manager.AddBall(dropped);

        // Maps each sleeper to the first frame in which it was seen out of Inactive. The
        // ContainsKey test keeps later frames from overwriting it.
        var woke = new Dictionary<Ball, int>();
        var sleepers = new[] { top, middle, bottom };
        Assert.True(w.Host.StepUntil(() =>
        {
            foreach (var s in sleepers)
                if (s.State != Ball.BallState.Inactive && !woke.ContainsKey(s)) woke[s] = Engine.Frames.Time.FrameCount;
            return woke.Count == 3;
        }, 240));

        // Equal frames are allowed, because neighbours may wake within one step; only a lower ball
        // waking before a higher one fails.
        Assert.True(woke[top] <= woke[middle] && woke[middle] <= woke[bottom]);
        // Gives the last ball woken time to finish Activating before all three are expected to be
        // Active.
        w.Host.Step(2);
        foreach (var s in sleepers)
        {
            Assert.Equal(Ball.BallState.Active, s.State);
            Assert.Equal(RigidbodyType2D.Dynamic, s.Body.BodyType);
            Assert.True(w.Manager.ActiveBalls.ContainsKey(s.SceneObject));
            Assert.Same(w.Level.Transform, s.Transform.Parent);
            var color = s.ActiveMaterial.Color;
            Assert.True(color == BallWorld.Red || color == BallWorld.Blue, $"{s.Name} took {color}");
        }
    }

    [Fact]
    public void ASleepingBallUnderABallThatBecomesActiveWakesWithoutANewImpact()
    {
        using var w = new BallWorld();
        var sleeper = w.MakeBall("sleeper", new Vector2(0f, 0f));
        // Falls and rests on the sleeper while not yet in play: the impact wakes nothing.
        var rider = w.MakeBall("rider", new Vector2(0f, 0.32f), Ball.BallState.Activating);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(Ball.BallState.Inactive, sleeper.State);
        // Guards the setup: contact begins at a height of about 0.3, so a rider still above 0.31
        // would make the rest of the test meaningless.
        Assert.True(rider.Transform.Position.Y < 0.31f, "the rider lies on the sleeper");

        rider.State = Ball.BallState.Active; // as its activation ends, still lying there
        w.Host.Step(3);
        Assert.NotEqual(Ball.BallState.Inactive, sleeper.State);
    }

    [Fact]
    public void ActivationColoursPushesAwayAndJoinsPlayAfterItsDelay()
    {
        using var w = new BallWorld();
        var ball = w.MakeBall("ball", new Vector2(0f, 0f));
        // Set explicitly so the timing below is known: one frame plus 0.05 s is still inside the
        // delay, and another 0.1 s is past it.
        ball.maxTimeActivating = 0.1f;
        // Without gravity the velocity after the push comes from the impulse alone, so its Y part
        // can be checked against zero.
        ball.Body.GravityScale = 0f;
        w.Host.Step();

        var suggested = w.Materials.ballsMaterials[1];
        ball.StartRoutine(ball.StartActivatingCR(new Vector2(1f, 0f), suggested, false));

        Assert.Equal(Ball.BallState.Activating, ball.State);
        Assert.Same(suggested, ball.ActiveMaterial);
        Assert.Equal(RigidbodyType2D.Dynamic, ball.Body.BodyType);
        Assert.Empty(w.Manager.ActiveBalls); // neither counted nor followed yet

        w.Host.Step();
        Assert.True(ball.Body.Velocity.X > 1.9f && MathF.Abs(ball.Body.Velocity.Y) < 1e-3f, $"impulse of 2 to the right, got {ball.Body.Velocity}");
        w.Host.StepSeconds(0.05f);
        Assert.Equal(Ball.BallState.Activating, ball.State);
        w.Host.StepSeconds(0.1f);
        Assert.Equal(Ball.BallState.Active, ball.State);
        Assert.Same(ball, w.Manager.ActiveBalls[ball.SceneObject]);
        Assert.Same(w.Level.Transform, ball.Transform.Parent);
    }

    /// <summary>
    /// Probabilities of 0 and 1 make each draw certain, so the four cases show without a fixed seed
    /// that the two splashes are decided independently.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(1f, 0f, 1, 0)]
    [InlineData(0f, 1f, 0, 1)]
    [InlineData(1f, 1f, 1, 1)]
    public void SplashesAppearByTheirProbabilities(float p1, float p2, int first, int second)
    {
        using var w = new BallWorld();
        var ball = w.MakeBall("ball", Vector2.Zero);
        ball.splashTemplate = BallWorld.SplashTemplate("Splash1");
        ball.splash2Template = BallWorld.SplashTemplate("Splash2");
        ball.spawnEffectProbability = p1;
        ball.spawnEffect2Probability = p2;
        w.Host.Step();

        ball.StartRoutine(ball.StartActivatingCR(Vector2.UnitY, null, true));
        Assert.Equal(first, w.CountObjects("Splash1"));
        Assert.Equal(second, w.CountObjects("Splash2"));

        // Without the splash flag nothing appears, whatever the draws.
        var other = w.MakeBall("other", new Vector2(3f, 0f));
        other.splashTemplate = ball.splashTemplate;
        other.splash2Template = ball.splash2Template;
        // MakeBall sets both probabilities to 0. At 1, only the missing splash flag can hold the
        // effects back, and since the templates share their names any splash would raise the
        // count.
        other.spawnEffectProbability = other.spawnEffect2Probability = 1f;
        other.StartRoutine(other.StartActivatingCR(Vector2.UnitY, null, false));
        Assert.Equal(first, w.CountObjects("Splash1"));
    }

    [Fact]
    public void SplashesDrawFromTheEffectsStreamNotThePlayStream()
    {
        using var w = new BallWorld();
        var ball = w.MakeBall("ball", Vector2.Zero);
        ball.splashTemplate = BallWorld.SplashTemplate("Splash1");
        ball.splash2Template = BallWorld.SplashTemplate("Splash2");
        ball.spawnEffectProbability = ball.spawnEffect2Probability = 0.5f;
        w.Host.Step();

        // Whether a wake splashes is a look: it must leave what play draws next as it was.
        var play = Engine.Random.GameRandom.State;
        var effects = Engine.Random.GameRandom.Effects.State;
        // The suggested material spares the ball from having to choose a colour, which keeps the
        // check on the splash draws.
        ball.StartRoutine(ball.StartActivatingCR(Vector2.UnitY, w.Materials.ballsMaterials[1], true));
        Assert.Equal(play, Engine.Random.GameRandom.State);
        // Proves that a draw really took place; without it, the unchanged play stream would say
        // nothing.
        Assert.NotEqual(effects, Engine.Random.GameRandom.Effects.State);
    }
}
