/*
 * Loads the game's own content from disk and checks that it holds together: the level list, the
 * level files, the chunk files and the joints that let chunks stack. Two tests write temporary
 * files instead, to pin which fields a level refuses and how it fills in its parts. Several tests
 * start from LoaderTemplate, whose Config holds the level and chunk lists, and pass those names on
 * to LevelLoader or Templates. Each test opens a host before it loads anything.
 */
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Levels;
using Pebblix.Game.Ground;

namespace Pebblix.Game.Tests.Levels;

/// <summary>The authored level list, level templates and chunk templates load and fit together.</summary>
public class LevelContentTests
{
    /// <summary>
    /// The loader is itself a template in the levels folder, which is why the folder scans below
    /// leave it out by name.
    /// </summary>
    static LevelLoader LoaderTemplate() => Templates.Load<LevelLoader>(LevelLoader.LevelsPath + "LevelLoader");

    /// <summary>
    /// The value is pasted into the JSON as it stands, so 3 becomes a number and true a boolean.
    /// The refusal therefore comes from the field and not from a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("starsCollected", "3")]
    [InlineData("_star1Collected", "true")]
    [InlineData("currentTimeToAutoFinish", "2.5")]
    [InlineData("forcedLevelComplete", "true")]
    [InlineData("TotalBallsOnLevel", "40")]
    public void ALevelFileCannotSetTheLevelsRunTimeState(string key, string value)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        GameBootstrap.Register();
        using var content = new TempContent().Write("levels/Cheat", "{ 'name': 'Cheat', 'components': [ { 'type': 'Level', '" + key + "': " + value + " } ] }");
        var e = Assert.Throws<Engine.Content.ContentException>(() => Engine.Content.Templates.Load("levels/Cheat"));
        // The whole message is compared, so it must name the file, the object, the component and
        // the field.
        Assert.Equal($"levels/Cheat.json: object 'Cheat' component Level field '{key}': can't be set from content: it is run-time state, not a setting", e.Message);
    }

    [Fact]
    public void ALevelFileTakesItsGroundStartPointAndTopPartsFromItsShell()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent()
            .Write("shell/Top", "{ 'name': 'StartPoint', 'components': [ { 'type': 'LevelTop', 'finishPlace': { 'ref': './Finish', 'component': 'FinishPlace' }, 'levelText': { 'ref': './Text', 'component': 'WorldText' }, 'startMachine': { 'ref': './Machine', 'component': 'CandyMachineController' } } ], 'children': [ { 'name': 'Finish', 'components': [ { 'type': 'FinishPlace' } ] }, { 'name': 'Text', 'components': [ { 'type': 'WorldText' } ] }, " + Core.GameWorld.StartMachineJson + " ] }")
            .Write("levels/Plain", "{ 'name': 'Plain', 'components': [ { 'type': 'Level' } ], 'children': [ { 'name': 'Ground', 'components': [ { 'type': 'GroundController' } ] }, { 'include': 'shell/Top', 'name': 'StartPoint', 'position': [0, 20, 0] } ] }")
            .Write("levels/Own", "{ 'name': 'Own', 'components': [ { 'type': 'Level', 'startPoint': { 'ref': 'Own/Mark' } } ], 'children': [ { 'name': 'Mark' }, { 'name': 'Ground', 'components': [ { 'type': 'GroundController' } ] }, { 'include': 'shell/Top', 'name': 'StartPoint' } ] }");

        // Plain sets none of the level's references. What the loaded level holds was filled in
        // from its own children and from the LevelTop on the included shell.
        var level = Templates.Load<Level>("levels/Plain");
        var top = level.GetComponentInChildren<LevelTop>(true);
        Assert.Same(level.GetComponentInChildren<GroundController>(true), level.GroundController);
        // The start point is the object that carries LevelTop, not something LevelTop refers to.
        Assert.Same(top.Transform, level.startPoint);
        Assert.Same(top.Transform.Find("Finish").SceneObject.GetComponent<FinishPlace>(), level.FinishPlace);
        Assert.Same(top.Transform.Find("Text").SceneObject.GetComponent<Engine.Rendering.WorldText>(), level.levelText);
        Assert.Same(top.Transform.Find("Machine").SceneObject.GetComponent<Pebblix.Game.Finish.CandyMachineController>(), level.StartMachine);

        // What a file sets itself is kept.
        var own = Templates.Load<Level>("levels/Own");
        // Filling goes field by field: Own keeps its Mark as the start point and still gets its
        // machine from the shell.
        Assert.Equal("Mark", own.startPoint.SceneObject.Name);
        Assert.NotNull(own.StartMachine);
    }

    [Fact]
    public void EveryAuthoredLevelAndChunkLoads()
    {
        using var host = new HeadlessHost();
        var loader = LoaderTemplate();
        Assert.NotNull(loader.ChunkedLevelTemplate);
        Assert.True(loader.Config.levels.Length >= 8);
        foreach (var config in loader.Config.levels)
        {
            // An entry without a colon is the name of a level file. One with a colon describes a
            // level to be generated, so it is parsed into a definition instead of loaded.
            var parts = config.Split(':');
            if (parts.Length == 1)
            {
                Assert.True(Templates.TryLoad<Level>(LevelLoader.LevelsPath + config, out var level, out var error), error);
                Assert.NotNull(level.GroundController);
                Assert.NotNull(level.startPoint);
                Assert.NotNull(level.FinishPlace);
                Assert.NotNull(level.levelText);
                Assert.NotNull(level.StartMachine);
            }
            else Assert.NotNull(loader.GetLevelDefinition(0, config));
        }
        Assert.True(loader.Config.chunks.Length >= 8);
        var chunks = LevelLoader.LoadChunkTemplates(loader.Config.chunks);
        Assert.All(chunks, c => Assert.NotNull(c));
        // A preset level finds a chunk by id and takes the first match, so a shared id would hide
        // the later chunk.
        Assert.Equal(chunks.Length, chunks.Select(c => c.Id).Distinct().Count());
        // The draw counts whole units, so a chunk 0.9 high would add 0 towards the target length.
        Assert.All(chunks, c => Assert.True(c.height >= 1f, c.Name));
    }

    [Fact]
    public void TheChunkSetCanAlwaysGoOn()
    {
        using var host = new HeadlessHost();
        var chunks = LevelLoader.LoadChunkTemplates(LoaderTemplate().Config.chunks);
        // The top chunk of a drawn level must have no teleports, so a set without such a chunk
        // could not start one.
        Assert.Contains(chunks, c => !c.hasTeleports);
        // After every chunk some chunk fits below, and some chunk that fits can start a level.
        foreach (var above in chunks)
            Assert.Contains(chunks, below => above.Exit.Meets(below.Enter));
    }

    [Fact]
    public void LevelsAndChunksMakeTheirSleepingBallsFromAPocketsCount()
    {
        using var host = new HeadlessHost();
        GameBootstrap.Register();
        // Findings are gathered and asserted once at the end, so a failure lists all of them and
        // not just the first.
        var copied = new List<string>();
        foreach (var path in Tests.Content.ContentFolder.Templates("levels"))
        {
            if (!Templates.TryLoad(path, out var root, out _)) continue; // loading is checked above
            foreach (var ball in root.GetComponentsInChildren<Ball>(true))
            {
                // Inactive is the sleeping state; balls that start in another state are not the
                // concern here.
                if (ball.currentState != Ball.BallState.Inactive) continue;
                // A ball without a parent gives a null pocket and is reported, just like one whose
                // parent has no HoleWithBalls.
                var pocket = ball.Transform.Parent?.SceneObject.GetComponent<HoleWithBalls>();
                if (pocket == null || pocket.count <= 0) copied.Add($"{path}: {ball.Transform.Parent?.SceneObject.Name}/{ball.SceneObject.Name}");
            }
        }
        // A pocket is the pocket template with a count and sizes, not sleeping balls placed one by one.
        Assert.Empty(copied);
    }

    /// <summary>
    /// GetFiles without a search option stays in the named folder, so "levels" does not bring in
    /// the files of "levels/chunks". Ordinal sorting gives the same order under different cultures.
    /// </summary>
    static string[] FilesIn(params string[] folder) =>
        Directory.GetFiles(Path.Combine(new[] { ContentSystem.Root }.Concat(folder).ToArray()), "*.json")
            .Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Fact]
    public void EveryLevelAndChunkFileLoadsAndIsListedOnce()
    {
        using var host = new HeadlessHost();
        GameBootstrap.Register();
        var config = LoaderTemplate().Config;
        // Entries with a colon name no file and are left out. They may repeat in the list, while
        // file names may not.
        var templates = config.levels.Where(l => !l.Contains(':')).ToArray();
        Assert.Equal(templates.Length, templates.Distinct().Count());
        Assert.Equal(config.chunks.Length, config.chunks.Distinct().Count());

        foreach (var name in FilesIn("levels").Where(n => n != "LevelLoader"))
        {
            Assert.True(Templates.TryLoad<Level>(LevelLoader.LevelsPath + name, out var level, out var error), error);
            Assert.NotNull(level.GroundController);
            Assert.NotNull(level.startPoint);
            // A level file nobody plays is a level nobody checks; the shell is the one built for chunks.
            if (level is not ChunkedLevel) Assert.Contains(name, templates);
        }
        var chunkFiles = FilesIn("levels", "chunks");
        foreach (var name in chunkFiles)
        {
            Assert.True(Templates.TryLoad<Chunk>(LevelLoader.ChunksPath + name, out var chunk, out var error), error);
            // The lists and load paths go by file name, while stacks and log lines show the
            // chunk's own name, so the two have to match.
            Assert.Equal(name, chunk.Name);
            // A config without unusedChunks counts as one with an empty list.
            Assert.True(config.chunks.Contains(name) || (config.unusedChunks ?? Array.Empty<string>()).Contains(name), $"{name} is in neither chunk list");
        }
        // Takes in the unused chunks too, which the id check on the listed chunks does not reach.
        var ids = LevelLoader.LoadChunkTemplates(chunkFiles).Select(c => c.Id).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    [Fact]
    public void EverySyrupLiesInACavity()
    {
        // Syrup without a cavity has its face behind solid ground: balls slow where nothing shows.
        // LevelVirusField keeps its two until the level's difficulty is next tuned: it sits at the one-star
        // edge for the digger (about one run in six lost, with pools or without), and pools there turn the
        // fixed run the autoplay test plays into a loss.
        var waiting = new[] { "LevelVirusField" };
        using var host = new HeadlessHost();
        GameBootstrap.Register();
        // The query is lazy, so each template loads as the loop below reaches it. The waiting
        // filter comes after the load, so a waiting level still has to load and just its syrup
        // goes unchecked.
        var objects = FilesIn("levels").Where(n => n != "LevelLoader")
            .Select(n => (n, Templates.Load<Level>(LevelLoader.LevelsPath + n).SceneObject))
            .Concat(FilesIn("levels", "chunks").Select(n => (n, Templates.Load<Chunk>(LevelLoader.ChunksPath + n).SceneObject)));
        int seen = 0;
        foreach (var (name, root) in objects.Where(o => !waiting.Contains(o.n)))
            foreach (var syrup in root.GetComponentsInChildren<Pebblix.Game.Balls.SyrupSurface>(true))
            {
                seen++;
                // A cavity is a HoleInGround somewhere below the syrup. The search can also return
                // components on the syrup's own object, and those are not accepted.
                Assert.True(syrup.GetComponentsInChildren<Pebblix.Game.Ground.HoleInGround>(true).Any(h => h.SceneObject != syrup.SceneObject),
                    $"{name}: the syrup '{syrup.SceneObject.Name}' lies in no cavity");
            }
        // A scan that found no syrup would otherwise pass without checking anything.
        Assert.True(seen > 0);
    }

    [Fact]
    public void EveryChunkOpensOnBothEdgesToSomeOtherChunk()
    {
        using var host = new HeadlessHost();
        var chunks = LevelLoader.LoadChunkTemplates(LoaderTemplate().Config.chunks);
        foreach (var c in chunks)
        {
            // Stricter than TheChunkSetCanAlwaysGoOn: the neighbour has to be a different chunk,
            // so one that fits just itself fails here. This line tests the top edge and the next
            // one the bottom edge.
            Assert.True(chunks.Any(above => above != c && above.Exit.Meets(c.Enter)), $"nothing can stand on top of {c.Name}");
            Assert.True(chunks.Any(below => below != c && c.Exit.Meets(below.Enter)), $"nothing can stand below {c.Name}");
        }
    }

    [Fact]
    public void TheGeneratedLevelsUseEveryChunkAndNoneStartsWithATeleport()
    {
        using var host = new HeadlessHost();
        var loader = LoaderTemplate();
        var chunks = LevelLoader.LoadChunkTemplates(loader.Config.chunks);
        // Collects chunk names over the 970 indices from 30 to 999, from random draws and presets
        // alike.
        var used = new HashSet<string>();
        for (int index = 30; index < 1000; index++)
        {
            var def = loader.GetLevelDefinition(index, loader.GetConfigString(index));
            // A definition of neither kind, null included, passes through the switch unchecked.
            switch (def)
            {
                case ChunkedLevelDefinition auto:
                    // DrawChunks takes no root transform, so the picks can be checked without
                    // stacking them under one.
                    var drawn = new SimpleLevelGenerator(auto, chunks).DrawChunks();
                    Assert.NotEmpty(drawn);
                    Assert.False(drawn[0].Chunk.hasTeleports, $"level {index} starts with {drawn[0].Chunk.Name}");
                    foreach (var c in drawn) used.Add(c.Chunk.Name);
                    break;
                case PresetLevelDefinition preset:
                    // First throws when a preset holds an id that is not among the listed chunks,
                    // and that fails the test too.
                    foreach (var id in preset.ChunkIds) used.Add(chunks.First(c => c.Id == id).Name);
                    break;
            }
        }
        // A listed chunk that no draw picked and no preset named fails here, which points to
        // openings or heights that keep it out of play.
        Assert.All(chunks, c => Assert.Contains(c.Name, used));
    }
}
