/*
 * Runs the duplicate power-up against real physics in a small world built by Pile, which holds the
 * host, the balls manager and the saved power-up counts. A test places balls, walls or glass,
 * grants some uses, steps once so that the physics knows the bodies, and then selects the
 * power-up. Selecting takes the use at once, while the clones are looked for after the next step.
 * Their number, state, place and speed are then read from the manager's active balls.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.PowerUps;

namespace Pebblix.Game.Tests.PowerUps;

/// <summary>Duplicate balls on a handful of balls in play: each source once, clones never, no pair inside each other.</summary>
public class DuplicateBallsTests
{
    sealed class Pile : IDisposable
    {
        /// <summary>
        /// Field initializers run in written order, and the host has to exist before the manager's
        /// scene object is created.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly BallsManager Manager = new SceneObject("BallsManager").AddComponent<BallsManager>();
        public readonly GameData Data = new();

        /// <summary>
        /// The object stays inactive until body, collider and state are set, so the ball wakes
        /// fully configured. Collider radius 0.5 at scale 0.3 gives a ball 0.15 in radius and 0.3
        /// across, the size that the distances in these tests rest on.
        /// </summary>
        public Ball Ball(string name, Vector2 at, Vector2 velocity = default, bool clone = false)
        {
            var obj = new SceneObject(name);
            obj.SetActive(false);
            obj.Transform.Position = new Vector3(at, 0f);
            obj.Transform.LocalScale = new Vector3(0.3f);
            var body = obj.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            body.Velocity = velocity;
            obj.AddComponent<CircleCollider2D>().Radius = 0.5f;
            var ball = obj.AddComponent<Ball>();
            // The longer name is needed because inside Pile the plain name Ball means this method,
            // not the type.
            ball.State = Game.Balls.Ball.BallState.Active;
            ball.spawnEffectProbability = 0f;
            ball.spawnEffect2Probability = 0f;
            ball.ComesFromDuplication = clone;
            obj.SetActive(true);
            Manager.AddBall(ball);
            return ball;
        }

        public void Wall(Vector2 centre, Vector2 size)
        {
            var obj = new SceneObject("Wall");
            obj.Transform.Position = new Vector3(centre, 0f);
            obj.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
            obj.AddComponent<BoxCollider2D>().Size = size;
        }

        /// <summary>
        /// An edge has no thickness, so a spot just beyond it can be free of overlap although the
        /// ball could not pass through to reach it.
        /// </summary>
        public void Edge(Vector2 a, Vector2 b)
        {
            var obj = new SceneObject("Glass");
            obj.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
            obj.AddComponent<EdgeCollider2D>().Points = new[] { a, b };
        }

        public void Dispose() => Host.Dispose();
    }

    static void AssertNoPairOverlaps(IEnumerable<Ball> balls)
    {
        var list = balls.ToList();
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                // Two balls of radius 0.15 touch at 0.3 between centres; the 0.001 absorbs
                // rounding.
                float d = Vector2.Distance(list[i].Body.Position, list[j].Body.Position);
                Assert.True(d >= 0.3f - 1e-3f, $"{list[i].Name} and {list[j].Name} start {d:0.000} apart, inside each other");
            }
    }

    [Fact]
    public void FiveBallsWithTwoClonesMakeThreeClonesAndEightInAll_ASecondUseClonesTheSourcesAgain()
    {
        using var w = new Pile();
        // One source rises past a wall on its right: its clone must go to the left, not into the wall.
        w.Wall(new Vector2(0.45f, 0f), new Vector2(0.3f, 3f));
        var sources = new[]
        {
            w.Ball("beside wall", new Vector2(0f, 0f), new Vector2(0f, 2f)),
            w.Ball("free", new Vector2(-3f, 2f)),
            w.Ball("falling", new Vector2(3f, 2f), new Vector2(0f, -4f)),
        };
        w.Ball("old clone 1", new Vector2(-3f, -2f), clone: true);
        w.Ball("old clone 2", new Vector2(3f, -2f), clone: true);
        w.Data.SetPowerupCount(PowerUpType.DUPLICATE_BALLS, 2);
        w.Host.Step();

        var controller = PowerUpController.Instance;
        controller.SelectPowerUp(PowerUpType.DUPLICATE_BALLS);
        // Read before the next step: the use is already spent when the selection returns.
        Assert.Equal(1, w.Data.GetPowerupCount(PowerUpType.DUPLICATE_BALLS));
        w.Host.Step();
        Assert.Equal(PowerUpType.NONE, controller.CurrentPowerUp);
        // Five balls plus one clone for each of the three sources; the two old clones add none.
        Assert.Equal(8, w.Manager.ActiveBalls.Count);
        // Old clones carry the same flag as new ones, so they are taken out by the names given
        // above.
        var clones = w.Manager.ActiveBalls.Values.Where(b => b.ComesFromDuplication).Except(w.Manager.ActiveBalls.Values.Where(b => b.Name.StartsWith("old"))).ToList();
        Assert.Equal(3, clones.Count);
        Assert.All(clones, c => Assert.Equal(Ball.BallState.Active, c.State));
        AssertNoPairOverlaps(w.Manager.ActiveBalls.Values);
        var besideWall = clones.OrderBy(c => Vector2.Distance(c.Body.Position, Vector2.Zero)).First();
        Assert.True(besideWall.Body.Position.X < 0f, "the clone of the ball beside the wall goes to the free side");
        // The probe is slightly smaller than the ball's 0.15, so a mere touch doesn't count. A
        // collider without a Ball can here only be the wall.
        Assert.DoesNotContain(Physics2D.OverlapCircleAll(besideWall.Body.Position, 0.14f), c => c.GetComponent<Ball>() == null);
        // A falling ball's clone falls with it.
        var fallingClone = clones.OrderBy(c => Vector2.Distance(c.Body.Position, new Vector2(3f, 2f))).First();
        // The source falls at 4; the looser limit of 3 leaves room for the push that parts the
        // pair.
        Assert.True(fallingClone.Body.Velocity.Y < -3f);

        // The pair is pushed apart: after a few steps they are further apart than when they started.
        float start = Vector2.Distance(sources[1].Body.Position, clones.OrderBy(c => Vector2.Distance(c.Body.Position, new Vector2(-3f, 2f))).First().Body.Position);
        w.Host.Step(5);
        float later = Vector2.Distance(sources[1].Body.Position, clones.OrderBy(c => Vector2.Distance(c.Body.Position, new Vector2(-3f, 2f))).First().Body.Position);
        Assert.True(later > start);

        controller.SelectPowerUp(PowerUpType.DUPLICATE_BALLS);
        w.Host.Step();
        // Again three more, 8 + 3 = 11. Cloning every ball in play would have given 16.
        Assert.Equal(11, w.Manager.ActiveBalls.Count);
        Assert.Equal(0, w.Data.GetPowerupCount(PowerUpType.DUPLICATE_BALLS));
        Assert.Equal(3, w.Manager.ActiveBalls.Values.Count(b => !b.ComesFromDuplication));
    }

    [Fact]
    public void ACloneStartsOnTheBallsSideOfThinGlass()
    {
        using var w = new Pile();
        // A falling ball in a shaft just wider than itself, its walls edges as the start machine's glass:
        // the room across its path lies beyond the glass, so the clone must go along the shaft instead.
        w.Edge(new Vector2(-0.16f, -3f), new Vector2(-0.16f, 3f));
        w.Edge(new Vector2(0.16f, -3f), new Vector2(0.16f, 3f));
        w.Ball("in the shaft", Vector2.Zero, new Vector2(0f, -4f));
        w.Data.SetPowerupCount(PowerUpType.DUPLICATE_BALLS, 1);
        w.Host.Step();

        PowerUpController.Instance.SelectPowerUp(PowerUpType.DUPLICATE_BALLS);
        w.Host.Step();
        var clone = Assert.Single(w.Manager.ActiveBalls.Values, b => b.ComesFromDuplication);
        // Being between the panes is not enough by itself: the overlap check that follows also
        // forces the clone to be clear of its source along the shaft.
        Assert.InRange(clone.Body.Position.X, -0.16f, 0.16f);
        AssertNoPairOverlaps(w.Manager.ActiveBalls.Values);
    }
}
