/*
 * Drives a rewarded-video request from the ads manager through the consent dialog and the local
 * service's overlay to the reward event. Each test builds an AdsWorld, which fixes the service
 * modes before the scene's first frame, then makes a request and steps the host while it waits for
 * a dialog, an overlay or an event. Results are read from the recorded event strings, whose order
 * counts, from the captured log, and from whether the dialog and overlay exist. The log sink is
 * registered with a static logger, so a world has to be disposed when its test ends.
 */
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Economy;
using Pebblix.Game.Services;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.Tests.UI;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.Services;

/// <summary>Rewarded videos through the ads manager and the local stand-ins, in the real main scene.</summary>
public class AdsTests
{
    /// <summary>The main scene with short videos; records every ad event by reward id.</summary>
    sealed class AdsWorld : IDisposable
    {
        public readonly ScreensWorld World;
        public readonly List<string> Events = new();
        public readonly MemoryLogSink Log = new();
        /// <summary>
        /// Null until a completion arrives, then the managed thread id on which the completion
        /// handler last ran.
        /// </summary>
        public int? CompletedOnThread;

        public AdsWorld(AdServiceMode mode = AdServiceMode.Normal, ConsentServiceMode consent = ConsentServiceMode.Normal,
            bool answered = false, int hearts = 5)
        {
            // Added before the world is built, so messages logged while the scene starts are
            // captured too. The qualified name is needed because plain Log means the field in this
            // class.
            Engine.Logging.Log.AddSink(Log);
            // Set before the scene's first frame, when the ads manager asks for consent information.
            World = new ScreensWorld(hearts: hearts, seedMore: () =>
            {
                var s = AdsSettings.Current;
                s.adMode = mode;
                s.consentMode = consent;
                s.videoSeconds = 1f;
                // An answer stored in advance keeps the consent dialog away, for tests that are
                // only about the video.
                if (answered) LocalConsentManager.StoreAnswer(ConsentStatus.NON_PERSONALIZED);
            });
            // The manager is looked up only after the world has been built, so events raised
            // during its construction are not recorded.
            Ads.OnAdLoaded += id => Events.Add("loaded " + id);
            Ads.OnAdCompleted += id =>
            {
                Events.Add("completed " + id);
                CompletedOnThread = Environment.CurrentManagedThreadId;
            };
            // Past the scene's fade-in, whose cover catches taps.
            World.Host.StepSeconds(1.2f);
        }

        public AdsManager Ads => AdsManager.Instance;
        public LocalAdService Service => LocalAdService.Instance;
        /// <summary>
        /// Searched for anew on each read, so a null result says that no dialog is in the scene at
        /// that moment.
        /// </summary>
        public ConsentDialog Dialog => Component.FindAnyOfType<ConsentDialog>();
        public VideoAdOverlay Video => Service.Overlay;

        /// <summary>Waits for the video's reward to come back through the dispatcher.</summary>
        public bool StepUntilCompleted(int id) => World.Host.StepUntil(() => Events.Contains("completed " + id), 600);

        public void Dispose()
        {
            Engine.Logging.Log.RemoveSink(Log);
            World.Dispose();
        }
    }

    [Fact]
    public void WithoutConsentInformationTheRequestOnlySaysToCheckTheConnection()
    {
        using var w = new AdsWorld(consent: ConsentServiceMode.Offline);
        w.Ads.ShowRewardedVideo(LivesButton.rewardedId);
        w.World.Host.Step();

        var popup = Assert.Single(PopupTextController.Instance.Showing);
        Assert.Equal("Check your internet connection", popup.Text);
        Assert.True(w.Log.Contains("Consent is null"));
        Assert.True(w.Log.Contains("Consent error code 2: networking error (transfer, request or response parsing)"));
        Assert.Empty(w.Events);
        Assert.Null(w.Dialog);
        Assert.Null(w.Video);
        // Three more seconds show that the refused request was not queued: no video or event turns
        // up later.
        w.World.Host.StepSeconds(3f);
        Assert.Empty(w.Events);
        Assert.Null(w.Video);
    }

