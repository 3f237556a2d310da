/*
 * Loads a level with four authoring mistakes and one sound include, and checks both the reports
 * and the behaviour. Templates.Load reads the JSON from temporary content and writes warnings to
 * the log, where a memory sink collects them. The same template is then instantiated and stepped,
 * so a mistake that only shows at run time would appear as an error entry or a wrong position.
 */
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Elements;
using Pebblix.Tests;

namespace Pebblix.Game.Tests.Elements;

/// <summary>Authored mistakes the elements survive: one warning naming the file and the object, and the level still builds and runs.</summary>
public class BadContentTests
{
    /// <summary>
    /// Lonely, Button, Stuck and Instant each carry one mistake, while Fine only includes the sound
    /// pair and so must add no warning.
    /// </summary>
    const string Level = @"{
      'name': 'BadLevel',
      'children': [
        { 'name': 'Lonely', 'layer': 'Trigger', 'components': [ { 'type': 'CircleCollider2D', 'IsTrigger': true, 'Radius': 0.4 }, { 'type': 'Teleport' } ] },
        { 'name': 'Button', 'components': [ { 'type': 'BoxCollider2D' }, { 'type': 'LevelButton' } ] },
        { 'name': 'Stuck', 'components': [ { 'type': 'BoxCollider2D' }, { 'type': 'MovingObstacle' } ] },
        { 'name': 'Instant', 'components': [ { 'type': 'BoxCollider2D' }, { 'type': 'MovingObstacle', 'pointsOffset': [[0, 0], [2, 0]], 'Duration': 0 } ] },
        { 'name': 'Fine', 'include': 'parts/GoodPair' }
      ]
    }";

    /// <summary>
    /// In refers to Out by a path that starts at the pair's own root name, and that has to resolve
    /// inside the including level as well.
    /// </summary>
    const string GoodPair = @"{
      'name': 'GoodPair',
      'children': [
        { 'name': 'In', 'components': [ { 'type': 'Teleport', 'OtherEnd': { 'ref': 'GoodPair/Out' } } ] },
        { 'name': 'Out' }
      ]
    }";

    [Fact]
    public void EachMistakeIsOneWarningNamingFileAndObjectAndTheLevelStillBuildsAndRuns()
    {
        using var host = new HeadlessHost();
        using var content = new TempContent().Write("levels/BadLevel", Level).Write("parts/GoodPair", GoodPair);
        var log = new MemoryLogSink();
        // The log is shared static state, so the sink is removed in the finally block even when an
        // assertion fails.
        Log.AddSink(log);
        try
        {
            var template = Templates.Load("levels/BadLevel");
            var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
            Assert.Contains("levels/BadLevel.json: object 'BadLevel/Lonely' component Teleport field 'OtherEnd': the teleport has no partner; balls fall through it", warnings);
            Assert.Contains("levels/BadLevel.json: object 'BadLevel/Button' component LevelButton field 'target': the button has no target; pressing it does nothing", warnings);
            Assert.Contains("levels/BadLevel.json: object 'BadLevel/Stuck' component MovingObstacle field 'pointsOffset': no stops; the part stays where it is", warnings);
            Assert.Contains("levels/BadLevel.json: object 'BadLevel/Instant' component MovingObstacle field 'Duration': duration 0: moves take 1 s instead", warnings);
            // The included pair is whole; its own file was read for the include and is not reported alone.
            Assert.Equal(4, warnings.Count);

            var level = Templates.Instantiate(template);
            // The first second goes to the stop at offset 0, so 1.5 s falls half-way to the stop
            // at offset 2, near x = 1.
            host.StepSeconds(1.5f);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            var instant = level.Transform.Find("Instant");
            // Half-way through a one-second move instead of flicking between its stops every frame.
            Assert.InRange(instant.Position.X, 0.5f, 1.9f);
            Assert.Equal(0f, level.Transform.Find("Stuck").Position.X);
        }
        finally { Log.RemoveSink(log); }
    }
}
