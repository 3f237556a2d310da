/*
 * Checks when trigger and collision callbacks arrive, in what order, on which objects and with
 * what data. Tests place a zone or ground and some balls, step a HeadlessHost, and read what a
 * PhysicsRecorder or a small nested component counted. A pair is expected to send one enter when
 * it begins, stays for colliding pairs while awake and wanted, and one exit when it ends, even if
 * that comes from disabling or destroying a collider. The later tests misbehave inside a callback
 * by throwing, stepping physics, or destroying and creating objects, and check that the step gets
 * through.
 */
using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Physics;

public class ContactCallbackTests
{
    /// <summary>
    /// A ball without gravity keeps its place or its given velocity, so where it is after some
    /// steps can be worked out by hand.
    /// </summary>
    static Rigidbody2D Floater(string name, Vector2 at)
    {
        var rb = PhysicsScene.Ball(name, at);
        rb.GravityScale = 0f;
        return rb;
    }

    /// <summary>
    /// The zone spans x from -0.5 to 0.5 and the ball's radius is 0.1, so at speed 3 it starts to
    /// touch at x = -0.6, after about 0.47 s. The first pause at 0.5 s falls just after that, with
    /// the ball at -0.5.
    /// </summary>
    [Fact]
    public void TriggerEnterFiresOncePerEntryAndExitWhenLeaving()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsScene.Box("zone", Vector2.Zero, new Vector2(1, 1), layer: "Default");
        zone.IsTrigger = true;
        var zoneRec = zone.AddComponent<PhysicsRecorder>();
        var ball = Floater("ball", new Vector2(-2, 0));
        var ballRec = ball.AddComponent<PhysicsRecorder>();

        ball.Velocity = new Vector2(3, 0);          // through the zone in about 0.7 s
        host.StepSeconds(0.5f);
        Assert.Equal(1, zoneRec.TriggerEnters);
        Assert.Equal(0, zoneRec.TriggerExits);
        Assert.Equal(1, ballRec.TriggerEnters);      // both sides hear it
        Assert.Equal(0, zoneRec.Enters + ballRec.Enters); // a trigger never collides

        // IsTouching is asked directly here and must agree with the enters and exits already
        // delivered.
        Assert.True(zone.IsTouching(ball.GetComponent<CircleCollider2D>()));
        host.StepSeconds(0.6f);
        // The ball is now at -2 + 1.1 * 3 = 1.3, clear of the zone.
        Assert.False(zone.IsTouching(ball.GetComponent<CircleCollider2D>()));
        Assert.Equal(1, zoneRec.TriggerEnters);
        Assert.Equal(1, zoneRec.TriggerExits);
        Assert.Equal(new[] { "TriggerEnter:ball", "TriggerExit:ball" }, zoneRec.Events);

