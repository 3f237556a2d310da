/*
 * Drives the finish bucket with real physics steps in a BallWorld and checks what its BallsCounter
 * and EndLevelMachine do together. MakeBucket builds a trigger zone with both components wired by
 * hand, and Drop or Capture pushes balls into it. The counter keeps a running total that is not
 * reduced when a star is reached, while the machine's ballsCaptured list is used up star by star.
 * Fill, drops and freezing take several frames, so the tests step the host until a state is
 * reached or a set time has passed, and the order of steps and assertions matters.
 */
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Finish;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Finish;

public class FinishBucketTests
{
    sealed class Bucket
    {
        public BallsCounter Counter;
        public EndLevelMachine Machine;
        public BlendShapeRenderer[] Parts;
        public AudioSource BallIn, Drop;
        public Transform DropPos;
    }

    /// <summary>
    /// Parented to the bucket and given a silent clip of SampleRate samples, long enough for
    /// IsPlaying to be still true when a test looks some frames after the sound began.
    /// </summary>
    static AudioSource Source(Transform parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = AudioClip.Create(name, new float[SoundSynth.SampleRate]);
        return s;
    }

    /// <summary>A trigger zone 4 wide around (0, 0) with a machine; the chocolate balls drop far below, out of the way.</summary>
    static Bucket MakeBucket(BallWorld w)
    {
        var b = new Bucket();
        var root = new SceneObject("Finish");
        // The root stays inactive while components are added and linked, and is activated only as
        // the last step. Activating it earlier would let components start with references such as
        // endLevelMachine or blendShapes still unset.
        root.SetActive(false);
        root.Layer = LayerMask.NameToLayer("Trigger");
        var zone = root.AddComponent<BoxCollider2D>();
        zone.Size = new Vector2(4f, 2f);
        zone.IsTrigger = true;
        b.Counter = root.AddComponent<BallsCounter>();
        b.Machine = root.AddComponent<EndLevelMachine>();
        b.Counter.endLevelMachine = b.Machine;
        // Two parts rather than one, so a test can tell that the machine drives every entry of
        // blendShapes and not just the first.
        b.Parts = new BlendShapeRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            var part = new SceneObject("Accordion" + i);
            part.Transform.SetParent(root.Transform, false);
            b.Parts[i] = part.AddComponent<BlendShapeRenderer>();
            part.AddComponent<AccordionMesh>();
        }
        b.Machine.blendShapes = b.Parts;
        b.BallIn = b.Machine.ballInSound = Source(root.Transform, "BallIn");
        b.Drop = b.Machine.dropBallSound = Source(root.Transform, "Drop");
        var dropPos = new SceneObject("DropPos");
        dropPos.Transform.SetParent(root.Transform, false);
        dropPos.Transform.LocalPosition = new Vector3(0f, -50f, 0f);
        b.DropPos = b.Machine.dropPos = dropPos.Transform;
        var choco = new SceneObject("ChocoBall", null);
        choco.AddComponent<Rigidbody2D>();
        choco.AddComponent<CircleCollider2D>().Radius = 0.3f;
        choco.AddComponent<ChocoBall>();
        // The machine gets this object as its template. What the tests count are the children that
        // later appear under DropPos.
        b.Machine.chocoBallTemplate = choco;
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        b.Machine.dropAnim = body.AddComponent<SquashAnimation>();
        root.SetActive(true);
        return b;
    }

    /// <summary>A captured-ball stand-in: a ball floating just above the zone, pushed in.</summary>
    static Ball Drop(BallWorld w, string name, float x)
    {
        var ball = w.MakeBall(name, new Vector2(x, 1.3f), Ball.BallState.Active);
        // Without gravity the ball keeps its push of 3 units per second: from y = 1.3 its centre
        // passes the zone's top edge at y = 1 after about 0.1 seconds, well inside the 60 frames
        // the callers allow.
        ball.Body.GravityScale = 0f;
        ball.Body.Velocity = new Vector2(0f, -3f);
        return ball;
    }

    /// <summary>
    /// Adds count balls and returns once all are counted, which can be before the machine has
    /// reacted to them. Names and places continue from the current total, so repeated calls do not
    /// reuse names. Twelve columns are 0.3 apart: ball 0 starts at x = -1.8, ball 11 at 1.5, and
    /// ball 12 is back at -1.8, all within the zone's half width of 2.
    /// </summary>
    static void Capture(BallWorld w, Bucket b, int count)
    {
        int before = b.Counter.BallsCount;
        for (int i = 0; i < count; i++) Drop(w, "b" + (before + i), -1.8f + (before + i) % 12 * 0.3f);
        Assert.True(w.Host.StepUntil(() => b.Counter.BallsCount == before + count, 60));
    }

    [Fact]
    public void EachBallIsCapturedOnceAndTheFirstSetsTheLevelFlag()
    {
        using var w = new BallWorld();
        var b = MakeBucket(w);
        var ball = Drop(w, "ball", 0f);
        // Registered by hand so that the ActiveBalls check further down has an entry that
        // capturing could have removed.
        w.Manager.AddBall(ball);
        var arrivals = new List<Ball>();
        w.Level.Context.BallArrived += arrivals.Add;
        Assert.False(w.Level._firstBallCollected);
        Assert.True(w.Host.StepUntil(() => b.Counter.BallsCount == 1, 60));
        Assert.True(w.Level._firstBallCollected);
        Assert.Equal(LayerMask.NameToLayer("BallInFinish"), ball.SceneObject.Layer);
        Assert.Equal(CollisionDetectionMode2D.Continuous, ball.Body.CollisionDetection);
        Assert.Contains(ball.SceneObject, b.Machine.ballsCaptured);

        // Out through the top and back in: still one.
        ball.Body.Velocity = new Vector2(0f, 6f);
        Assert.True(w.Host.StepUntil(() => ball.Transform.Position.Y > 1.5f, 60));
        ball.Body.Velocity = new Vector2(0f, -6f);
        w.Host.StepSeconds(0.5f);
        Assert.Equal(1, b.Counter.BallsCount);
        Assert.Single(b.Machine.ballsCaptured);
        Assert.Equal(new[] { ball }, arrivals); // the level hears of each arrival once
        Assert.True(w.Manager.ActiveBalls.ContainsKey(ball.SceneObject)); // captured balls stay in play

        // Bodies that are not balls are not counted.
        var rock = new SceneObject("rock").AddComponent<Rigidbody2D>();
        rock.AddComponent<CircleCollider2D>().Radius = 0.1f;
        rock.Position = new Vector2(1f, 0f);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(1, b.Counter.BallsCount);
    }

    [Fact]
    public void EveryNewBallRestartsTheLevelsAutoFinishTime()
    {
        using var w = new BallWorld();
        var b = MakeBucket(w);
        // Starts from a value other than zero, so that the zero expected below can only come from
        // the arrival.
        w.Level.currentTimeToAutoFinish = 5f;
        Drop(w, "ball", 0f);
        Assert.True(w.Host.StepUntil(() => b.Counter.BallsCount == 1, 60));
        Assert.Equal(0f, w.Level.currentTimeToAutoFinish);
    }

    [Fact]
    public void ArrivalsWithinATenthOfASecondShareOneSound()
    {
        using var w = new BallWorld();
        var b = MakeBucket(w);
        w.Host.Step();
        // Calls the machine directly, so the spacing depends on the host's clock alone and not on
        // when balls reach the zone. The second call comes about 0.05 seconds after the first and
        // must leave the stored time alone; the third comes after about 0.117 and must renew it.
        b.Machine.BallEntered();
        float first = b.Machine.lastBallInPlayTime;
        Assert.True(b.BallIn.IsPlaying);
        w.Host.StepSeconds(0.05f);
        b.Machine.BallEntered();
        Assert.Equal(first, b.Machine.lastBallInPlayTime);
        w.Host.StepSeconds(0.067f);
        b.Machine.BallEntered();
        Assert.True(b.Machine.lastBallInPlayTime > first + 0.1f);
    }

    [Fact]
    public void TheAccordionShapeFollowsTheFill()
    {
        using var w = new BallWorld();
        var b = MakeBucket(w);
        w.Host.Step();
        // The weight falls in a straight line from 90 when empty to 25 when full, that is 90 - 65
        // * fill. Half full gives 90 - 32.5 = 57.5.
        Assert.Equal(90f, b.Parts[0].GetBlendShapeWeight(0));
        b.Machine.SetLength(1f);
        Assert.Equal(25f, b.Parts[0].GetBlendShapeWeight(0), 4);
        Assert.Equal(25f, b.Parts[1].GetBlendShapeWeight(0), 4);
        b.Machine.SetLength(0.5f);
        Assert.Equal(57.5f, b.Parts[1].GetBlendShapeWeight(0), 4);
    }

    [Fact]
    public void FiveBallsForTheFirstStarFillDropOneChocolateBallAndStartOnTheNextStar()
    {
        using var w = new BallWorld();
        // A different quota for each star, so using the wrong one would show in the fill: four
        // balls give 4 / 5 = 0.8 here.
        w.Level.ballsFor1Star = 5;
        w.Level.ballsFor2Star = 3;
        w.Level.ballsFor3Star = 2;
        var b = MakeBucket(w);

        Capture(w, b, 4);
        // The fill moves toward its target over time, so it is given 1.5 seconds to settle at 0.8.
        // That is below the 0.9 needed for a drop, so the machine has to stay on star 1.
        w.Host.StepSeconds(1.5f);
        Assert.Equal(0.8f, b.Machine.currentPerc, 2);
        Assert.Equal(1, b.Machine.currentStar);
        Assert.False(b.Machine.isDroppingBall);
        Assert.Equal(90f - 65f * b.Machine.currentPerc, b.Parts[0].GetBlendShapeWeight(0), 3);

        Capture(w, b, 1);
        // The fifth ball starts the drop once the fill has passed 0.9, not at once.
        Assert.False(b.Machine.isDroppingBall);
        Assert.True(w.Host.StepUntil(() => b.Machine.isDroppingBall, 60));
        Assert.True(b.Machine.currentPerc > 0.9f);
        // Starting the drop uses up the five captured balls at once, before the star number
        // changes, while the counter's total stays at 5.
        Assert.Empty(b.Machine.ballsCaptured);
        Assert.Equal(5, b.Counter.BallsCount);

        // Follows one drop by time: 0.45 seconds in, the chocolate ball exists and its sound
        // plays; at 0.8 seconds the drop is over and star 2 is current; half a second later the
        // fill has run back to nearly empty. The final count shows that the same five balls did
        // not cause a second drop.
        w.Host.StepSeconds(0.45f);
        Assert.Single(b.DropPos.Children);
        Assert.NotNull(b.DropPos.GetChild(0).SceneObject.GetComponent<ChocoBall>());
        Assert.True(b.Drop.IsPlaying);
        w.Host.StepSeconds(0.35f);
        Assert.Equal(2, b.Machine.currentStar);
        Assert.False(b.Machine.isDroppingBall);
        w.Host.StepSeconds(0.5f);
        Assert.True(b.Machine.currentPerc < 0.05f);
        Assert.Single(b.DropPos.Children);
    }

    [Fact]
    public void SurplusBallsCountTowardTheNextStarAndNothingDropsAfterTheThird()
    {
        using var w = new BallWorld();
        // Follows the captured list through the quotas 2, 2 and 1: 3 - 2 leaves 1, then 1 + 1 - 2
        // leaves 0, then 3 - 1 leaves 2. Star 4 means that all three quotas are met.
        w.Level.ballsFor1Star = 2;
        w.Level.ballsFor2Star = 2;
        w.Level.ballsFor3Star = 1;
        var b = MakeBucket(w);

        Capture(w, b, 3);
        Assert.True(w.Host.StepUntil(() => b.Machine.currentStar == 2, 120));
        Assert.Single(b.Machine.ballsCaptured); // the third waits for star 2
        Assert.Equal(3, b.Counter.BallsCount);

        Capture(w, b, 1);
        Assert.True(w.Host.StepUntil(() => b.Machine.currentStar == 3, 120));
        Assert.Empty(b.Machine.ballsCaptured);

        Capture(w, b, 3);
        Assert.True(w.Host.StepUntil(() => b.Machine.currentStar == 4, 120));
        Assert.Equal(2, b.Machine.ballsCaptured.Count);
        // Two surplus balls are still in the list, yet during two more seconds no fourth chocolate
        // ball appears and the fill stays near zero.
        w.Host.StepSeconds(2f);
        Assert.Equal(4, b.Machine.currentStar);
        Assert.Equal(3, b.DropPos.ChildCount);
        Assert.True(b.Machine.currentPerc < 0.01f);
    }

    [Fact]
    public void BallsLyingStillInTheBucketAreFrozenWhereTheyLieAndThawWhereANewOneLands()
    {
        using var w = new BallWorld();
        var b = MakeBucket(w);
        var floor = new SceneObject("Floor");
        // The floor's top face is at -1.2 + 0.1 = -1.1, the height the resting positions are
        // measured from below.
        floor.Transform.Position = new Vector3(0f, -1.2f, 0f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.2f);

        var first = Enumerable.Range(0, 6).Select(i => w.MakeBall("b" + i, new Vector2(-1f + i * 0.4f, 0.5f), Ball.BallState.Active)).ToList();
        // One that is kept rolling never counts as lying still.
        var rolling = w.MakeBall("rolling", new Vector2(1.6f, 0.5f), Ball.BallState.Active);
        int frame = 0;
        // Steps the world while pushing the rolling ball from side to side, at up to 0.5 units per
        // second and keeping its vertical speed so that it still falls. The shared frame number
        // carries the swing on from one call to the next. A condition that is never true just runs
        // the given number of frames.
        bool StepUntil(Func<bool> done, int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // The push stops once the ball is no longer dynamic, so a ball frozen by mistake
                // stays frozen and the assertions on its body type can catch it.
                if (rolling.Body.BodyType == RigidbodyType2D.Dynamic) rolling.Body.Velocity = new Vector2(MathF.Sin(frame * 0.2f) * 0.5f, rolling.Body.Velocity.Y);
                w.Host.Step();
                if (done()) return true;
            }
            return false;
        }

        Assert.True(StepUntil(() => first.All(x => x.Body.BodyType == RigidbodyType2D.Kinematic), 240));
        Assert.Equal(7, b.Counter.BallsCount);
        Assert.Equal(6, b.Counter.FrozenCount);
        Assert.Equal(RigidbodyType2D.Dynamic, rolling.Body.BodyType);
        StepUntil(() => false, 60);
        Assert.Equal(RigidbodyType2D.Dynamic, rolling.Body.BodyType);
        // Frozen, they rest on the floor, not in the air, and stay put.
        Assert.All(first, x => Assert.InRange(x.Transform.Position.Y, -1.1f - 0.16f, -1.1f + 0.16f));
        var where = first.Select(x => x.Transform.Position).ToList();
        StepUntil(() => false, 60);
        // Compared exactly, with no tolerance: a frozen ball must not creep at all.
        Assert.Equal(where, first.Select(x => x.Transform.Position).ToList());

        // A gentle touch from a neighbour settling leaves them frozen; a latecomer landing on the pile
        // thaws what it hits, and once all lie still again they are frozen again.
        var late = w.MakeBall("late", new Vector2(-0.8f, 1.5f), Ball.BallState.Active);
        // Waits for the thaw first. The condition on the next line looks only at the end state, so
        // without this step a landing that thawed nothing would pass.
        Assert.True(StepUntil(() => b.Counter.FrozenCount < 6, 120));
        Assert.True(StepUntil(() => late.Body.BodyType == RigidbodyType2D.Kinematic && first.All(x => x.Body.BodyType == RigidbodyType2D.Kinematic), 300));
        Assert.Equal(8, b.Counter.BallsCount);
        // The six from before plus the late one. The rolling ball is among the eight counted but
        // not among the frozen.
        Assert.Equal(7, b.Counter.FrozenCount);
        Assert.True(late.Transform.Position.Y > first.Min(x => x.Transform.Position.Y));

        // A captured ball something else has taken out of the simulation is left alone.
        var held = w.MakeBall("held", new Vector2(0.4f, 0.8f), Ball.BallState.Active);
        Assert.True(StepUntil(() => b.Counter.BallsCount == 9, 60));
        // Set only after the ball is counted, since it has to be captured first. It then lies
        // perfectly still for 60 frames, and must remain dynamic all the same.
        held.Body.Simulated = false;
        StepUntil(() => false, 60);
        Assert.Equal(RigidbodyType2D.Dynamic, held.Body.BodyType);
    }
}
