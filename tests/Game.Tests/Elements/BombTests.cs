/*
 * Tests bombs from two sides: how balls set them off, and how the digger plans a route around
 * them. The first test drops balls in different states on one bomb and times the blast from the
 * moment it is lit. The second places an ordinary bomb and a virus bomb in a level, plans a route
 * and inspects its points, without stepping the simulation.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.Sim;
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
        // Removed so that only the active balls that follow can light the bomb.
        SceneObject.Destroy(waking.SceneObject);

        var first = w.MakeBall("first", new Vector2(-0.05f, 1f), Ball.BallState.Active);
        w.Manager.AddBall(first);
        Assert.True(w.Host.StepUntil(() => bomb.ExplosionStarted, 60));
        // Taken before the second ball is dropped, so a restart by that ball would make the
        // measured fuse time longer than the one from this moment.
        float lit = Engine.Frames.Time.GameTime;
        // A second active ball hitting the burning bomb does not start it over.
        var second = w.MakeBall("second", new Vector2(0.1f, 0.9f), Ball.BallState.Active);
        w.Manager.AddBall(second);

        Assert.True(w.Host.StepUntil(() => explosion.Exploded, 120));
        Assert.InRange(Engine.Frames.Time.GameTime - lit, 0.55f, 0.65f);
        // The bomb outlives its own blast until the next step, so the destruction is checked only
        // after it.
        w.Host.Step();
        Assert.True(bomb.SceneObject.IsDestroyed);
        Assert.True(first.Body.Velocity.Length() > 2f || second.Body.Velocity.Length() > 2f, "the balls on the bomb are thrown off");
    }

    [Fact]
    public void TheDiggerDigsToABombAndOnThroughItsCraterFloorButKeepsClearOfAVirusBomb()
    {
        using var w = new BallWorld();
        var start = new SceneObject("StartPoint");
        start.Transform.SetParent(w.Level.Transform, false);
        start.Transform.Position = new Vector3(0f, 10f, 0f);
        w.Level.startPoint = start.Transform;
        SceneObject Place(string template, Vector2 at)
        {
            var o = Templates.Instantiate(Templates.Load(template), w.Level.Transform);
            o.Transform.Position = new Vector3(at, 0f);
            return o;
        }
        var bomb = Place("elements/Bomb", new Vector2(1f, 5f)).GetComponent<Bomb>();
        var virus = Place("elements/VirusExplosion", new Vector2(-1.5f, -1f)).GetComponent<Bomb>();
        var digger = new SceneObject("Digger").AddComponent<AutoDigger>();

        digger.Plan(w.Level);

        var route = digger.Route.ToList();
        int lit = route.IndexOf(bomb.SetOffPoint);
        var floor = bomb.AfterSetOff.Single();
        // The crater floor must come directly after the set-off point, since that ground is only
        // open once the bomb has gone off.
        Assert.True(lit >= 0 && route.IndexOf(floor) == lit + 1, string.Join(" ", route));
        Assert.Equal(bomb.Transform.Position.X, floor.X);
        // The bomb sits at y = 5, so the floor must be at least 1 below it, yet no deeper than the
        // hole reaches.
        Assert.InRange(floor.Y, 5f - bomb.GetComponent<Explosion>().holeRadius, 5f - 1f);
        Assert.DoesNotContain(virus.SetOffPoint, route);
        Assert.False(virus.WantsSetOff);
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1]; var b = route[i];
            // Samples 51 points on the segment, both ends included, because two points that are
            // clear can still be joined by a line passing too close to the virus bomb.
            for (int k = 0; k <= 50; k++)
                Assert.True(Vector2.Distance(Vector2.Lerp(a, b, k / 50f), new Vector2(-1.5f, -1f)) >= virus.HazardClearance - 0.01f);
        }
    }
}