        ball.Velocity = new Vector2(-3, 0);         // and back in
        host.StepSeconds(0.5f);
        // From 1.3 back at speed 3 for half a second is -0.2, inside again: a second entry with no
        // new exit.
        Assert.Equal(2, zoneRec.TriggerEnters);
        Assert.Equal(1, zoneRec.TriggerExits);
    }

    [Fact]
    public void PairsKeepTheirOrderAndTheirStateWhenManyEndAtOnce()
    {
        // Sixty pairs, fifty of them ending in one step: the ended ones leave gaps that are closed
        // together; the ten left must still be known, stay until they leave, and leave oldest first.
        using var host = new HeadlessHost();
        // The zone covers x from -5 to 65, so all sixty balls at 0 to 59 start inside. They stand
        // 1 apart and do not touch each other, so the zone's pairs are the only ones.
        var zone = PhysicsScene.Box("zone", new Vector2(30, 0), new Vector2(70, 2), layer: "Default");
        zone.IsTrigger = true;
        var rec = zone.AddComponent<PhysicsRecorder>();
        var balls = Enumerable.Range(0, 60).Select(i => Floater("b" + i, new Vector2(i * 1f, 0))).ToArray();
        host.Step(2);
        Assert.Equal(60, rec.TriggerEnters);
        // The order is read from the events and not assumed to be b0 to b59, so the later check
        // holds for whatever order the pairs began in.
        var pairOrder = rec.Events.Select(e => e.Split(':')[1]).ToList();

        // Ten indices scattered over the row, so that ended pairs lie before, between and after
        // the ones that stay.
        var kept = new[] { 3, 11, 17, 23, 31, 37, 42, 48, 53, 59 };
        for (int i = 0; i < balls.Length; i++)
            if (!kept.Contains(i)) balls[i].GetComponent<CircleCollider2D>().Enabled = false;
        host.Step(2);
        Assert.Equal(50, rec.TriggerExits);
        // Asked of each remaining ball, since a pair lost or mixed up while the gaps close could
        // leave the exit count right.
        foreach (int i in kept) Assert.True(zone.IsTouching(balls[i].GetComponent<CircleCollider2D>()), "b" + i);

        // Three leave in the same step: their exits come in the order the pairs began.
        rec.Events.Clear();
        // Listed and moved as 53, 23, 11, which is not rising order, so exits sent in the order of
        // the moves would differ from the order the balls stand in.
        var leaving = new[] { "b53", "b23", "b11" };
        // The name without its "b" is the ball's index. A y of 50 is far outside the zone, which
        // reaches only from -1 to 1.
        foreach (var name in leaving) balls[int.Parse(name[1..])].Transform.Position = new Vector3(int.Parse(name[1..]), 50f, 0f);
        host.Step(2);
        // Filtering the recorded order keeps the three names in the sequence in which their pairs
        // began.
        Assert.Equal(pairOrder.Where(leaving.Contains).Select(n => "TriggerExit:" + n), rec.Events);
        Assert.Equal(53, rec.TriggerExits);
        foreach (int i in new[] { 3, 17, 31, 37, 42, 48, 59 }) Assert.True(zone.IsTouching(balls[i].GetComponent<CircleCollider2D>()), "b" + i);

        // And one that comes back is a new pair.
        balls[11].Transform.Position = new Vector3(11f, 0f, 0f);
        host.Step(2);
        // Sixty first entries and one return. Had the old pair been kept, no new enter would come.
        Assert.Equal(61, rec.TriggerEnters);
        Assert.Equal("TriggerEnter:b11", rec.Events[^1]);
    }

    /// <summary>
    /// A pair can end without anything moving. One ball loses only its collider, the other its
    /// whole object, and both must send an exit.
    /// </summary>
    [Fact]
    public void DisablingOrDestroyingAColliderInsideATriggerSendsExit()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsScene.Box("zone", Vector2.Zero, new Vector2(2, 2), layer: "Default");
        zone.IsTrigger = true;
        var rec = zone.AddComponent<PhysicsRecorder>();
        var a = Floater("a", new Vector2(-0.5f, 0));
        var b = Floater("b", new Vector2(0.5f, 0));
        host.Step(2);
        Assert.Equal(2, rec.TriggerEnters);

        a.GetComponent<CircleCollider2D>().Enabled = false;
        SceneObject.Destroy(b.SceneObject);
        host.Step(2);
        Assert.Equal(2, rec.TriggerExits);
        Assert.Contains("TriggerExit:a", rec.Events);
        // The exit still carries the name of an object that has been destroyed by then.
        Assert.Contains("TriggerExit:b", rec.Events);

        a.GetComponent<CircleCollider2D>().Enabled = true;
        host.Step(2);
        // Enabling the collider again in the same place starts a new pair, so the enters go from 2
        // to 3.
        Assert.Equal(3, rec.TriggerEnters);
    }

    /// <summary>
    /// The collider sits on the child and the body on the parent, and a recorder on either object
    /// hears the same entry once.
    /// </summary>
    [Fact]
    public void CallbacksReachTheBodyObjectWhenTheColliderSitsOnAChild()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsScene.Box("zone", Vector2.Zero, new Vector2(2, 2), layer: "Default");
        zone.IsTrigger = true;
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0.2f, 0, 0);
        var rb = parent.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        var parentRec = parent.AddComponent<PhysicsRecorder>();
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        child.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var childRec = child.AddComponent<PhysicsRecorder>();

        // Holds before any step: the collider finds the body on its parent as it is added, so the
        // child must be parented first.
        Assert.Same(rb, child.GetComponent<CircleCollider2D>().AttachedRigidbody);
        host.Step(2);
        Assert.Equal(1, parentRec.TriggerEnters);
        Assert.Equal(1, childRec.TriggerEnters);
        // The parent's 0.2 plus the child's 0.3 puts the centre at 0.5. The comparer allows for
        // rounding in that sum.
        Assert.Equal(new Vector2(0.5f, 0), child.GetComponent<CircleCollider2D>().Bounds.Center, new Vec2Comparer(1e-4f));
    }

    /// <summary>
    /// The callback reports the speed from before the contact stopped the ball, and each side gets
    /// velocity and normal from its own point of view.
    /// </summary>
    [Fact]
    public void CollisionEnterCarriesTheImpactVelocityOfADrop()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsScene.Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var groundRec = ground.AddComponent<PhysicsRecorder>();
        const float height = 2f;                    // fall of the ball's bottom onto y = 0
        var ball = PhysicsScene.Ball("ball", new Vector2(0, height + 0.1f));
        var rec = ball.AddComponent<PhysicsRecorder>();

        host.StepSeconds(1.5f);
        // For a drop of 2 this is about 6.26.
        float expected = MathF.Sqrt(2f * 9.81f * height);
        Assert.Equal(1, rec.Enters);
        var v = rec.EnterVelocities[0];
        // Gravity adds about 0.16 a step and the hit falls somewhere between two steps, so the
        // speed is held to a range and not to one value.
        Assert.InRange(v.Length(), expected - 0.35f, expected + 0.15f);
        Assert.True(v.Y > 0, "seen from the ball, the ground comes up toward it");
        Assert.True(rec.EnterNormals[0].Y > 0.99f, "the normal points from the ground to the ball");

        Assert.Equal(1, groundRec.Enters);
        Assert.True(groundRec.EnterVelocities[0].Y < 0, "seen from the ground, the ball comes down");
        // The same contact seen from the other side: both signs turn, so code that handles one
        // object can read them without knowing which shape came first.
        Assert.True(groundRec.EnterNormals[0].Y < -0.99f);
        Assert.True(rec.Stays > 0, "resting contact reports stay while the ball is awake");
    }

    /// <summary>
    /// The ball starts exactly on the ground, its centre one radius above it, so contact begins in
    /// the first steps and is not broken by a bounce.
    /// </summary>
    [Fact]
    public void StayKeepsComingWhileTouchingAndStopsWhenBothSleep()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = PhysicsScene.Ball("ball", new Vector2(0, 0.1f));
        var rec = ball.AddComponent<PhysicsRecorder>();
        host.Step(5);
        Assert.Equal(1, rec.Enters);
        int stays = rec.Stays;
        // The first of the five steps are taken by the enter, and the stays follow in the rest.
        Assert.InRange(stays, 3, 5);
        // StepUntil gives up after 600 steps, and asserting its result keeps a ball that never
        // sleeps from passing unnoticed.
        Assert.True(host.StepUntil(() => ball.IsSleeping(), 600));
        int asleep = rec.Stays;
        host.Step(30);
        Assert.Equal(asleep, rec.Stays);
        ball.WakeUp();
        host.Step(1);
        Assert.True(rec.Stays > asleep);
        // Falling asleep silences the stays but does not end the pair: no exit is sent, then or on
        // waking.
        Assert.Equal(0, rec.Exits);
    }

    /// <summary>
    /// A listener that can turn its stays on and off while it is touching. It copies the contact
    /// point out during the callback, so the test can read it afterwards.
    /// </summary>
    sealed class StayWhenAsked : Component
    {
        public bool Want;
        public int Enters, Stays, Exits;
        public Vector2 LastStayPoint;
        protected internal override bool WantsCollisionStay => Want;
        protected internal override void OnCollisionEnter2D(Collision2D c) => Enters++;
        protected internal override void OnCollisionStay2D(Collision2D c)
        {
            Stays++;
            // Without a contact the point becomes NaN, which fails the range check in the test,
            // where a zero vector could pass for a real point.
            LastStayPoint = c.ContactCount > 0 ? c.GetContact(0).Point : new Vector2(float.NaN);
        }
        protected internal override void OnCollisionExit2D(Collision2D c) => Exits++;
    }

    /// <summary>
    /// WantsCollisionStay gates the stays alone. It is switched during a single contact, and the
    /// enter and the exit both arrive while it is false.
    /// </summary>
    [Fact]
    public void StaysReachOnlyWhoWantsThemNowWithFreshContactsAndEnterAndExitAlwaysArrive()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = PhysicsScene.Ball("ball", new Vector2(0, 0.1f));
        var listener = ball.AddComponent<StayWhenAsked>();
        ball.AddComponent<Plain>(); // handles nothing: never makes a pair heard
        host.Step(5);
        Assert.Equal(1, listener.Enters);
        Assert.Equal(0, listener.Stays);

        // Asked again, the stay carries this step's contact, not the one from the start.
        ball.Position = new Vector2(1f, ball.Position.Y);
        listener.Want = true;
        host.Step(2);
        Assert.InRange(listener.Stays, 1, 2);
        // The contact began at x = 0 and the ball now stands at 1, so an old stored point would
        // fall outside this range.
        Assert.InRange(listener.LastStayPoint.X, 0.95f, 1.05f);

        listener.Want = false;
        int stays = listener.Stays;
        host.Step(3);
        Assert.Equal(stays, listener.Stays);
        ball.Position = new Vector2(1f, 3f);
        host.Step(2);
        // At y = 3 the ball is off the ground, and two steps are far too few for it to fall back.
        Assert.Equal(1, listener.Exits);
    }

    sealed class Plain : Component { }

    [Fact]
    public void AFaultyHandlerDoesNotStopTheOthers()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsScene.Box("zone", Vector2.Zero, new Vector2(2, 2), layer: "Default");
        zone.IsTrigger = true;
        // Added before the recorder, on the same object and for the same event, so an exception
        // that cut delivery short could keep the recorder from hearing it.
        zone.AddComponent<Thrower>();
        var rec = zone.AddComponent<PhysicsRecorder>();
        Floater("a", Vector2.Zero);
        host.Step(2);
        Assert.Equal(1, rec.TriggerEnters);
    }

    sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// A step from inside a step must be turned down with a message, not run and not thrown. The
    /// sink is there to read that message.
    /// </summary>
    [Fact]
    public void StepsAskedForFromACallbackAreRefused()
    {
        var log = new Pebblix.Engine.Logging.MemoryLogSink();
        Pebblix.Engine.Logging.Log.AddSink(log);
        using var host = new HeadlessHost();
        try
        {
            var zone = PhysicsScene.Box("zone", Vector2.Zero, new Vector2(2, 2), layer: "Default");
            zone.IsTrigger = true;
            var stepper = zone.AddComponent<Stepper>();
            var a = Floater("a", new Vector2(-0.5f, 0f));
            a.Velocity = new Vector2(1f, 0f);
            host.Step(3);
            Assert.Equal(1, stepper.Calls);
            Assert.Contains(log.Messages, m => m.Contains("Physics2D.Simulate called from inside a physics callback"));
            // Three steps at speed 1 lead to -0.45, while a nested fourth would give about -0.433.
            // Four decimals tell them apart.
            Assert.Equal(-0.5f + 3f / 60f, a.Position.X, 4); // three steps, not four
        }
        finally { Pebblix.Engine.Logging.Log.RemoveSink(log); }
    }

    sealed class Stepper : Component
    {
        public int Calls;
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            // Counted before the call, so the count is right whatever Simulate does.
            Calls++;
            Physics2D.Simulate(1f / 60f);
        }
    }

    /// <summary>
    /// The handler removes one side of the pair being reported and adds a new shape to the world,
    /// and the steps after it must still run.
    /// </summary>
    [Fact]
    public void CallbacksCanDestroyAndCreateColliders()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsScene.Box("zone", Vector2.Zero, new Vector2(2, 2), layer: "Default");
        zone.IsTrigger = true;
        zone.AddComponent<Spawner>();
        Floater("a", Vector2.Zero);
        host.Step(3);
        Assert.NotNull(SceneObject.Find("spawned"));
        Assert.Null(SceneObject.Find("a"));
    }

    sealed class Spawner : Component
    {
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            // Acts on the first ball only, so nothing else that enters the zone can set off
            // another round of spawning.
            if (other.Name != "a") return;
            SceneObject.DestroyImmediate(other.SceneObject);
            // Placed at (5, 5), well outside the zone, which reaches 1 unit from the origin.
            PhysicsScene.Ball("spawned", new Vector2(5, 5));
        }
    }
}

/// <summary>
/// Lets assertions treat two vectors as equal when they are no further apart than a given distance,
/// the limit included.
/// </summary>
internal sealed class Vec2Comparer : IEqualityComparer<Vector2>
{
    readonly float _eps;
    public Vec2Comparer(float eps) { _eps = eps; }
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= _eps;
    /// <summary>
    /// Vectors that count as equal must share a hash, and close ones can differ in every bit, so
    /// one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
