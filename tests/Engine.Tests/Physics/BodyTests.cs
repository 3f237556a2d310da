/*
 * Checks how 2D and 3D rigid bodies behave when the engine is stepped: moves, forces, mass, drag,
 * body type, colliders and recovery from NaN. Each test opens its own HeadlessHost, builds bodies
 * through PhysicsScene or by hand on a SceneObject, then alternates host steps with assertions on
 * the body and its Transform. A default host step lasts 1/60 s, so the expected numbers are plain
 * motion worked for that step. Assertions that stand before the next step check effects that must
 * be immediate, so moving them behind a step would weaken the test.
 */
using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Physics;

public class BodyTests
{
    // What a solver that overflows leaves behind: a body at no place. Aether then writes the same NaN into
    // every body of its island, the ground included, and NaN boxes overlap everything in the world.
    [Theory]
    [InlineData("velocity")]
    [InlineData("spin")]
    public void ABodyAStepLeavesAtNoPlaceIsPutBack_AndTheGroundUnderItStaysWhereItIs(string what)
    {
        using var host = new HeadlessHost();
        var ground = PhysicsScene.Polygon("ground", PhysicsScene.Bowl());
        var balls = Enumerable.Range(0, 6).Select(i => PhysicsScene.Ball("ball" + i, new Vector2(-0.75f + i * 0.3f, 1.2f))).ToList();
        // The balls settle first, so the position saved below is a resting place and not a point
        // in mid-fall.
        host.StepSeconds(2f);
        // The sink is added only after settling, so the messages it holds all come from the second
        // with the bad body.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var bad = balls[2];
            var rest = bad.Position;
            // Written straight to the Aether body under the component, so the value reaches the
            // solver as NaN.
            if (what == "velocity") bad.body.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(float.NaN, float.NaN);
            else bad.body.AngularVelocity = float.NaN;
            // A sleeping body is not integrated, so without this the NaN could sit unused and the
            // test would pass without checking anything.
            bad.body.Awake = true;
            host.StepSeconds(1f);

            var world = PhysicsSystem.Instance.World;
            Assert.All(world.BodyList, b => Assert.True(float.IsFinite(b.Position.X) && float.IsFinite(b.Position.Y), $"{(b.Tag as Component)?.Name} at {b.Position}"));
            Assert.True(Vector2.Distance(rest, bad.Position) < 0.3f, $"put back near {rest}, is at {bad.Position}");
            Assert.True(float.IsFinite(bad.Transform.Position.X) && float.IsFinite(bad.Transform.Position.Y));
            // At least one contact shows the balls still rest on something. The upper bound
            // catches NaN boxes, which would pair with everything around them.
            Assert.InRange(world.ContactCount, 1, 60);
            PhysicsScene.AssertInBowl(balls, ground);
            // One message for the whole second: a second one would mean that a body went bad again
            // after it was put back.
            Assert.Single(log.Messages, m => m.Contains("at an invalid place; put back where they were"));
        }
        finally { Log.RemoveSink(log); }
    }

    /// <summary>
    /// A kinematic body goes where MovePosition says within the next step. At 0.05 a step the
    /// platform climbs at 3 units a second and pushes the ball through contact.
    /// </summary>
    [Fact]
    public void KinematicMovePositionArrivesInOneStepAndPushesBalls()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("platform") { Layer = LayerMask.NameToLayer("Element") };
        var rb = o.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.2f);
        var ball = PhysicsScene.Ball("ball", new Vector2(0, 0.25f));
        host.StepSeconds(0.5f);
        Assert.Equal(0f, rb.Position.Y, 4);               // kinematic: gravity does nothing
        // The platform's top is at 0.1 and the ball's radius is 0.1, so the ball has dropped from
        // 0.25 to rest at about 0.2.
        float restY = ball.Position.Y;

        for (int i = 1; i <= 30; i++)
        {
            rb.MovePosition(new Vector2(0, i * 0.05f));
            host.Step();
            Assert.Equal(i * 0.05f, rb.Position.Y, 4);
            Assert.Equal(i * 0.05f, o.Transform.Position.Y, 4);
            // If the velocity stayed, the platform would drift on in steps where nobody moves it.
            Assert.Equal(Vector2.Zero, rb.Velocity);        // the move's velocity is not kept
        }
        // The platform rose 30 * 0.05 = 1.5, so 1.3 leaves some room for the ball to sink in or
        // lag.
        Assert.True(ball.Position.Y > restY + 1.3f, "the platform carried the ball up");

        rb.MoveRotation(90f);
        host.Step();
        Assert.Equal(90f, rb.Rotation, 3);
        Assert.Equal(0f, rb.AngularVelocity, 3);
    }

    /// <summary>
    /// Position flows both ways: a step writes the body's x and y into the Transform, and setting
    /// the Transform moves the body at once. The z is compared exactly, because physics must leave
    /// it alone.
    /// </summary>
    [Fact]
    public void TransformMovesByCodeTeleportTheBodyAndStepsWriteBackKeepingZ()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("ball", new Vector2(0, 0), z: 0.1f);
        ball.GravityScale = 0f;
        ball.Velocity = new Vector2(1, 0);
        host.Step(60);
        Assert.Equal(1f, ball.Transform.Position.X, 2);
        Assert.Equal(0.1f, ball.Transform.Position.Z);

        ball.Transform.Position = new Vector3(5, 5, 0.1f);
        Assert.Equal(new Vector2(5, 5), ball.Position);
        // The query runs before any step, so the collider must already be found at the new place,
        // and only once.
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(5, 5), 0.05f));
        host.Step();
        // One step at speed 1 from x = 5 gives 5.0167, which shows that the teleport did not clear
        // the velocity.
        Assert.Equal(5f + 1f / 60f, ball.Transform.Position.X, 4);
        Assert.Equal(1f, ball.Velocity.X, 4);
    }

    /// <summary>
    /// A radius of 0.5 scaled by 0.3 is 0.15, so with its centre at x = 1 the ball ends at 1.15:
    /// 1.14 is inside and 1.16 is outside. Both points are tested before a step, so the new scale
    /// must already count.
    /// </summary>
    [Fact]
    public void ScalingASpawnedBallScalesItsCollider()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("ball", new Vector2(0, 0), radius: 0.5f);
        ball.GravityScale = 0f;
        host.Step();
        ball.Transform.LocalScale = new Vector3(0.3f);      // as a spawner sizes its balls
        ball.Transform.Position = new Vector3(1, 0, 0);
        var col = ball.GetComponent<CircleCollider2D>();
        Assert.True(col.OverlapPoint(new Vector2(1.14f, 0)));
        Assert.False(col.OverlapPoint(new Vector2(1.16f, 0)));
        host.Step();
        Assert.Equal(0.15f, col.Bounds.Extents.X, 4);
    }

    /// <summary>
    /// Rotation is not wrapped: 150 degrees a second for 3 s reads 450 on the body, while the
    /// Transform's Euler angle shows the same pose as 450 - 360 = 90.
    /// </summary>
    [Fact]
    public void ASpinningBodyKeepsTurningPastAFullCircle()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("spinner");
        var rb = o.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.2f);
        var spin = o.AddComponent<Spin>();
        host.StepSeconds(3f);                          // 150 degrees a second, whatever the frame rate
        Assert.Equal(450f, rb.Rotation, 1);
        Assert.Equal(90f, o.Transform.EulerAngles.Z, 1);
    }

    sealed class Spin : Component
    {
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>();
            // Each step asks for the current angle plus 150 / 60 = 2.5 degrees, so 180 steps make
            // 450. The sum builds on Rotation, so an error in one step carries into the next.
            rb.MoveRotation(rb.Rotation + Time.FixedDeltaTime * 150f);
        }
    }

    /// <summary>
    /// Radii of 0.1 and 0.5 differ 25 times in area, yet both masses are 1. Gravity is off, so the
    /// velocities come from the pushes alone.
    /// </summary>
    [Fact]
    public void MassIsOneWhateverTheSizeSoImpulsesAndForcesAreSpeeds()
    {
        using var host = new HeadlessHost();
        var small = PhysicsScene.Ball("small", new Vector2(0, 0), 0.1f);
        var big = PhysicsScene.Ball("big", new Vector2(5, 0), 0.5f);
        small.GravityScale = big.GravityScale = 0f;
        Assert.Equal(1f, small.Mass, 4);
        Assert.Equal(1f, big.Mass, 4);

        small.AddForce(new Vector2(15, 0), ForceMode2D.Impulse);
        // An impulse changes the velocity at once, without a step: 15 / 1 = 15.
        Assert.Equal(15f, small.Velocity.X, 3);
        big.AddForce(new Vector2(0, 50));               // a force for the next step
        host.Step();
        // A plain force waits for the step: 50 / 60 is about 0.833.
        Assert.Equal(50f * Time.FixedDeltaTime, big.Velocity.Y, 3);
        host.Step();
        Assert.Equal(50f * Time.FixedDeltaTime, big.Velocity.Y, 3); // forces last one step

        big.Mass = 2f;
        big.AddForce(new Vector2(0, 10), ForceMode2D.Impulse);
        // With mass 2 the impulse of 10 adds 5 to the 0.833 already there.
        Assert.Equal(50f * Time.FixedDeltaTime + 5f, big.Velocity.Y, 3);
    }

    /// <summary>
    /// The balls stand 2 units apart so that they never touch, and each shows one setting after a
    /// second of falling.
    /// </summary>
    [Fact]
    public void GravityScaleAndDrag()
    {
        using var host = new HeadlessHost();
        var normal = PhysicsScene.Ball("normal", new Vector2(0, 0));
        var heavy = PhysicsScene.Ball("heavy", new Vector2(2, 0));
        var floating = PhysicsScene.Ball("floating", new Vector2(4, 0));
        var draggy = PhysicsScene.Ball("draggy", new Vector2(6, 0));
        heavy.GravityScale = 2f;
        floating.GravityScale = 0f;
        draggy.LinearDrag = 3f;
        host.StepSeconds(1f);
        Assert.Equal(-9.81f, normal.Velocity.Y, 1);
        Assert.Equal(-19.62f, heavy.Velocity.Y, 1);
        Assert.Equal(0f, floating.Velocity.Y, 4);
        // With drag 3 the fall levels off near 9.81 / 3 = 3.27, and after one second it is at
        // about 3.1.
        Assert.True(draggy.Velocity.Y > -4f && draggy.Velocity.Y < -2f);
    }

    [Fact]
    public void SwitchingToKinematicFreezesABallAndBackLetsItFall()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("ball", new Vector2(0, 0));
        host.Step(10);
        ball.BodyType = RigidbodyType2D.Kinematic;
        var at = ball.Position;
        host.Step(30);
        // Compared exactly: the speed gained in the ten steps of falling must not move the ball
        // once it is kinematic.
        Assert.Equal(at, ball.Position);
        ball.BodyType = RigidbodyType2D.Dynamic;
        // The mass must still be 1 after the round trip through a type that forces do not move.
        Assert.Equal(1f, ball.Mass, 4);
        host.Step(30);
        // Half a second of free fall is about 1.2 units, well past the 0.5 asked for.
        Assert.True(ball.Position.Y < at.Y - 0.5f);
    }

    /// <summary>
    /// A collider can live without a body, take one that is added later, and outlive it.
    /// </summary>
    [Fact]
    public void AColliderAddedBeforeItsBodyMovesOntoIt()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("late");
        var col = o.AddComponent<CircleCollider2D>();
        Assert.Null(col.AttachedRigidbody);
        var rb = o.AddComponent<Rigidbody2D>();
        // Checked before any step: adding the body must adopt the collider at once.
        Assert.Same(rb, col.AttachedRigidbody);
        host.Step(30);
        Assert.True(o.Transform.Position.Y < -0.1f);
        SceneObject.Destroy(rb);
        host.Step();
        Assert.Null(col.AttachedRigidbody);
        // Exactly one shape where the object now stands: the collider survived its body and left
        // no copy behind.
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(o.Transform.Position.X, o.Transform.Position.Y), 0.1f));
    }

    [Fact]
    public void DebrisFallsSpinsAndKeepsItsImpulse()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("fragment");
        var rb = o.AddComponent<Rigidbody3D>();
        rb.AddForce(new Vector3(0, 10, -40), ForceMode.Impulse);
        rb.AngularVelocity = new Vector3(3, 0, 0);
        // As in 2D, the impulse shows in the velocity before any step, and equals it because the
        // mass is 1.
        Assert.Equal(new Vector3(0, 10, -40), rb.Velocity);
        host.StepSeconds(1f);
        Assert.Equal(10f - 9.81f, rb.Velocity.Y, 2);
        Assert.Equal(-40f, o.Transform.Position.Z, 1);
        // Spinning about x by about 3 rad over the second (angular drag takes a little).
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(o.Transform.Rotation.W), 0f, 1f));
        // W is the cosine of half the angle, and its absolute value treats a quaternion and its
        // negative as the same turn. This measures angles up to pi only, which 3 rad stays below.
        Assert.InRange(turned, 2.8f, 3.01f);

        rb.AngularVelocity = new Vector3(30, -4, 0);
        Assert.Equal(new Vector3(30, -4, 0), rb.AngularVelocity);   // as set: no cap by default
        rb.MaxAngularVelocity = 7f;
        rb.AngularVelocity = new Vector3(30, 0, 0);
        // The cap shortens a velocity assigned after it was set: 30 becomes 7.
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        host.Step(10);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }
}
