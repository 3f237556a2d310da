/*
 * Checks that ChunkFacts.Check compares a chunk's hasHoles, hasTeleports and ballsCount with the
 * components its objects really carry. The theory builds small chunks from a string of words,
 * captures the log and expects the returned warnings and the logged ones to be the same. The last
 * test runs the same check over the chunk files in the content folder and expects no warnings.
 */
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.Ground;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Tests.Levels;

/// <summary>What a chunk holds is checked against the flags its author wrote, when the chunk templates load.</summary>
public class ChunkFactsTests
{
    /// <summary>
    /// Implements ITeleport and nothing more, so the teleport cases show that the interface is
    /// enough to be counted.
    /// </summary>
    sealed class FixtureTeleport : Component, ITeleport { }

    /// <summary>
    /// The flags are set apart from what fill adds below the root, so a case can make the two
    /// disagree.
    /// </summary>
    static Chunk Chunk(bool holes, bool teleports, int ballsCount, Action<SceneObject> fill)
    {
        var c = ChunkSet.Make("Probe", 1, 4f, teleports: teleports);
        c.hasHoles = holes;
        c.ballsCount = ballsCount;
        fill(c.SceneObject);
        return c;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, null);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// The first string is searched for the words hole, teleport and spawner; the last is the
    /// expected warning, or null for none. The spawner holds 6 balls, so a ballsCount of 6 passes
    /// and 8 is reported.
    /// </summary>
    public static TheoryData<string, bool, bool, int, string> Cases => new()
    {
        { "hole", true, false, 0, null },
        { "hole", false, false, 0, "Chunk 'Probe': hasHoles is false but it holds holes" },
        { "", true, false, 0, "Chunk 'Probe': hasHoles is true but it holds no hole" },
        { "teleport hole", true, false, 0, "Chunk 'Probe': hasTeleports is false but it holds teleports" },
        { "hole", true, true, 0, "Chunk 'Probe': hasTeleports is true but it holds no teleport" },
        { "hole spawner", true, false, 6, null },
        { "hole spawner", true, false, 8, "Chunk 'Probe': ballsCount is 8 but its ball sources add 6" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AMismatchIsOneWarningNamingTheChunkAndTheFlag(string contents, bool holes, bool teleports, int balls, string expected)
    {
        using var host = new HeadlessHost();
        var chunk = Chunk(holes, teleports, balls, root =>
        {
            if (contents.Contains("hole")) Child(root, "Hole").AddComponent<HoleInGround>();
            if (contents.Contains("teleport")) Child(root, "Teleport").AddComponent<FixtureTeleport>();
            if (contents.Contains("spawner")) Child(root, "Spawner").AddComponent<BallSpawner>().count = 6;
        });
        var log = new MemoryLogSink();
        // The log outlives this test, so the finally block takes the sink out again even when an
        // assert fails.
        Log.AddSink(log);
        try
        {
            var warnings = ChunkFacts.Check(chunk, "Probe");
            // Whole lists are compared, so a second, unexpected warning fails the case too.
            Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, warnings);
            Assert.Equal(warnings, log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void EveryAuthoredChunkSaysWhatItHolds()
    {
        using var host = new HeadlessHost();
        GameBootstrap.Register();
        var dir = Path.Combine(ContentSystem.Root, "levels", "chunks");
        var names = Directory.GetFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n).ToArray();
        // With no files found, the loop would pass without checking a chunk.
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var chunk = Templates.Load<Chunk>("levels/chunks/" + name);
            Assert.Empty(ChunkFacts.Check(chunk, name));
        }
    }
}
