/*
 * Runs the two level generators over small chunk sets built in code and checks the stacks they
 * make: which chunks are taken, in what order, at what height and with which log lines.
 * SimpleLevelGenerator draws from a seeded random stream until a target length is reached, while
 * PresetLevelGenerator follows a list of ids. xUnit makes a new instance of the class for each
 * test case, so the host, the sink and the root object start fresh. The constructor adds the sink
 * to the log and Dispose takes it out.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Tests.Levels;

public class ChunkedGenerationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in text order, so the host exists before the root object is created.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly MemoryLogSink _log = new();
    readonly SceneObject _root = new("Level");

    public ChunkedGenerationTests() => Log.AddSink(_log);

    public void Dispose()
    {
        // A sink left in the shared log would go on collecting messages from later tests.
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    static float[] Heights(LevelGenerator g) => g.LevelChunks.Select(c => c.Chunk.height).ToArray();
    static float[] Ys(LevelGenerator g) => g.LevelChunks.Select(c => c.Chunk.Transform.Position.Y).ToArray();

    [Fact]
    public void AutoCountsWholeUnitsTowardTheTargetAndStacksExactHeights()
    {
        // Whole units drop the fraction, so 12.9 counts as 12 and 9.5 as 9. Five tall chunks would
        // count as 60 but stand 64.5 high.
        var set = new[] { ChunkSet.Make("Tall", 1, 12.9f), ChunkSet.Make("Short", 2, 9.5f) };
        var g = new SimpleLevelGenerator(new ChunkedLevelDefinition(8, 1234, 50), set);
        g.GenerateLevel(_root.Transform);

        var heights = Heights(g);
        int whole = heights.Sum(h => (int)h);
        Assert.True(whole >= 50);
        // The last entry was drawn last, so the sum without it must still fall short of 50.
        Assert.True(whole - (int)heights[^1] < 50, "drawing stops as soon as the target is reached");
        Assert.NotEqual(heights.Sum(h => (double)h), whole); // the stack uses the fractions

        // Placed bottom up from -6.78: the last entry is the bottom chunk; each sits on the one below.
        var ys = Ys(g);
        float y = SimpleLevelGenerator.BaseHeight;
        for (int i = ys.Length - 1; i >= 0; i--)
        {
            Assert.Equal(y, ys[i], 4);
            Assert.Same(_root.Transform, g.LevelChunks[i].Chunk.Transform.Parent);
            Assert.NotNull(g.LevelChunks[i].Chunk.SceneObject.Scene); // clones, not the templates
            y += heights[i];
        }
        // After the loop y is the top edge of the uppermost chunk. LevelLength is that height plus
        // 1.21, not the sum of the chunk heights.
        Assert.Equal(y + 1.21f, g.LevelLength, 4);
    }

    [Fact]
    public void TheSameSeedGivesTheSameStackAndReseedsItself()
    {
        // Odd chunks can be entered on the left alone, and chunks 0 and 3 leave on the right
        // alone, so the joints narrow the draw as well as the seed.
        var set = Enumerable.Range(0, 6).Select(i => ChunkSet.Make("C" + i, i, 5f + i, i % 2 == 0 ? ChunkSet.All : ChunkSet.LeftOnly, i % 3 == 0 ? ChunkSet.RightOnly : ChunkSet.All)).ToArray();
        string[] Run()
        {
            // Whatever drew from the stream before does not matter.
            Engine.Random.GameRandom.Range(0, 1000);
            var g = new SimpleLevelGenerator(new ChunkedLevelDefinition(3, -99887766, 80), set);
            g.GenerateLevel(_root.Transform);
            return g.LevelChunks.Select(c => c.Chunk.Name).ToArray();
        }
        var first = Run();
        // Moving the random stream to another state must not change the second run, because the
        // generator seeds it again from its definition.
        Engine.Random.GameRandom.InitState(555);
        Assert.Equal(first, Run());
        var other = new SimpleLevelGenerator(new ChunkedLevelDefinition(3, 42, 80), set);
        other.GenerateLevel(_root.Transform);
        Assert.NotEqual(first, other.LevelChunks.Select(c => c.Chunk.Name).ToArray());
    }

    [Fact]
    public void TheTopChunkNeverHasTeleportsAndEveryJointHasAnOpening()
    {
        // LeftDrop leaves on the left alone, so RightIn and MiddleIn cannot follow it, but
        // Teleporter and LeftDrop can. Each chunk here has at least one follower, so a draw does
        // not get stuck.
        var set = new[]
        {
            ChunkSet.Make("Teleporter", 1, 6f, ChunkSet.All, ChunkSet.All, teleports: true),
            ChunkSet.Make("LeftDrop", 2, 7f, ChunkSet.All, ChunkSet.LeftOnly),
            ChunkSet.Make("RightIn", 3, 5f, ChunkSet.RightOnly, ChunkSet.MiddleOnly),
            ChunkSet.Make("MiddleIn", 4, 8f, ChunkSet.MiddleOnly, ChunkSet.All),
        };
        bool sawTeleportsLower = false;
        for (int seed = 0; seed < 40; seed++)
        {
            var g = new SimpleLevelGenerator(new ChunkedLevelDefinition(0, seed, 60), set);
            g.GenerateLevel(_root.Transform);
            // Index 0 is the top chunk of a drawn stack.
            Assert.False(g.LevelChunks[0].Chunk.hasTeleports);
            for (int i = 1; i < g.LevelChunks.Count; i++)
            {
                // A lower index is higher up, so the exit of i - 1 faces the enter of i.
                Assert.True(g.LevelChunks[i - 1].GetExit().Meets(g.LevelChunks[i].GetEnter()),
                    $"seed {seed}: {g.LevelChunks[i - 1].Chunk.Name} over {g.LevelChunks[i].Chunk.Name}");
                sawTeleportsLower |= g.LevelChunks[i].Chunk.hasTeleports;
            }
            // The 40 stacks share one root, so the clones of each are removed before the next
            // seed.
            foreach (var c in g.LevelChunks) SceneObject.DestroyImmediate(c.Chunk.SceneObject);
        }
        // Guards against a generator that passes the top-chunk check by leaving teleport chunks
        // out altogether.
        Assert.True(sawTeleportsLower, "teleport chunks may sit lower down");
        Assert.Contains(_log.Messages, m => m.StartsWith("New chunk: "));
    }

    [Fact]
    public void ChunkFitsComparesTheLastExitWithTheCandidateEnterAndLogs()
    {
        var above = ChunkSet.Make("Above", 1, 5f, ChunkSet.All, ChunkSet.LeftOnly);
        var g = new SimpleLevelGenerator(new ChunkedLevelDefinition(0, 1, 10), new[] { above });
        // With no chunk above there is no exit to match, so even a closed enter fits.
        Assert.True(g.ChunkFits(new ChunkAtLevel(ChunkSet.Make("Any", 2, 5f, ChunkSet.Closed)))); // empty stack
        g.LevelChunks.Add(new ChunkAtLevel(above));
        Assert.False(g.ChunkFits(new ChunkAtLevel(ChunkSet.Make("Right", 3, 5f, ChunkSet.RightOnly))));
        // The line is written for a refused candidate too.
        Assert.True(_log.Contains("New chunk: Right, last chunk: Above"));
        Assert.True(g.ChunkFits(new ChunkAtLevel(ChunkSet.Make("Left", 4, 5f, ChunkSet.LeftOnly))));
    }

    /// <summary>
    /// A count of 0 whole units already meets such a target, so nothing is drawn. The length is
    /// then the base height plus the top margin: -6.78 + 1.21 = -5.57.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-20)]
    public void ATargetOfZeroOrLessGivesAnEmptyStack(int target)
    {
        var g = new SimpleLevelGenerator(new ChunkedLevelDefinition(0, 7, target), new[] { ChunkSet.Make("A", 1, 5f) });
        g.GenerateLevel(_root.Transform);
        Assert.Empty(g.LevelChunks);
        Assert.Equal(-5.57f, g.LevelLength, 4);
        Assert.Equal(0, g.BallsCount);
    }

    [Fact]
    public void PresetStacksTheFirstIdOnTopFromMinus872()
    {
        // The second chunk with id 2 is 99 high, so taking it by mistake would show in the heights
        // below.
        var set = new[] { ChunkSet.Make("Two", 2, 4.5f), ChunkSet.Make("Five", 5, 6.25f), ChunkSet.Make("Nine", 9, 10f), ChunkSet.Make("Two again", 2, 99f) };
        var g = new PresetLevelGenerator(new PresetLevelDefinition(1, new[] { 5, 9, 2 }), set);
        g.GenerateLevel(_root.Transform);
        // A preset stack lists its chunks bottom up, the reverse of a drawn one: the last id, 2,
        // comes first and lies at -8.72.
        Assert.Equal(new[] { "Two", "Nine", "Five" }, g.LevelChunks.Select(c => c.Chunk.Name));
        Assert.Equal(new[] { -8.72f, -8.72f + 4.5f, -8.72f + 4.5f + 10f }, Ys(g));
        // The heights add 20.75, so the top edge is at 12.03 and the length is 13.24.
        Assert.Equal(-8.72f + 4.5f + 10f + 6.25f + 1.21f, g.LevelLength, 4);
        Assert.Same(set[1], g.GetChunkWithID(5));
        Assert.Same(set[0], g.GetChunkWithID(2)); // the first with that id
        Assert.Null(g.GetChunkWithID(3));
    }

    [Fact]
    public void PresetLeavesOutAMissingIdWithoutAGap()
    {
        var set = new[] { ChunkSet.Make("Two", 2, 4.5f), ChunkSet.Make("Five", 5, 6.25f) };
        var g = new PresetLevelGenerator(new PresetLevelDefinition(1, new[] { 5, 77, 2 }), set);
        g.GenerateLevel(_root.Transform);
        // The two chunks that were found touch: Five lies at -8.72 + 4.5 = -4.22, right on top of
        // Two.
        Assert.Equal(new[] { -8.72f, -8.72f + 4.5f }, Ys(g));
        Assert.True(_log.Contains("No chunk found with ID: 77"));
        Assert.Contains(_log.Entries, e => e.Message == "No chunk found with ID: 77" && e.Level == LogLevel.Warning);
    }

    [Fact]
    public void ConnectionFlipSwapsLeftAndRight()
    {
        var c = new Chunk.Connection(true, false, false).GetFlipped();
        Assert.Equal((false, false, true), (c.Left, c.Middle, c.Right));
        // Middle is open here, which shows that it keeps its value while the sides swap.
        var m = new Chunk.Connection(false, true, true).GetFlipped();
        Assert.Equal((true, true, false), (m.Left, m.Middle, m.Right));
    }

    /// <summary>
    /// Each set stops the draw for its own reason, and the last string is a part of the error
    /// expected for it. A chunk below 1 unit adds 0 whole units, so drawing it over and over would
    /// never reach the target.
    /// </summary>
    public static TheoryData<string, Chunk[], string> StuckSets => new()
    {
        { "nothing fits below", new[] { ChunkSet.Make("Plug", 1, 5f, ChunkSet.RightOnly, ChunkSet.LeftOnly), ChunkSet.Make("RightIn", 2, 5f, ChunkSet.RightOnly, ChunkSet.LeftOnly) }, "no chunk fits below '" },
        { "only teleports", new[] { ChunkSet.Make("Tele", 1, 5f, teleports: true) }, "every chunk has teleports" },
        { "too low", new[] { ChunkSet.Make("Sliver", 1, 0.5f) }, "no chunk is at least 1 unit high" },
        { "empty", Array.Empty<Chunk>(), "it is empty" },
        { "fitting ones too low", new[] { ChunkSet.Make("Top", 1, 5f, ChunkSet.RightOnly, ChunkSet.LeftOnly), ChunkSet.Make("LeftSliver", 2, 0.4f, ChunkSet.LeftOnly, ChunkSet.LeftOnly) }, "less than 1 unit high" },
    };

    [Theory]
    [MemberData(nameof(StuckSets))]
    public void ADrawThatCannotGoOnStopsAndNamesTheSet(string why, Chunk[] set, string reason)
    {
        var g = new SimpleLevelGenerator(new ChunkedLevelDefinition(0, 5, 60), set);
        g.GenerateLevel(_root.Transform);
        Assert.True(g.Failed, why);
        // Single fails on a second error as well as on none. For the empty set, the loop over
        // names has nothing to check.
        var line = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(reason, line.Message);
        foreach (var c in set) Assert.Contains(c.Name, line.Message);
        // What was drawn is still placed and the level still has a top.
        float expectedTop = SimpleLevelGenerator.BaseHeight + g.LevelChunks.Sum(c => c.Chunk.height) + 1.21f;
        // This holds with nothing drawn too: the sum is 0 and the top is at -5.57.
        Assert.Equal(expectedTop, g.LevelLength, 3);
        Assert.DoesNotContain(g.LevelChunks, c => c.Chunk.height < 1f);
    }

    [Fact]
    public void ANameWithoutATemplateIsSkippedByTheDraw()
    {
        // The null takes the place of a chunk whose name had no template; the draw has to reach 40
        // with A and B, which count 6 and 7.
        var set = new[] { ChunkSet.Make("A", 1, 6f), null, ChunkSet.Make("B", 2, 7f) };
        var g = new SimpleLevelGenerator(new ChunkedLevelDefinition(0, 11, 40), set);
        g.GenerateLevel(_root.Transform);
        Assert.False(g.Failed);
        Assert.True(g.LevelChunks.Sum(c => (int)c.Chunk.height) >= 40);
    }
}
