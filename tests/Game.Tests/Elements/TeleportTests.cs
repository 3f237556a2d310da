/*
 * Follows balls through a teleport: drawn in and shrunk, moved beside the exit, held still, then
 * shot out and grown back. MakeTeleport places the zone at the origin and the exit far below and
 * to the right, so a jump is easy to tell from a fall. The tests send balls down into the zone and
 * step frame by frame, most often through StepUntilTransfer, to catch the moment of the jump. From
 * there they check scale, position, velocity and whether a ball can be taken twice.
 */
using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Random;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Elements;

public class TeleportTests
{
    static readonly Vector2 Exit = new(3f, -4f);

    static Teleport MakeTeleport(float exitAngle = 0f, float shootForce = 5f)
    {
        var exit = ElementRig.Point("Exit", Exit, exitAngle);
        return ElementRig.OnZone<Teleport>("Teleport", Vector2.Zero, 0.4f, t => { t.OtherEnd = exit; t.ShootForce = shootForce; });
    }

    /// <summary>Frames from now until the ball stands at the exit's height (the transfer), or -1.</summary>
    static int StepUntilTransfer(BallWorld w, Ball ball, int max = 120)
    {
        for (int i = 0; i < max; i++)
        {
            w.Host.Step();
            if (MathF.Abs(ball.Transform.Position.Y - Exit.Y) < 1e-4f) return i + 1;
        }
        return -1;
    }

    [Fact]
    public void ATeleportedBallShrinksReappearsBesideTheExitIsHeldThenShotOutAndGrowsBack()
    {
        using var w = new BallWorld();
        MakeTeleport(exitAngle: 0f, shootForce: 5f);
        var ball = ElementRig.Flying(w, "ball", new Vector2(0f, 0.7f), new Vector2(0f, -3f));
        var s0 = ball.Transform.LocalScale;
        float before = 0f;
        int frames = 0;
        // The scale is stored before each step, so when the loop ends it holds the last value
        // before the jump, the smallest of the suck-in.
        while (MathF.Abs(ball.Transform.Position.Y - Exit.Y) > 1e-4f && frames++ < 120)
        {
            before = ball.Transform.LocalScale.X;
            w.Host.Step();
        }
        // Suck-in at 60 fps: each frame the scale moves toward 0.05 by a share that grows with time.
        float expected = s0.X;
        // The share is k / 60, so the first frame changes nothing and the fifteenth closes 14 / 60
        // of the gap. After 15 frames, a quarter of a second, about 15% of the first gap to 0.05
        // is left.
        for (int k = 0; k < 15; k++) expected += (0.05f - expected) * (k / 60f);
        Assert.Equal(expected, before, 3);
        Assert.True(before < s0.X * 0.4f, $"shrunk to {before / s0.X:P0}");
        Assert.InRange(ball.Transform.Position.X, Exit.X - 0.4f, Exit.X + 0.4f);
        Assert.Contains(ball.SceneObject, w.Manager.ActiveBalls.Keys);

        // Held still at the exit for about 0.125 s, then shot out at ShootForce against the exit's up.
        var heldAt = ball.Transform.Position;
        int held = 0;
        // A kinematic body marks the hold; it turns dynamic on the frame of the shot, so the
        // velocity read below is the launch velocity.
        while (ball.Body.BodyType == RigidbodyType2D.Kinematic && held < 30)
        {
            Assert.Equal(heldAt, ball.Transform.Position);
            w.Host.Step();
            held++;
        }
        // 0.125 s is 7.5 frames at 60 fps, hence a range around it and not one exact count.
        Assert.InRange(held, 7, 9);
        Assert.Equal(new Vector2(0f, -5f), ball.Body.Velocity);
        Assert.True(ball.Transform.LocalScale.X < s0.X);
        w.Host.Step(8);
        Assert.Equal(s0, ball.Transform.LocalScale);
        Assert.Equal(Ball.BallState.Active, ball.State);
    }

