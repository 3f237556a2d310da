using System.Numerics;
using System.Text.Json;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Sim;
using Pebblix.Game.Tests.Core;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.Flow;

/// <summary>
/// The game as a player meets it, in the headless host with the real scenes and a save file on disk:
/// boot, the first level playing by itself, a win, continue, the second level waiting for a tap, the
/// tap spending a heart, and a second launch reading it all back.
/// </summary>
public class GameFlowTests
{
    const int Minute = 60 * 60;

    static void Launch(HeadlessHost host)
    {
        Screen.Set(540, 960);
        SceneManager.LoadScene("Boot");
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene?.Name == "MainScene", 600), "the boot scene hands over to the main scene");
    }

    [Fact]
    public void FirstLaunchWinContinueTapAndRelaunch()
    {
        using var data = new TempDataDir();
        var saveFile = data.PathOf(DataPaths.StoreFileName);
        int stars;

        using (var host = new HeadlessHost())
        using (var store = new SqliteKeyValueStore(saveFile))
        {
            KeyValueStore.Current = store;
            Launch(host);
            var gm = GameManager.Instance;
            Assert.True(gm.CurrentLevel.IsAlive(), "the first level is built");
            Assert.Equal(0, gm.Data.GetCurrentLevel());

            // First boot: the level starts by itself, without a tap and without a heart.
            Assert.True(host.StepUntil(() => gm.GameStarted, 120));
            Assert.Equal(5, gm.Data.GetCurrentHearts());

            new SceneObject("Digger").AddComponent<AutoDigger>();
            Assert.True(host.StepUntil(() => gm.isProcessingLevelCompleted, 2 * Minute), "the dug level ends");
            stars = gm.CurrentLevel.starsCollected;
            Assert.True(stars > 0, "the dug level is won");
            Assert.False(gm.Data.IsFirstBoot());
            Assert.Equal(5, gm.Data.GetCurrentHearts());

            // The win screen shows; its continue button sends the stars flying to the counter, one star
            // each, and then moves on to the next level.
            var ui = gm.uiManager;
            Assert.True(host.StepUntil(() => ui.winUIController.IsAlive(), 5 * 60), "the win screen shows");
            host.StepSeconds(3f);
            var first = gm.CurrentLevel;
            ui.winUIController.ContinueButton();
            Assert.True(host.StepUntil(() => gm.CurrentLevel.IsAlive() && gm.CurrentLevel != first, 5 * 60));
            Assert.Equal(stars, gm.Data.GetCurrentStars());
            Assert.Equal(1, gm.Data.GetCurrentLevel());
            Assert.False(ui.winUIController.IsAlive());

            // Not a first boot any more: the second level waits for the tap.
            host.StepSeconds(3f);
            Assert.False(gm.GameStarted);
            Assert.Equal(5, gm.Data.GetCurrentHearts());

            host.Tap(new Vector2(270, 480));
            Assert.True(host.StepUntil(() => gm.GameStarted, 5 * 60), "the tap starts the level");
            Assert.Equal(4, gm.Data.GetCurrentHearts());
        }

        // A second launch: a new engine and a new store on the same file.
        using (var host = new HeadlessHost())
        using (var store = new SqliteKeyValueStore(saveFile))
        {
            KeyValueStore.Current = store;
            var saved = new GameData();
            Assert.Equal(1, saved.GetCurrentLevel());
            Assert.Equal(stars, saved.GetCurrentStars());
            Assert.Equal(4, saved.GetCurrentHearts());
            Assert.False(saved.IsFirstBoot());

            Launch(host);
            var gm = GameManager.Instance;
            Assert.Equal(1, gm.Data.GetCurrentLevel());
            host.StepSeconds(2f);
            Assert.False(gm.GameStarted);
        }

        var events = File.ReadAllLines(data.PathOf(DataPaths.AnalyticsFileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("kind").GetString(), e.GetProperty("name").GetString(),
                          e.GetProperty("score").ValueKind == JsonValueKind.Number ? e.GetProperty("score").GetInt32() : (int?)null))
            .ToList();
        Assert.Equal(new (string, string, int?)[]
        {
            ("Start", "Level 0", null),
            ("Complete", "Level 0", stars),
            ("Start", "Level 1", null),
        }, events);
    }
}
