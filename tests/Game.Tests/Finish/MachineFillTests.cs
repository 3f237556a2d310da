/*
 * Fills the authored start machine with 30 or 40 balls under eight random seeds each, and checks
 * that they are placed without real overlap and stay inside the globe until play starts.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Random;
using Pebblix.Engine.Signals;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Finish;

public class MachineFillTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(40)]
    public void TheMachineIsFilledWithBallsApart_AndKeepsThemAllBeforePlay(int count)
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            using var w = new BallWorld();
            // Seeded before the machine is made, so a failing seed named in the message can be run
            // again.
            GameRandom.InitState(seed);
            var machine = Templates.Instantiate(Templates.Load("finish/StartMachine"), w.Level.Transform);
            machine.GetComponentInChildren<BallSpawner>(true).count = count;
            w.Host.Step();
            Signals.Get<LevelSpawned>().Dispatch();

            // Dropped on top of each other, balls would be parted by one violent physics step.
            var balls = w.Manager.ActiveBalls.Values.ToList();
            Assert.Equal(count, balls.Count);
            float worst = 0f;
            for (int i = 0; i < balls.Count; i++)
            for (int j = i + 1; j < balls.Count; j++)
            {
                float ri = 0.5f * balls[i].Transform.LocalScale.X, rj = 0.5f * balls[j].Transform.LocalScale.X;
                var d = balls[i].Transform.Position - balls[j].Transform.Position;
                // Positive when two balls overlap: radii of 0.15 each with centres 0.27 apart give
                // 0.03, which fails. Gaps are negative and leave worst at 0.
                worst = MathF.Max(worst, ri + rj - new Vector2(d.X, d.Y).Length());
            }
            Assert.True(worst < 0.02f, $"seed {seed}: two balls overlap by {worst:0.000}");

            w.Host.StepSeconds(2f);
            var globe = machine.Transform.Position + new Vector3(0f, 2.9f, 0f);
            foreach (var b in balls)
            {
                var p = b.Transform.Position;
                Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(globe.X, globe.Y)) < 1.45f, $"seed {seed}: a ball left the globe, at {p}");
            }
        }
    }
}
