using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Elements;
using Pebblix.Game.Levels;
using Pebblix.Game.Sim;

namespace Pebblix.Game.Tests.Levels;

public class LevelDifficultyTests
{
    [Fact]
    public void TheCurveClimbsToItsTopWithBreathersOnTheWay()
    {
        // Everything up to the end of the hand-made list is as gentle as it comes.
        Assert.All(new[] { -5, 0, 19, 30 }, i => Assert.Equal(0f, LevelDifficulty.For(i)));

        var d = Enumerable.Range(0, 1001).Select(LevelDifficulty.For).ToArray();
        Assert.All(d, v => Assert.InRange(v, 0f, 1f));

        // Band by band the levels ask more, up to the top of the ramp, and stay high after it.
        var bands = Enumerable.Range(0, 6).Select(b => d.Skip(31 + b * 45).Take(45).Average()).ToArray();
        for (int b = 1; b < bands.Length; b++) Assert.True(bands[b] > bands[b - 1] + 0.05, $"band {b}: {bands[b]:0.00} after {bands[b - 1]:0.00}");
        Assert.True(d.Skip(LevelDifficulty.RampTo).Average() > 0.85);
        Assert.Contains(d.Skip(LevelDifficulty.RampTo), v => v == 1f);

        // A breather is easier than both its neighbours, and there is one every few levels.
        for (int i = 40; i < 1000; i++)
        {
            if (!LevelDifficulty.IsBreather(i)) continue;
            Assert.True(d[i] < d[i - 1] && d[i] < d[i + 1], $"level {i}");
        }
        Assert.All(Enumerable.Range(4, 95).Select(k => k * 10), start =>
            Assert.Contains(Enumerable.Range(start, 10), LevelDifficulty.IsBreather));
    }

    [Theory]
    [InlineData(0.5f, 0.2f, 0.39f, 0.0f, false)]   // below the whole band
    [InlineData(0.5f, 0.2f, 0.41f, 0.0f, true)]    // the earliest levels of the band keep it
    [InlineData(0.5f, 0.2f, 0.59f, 0.99f, false)]  // the latest need more
    [InlineData(0.5f, 0.2f, 0.61f, 0.99f, true)]
    [InlineData(0.0f, 0.2f, 0.0f, 0.0f, false)]    // a level with no difficulty keeps nothing gated
    public void AGateComesInOverItsBand(float min, float spread, float difficulty, float scatter, bool kept)
    {
        using var host = new HeadlessHost();
        var gate = new SceneObject("Gated").AddComponent<DifficultyGate>();
        gate.minDifficulty = min;
        gate.spread = spread;
        Assert.Equal(kept, gate.Keeps(difficulty, scatter));
    }

    /// <summary>
    /// Straight (id 1) gates a hole and spikes beside its pocket. Built through the real loader and
    /// shell at a gentle and at the hardest index.
    /// </summary>
    static (ChunkedLevel level, int machineBalls) Build(HeadlessHost host, int index)
    {
        LevelLoader.SessionConfig = "Preset:1.1";
        try
        {
            var level = Assert.IsType<ChunkedLevel>(AutoplayStage.BuildStandIn(index));
            host.Step(2); // the pre-made holes cut the ground on their first frame
            var machine = level.StartMachine.GetComponentInChildren<BallSpawner>(true);
            return (level, machine.count);
        }
        finally
        {
            LevelLoader.SessionConfig = null;
        }
    }

    static bool Solid(Vector2 p) => Physics2D.OverlapPoint(p, LayerMask.GetMask("Ground")) != null;

    [Fact]
    public void AGentleLevelLeavesOutTheGatedHazardsAndAHardOneKeepsThemWithFewerMachineBalls()
    {
        int shellBalls = Templates.Load<ChunkedLevel>("levels/ChunkedLevel").StartMachine.GetComponentInChildren<BallSpawner>(true).count;
        Vector2 holeAt;
        int gentleTotal;
        using (var host = new HeadlessHost())
        {
            GameBootstrap.Register();
            var (level, machineBalls) = Build(host, LevelDifficulty.RampFrom);
            Assert.Equal(shellBalls, machineBalls);
            Assert.Empty(level.GetComponentsInChildren<DifficultyGate>());
            // Nothing gated is left for the digger to bend around, nor a cavity where the hole was.
            Assert.Empty(level.GetComponentsInChildren<IDigHazard>().OfType<Hole>());
            var chunk = level.Generator.LevelChunks[0].Chunk;
            holeAt = chunk.Transform.Position.ToVector2() + TemplateHolePosition();
            Assert.True(Solid(holeAt), "a hole left out must not cut the ground");
            gentleTotal = level.TotalBallsOnLevel;
        }
        using (var host = new HeadlessHost())
        {
            GameBootstrap.Register();
            var (level, machineBalls) = Build(host, 300);
            Assert.Equal(1f, level.Difficulty);
            var hardest = Templates.Load<ChunkedLevel>("levels/ChunkedLevel").machineBallsWhenHardest;
            Assert.Equal(hardest, machineBalls);
            Assert.True(hardest < shellBalls);
            Assert.Equal(gentleTotal - (shellBalls - hardest), level.TotalBallsOnLevel);
            Assert.Equal(4, level.GetComponentsInChildren<DifficultyGate>().Length);
            Assert.Equal(2, level.GetComponentsInChildren<IDigHazard>().OfType<Hole>().Count());
            Assert.False(Solid(holeAt), "the kept hole is dug out");
        }
    }

    static Vector2 TemplateHolePosition()
    {
        var straight = Templates.Load<Chunk>(LevelLoader.ChunksPath + "Straight");
        var hole = straight.GetComponentsInChildren<DifficultyGate>(true).Single(g => g.GetComponent<Hole>() != null);
        return hole.Transform.Position.ToVector2() - straight.Transform.Position.ToVector2();
    }

    [Fact]
    public void GatedPartsHoldNothingALevelCountsOnOrMustReach()
    {
        using var host = new HeadlessHost();
        GameBootstrap.Register();
        var loader = Templates.Load<LevelLoader>(LevelLoader.LevelsPath + "LevelLoader");
        int gated = 0;
        foreach (var chunk in LevelLoader.LoadChunkTemplates(loader.Config.chunks))
            foreach (var gate in chunk.GetComponentsInChildren<DifficultyGate>(true))
            {
                gated++;
                var where = $"{chunk.Name}/{gate.Name}";
                Assert.Empty(gate.GetComponentsInChildren<BallCountModifier>(true));
                Assert.Empty(gate.GetComponentsInChildren<ITeleport>(true));
                Assert.Empty(gate.GetComponentsInChildren<IDigTarget>(true));
                Assert.True(gate.GetComponentsInChildren<IDigHazard>(true).Length > 0, where + " gates no hazard");
                Assert.InRange(gate.minDifficulty, 0.1f, 0.95f);
                // Clear of the chunk's top and bottom edges, where the chunks around it pass balls.
                float y = gate.Transform.Position.Y - chunk.Transform.Position.Y;
                Assert.True(y > 1f && y < chunk.height - 1f, where + $" at {y} is on an edge");
            }
        Assert.True(gated > 0);
    }
}
