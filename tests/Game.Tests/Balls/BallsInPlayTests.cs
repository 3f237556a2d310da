using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;

namespace Pebblix.Game.Tests.Balls;

/// <summary>The set of balls in play has one owner: balls join and leave it through the registry only.</summary>
public class BallsInPlayTests
{
    [Fact]
    public void ABallLeavesPlayWhenItsObjectIsDestroyedByAnyoneAndTheSetEmptiesWithTheLevel()
    {
        using var w = new BallWorld();
        var woken = w.MakeBall("woken", new Vector2(0f, 0f));
        woken.Activate();
        var other = w.MakeBall("other", new Vector2(2f, 0f), Ball.BallState.Active);
        w.Level.Context.AddBall(other);
        Assert.Same(woken, w.Manager.ActiveBalls[woken.SceneObject]);
        Assert.Equal(2, w.Manager.ActiveBalls.Count);

        // Destroyed from outside, not through a ball's own destroy routine.
        SceneObject.Destroy(woken.SceneObject);
        w.Host.Step();
        Assert.False(w.Manager.ActiveBalls.ContainsKey(woken.SceneObject));
        Assert.True(w.Manager.ActiveBalls.ContainsKey(other.SceneObject));

        w.Manager.Clear();
        Assert.Empty(w.Manager.ActiveBalls);
        SceneObject.Destroy(other.SceneObject); // no longer held: nothing to undo
        w.Host.Step();
        Assert.Empty(w.Manager.ActiveBalls);
    }
}
