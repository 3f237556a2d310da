using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Physics;

/// <summary>Continuous bodies do not pass moving bodies, and only pay for it in the steps that need it.</summary>
public class ContinuousTests
{
    static Rigidbody2D Plank(Vector2 at, Vector2 velocity)
    {
        var o = new SceneObject("plank") { Layer = LayerMask.NameToLayer("Element") };
        o.Transform.Position = new Vector3(at, 0f);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.04f, 2f);
        rb.Velocity = velocity;
        return rb;
    }

    static Rigidbody2D Shot(Vector2 at, float speed, CollisionDetectionMode2D mode, float radius = 0.1f)
    {
        var ball = PhysicsScene.Ball("shot", at, radius);
        ball.GravityScale = 0f;
        ball.CollisionDetection = mode;
        ball.Velocity = new Vector2(speed, 0f);
        return ball;
    }

    // A ball of radius 0.1 travelling 0.5 to 1 per step against a plank 0.04 thick, still or coming at it.
    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(60f, 0f)]
    [InlineData(30f, -15f)]
    public void AFastContinuousBallDoesNotPassAThinMovingPlank(float speed, float plankSpeed)
    {
        using var host = new HeadlessHost();
        var plank = Plank(new Vector2(2f, 0f), new Vector2(plankSpeed, 0f));
        var ball = Shot(new Vector2(0f, 0f), speed, CollisionDetectionMode2D.Continuous);
        bool swept = false;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            swept |= ball.IsSweeping;
            Assert.True(ball.Position.X < plank.Position.X, $"step {i}: ball at {ball.Position.X}, plank at {plank.Position.X}");
        }
        Assert.True(swept, "the ball swept in the steps before the impact");
        Assert.True(plank.Velocity.X > plankSpeed, "the plank took the hit");
    }

    [Fact]
    public void ADiscreteBallPassesTheSamePlank()
    {
        // What the continuous mode is for: without it the shot ends up behind the plank.
        using var host = new HeadlessHost();
        var plank = Plank(new Vector2(2f, 0f), Vector2.Zero);
        var ball = Shot(new Vector2(0f, 0f), 60f, CollisionDetectionMode2D.Discrete);
        host.Step(10);
        Assert.True(ball.Position.X > plank.Position.X);
    }

    // Small balls: at 40 per step a shot moves 0.67, far more than the 0.2 it takes to pass the other ball.
    [Theory]
    [InlineData(40f, 0.1f)]
    [InlineData(25f, 0.1f)]
    [InlineData(40f, 0.175f)]
    public void AFastContinuousBallHitsABallInsteadOfPassingIt(float speed, float radius)
    {
        using var host = new HeadlessHost();
        var target = PhysicsScene.Ball("target", new Vector2(2f, 0f), radius);
        target.GravityScale = 0f;
        var ball = Shot(new Vector2(0f, 0f), speed, CollisionDetectionMode2D.Continuous, radius);
        float closest = float.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            Assert.True(ball.Position.X < target.Position.X, $"step {i}: shot at {ball.Position.X}, target at {target.Position.X}");
            closest = MathF.Min(closest, target.Position.X - ball.Position.X);
        }
        Assert.True(closest > 2f * radius - 0.02f, $"no deep overlap ({closest})");
        Assert.True(target.Velocity.X > 0.4f * speed, "the hit went into the target");
    }

    [Fact]
    public void NothingToMeetLeavesAContinuousBallsFlightUntouched()
    {
        using var host = new HeadlessHost();
        var ball = Shot(new Vector2(0f, 0f), 30f, CollisionDetectionMode2D.Continuous);
        // Another ball flying alongside at the same speed: close, but not closing.
        var mate = Shot(new Vector2(0f, 0.25f), 30f, CollisionDetectionMode2D.Continuous);
        host.Step(30);
        Assert.Equal(15f, ball.Position.X, 2);
        Assert.Equal(30f, ball.Velocity.X, 3);
        Assert.Equal(ball.Position.X, mate.Position.X, 3);
        Assert.False(ball.IsSweeping || mate.IsSweeping);
    }

    [Fact]
    public void BallsFallingTogetherAndRestingInAPileDoNotSweep()
    {
        using var host = new HeadlessHost();
        // A box: floor and walls.
        PhysicsScene.Box("floor", new Vector2(0f, -0.1f), new Vector2(3f, 0.2f));
        PhysicsScene.Box("left", new Vector2(-1.1f, 2f), new Vector2(0.2f, 4f));
        PhysicsScene.Box("right", new Vector2(1.1f, 2f), new Vector2(0.2f, 4f));
        var balls = new List<Rigidbody2D>();
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 6; col++)
            {
                var b = PhysicsScene.Ball($"b{row}_{col}", new Vector2(-0.75f + col * 0.3f, 8f + row * 0.3f), 0.12f);
                b.CollisionDetection = CollisionDetectionMode2D.Continuous;
                b.Velocity = new Vector2(0f, -12f);
                balls.Add(b);
            }
        // Falling together at 12 per second: over the limit alone, but not against each other.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            Assert.DoesNotContain(balls, b => b.IsSweeping);
        }
        host.StepSeconds(4f);
        Assert.All(balls, b => Assert.True(b.Position.Y > 0f && MathF.Abs(b.Position.X) < 1f, $"{b.Name} stayed in the box"));
        Assert.DoesNotContain(balls, b => b.IsSweeping);
    }

    // The solver's impact pass against still and kinematic parts is left out of quiet steps; these are
    // the steps that still need it: a fast ball at a thin wall or a thin line of ground, and a thin part
    // swung fast through a ball that lies still.
    [Theory]
    [InlineData("wall", 60f)]
    [InlineData("line", 40f)]
    [InlineData("kinematic", 40f)]
    public void FastThingsStillMeetThinStillAndMovingParts(string part, float speed)
    {
        using var host = new HeadlessHost();
        Rigidbody2D ball;
        Func<float> partX;
        if (part == "kinematic")
        {
            ball = PhysicsScene.Ball("lying", new Vector2(2f, 0f));
            ball.GravityScale = 0f;
            host.StepSeconds(1f); // asleep by now
            var plank = Plank(new Vector2(0f, 0f), Vector2.Zero);
            plank.BodyType = RigidbodyType2D.Kinematic;
            plank.Velocity = new Vector2(speed, 0f);
            partX = () => plank.Position.X;
        }
        else
        {
            if (part == "wall") PhysicsScene.Box("wall", new Vector2(2f, 0f), new Vector2(0.04f, 2f));
            else
            {
                var o = new SceneObject("line") { Layer = LayerMask.NameToLayer("Ground") };
                o.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(2f, -1f), new Vector2(2f, 1f) };
            }
            ball = Shot(Vector2.Zero, speed, CollisionDetectionMode2D.Discrete);
            partX = () => 2f;
        }
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            if (part == "kinematic") Assert.True(ball.Position.X > partX(), $"step {i}: ball at {ball.Position.X}, plank at {partX()}");
            else Assert.True(ball.Position.X < partX(), $"step {i}: ball at {ball.Position.X}");
        }
    }

    // The solver's impact pass costs a search over the contacts near every moving body; it runs in the
    // steps where something is fast, and not for things at rest.
    [Fact]
    public void TheSolversImpactPassRunsOnlyWhileSomethingIsFast()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Box("wall", new Vector2(2f, 0f), new Vector2(0.04f, 2f));
        var shot = Shot(Vector2.Zero, 40f, CollisionDetectionMode2D.Discrete);
        host.Step();
        Assert.True(PhysicsSystem.Instance.ImpactPassUsed);
        host.Step(11);
        Assert.True(shot.Position.X < 2f && shot.Velocity.X < 0.5f, $"the wall stopped it at {shot.Position.X}");
        host.Step(60);
        Assert.False(PhysicsSystem.Instance.ImpactPassUsed);
    }

    // A ball rolling over the joints of a dug outline keeps its speed.
    [Fact]
    public void ABallRollsOverTheJointsOfAnOutlineAsOverOneLine()
    {
        float Rolled(int pieces)
        {
            using var host = new HeadlessHost();
            var o = new SceneObject("floor") { Layer = LayerMask.NameToLayer("Ground") };
            var pts = new Vector2[pieces + 1];
            for (int i = 0; i <= pieces; i++) pts[i] = new Vector2(-2f + 40f * i / pieces, 0f);
            o.AddComponent<EdgeCollider2D>().Points = pts;
            var ball = PhysicsScene.Ball("roller", new Vector2(0f, 0.1f));
            host.Step(30); // settled on the floor
            ball.Velocity = new Vector2(12f, 0f);
            host.StepSeconds(1f);
            Assert.True(ball.Position.Y > 0f, "still on top of the floor");
            return ball.Position.X;
        }
        float one = Rolled(1), many = Rolled(400);
        Assert.True(MathF.Abs(many - one) < 0.03f * one, $"over one line {one}, over 400 joints {many}");
    }

    [Fact]
    public void SwitchingBackToDiscreteStopsSweepingAtOnce()
    {
        using var host = new HeadlessHost();
        Plank(new Vector2(2f, 0f), Vector2.Zero);
        var ball = Shot(new Vector2(0f, 0f), 30f, CollisionDetectionMode2D.Continuous);
        Assert.True(host.StepUntil(() => ball.IsSweeping, 10), "the plank came within a step's reach");
        ball.CollisionDetection = CollisionDetectionMode2D.Discrete;
        Assert.False(ball.IsSweeping);
    }
}
