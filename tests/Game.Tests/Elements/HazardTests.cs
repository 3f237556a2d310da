using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Elements;

/// <summary>Holes, spikes and the ball eater: what they take, what they leave alone, and the count of balls lost.</summary>
public class HazardTests
{
    [Fact]
    public void ABallInAHoleShrinksAndIsGoneAboutSixTenthsOfASecondAfterItEntered()
    {
        using var w = new BallWorld();
        ElementRig.OnZone<Hole>("Hole", Vector2.Zero, 0.35f);
        var ball = ElementRig.Flying(w, "ball", new Vector2(0f, 0.6f), new Vector2(0f, -2f));
        var s0 = ball.Transform.LocalScale.X;
        // The first visible shrink is the routine's second frame, 1/60 s after the ball entered.
        Assert.True(w.Host.StepUntil(() => ball.Transform.LocalScale.X < s0, 60));
        int entered = 0;
        float half = 0f;
        while (!ball.SceneObject.IsDestroyed && entered < 120)
        {
            w.Host.Step();
            entered++;
            if (entered == 14) half = ball.Transform.LocalScale.X;
            // Out of play only when it is destroyed, not while it falls.
            if (!ball.SceneObject.IsDestroyed && ball.Transform.LocalScale.X > 0.06f)
                Assert.Contains(ball.SceneObject, w.Manager.ActiveBalls.Keys);
        }
        float seconds = (entered + 1) / 60f;
        Assert.InRange(seconds, 0.55f, 0.66f);
        // A linear shrink toward 0.05 over half a second: half-way at a quarter second.
        Assert.Equal(s0 + (0.05f - s0) * 0.5f, half, 2);
        Assert.DoesNotContain(ball.SceneObject, w.Manager.ActiveBalls.Keys);
        Assert.Equal(1, w.Level.Context.BallsDestroyedByHazards);
    }

    [Fact]
    public void SpikesBurstAnActiveBallAtOnceAndLetASleepingOneRestOnThem()
    {
        using var w = new BallWorld();
        var spikes = ElementRig.OnZone<Spikes>("Spikes", Vector2.Zero, 0.3f);
        BallWorld.Wall("base", new Vector2(0f, -0.35f), new Vector2(2f, 0.1f));
        // A sleeping ball knocked loose (dynamic, still not in play) that rolls onto the spikes.
        var sleeper = w.MakeBall("sleeper", new Vector2(-0.1f, 0.9f));
        w.Host.Step();
        sleeper.Body.BodyType = RigidbodyType2D.Dynamic;
        w.Host.Step(60);
        Assert.False(sleeper.SceneObject.IsDestroyed);
        Assert.InRange(sleeper.Transform.Position.Y, -0.3f, 0f);   // resting on the base, among the spikes

        var active = ElementRig.Flying(w, "active", new Vector2(0.2f, 1f), new Vector2(0f, -3f));
        Assert.True(w.Host.StepUntil(() => w.Level.Context.IsClaimedByHazard(active), 60));
        // Burst at once; out of play and gone a tenth of a second later.
        Assert.False(active.SceneObject.IsDestroyed);
        w.Host.Step(8);
        Assert.True(active.SceneObject.IsDestroyed);
        Assert.DoesNotContain(active.SceneObject, w.Manager.ActiveBalls.Keys);
        Assert.False(sleeper.SceneObject.IsDestroyed);
        Assert.Equal(1, w.Level.Context.BallsDestroyedByHazards);
        Assert.NotNull(spikes);
    }

    [Fact]
    public void ABallTouchingTwoHazardsAtOnceIsCountedOnce()
    {
        using var w = new BallWorld();
        ElementRig.OnZone<Spikes>("SpikesA", new Vector2(-0.2f, 0f), 0.3f);
        ElementRig.OnZone<Spikes>("SpikesB", new Vector2(0.2f, 0f), 0.3f);
        var ball = ElementRig.Flying(w, "ball", new Vector2(0f, 0.8f), new Vector2(0f, -3f));
        w.Host.Step(40);
        Assert.True(ball.SceneObject.IsDestroyed);
        Assert.Equal(1, w.Level.Context.BallsDestroyedByHazards);
    }

    static SceneObject Choco(Vector2 at, Vector2 velocity)
    {
        var obj = new SceneObject("ChocoBall") { Layer = LayerMask.NameToLayer("Finish") };
        obj.Transform.Position = new Vector3(at, 0f);
        obj.Transform.LocalScale = new Vector3(0.5f);
        var body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Velocity = velocity;
        obj.AddComponent<CircleCollider2D>().Radius = 0.5f;
        obj.AddComponent<ChocoBall>();
        return obj;
    }

    [Fact]
    public void TheEaterShrinksAChocolateBallAwayInFourTenthsThenDestroysItASecondLaterAndIgnoresOtherBalls()
    {
        using var w = new BallWorld();
        ElementRig.OnZone<FlufoController>("Eater", Vector2.Zero, 0.5f);
        var choco = Choco(new Vector2(0f, 1f), new Vector2(0f, -3f));
        var ball = ElementRig.Flying(w, "ball", new Vector2(1.5f, 1f), new Vector2(-1.5f, -1.5f));
        Assert.True(w.Host.StepUntil(() => choco.GetComponent<Rigidbody2D>().LinearDrag == 20f, 60));
        w.Host.Step(12);
        Assert.InRange(choco.Transform.LocalScale.X, 0.15f, 0.35f);   // half-way through an in-out shrink
        w.Host.Step(13);
        Assert.False(choco.ActiveSelf);
        Assert.False(choco.IsDestroyed);
        w.Host.StepSeconds(1.05f);
        Assert.True(choco.IsDestroyed);

        Assert.False(ball.SceneObject.IsDestroyed);
        Assert.Equal(new System.Numerics.Vector3(0.3f), ball.Transform.LocalScale);
        Assert.Equal(0, w.Level.Context.BallsDestroyedByHazards);
    }
}
