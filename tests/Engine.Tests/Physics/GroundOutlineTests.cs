/*
 * Checks how balls respond when the ground collider beneath them is rebuilt or switched off. Each
 * test builds its scene inside a fresh HeadlessHost, steps it by hand, and reads a PhysicsRecorder
 * on one ball to tell continued contact from a new one.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Physics;

public class GroundOutlineTests
{
    [Fact]
    public void BallsRestOnAConcaveOutlineThatIsReplacedEveryFewFrames()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsScene.Polygon("ground", PhysicsScene.Bowl());
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 30; i++)
            balls.Add(PhysicsScene.Ball("ball" + i, new Vector2(-1.5f + (i % 10) * 0.3f, 2.5f + (i / 10) * 0.4f), 0.1f + 0.025f * (i % 4)));
        var recorder = balls[0].AddComponent<PhysicsRecorder>();

        for (int frame = 0; frame < 360; frame++)
        {
            // Frames 0, 6, 12 set the dented outline and frames 3, 9, 15 the plain one, so each
            // rebuild changes the shape.
            if (frame % 3 == 0)
            {
                // The way a dug piece refreshes its collider: off, one path, new outline, on.
                ground.Enabled = false;
                ground.PathCount = 1;
                ground.SetPath(0, PhysicsScene.Bowl(outerDent: frame % 2 == 0 ? 0.5f : 0f));
                ground.Enabled = true;
            }
            host.Step();
        }

        // Rebuilding the outline under a resting ball is not a new impact.
        PhysicsScene.AssertRestingInBowl(balls, ground, recorder);
    }

    [Fact]
    public void ShrinkingTheOutlineAwayLetsBallsFallAndEndsTheContact()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsScene.Box("ground", new Vector2(0, -0.5f), new Vector2(6, 1));
        var ball = PhysicsScene.Ball("ball", new Vector2(0, 0.5f));
        var rec = ball.AddComponent<PhysicsRecorder>();
        host.StepSeconds(1f);
        // One second covers the fall and the settling; a bounce that broke contact would raise
        // this count. The box's top is at y = 0, so the height below is the ball's centre above
        // the surface.
        Assert.Equal(1, rec.Enters);
        Assert.InRange(ball.Position.Y, 0.08f, 0.12f);

        ground.Enabled = false;
        host.Step(10);
        Assert.Equal(1, rec.Exits);
        Assert.True(ball.Position.Y < 0f);
    }
}
