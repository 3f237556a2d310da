/*
 * Checks how SceneSingleton.Resolve, called through Registry's static cache field, finds or
 * creates a component and when it logs that.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Scenes;

public class SceneSingletonTests
{
    sealed class Registry : Component
    {
        static Registry _instance;
        public static Registry Instance => SceneSingleton.Resolve(ref _instance);
    }

    [Fact]
    public void OneCreatedBecauseTheSceneLackedItIsLoggedOnceByNameAndOneFoundIsNot()
    {
        using var host = new HeadlessHost();
        var log = new MemoryLogSink();
        // The sink list outlives the test, so the finally block takes this one out even when an
        // assertion fails.
        Log.AddSink(log);
        try
        {
            var created = Registry.Instance;
            Assert.Same(created, Registry.Instance);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "The scene has no Registry; created one");

            // A new scene that has one of its own: found, not created, and nothing said.
            SceneManager.CreateEmpty("Other");
            var placed = new SceneObject("Placed").AddComponent<Registry>();
            Assert.Same(placed, Registry.Instance);
            // Still the one warning from the first scene. Getting placed back also shows that the
            // cached instance of the old scene was not reused.
            Assert.Single(log.Entries, e => e.Message.Contains("Registry"));
        }
        finally { Log.RemoveSink(log); }
    }
}
