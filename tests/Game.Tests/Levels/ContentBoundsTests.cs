/*
 * Feeds out-of-range numbers into level strings, chunk files, spawners and the ground. Each test
 * checks two things: what is used in place of the bad number, and whether an error naming it
 * reached the log. The inherited Sink collects the entries that Logged searches.
 */
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Tests.Levels;

/// <summary>Numbers in content that would exhaust memory or hang the build are errors naming the field, with a safe value.</summary>
public sealed class ContentBoundsTests : HostWithLog
{
    /// <summary>
    /// The entry must have the level Error; a warning with the same text does not count.
    /// </summary>
    bool Logged(string part) => Sink.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(part));

    [Theory]
    [InlineData("Auto:1:100000", false)]
    [InlineData("Auto:1:1001", false)]
    [InlineData("Auto:1:0", false)]
    [InlineData("Auto:1:-50", false)]
    [InlineData("Auto:1:1", true)]
    [InlineData("Auto:1:60", true)]
    public void AutoStringsAskForASaneLength(string config, bool accepted)
    {
        var loader = new SceneObject("Loader").AddComponent<LevelLoader>();
        var definition = loader.GetLevelDefinition(3, config);
        Assert.Equal(accepted, definition != null);
        // Ties the two results together: a refused length logs the error and an accepted one must
        // not.
        Assert.Equal(!accepted, Logged("target length"));
    }

    [Theory]
    [InlineData("1e30")]
    [InlineData("-4")]
    [InlineData("'NaN'")]
    public void AChunkOfNoSensibleHeightIsLeftOut(string height)
    {
        using var content = new TempContent()
            .Write("levels/chunks/Odd", $"{{'name': 'Odd', 'components': [{{'type': 'Chunk', 'height': {height}}}]}}")
            .Write("levels/chunks/Fine", "{'name': 'Fine', 'components': [{'type': 'Chunk', 'height': 6}]}");
        var chunks = LevelLoader.LoadChunkTemplates(new[] { "Odd", "Fine" });
        // The refused chunk keeps its slot as null, so positions still match the list of names.
        Assert.Null(chunks[0]);
        Assert.NotNull(chunks[1]);
        Assert.True(Logged("levels/chunks/Odd") && Logged("'height'"));
    }

    [Theory]
    [InlineData(2_000_000, BallSpawner.MaxCount)]
    [InlineData(-3, 0)]
    [InlineData(40, 40)]
    public void ASpawnerCountIsKeptWithinBounds(int count, int used)
    {
        var spawner = new SceneObject("Spawner").AddComponent<BallSpawner>();
        spawner.count = count;
        // GetBallsAfter(0) shows the count after it is bounded: 2,000,000 becomes MaxCount, -3
        // becomes 0 and 40 stays.
        Assert.Equal(used, spawner.GetBallsAfter(0));
        Assert.Equal(count != used, Logged("field 'count'"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void AGroundWithoutASensibleCutRadiusIsBuiltWithTheDefault(float radius)
    {
        using var f = new Pebblix.Game.Tests.Ground.GroundFixture(startY: null);
        f.Controller.cutRadius = radius;
        // The radius is set before this call because InitGrounds is what replaces it with 0.6. NaN
        // needs its own case, since a comparison such as NaN <= 0 is false.
        f.Controller.InitGrounds(4f);
        Assert.Equal(0.6f, f.Controller.cutRadius);
        Assert.True(Logged("field 'cutRadius'"));
        Assert.InRange(f.Controller.size.y, 1, 40);
    }
}
