/*
 * Loads the boot and main scenes through SceneManager in a headless host and checks the references
 * that their components hold. A memory log sink is added before each load, so that problems met
 * while loading are caught, and is removed in a finally block because the log is shared by all
 * tests in the process.
 */
using Pebblix.Engine.Audio;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;

namespace Pebblix.Game.Tests.Core;

/// <summary>The game's own scene files load cleanly and are wired as the code expects.</summary>
public class ContentScenesTests
{
    /// <summary>
    /// Relies on the order of LogLevel: Warning and the levels above it count as problems.
    /// </summary>
    static List<LogEntry> Problems(MemoryLogSink log) => log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();

    [Fact]
    public void TheBootSceneHasItsLoadingScreenAndFader()
    {
        using var host = new HeadlessHost();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var scene = SceneManager.LoadScene("Boot");
            Assert.Empty(Problems(log));
            var loader = scene.FindComponentOfType<SceneLoader>();
            Assert.NotNull(loader);
            Assert.NotNull(loader.versionText);
            Assert.NotNull(loader.progressText);
            Assert.NotNull(loader.slider);
            // The slider only shows progress, so the player must not be able to drag it.
            Assert.False(loader.slider.Interactable);
            var fader = scene.FindComponentOfType<UIFader>(true);
            Assert.NotNull(fader);
            Assert.NotNull(fader.canvasGroup);
            Assert.NotNull(fader.raycastImage);
            Assert.Contains(scene.FindComponentsOfType<Text>(true), t => t.Value == "Pebblix");
            // The cover sits above the loading screen.
            var faderCanvas = fader.GetComponentInParent<Canvas>(true);
            var screenCanvas = loader.progressText.GetComponentInParent<Canvas>(true);
            // Strictly greater: with equal orders the cover would not be sure to hide the loading
            // screen.
            Assert.True(faderCanvas.SortOrder > screenCanvas.SortOrder);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void TheMainSceneLoadsWithTheManagersAndTheirSounds()
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var scene = SceneManager.LoadScene("MainScene");
            // Looser than the boot scene's check: only a failed load counts here, and other
            // warnings or errors in the log don't fail the test.
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Couldn't load scene"));
            var gm = scene.FindComponentOfType<GameManager>();
            Assert.NotNull(gm);
            // Loading the scene is enough to set the static Instance, and it must be the scene's
            // own manager.
            Assert.Same(gm, GameManager.Instance);
            Assert.NotNull(gm.BallsManager);
            Assert.NotNull(gm.LivesController);
            // These two ratios come with the loaded scene, so a retuned scene needs new numbers
            // here.
            Assert.Equal(0.5f, gm.RatioToWin);
            Assert.Equal(0.65f, gm.RatioTo2Stars);

            var sounds = scene.FindComponentOfType<SoundManager>();
            Assert.NotNull(sounds);
            foreach (var source in new[] { sounds.ButtonClickSound, sounds.BallActivatedSound, sounds.BallVirusDestroySound, sounds.RewardAudioSource, sounds.PowerupBuySound })
            {
                Assert.NotNull(source);
                Assert.NotNull(source.Clip);
                // A clip can be present and still hold next to no sound; the lower bound on its
                // length catches that.
                Assert.True(source.Clip.Length > 0.05f);
            }
            // Checked apart from the sources above because only its presence is required, not a
            // clip.
            Assert.NotNull(sounds.GeneralAudioSource);
            Assert.NotNull(scene.FindComponentOfType<AnalyticsManager>());
            Assert.NotNull(scene.FindComponentOfType<UIFader>(true));
        }
        finally { Log.RemoveSink(log); }
    }
}
