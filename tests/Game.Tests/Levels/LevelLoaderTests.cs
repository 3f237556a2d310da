/*
 * Checks how a LevelLoader turns config strings and level indexes into level definitions and built
 * levels, and what it logs when an entry can't be used. xUnit makes a new instance of the class
 * for each test, so each one gets its own host, log, loader, shell and chunk templates. A test
 * either parses one string through GetLevelDefinition, or sets Config and calls InstantiateLevel,
 * then looks at the definition, the current level string and the log. GameRandom is static, so
 * tests that compare its draws seed it themselves first.
 */
using System.Globalization;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Tests.Levels;

public class LevelLoaderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already there when the
    /// loader's scene object is made.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly MemoryLogSink _log = new();
    readonly LevelLoader _loader;

    public LevelLoaderTests()
    {
        Log.AddSink(_log);
        _loader = new SceneObject("LevelLoader").AddComponent<LevelLoader>();
        _loader.ChunkedLevelTemplate = ChunkSet.Shell();
        // Ids 1, 2 and 3 are the ones the Preset strings name in the tests that place chunks.
        _loader.UseChunkTemplates(new[] { ChunkSet.Make("A", 1, 6.5f), ChunkSet.Make("B", 2, 9.2f), ChunkSet.Make("C", 3, 11f) });
    }

    public void Dispose()
    {
        // Log is static and outlives the test, so a sink left in it would go on collecting
        // messages from later tests.
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    [Fact]
    public void PresetIdsComeInOrderAndExtraPartsAreIgnored()
    {
        // Parsing doesn't look the ids up: 12 and 40 have no chunk template here and still come
        // through.
        var p = Assert.IsType<PresetLevelDefinition>(_loader.GetLevelDefinition(4, "Preset:12.3.40"));
        Assert.Equal(new[] { 12, 3, 40 }, p.ChunkIds);
        Assert.Equal(4, p.LevelId);
        Assert.Equal("Level: 4", p.GetName());
        Assert.Equal(new[] { 7 }, Assert.IsType<PresetLevelDefinition>(_loader.GetLevelDefinition(0, "Preset:7:whatever")).ChunkIds);
    }

    [Fact]
    public void AutoTakesSeedAndTargetAndIgnoresAFourthPart()
    {
        // The level id comes from the argument, while seed and target come from the second and
        // third parts of the string.
        var a = Assert.IsType<ChunkedLevelDefinition>(_loader.GetLevelDefinition(9, "Auto:123:60:extra"));
        Assert.Equal((9, 123, 60), (a.LevelId, a.Seed, a.TargetLength));
        Assert.Equal("9, 123, 60", a.GetName());
        Assert.True(_log.Contains("Generating auto level 9 with seed: 123 and target length: 60"));
        // Seeds are drawn from int.MinValue upwards, so the lowest one has to parse as well.
        var n = Assert.IsType<ChunkedLevelDefinition>(_loader.GetLevelDefinition(1, "Auto:-2147483648:1"));
        Assert.Equal(int.MinValue, n.Seed);
    }

    [Theory]
    [InlineData("auto:1:50")]
    [InlineData("PRESET:1.2")]
    [InlineData("Level:3")]
    public void KeywordsAreCaseSensitive(string config)
    {
        // With a colon in it, the string can't be a template name, so a first part that matches no
        // keyword exactly gives null and an error.
        Assert.Null(_loader.GetLevelDefinition(0, config));
        Assert.True(_log.Contains("There was an error getting the LevelDefinition"));
    }

    [Theory]
    [InlineData("Auto")]
    [InlineData("NoSuchLevel")]
    [InlineData("")]
    public void OnePartIsATemplateName(string config)
    {
        // Without a colon even "Auto" is looked up as a template, and the empty string takes the
        // same path.
        Assert.Null(_loader.GetLevelDefinition(0, config));
        Assert.True(_log.Contains("Couldn't load level: " + config));
    }

    [Fact]
    public void AnEmptyListMakesIndexZeroAnAutoLevel()
    {
        // With no entries, index 0 is already past the end of the list, where levels are made from
        // the index.
        _loader.Config = new LevelConfig();
        var level = _loader.InstantiateLevel(0);
        var shell = Assert.IsType<ChunkedLevel>(level);
        Assert.IsType<SimpleLevelGenerator>(shell.Generator);
        Assert.Equal(LevelLoader.MakeAutoString(0), _loader.GetCurrLvlString());
        Assert.StartsWith("Auto:", _loader.GetCurrLvlString());
    }

    [Fact]
    public void AStringFindsItsIndexAndADraftHasNone()
    {
        // "Level01" stands at 0 and 2, and the search must return the first. Index 45 is past
        // these three entries, so its string is a generated one.
        _loader.Config = new LevelConfig { levels = new[] { "Level01", "Preset:8.6", "Level01" } };
        string auto45 = _loader.GetConfigString(45);
        // Seeded only after GetConfigString(45), because making an auto string reseeds the
        // generator.
        Engine.Random.GameRandom.InitState(7);
        foreach (var (config, index) in new (string, int?)[] { ("Level01", 0), ("Preset:8.6", 1), (auto45, 45), ("Preset:8.6.12", null), ("Auto:1:60", null), ("", null), (null, null) })
            Assert.Equal(index, _loader.IndexOf(config, 100));
        // The search leaves the generator where it was.
        float after = Engine.Random.GameRandom.Value;
        // The first draw after seed 7 equals the earlier one only if IndexOf put the generator's
        // state back.
        Engine.Random.GameRandom.InitState(7);
        Assert.Equal(Engine.Random.GameRandom.Value, after);
    }

    [Fact]
    public void PastTheListTheIndexMakesAFixedAutoString()
    {
        // Entry 29 is 29 % 3 + 1 = 3, the last in the list, so 30 is the first generated index.
        _loader.Config = new LevelConfig { levels = Enumerable.Range(0, 30).Select(i => "Preset:" + (i % 3 + 1)).ToArray() };
        Assert.Equal("Preset:3", _loader.GetConfigString(29));
        var s30 = _loader.GetConfigString(30);
        // An unrelated seed between the two calls shows that the string depends on the index
        // alone.
        Engine.Random.GameRandom.InitState(999);
        Assert.Equal(s30, _loader.GetConfigString(30));
        Assert.NotEqual(s30, _loader.GetConfigString(31));

        var parts = s30.Split(':');
        Assert.Equal(3, parts.Length);
        Assert.Equal("Auto", parts[0]);
        int.Parse(parts[1], CultureInfo.InvariantCulture);
        int target = int.Parse(parts[2], CultureInfo.InvariantCulture);
        Assert.InRange(target, 50, 119);

        // The generator is left seeded with the index: the next draw is the one after the two.
        Engine.Random.GameRandom.InitState(30);
        // Replays the two draws in their order, seed first and then target, so that the third draw
        // can be compared. The upper bound 120 is exclusive, which is why targets end at 119.
        Engine.Random.GameRandom.Range(int.MinValue, int.MaxValue);
        Engine.Random.GameRandom.Range(50, 120);
        int next = Engine.Random.GameRandom.Range(0, 1000000);
        LevelLoader.MakeAutoString(30);
        Assert.Equal(next, Engine.Random.GameRandom.Range(0, 1000000));
    }

    [Fact]
    public void AutoTargetsCoverTheirRange()
    {
        var targets = Enumerable.Range(0, 400).Select(i => int.Parse(LevelLoader.MakeAutoString(i).Split(':')[2], CultureInfo.InvariantCulture)).ToArray();
        Assert.All(targets, t => Assert.InRange(t, 50, 119));
        Assert.Contains(targets, t => t < 60);
        Assert.Contains(targets, t => t > 110);
    }

    [Fact]
    public void ANegativeIndexBuildsLevelZero()
    {
        _loader.Config = new LevelConfig { levels = new[] { "Preset:2.1" } };
        // The index is raised to 0 before use, so both the level id and the config entry are those
        // of level 0.
        var level = _loader.InstantiateLevel(-4);
        var shell = Assert.IsType<ChunkedLevel>(level);
        Assert.Equal(0, shell.definition.LevelId);
        Assert.Equal("Preset:2.1", _loader.GetCurrLvlString());
        var gen = Assert.IsType<PresetLevelGenerator>(shell.Generator);
        Assert.Equal(new[] { 2, 1 }, gen.levelDefinition.ChunkIds);
    }

    [Fact]
    public void ChunkedLevelsPlaceTheirChunksWhenInitialisedAndDestroyThem()
    {
        _loader.Config = new LevelConfig { levels = new[] { "Preset:3.1" } };
        var level = (ChunkedLevel)_loader.InstantiateLevel(0);
        // Instantiating only makes the shell; the chunks are placed by OnInitialized.
        Assert.Empty(level.GetComponentsInChildren<Chunk>());
        level.OnInitialized();
        var chunks = level.GetComponentsInChildren<Chunk>();
        Assert.Equal(2, chunks.Length);
        level.HandleDestroy();
        _host.Step();
        Assert.All(chunks, c => Assert.True(c.SceneObject.IsDestroyed));
    }

    /// <summary>
    /// The numeric cases fail on a seed that is no number, a missing target, an empty target and a
    /// seed too large for an int. The presets hold no usable id, and the last two name an unknown
    /// keyword and a missing template.
    /// </summary>
    public static TheoryData<string> Malformed => new()
    {
        "Auto:abc:50",
        "Auto:5",
        "Auto:1:",
        "Auto:99999999999:50",
        "Preset:",
        "Preset:x.y",
        "Nope:1:2",
        "MissingHandMadeLevel",
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedEntryStillGivesAPlayableLevel(string config)
    {
        // The bad entry sits at index 1, so the checks show that the fallback is the auto level of
        // that same index and not level 0.
        _loader.Config = new LevelConfig { levels = new[] { "Preset:1", config } };
        var level = _loader.InstantiateLevel(1);
        var shell = Assert.IsType<ChunkedLevel>(level);
        Assert.Equal(1, shell.definition.LevelId);
        Assert.Equal(LevelLoader.MakeAutoString(1), _loader.GetCurrLvlString());
        Assert.Contains(_log.Messages, m => m.Contains("\"" + config + "\""));
        shell.OnInitialized();
        Assert.NotEmpty(shell.GetComponentsInChildren<Chunk>());
    }

    [Fact]
    public void APresetKeepsItsGoodIdsAndNamesTheBadOne()
    {
        // One usable id is enough to keep the preset, while "Preset:x.y" has none and falls back
        // to an auto level.
        var p = Assert.IsType<PresetLevelDefinition>(_loader.GetLevelDefinition(0, "Preset:1.x.3"));
        Assert.Equal(new[] { 1, 3 }, p.ChunkIds);
        Assert.Contains(_log.Messages, m => m.Contains("\"Preset:1.x.3\"") && m.Contains("\"x\""));
    }

    [Fact]
    public void ChunkNamesWithoutTemplatesAreLoggedAndKeepTheirPlace()
    {
        // Failed names leave null in their slot, so the result still lines up with the list of
        // names.
        var chunks = LevelLoader.LoadChunkTemplates(new[] { "NoSuchChunk", "" });
        Assert.Equal(2, chunks.Length);
        Assert.All(chunks, Assert.Null);
        Assert.Contains(_log.Messages, m => m.StartsWith("Couldn't load chunk: NoSuchChunk"));
    }

    [Fact]
    public void ChunksReadAheadAreServedToTheLoadWhichAloneReportsTheBadOnes()
    {
        using var content = new TempContent()
            .Write("levels/chunks/Fine", "{'name': 'Fine', 'components': [{'type': 'Chunk', 'height': 6}]}")
            .Write("levels/chunks/Broken", "{'name': ");
        // No time to spare in a frame: a pause after every chunk read, none for an empty name.
        var ahead = LevelLoader.ReadChunkTemplatesAhead(new[] { "Fine", "Broken", "NoSuchChunk", "" }, msPerFrame: 0);
        // The reading happens inside MoveNext, so the enumerator must be run to its end before the
        // load below.
        int pauses = 0;
        while (ahead.MoveNext()) pauses++;
        Assert.Equal(3, pauses);
        // Reading ahead stays silent about failures, so that each bad chunk is reported once, by
        // the load.
        Assert.DoesNotContain(_log.Messages, m => m.StartsWith("Couldn't load chunk"));

        var chunks = LevelLoader.LoadChunkTemplates(new[] { "Fine", "Broken", "NoSuchChunk" });
        Assert.NotNull(chunks[0]);
        Assert.Null(chunks[1]);
        Assert.Null(chunks[2]);
        Assert.Single(_log.Messages, m => m.StartsWith("Couldn't load chunk: Broken"));
        Assert.Single(_log.Messages, m => m.StartsWith("Couldn't load chunk: NoSuchChunk"));
    }

    [Fact]
    public void WithoutAShellChunkedLevelsAreNotBuiltButNothingThrows()
    {
        // Index 3 of an empty list is an auto level, which needs the shell; without it the result
        // is null and an error is logged.
        _loader.ChunkedLevelTemplate = null;
        _loader.Config = new LevelConfig();
        Assert.Null(_loader.InstantiateLevel(3));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("chunked level template"));
    }
}
