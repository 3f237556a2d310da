/*
 * Tests the moving machinery of a level by building each part in code and stepping a headless
 * world. Builders keep an object inactive while its fields are set, then activate it, because a
 * part reads its setup as it wakes. Buttons are pressed by real balls falling on them and pass the
 * press to an Activatable, which is either a counter or a door. Movers, the piston rod and the
 * spinner need no balls and run on a bare host. Positions are sampled at chosen times and compared
 * with values worked out from durations and offsets.
 */
using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Elements;

/// <summary>Buttons, doors, movers, the piston rod and the spinner.</summary>
public class MechanismTests
{
    /// <summary>
    /// Stands in for a button's target: the number of entries tells how often it was activated.
    /// </summary>
    sealed class Counter : Activatable
    {
        public readonly List<float> Times = new();
        public override void Activate() => Times.Add(Time.GameTime);
    }

    /// <summary>
    /// Builds a solid button whose cap is a child at local height 0.2, so the sinking is measured
    /// in local coordinates wherever the button stands. The setup runs before activation, so
    /// targets and delay are in place when the button wakes.
    /// </summary>
    static LevelButton Button(Vector2 at, Action<LevelButton> setup)
    {
        var obj = new SceneObject("Button") { Layer = LayerMask.NameToLayer("Element") };
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.3f);
        var cap = new SceneObject("Cap");
        cap.Transform.SetParent(obj.Transform, false);
        cap.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var button = obj.AddComponent<LevelButton>();
        button.buttonTop = cap.Transform;
        setup(button);
        obj.SetActive(true);
        return button;
    }

    /// <summary>
    /// The wings start at -0.6 and 0.6 and are 1.2 wide, so closed they meet at x = 0 and cover
    /// -1.2 to 1.2. Each moves 1.5 outward to ±2.1, which leaves a gap from -1.5 to 1.5.
    /// </summary>
    static Door Door(int activations, out Transform left, out Transform right)
    {
        var obj = new SceneObject("Door");
        obj.SetActive(false);
        left = Wing("Left", obj, -0.6f);
        right = Wing("Right", obj, 0.6f);
        var door = obj.AddComponent<Door>();
        door.left = left;
        door.right = right;
        door.activationsToOpen = activations;
        door.openDuration = 1f;
        door.moveAmount = 1.5f;
        obj.SetActive(true);
        return door;
    }

    static Transform Wing(string name, SceneObject door, float x)
    {
        var wing = new SceneObject(name) { Layer = LayerMask.NameToLayer("Element") };
        wing.Transform.SetParent(door.Transform, false);
        wing.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        // Kinematic, so gravity and resting balls do not move the wing; only the door does.
        wing.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        wing.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 0.25f);
        return wing.Transform;
    }

    /// <summary>
    /// Takes a ball from the rig, which switches gravity off, and switches it back on so the ball
    /// falls and then rests. An active ball is already registered as in play by then, a sleeping
    /// one is not.
    /// </summary>
    static Ball Drop(BallWorld w, string name, Vector2 at, Ball.BallState state = Ball.BallState.Active)
    {
        var ball = ElementRig.Flying(w, name, at, new Vector2(0f, -2f), state);
        ball.Body.GravityScale = 1f;
        return ball;
    }

    [Fact]
    public void ASleepingBallDoesNotPressTheButtonTheFirstActiveOnePressesItOnceAndTheCapSinks()
    {
        using var w = new BallWorld();
        var main = new SceneObject("Main").AddComponent<Counter>();
        var extra = new SceneObject("Extra").AddComponent<Counter>();
        // The null entry checks that an unfilled slot among the extra targets does not stop the
        // press.
        var button = Button(Vector2.Zero, b => { b.target = main; b.additionalTargets = new Activatable[] { extra, null }; });
        var sleeper = w.MakeBall("sleeper", new Vector2(-0.3f, 0.8f));
        w.Host.Step();
        sleeper.Body.BodyType = RigidbodyType2D.Dynamic;   // knocked loose, not in play
        w.Host.Step(40);
        Assert.False(button.isActive);
        Assert.Empty(main.Times);

        Drop(w, "first", new Vector2(0.2f, 0.8f));
        Assert.True(w.Host.StepUntil(() => button.isActive, 60));
        Assert.Single(main.Times);
        Assert.Single(extra.Times);
        w.Host.Step(20);
        // Each trigger sinks the cap from where it stands then: two at once end at one sink.
        Assert.Equal(0.2f - 0.17f, button.buttonTop.LocalPosition.Y, 3);

        // A later active ball lands on a button already pressed; both counters must stay at one.
        Drop(w, "later", new Vector2(0f, 0.9f));
        w.Host.Step(60);
        Assert.Single(main.Times);
        Assert.Single(extra.Times);
    }

    [Fact]
    public void WithATwoSecondDelayTheDoorOpensAndTheCapSinksTwoSecondsAfterThePress()
    {
        using var w = new BallWorld();
        var door = Door(1, out var left, out _);
        var button = Button(new Vector2(0f, 3f), b => { b.target = door; b.useDelay = true; b.delayDuration = 2f; });
        Drop(w, "ball", new Vector2(0f, 3.8f));
        Assert.True(w.Host.StepUntil(() => button.isActive, 60));
        float pressed = Time.GameTime;
        // The cap's height at the moment of the press; it has to stay there for the whole delay,
        // since the sinking waits along with the target.
        float capY = button.buttonTop.LocalPosition.Y;
        w.Host.StepSeconds(1.9f);
        Assert.False(door.open);
        Assert.Equal(capY, button.buttonTop.LocalPosition.Y);
        Assert.True(w.Host.StepUntil(() => door.open, 30));
        Assert.InRange(Time.GameTime - pressed, 1.98f, 2.04f);
        w.Host.StepSeconds(0.35f);
        Assert.Equal(capY - 0.17f, button.buttonTop.LocalPosition.Y, 3);
        w.Host.StepSeconds(1f);
        // 1.35 s after opening, the one-second slide is over: -0.6 - 1.5 = -2.1.
        Assert.Equal(-0.6f - 1.5f, left.Position.X, 3);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void ADoorOpensOnItsLastNeededActivationSlidesItsWingsApartOnceAndStaysOpen(int needed, int opensOn)
    {
        using var w = new BallWorld();
        var door = Door(needed, out var left, out var right);
        w.Host.Step();
        // Goes two activations beyond the needed number. With needed = 2, open reads false, true,
        // true, true, and the extra calls must not slide the wings further than ±2.1.
        for (int i = 1; i <= needed + 2; i++)
        {
            door.Activate();
            Assert.Equal(i >= opensOn, door.open);
        }
        // Half of the 1.5 travel is 0.75, so the wings should be near -1.35 and 1.35 here.
        w.Host.StepSeconds(0.5f);
        // Moved through their kinematic bodies, and half-way there in an in-out easing.
        Assert.InRange(left.Position.X, -1.5f, -1.2f);
        Assert.InRange(right.Position.X, 1.2f, 1.5f);
        w.Host.StepSeconds(1f);
        Assert.Equal(-2.1f, left.Position.X, 3);
        Assert.Equal(2.1f, right.Position.X, 3);
        // The body has to agree with the transform, or balls would collide with a wing where it is
        // no longer drawn.
        Assert.Equal(-2.1f, left.SceneObject.GetComponent<Rigidbody2D>().Position.X, 3);
    }

    [Fact]
    public void ABallWaitingOnTheDoorFallsThroughWhenItOpens()
    {
        using var w = new BallWorld();
        var door = Door(1, out _, out _);
        var ball = Drop(w, "ball", new Vector2(0.1f, 0.8f));
        w.Host.Step(60);
        // Resting on the closed wings; this rules out a ball that slipped through before the door
        // opened.
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.4f);
        door.Activate();
        w.Host.StepSeconds(2f);
        Assert.True(ball.Transform.Position.Y < -2f, $"the ball stayed at {ball.Transform.Position}");
    }

    [Theory]
    [InlineData(false)]   // moves its body
    [InlineData(true)]    // moves its transform
    public void AMoverWaitsItsStartDelayThenTakesTheOutDurationToEvenStopsAndTheDurationToOddOnes(bool transformMover)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Mover") { Layer = LayerMask.NameToLayer("Element") };
        obj.SetActive(false);
        // The height of 5 shows that stops are offsets from the starting place, and the depth of
        // 0.3 shows what each kind of mover does with z.
        obj.Transform.Position = new Vector3(0f, 5f, 0.3f);
        MovingPart mover;
        if (transformMover) mover = obj.AddComponent<MovingObject>();
        else
        {
            obj.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.2f);
            // No Rigidbody2D is added here, yet one is expected at the end, so the obstacle has to
            // get its body without the test's help.
            mover = obj.AddComponent<MovingObstacle>();
        }
        mover.StartDelay = 1f;
        mover.pointsOffset = new[] { new Vector2(2f, 0f), new Vector2(-2f, 0f) };
        mover.Duration = 1f;
        mover.useDiffOutDur = true;
        mover.DurationOut = 3f;
        // Linear easing makes the position between stops a plain proportion of time, so it can be
        // checked at half-way points.
        mover.easeType = mover.easeTypeOut = Engine.Tweens.Ease.Linear;
        obj.SetActive(true);

        float X() => obj.Transform.Position.X;
        // (seconds from start, x): the wait, 3 s out to +2, 1 s back to -2, 3 s out to +2 again.
        var expected = new (float t, float x)[] { (1f, 0f), (2.5f, 1f), (4f, 2f), (4.5f, 0f), (5f, -2f), (6.5f, 0f), (8f, 2f), (8.5f, 0f), (9f, -2f) };
        float now = 0f;
        foreach (var (t, x) in expected)
        {
            // The times in the table count from the start, so only the difference to the previous
            // entry is stepped.
            host.StepSeconds(t - now);
            now = t;
            // The fastest leg covers 4 units in a second, about 0.067 a frame; 0.08 therefore
            // allows one frame of lag but not two.
            Assert.True(MathF.Abs(X() - x) < 0.08f, $"at {t} s the mover was at {X()}, expected {x}");
        }
        Assert.Equal(5f, obj.Transform.Position.Y, 3);
        if (!transformMover) Assert.Equal(RigidbodyType2D.Kinematic, obj.GetComponent<Rigidbody2D>().BodyType);
        else Assert.Equal(0f, obj.Transform.Position.Z);   // a transform mover's depth goes to 0
    }

    [Fact]
    public void AMoverPuffsItsStopEffectAtEveryStopAndNotWhileMoving()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Mover");
        obj.SetActive(false);
        var mover = obj.AddComponent<MovingObject>();
        mover.pointsOffset = new[] { new Vector2(2f, 0f), new Vector2(0f, 0f) };
        mover.Duration = 1f;
        var dust = new SceneObject("Dust");
        dust.Transform.SetParent(obj.Transform, false);
        mover.stopEffect = dust.AddComponent<Engine.Rendering.ParticleBurst>();
        // With this off, particles can only come from the mover playing the effect at a stop.
        mover.stopEffect.PlayOnAwake = false;
        mover.stopEffect.Duration = 0.1f;
        mover.stopEffect.BurstCount = 8;
        mover.stopEffect.StartLifetime = 0.3f;
        obj.SetActive(true);

        host.StepSeconds(0.5f);
        Assert.Equal(0, mover.stopEffect.ParticleCount);   // on its way to the first stop
        // Now at 1.05 s, just after the first stop at 1 s. Emission of 0.1 s plus a life of 0.3 s
        // clears the puff by about 1.4 s, so 1.65 s must show none and 2.1 s the puff of the
        // second stop.
        host.StepSeconds(0.55f);
        Assert.True(mover.stopEffect.ParticleCount > 0, "no puff at the first stop");
        host.StepSeconds(0.6f);
        Assert.Equal(0, mover.stopEffect.ParticleCount);   // gone before the next stop
        host.StepSeconds(0.45f);
        Assert.True(mover.stopEffect.ParticleCount > 0, "no puff at the second stop");
    }

    [Fact]
    public void TheRodSitsHalfWayBetweenItsEndsAsLongAsTheyAreApartAndPointsFromOneToTheOther()
    {
        using var host = new HeadlessHost();
        var a = ElementRig.Point("A", new Vector2(1f, 1f));
        var b = ElementRig.Point("B", new Vector2(2.5f, 3f));   // 1.5 across, 2 up: 2.5 apart
        var rod = new SceneObject("Rod");
        rod.SetActive(false);
        var middle = rod.AddComponent<PistonMiddle>();
        middle.obj1 = a;
        middle.obj2 = b;
        rod.SetActive(true);
        host.Step();
        Assert.Equal(2.5f, rod.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, rod.Transform.LocalScale.X);
        // The midpoint of (1, 1) and (2.5, 3).
        Assert.Equal(new Vector3(1.75f, 2f, 0f), rod.Transform.Position);
        var up = rod.Transform.Up;
        // The direction from A to B is (1.5, 2) / 2.5 = (0.6, 0.8); swapped ends would give
        // negative values.
        Assert.Equal(0.6f, up.X, 4);
        Assert.Equal(0.8f, up.Y, 4);

        // The distance is again 2.5, so the length must hold while only the direction changes.
        b.Position = new Vector3(1f, -1.5f, 0f);   // straight below: turned half a circle
        host.Step();
        Assert.Equal(2.5f, rod.Transform.LocalScale.Y, 4);
        Assert.Equal(-1f, rod.Transform.Up.Y, 4);
    }

    /// <summary>
    /// The same turn is expected at three physics step lengths, so a spinner that added a fixed
    /// angle per step would fail in at least two of them.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    [InlineData(1f / 30f)]
    public void TheSpinnerTurns150DegreesASecondWhateverTheStepLength(float step)
    {
        using var host = new HeadlessHost();
        Time.FixedDeltaTime = step;
        var obj = new SceneObject("Spinner") { Layer = LayerMask.NameToLayer("Element") };
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.2f);
        obj.AddComponent<RotateBody>();
        host.Step();
        // Read after the first step, so whatever the setup or that step turned does not count.
        float start = obj.GetComponent<Rigidbody2D>().Rotation;
        host.StepSeconds(2f);
        // 150 × 2 s = 300, compared to the whole degree. The body's rotation has to keep counting
        // past 180, since a wrapped angle would read -60.
        Assert.Equal(300f, obj.GetComponent<Rigidbody2D>().Rotation - start, 0);
        Assert.Equal(RigidbodyType2D.Kinematic, obj.GetComponent<Rigidbody2D>().BodyType);
    }
}
