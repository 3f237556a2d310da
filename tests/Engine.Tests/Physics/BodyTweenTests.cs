using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Engine.Tests.Physics;

using Tweens = Pebblix.Engine.Tweens.Tweens;

public class BodyTweenTests
{
    static Rigidbody2D Platform(Vector2 at, float width = 3f)
    {
        var o = new SceneObject("platform") { Layer = LayerMask.NameToLayer("Element") };
        o.Transform.Position = new Vector3(at, 0f);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(width, 0.2f);
        return rb;
    }

    static Rigidbody2D Crate(Vector2 at)
    {
        var o = new SceneObject("crate") { Layer = LayerMask.NameToLayer("Ball") };
        o.Transform.Position = new Vector3(at, 0f);
        var rb = o.AddComponent<Rigidbody2D>();
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        return rb;
    }

    [Theory]
    [InlineData(1f / 60f)]   // one step a frame
    [InlineData(1f / 30f)]   // two steps a frame: the tween still advances every step
    public void APlatformTweenedSidewaysCarriesWhatRestsOnIt(float frameTime)
    {
        using var host = new HeadlessHost(frameTime);
        var platform = Platform(Vector2.Zero, width: 4f);
        var crate = Crate(new Vector2(-1f, 0.31f));
        var ball = PhysicsScene.Ball("ball", new Vector2(0.5f, 0.21f), radius: 0.1f);
        host.StepSeconds(0.5f);
        Assert.InRange(crate.Position.Y, 0.28f, 0.32f);

        var tween = platform.TweenPositionX(2f, 2f).SetEase(Ease.InOutSine);
        Vector2 lastPlatform = platform.Position;
        float maxStep = 0f;
        while (tween.KeepWaiting)
        {
            host.Step();
            maxStep = MathF.Max(maxStep, Vector2.Distance(platform.Position, lastPlatform));
            lastPlatform = platform.Position;
            // Moved by the solver: the transform follows the body, the body never jumps.
            Assert.Equal(platform.Position.X, platform.Transform.Position.X, 4);
        }
        Assert.Equal(new Vector2(2f, 0f), platform.Position);
        // At most the eased peak speed (pi/2 units a second) for one frame.
        Assert.True(maxStep < 1.65f * frameTime, $"the platform jumped {maxStep} in a frame");
        Assert.Equal(Vector2.Zero, platform.Velocity);
        host.StepSeconds(0.3f);
        // The crate rides along by friction; the ball rolls but is pushed the same way (a third of the
        // platform's travel for a disc) and stays on top. A teleported platform would leave both behind.
        Assert.InRange(crate.Position.X, 0.9f, 1.1f);
        Assert.InRange(crate.Position.Y, 0.28f, 0.32f);
        Assert.InRange(ball.Position.X, 0.9f, 1.6f);
        Assert.InRange(ball.Position.Y, 0.18f, 0.22f);
    }

    [Fact]
    public void ALiftCarriesTheBallUpAndARotationTweenTurnsTheBody()
    {
        using var host = new HeadlessHost();
        var lift = Platform(Vector2.Zero);
        var ball = PhysicsScene.Ball("ball", new Vector2(0.3f, 0.21f), radius: 0.1f);
        host.StepSeconds(0.3f);
        var up = lift.TweenPositionY(3f, 1.5f).SetEase(Ease.Linear);
        host.StepSeconds(0.75f);
        Assert.Equal(1.5f, lift.Position.Y, 1);
        host.StepUntil(() => !up.IsActive);
        Assert.Equal(3f, lift.Position.Y, 4);
        Assert.True(ball.Position.Y > 3.15f, "carried up with the lift");
        host.StepSeconds(1f);                   // thrown a little when the lift stops, then lands on it
        Assert.InRange(ball.Position.Y, 3.18f, 3.22f);

        var spin = lift.TweenRotation(450f, 1f).SetEase(Ease.Linear);
        host.StepUntil(() => !spin.IsActive);
        Assert.Equal(450f, lift.Rotation, 2);       // unwrapped: more than a turn
        Assert.Equal(90f, lift.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void ABodyTweenEndsWithItsBodyAndIsKilledByIt()
    {
        using var host = new HeadlessHost();
        var a = Platform(Vector2.Zero);
        var b = Platform(new Vector2(5, 0));
        bool killed = false;
        a.TweenPosition(new Vector2(0, 4), 1f).OnKill(() => killed = true);
        var tb = b.TweenPositionX(9f, 1f);
        host.StepSeconds(0.2f);
        SceneObject.Destroy(a.SceneObject);
        Assert.Equal(1, Tweens.Kill(b));
        host.StepSeconds(0.2f);
        Assert.True(killed);
        Assert.False(tb.IsActive);
        float x = b.Position.X;
        host.StepSeconds(0.2f);
        Assert.Equal(x, b.Position.X);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