    [Fact]
    public void TheConsentDialogComesFirstAndTheVideoOnlyAfterTheAnswer()
    {
        using var w = new AdsWorld();
        w.Ads.ShowRewardedVideo(SpinWheelIdForTest);
        w.World.Host.StepSeconds(1f);
        Assert.NotNull(w.Dialog);
        Assert.Null(w.Video);
        Assert.Empty(w.Events);
        Assert.Equal(ConsentDialogAnswer.TRUE, w.Ads.consentManager.ShouldShowConsentDialog());

        w.World.Tap(w.Dialog.personalisedButton);
        Assert.True(w.World.Host.StepUntil(() => w.Video != null, 120), "the video follows the answer");
        Assert.Equal(new[] { "loaded 2" }, w.Events);
        Assert.Equal(ConsentStatus.PERSONALIZED, LocalConsentManager.StoredStatus);
        Assert.Equal(ConsentStatus.PERSONALIZED, w.Ads.currentConsent.Status);

        // Watched to the end: the reward arrives once, on the main thread.
        Assert.True(w.StepUntilCompleted(2));
        // The test's own thread steps the host, so equal ids mean the handler ran inside a step
        // and not on some other thread.
        Assert.Equal(Environment.CurrentManagedThreadId, w.CompletedOnThread);
        // The extra second leaves time for a second reward, which the exact comparison of the list
        // would catch.
        w.World.Host.StepSeconds(1f);
        Assert.Equal(new[] { "loaded 2", "completed 2" }, w.Events);
        Assert.Null(w.Video);

        // Answered once: the next request goes straight to the video.
        w.World.Host.StepSeconds(1f);
        // No frame is stepped between this call and the checks, so the overlay has to open within
        // the call itself.
        w.Ads.ShowRewardedVideo(2);
        Assert.Null(w.Dialog);
        Assert.NotNull(w.Video);
    }

    const int SpinWheelIdForTest = 2;

    [Fact]
    public void AReadyVideoIsAnnouncedAndShownInTheSameFrame()
    {
        using var w = new AdsWorld(answered: true);
        w.Ads.Initialize();
        // Waiting until the service can show a video takes loading out of the request that
        // follows; both the event and the overlay are then expected before another step.
        Assert.True(w.World.Host.StepUntil(() => w.Service.CanShow(AdTypes.REWARDED_VIDEO), 120));

        w.Ads.ShowRewardedVideo(1);
        Assert.Equal(new[] { "loaded 1" }, w.Events);
        Assert.NotNull(w.Video);
        Assert.Null(w.Dialog);
    }

    [Fact]
    public void AVideoClosedEarlyRewardsNothing()
    {
        using var w = new AdsWorld(answered: true);
        w.Ads.ShowRewardedVideo(1);
        Assert.True(w.World.Host.StepUntil(() => w.Video != null, 120));
        // Half of the one-second video, so the close button is pressed before the end is reached.
        w.World.Host.StepSeconds(0.5f);
        w.World.Tap(w.Video.closeButton);
        // Longer than the half second that was left, so a reward still due from the closed video
        // would have shown up by now.
        w.World.Host.StepSeconds(2f);
        Assert.Null(w.Video);
        Assert.Equal(new[] { "loaded 1" }, w.Events);
        Assert.True(w.Log.Contains("Rewarded video closed, watched to the end: False"));
    }

    /// <summary>
    /// Each row gives the mode, the seconds to wait, and whether the loaded and completed events
    /// are expected. The two Slow rows bracket the delay: nothing after 3 seconds, both events
    /// after 9. Failing announces a loaded video that then does not show.
    /// </summary>
    [Theory]
    [InlineData(AdServiceMode.Unavailable, 8f, false, false)]
    [InlineData(AdServiceMode.Failing, 3f, true, false)]
    [InlineData(AdServiceMode.Slow, 3f, false, false)]
    [InlineData(AdServiceMode.Slow, 9f, true, true)]
    public void ServiceModesDecideWhetherAVideoPlaysAndPays(AdServiceMode mode, float wait, bool loaded, bool completed)
    {
        using var w = new AdsWorld(mode, answered: true);
        w.Ads.ShowRewardedVideo(1);
        w.World.Host.StepSeconds(wait);
        Assert.Equal(loaded, w.Events.Contains("loaded 1"));
        Assert.Equal(completed, w.Events.Contains("completed 1"));
        if (mode == AdServiceMode.Failing) Assert.True(w.Log.Contains("Rewarded video failed to show"));
        if (mode == AdServiceMode.Unavailable) Assert.True(w.Log.Contains("Rewarded video failed to load"));
    }
}
