using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Elements;

public class BombTests
{
    [Fact]
    public void OnlyAnActiveBallLightsTheBombOnceAndItsAnimationSetsOffTheBlast()
    {
        using var w = new BallWorld();
        var bomb = Templates.Instantiate(Templates.Load("elements/Bomb")).GetComponent<Bomb>();
        bomb.Transform.Position = Vector3.Zero;
        var explosion = bomb.GetComponent<Explosion>();

        // A ball still waking up lands on it: nothing.
        var waking = w.MakeBall("waking", new Vector2(0.05f, 1f), Ball.BallState.Activating);
        w.Host.StepSeconds(0.5f);
        Assert.False(bomb.ExplosionStarted);
        SceneObject.Destroy(waking.SceneObject);

        var first = w.MakeBall("first", new Vector2(-0.05f, 1f), Ball.BallState.Active);
        w.Manager.AddBall(first);
        Assert.True(w.Host.StepUntil(() => bomb.ExplosionStarted, 60));
        float lit = Engine.Frames.Time.GameTime;
        // A second active ball hitting the burning bomb does not start it over.
        var second = w.MakeBall("second", new Vector2(0.1f, 0.9f), Ball.BallState.Active);
        w.Manager.AddBall(second);

        Assert.True(w.Host.StepUntil(() => explosion.Exploded, 120));
        Assert.InRange(Engine.Frames.Time.GameTime - lit, 0.55f, 0.65f);
        w.Host.Step();
        Assert.True(bomb.SceneObject.IsDestroyed);
        Assert.True(first.Body.Velocity.Length() > 2f || second.Body.Velocity.Length() > 2f, "the balls on the bomb are thrown off");
    }
}
