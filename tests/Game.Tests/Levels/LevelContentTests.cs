using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Game.Core;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Tests.Levels;

/// <summary>The authored level list, level templates and chunk templates load and fit together.</summary>
public class LevelContentTests
{
    static LevelLoader LoaderTemplate() => Templates.Load<LevelLoader>(LevelLoader.LevelsPath + "LevelLoader");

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
        Assert.Equal($"levels/Cheat.json: object 'Cheat' component Level field '{key}': can't be set from content: it is run-time state, not a setting", e.Message);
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
            var parts = config.Split(':');
            if (parts.Length == 1)
            {
                Assert.True(Templates.TryLoad<Level>(LevelLoader.LevelsPath + config, out var level, out var error), error);
                Assert.NotNull(level.GroundController);
                Assert.NotNull(level.startPoint);
            }
            else Assert.NotNull(loader.GetLevelDefinition(0, config));
        }
        Assert.True(loader.Config.chunks.Length >= 8);
        var chunks = LevelLoader.LoadChunkTemplates(loader.Config.chunks);
        Assert.All(chunks, c => Assert.NotNull(c));
        Assert.Equal(chunks.Length, chunks.Select(c => c.Id).Distinct().Count());
        Assert.All(chunks, c => Assert.True(c.height >= 1f, c.Name));
    }

    [Fact]
    public void TheChunkSetCanAlwaysGoOn()
    {
        using var host = new HeadlessHost();
        var chunks = LevelLoader.LoadChunkTemplates(LoaderTemplate().Config.chunks);
        Assert.Contains(chunks, c => !c.hasTeleports);
        // After every chunk some chunk fits below, and some chunk that fits can start a level.
        foreach (var above in chunks)
            Assert.Contains(chunks, below => above.Exit.Meets(below.Enter));
    }
}