    [Theory]
    [InlineData(0f, 0f, -6f)]      // up: shot down
    [InlineData(90f, 6f, 0f)]      // up turned to the left: shot to the right
    [InlineData(180f, 0f, 6f)]     // upside down: shot up
    public void TheExitShotGoesAgainstTheExitsUpDirection(float angle, float vx, float vy)
    {
        using var w = new BallWorld();
        MakeTeleport(angle, shootForce: 6f);
        var ball = ElementRig.Flying(w, "ball", new Vector2(0f, 0.7f), new Vector2(0f, -3f));
        Assert.True(StepUntilTransfer(w, ball) > 0);
        w.Host.StepUntil(() => ball.Body.BodyType == RigidbodyType2D.Dynamic, 30);
        // Compared to three decimals because turning the exit by an angle leaves small rounding
        // errors.
        Assert.Equal(vx, ball.Body.Velocity.X, 3);
        Assert.Equal(vy, ball.Body.Velocity.Y, 3);
    }

    [Fact]
    public void BallsSpreadWithinFourTenthsOfTheExitAndEachTakesTheTeleportOnce()
    {
        using var w = new BallWorld();
        // A fixed seed makes the twelve exit points the same on each run, so the spread check at
        // the end cannot fail by chance.
        GameRandom.InitState(5);
        var teleport = MakeTeleport();
        var xs = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            var ball = ElementRig.Flying(w, "ball" + i, new Vector2(0f, 0.7f), new Vector2(0f, -3f));
            Assert.True(StepUntilTransfer(w, ball) > 0, $"ball {i} was not teleported");
            xs.Add(ball.Transform.Position.X - Exit.X);
            // Twenty frames cover the hold of up to 9 and the 8 of growing back, so the scale
            // noted below is the full one.
            w.Host.Step(20);
            Assert.True(teleport.HasTaken(ball));

            // Back into the same zone: it falls straight through, not taken again.
            ball.Body.Velocity = new Vector2(0f, -3f);
            ball.Transform.Position = new Vector3(0f, 0.7f, 0.1f);
            var scale = ball.Transform.LocalScale;
            w.Host.Step(30);
            // At 3 units per second, 30 frames carry the ball about 1.5 units, from 0.7 to below
            // the zone. Staying at X 0 rules out a second jump to the exit at X 3.
            Assert.True(ball.Transform.Position.Y < -0.5f && MathF.Abs(ball.Transform.Position.X) < 0.01f, $"ball {i} came back at {ball.Transform.Position}");
            Assert.Equal(scale, ball.Transform.LocalScale);
            SceneObject.Destroy(ball.SceneObject);
        }
        Assert.All(xs, x => Assert.InRange(x, -0.4f, 0.4f));
        Assert.True(xs.Max() - xs.Min() > 0.3f, "the exit point should vary from ball to ball");
    }

    [Fact]
    public void TwoBallsAMomentApartAreTeleportedEachByItsOwnRoutineAndSleepingBallsPassUntouched()
    {
        using var w = new BallWorld();
        MakeTeleport();
        var first = ElementRig.Flying(w, "first", new Vector2(0f, 0.7f), new Vector2(0f, -3f));
        var second = ElementRig.Flying(w, "second", new Vector2(0.05f, 1.2f), new Vector2(0f, -3f));
        var sleeper = ElementRig.Flying(w, "sleeper", new Vector2(-0.5f, 0.7f), new Vector2(0.5f, -2f), Ball.BallState.Inactive);
        var sleeperScale = sleeper.Transform.LocalScale;
        int a = StepUntilTransfer(w, first);
        // Counting restarts after the first ball's transfer, so b is the gap between the two. The
        // second starts 0.5 higher at the same speed of 3, which is about 10 frames.
        int b = StepUntilTransfer(w, second);
        Assert.True(a > 0 && b > 0);
        Assert.InRange(b, 1, 12);
        Assert.Equal(sleeperScale, sleeper.Transform.LocalScale);
        // The exit is at -4, so a sleeper still above -2 has not been sent there.
        Assert.True(sleeper.Transform.Position.Y > -2f, "the sleeping ball was teleported");
    }
}
