/*
 * Runs the main scene headless and taps through the offer that trades a rewarded video for a
 * heart. World builds the scene with a chosen heart count, shortens the video to one second and
 * may store a consent answer; each test then steps frames until the state it waits for appears.
 * Hearts are read back from the world's game data, while the offer, consent dialog and video
 * overlay are looked up in the live scene. The same scene serves to check that the wheel's reward
 * id pays no heart and how the button's badge follows the heart count.
 */
using System.Numerics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.UI;
using Pebblix.Game.Economy;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.Tests.UI;

namespace Pebblix.Game.Tests.Economy;

/// <summary>The heart button's offer, tapped through in the main scene.</summary>
public class ExtraLivesTests
{
    /// <summary>
    /// With answered set, a consent choice is stored before the first frames run, so a video can
    /// start without the dialog. The 1.2 seconds let the scene settle before a test taps.
    /// </summary>
    static ScreensWorld World(int hearts, bool answered)
    {
        var w = new ScreensWorld(hearts: hearts);
        AdsSettings.Current.videoSeconds = 1f;
        if (answered) LocalConsentManager.StoreAnswer(ConsentStatus.PERSONALIZED);
        w.Host.StepSeconds(1.2f);
        return w;
    }

    static LivesButton Button => Component.FindAnyOfType<LivesButton>();

    /// <summary>
    /// Starts at the maximum of 5 to show that a reward is not capped: the count goes 5, 6, then 7
    /// after a second video. No consent answer is stored, so the dialog has to come before the
    /// first video.
    /// </summary>
    [Fact]
    public void AWatchedVideoGivesAHeartEvenPastTheMaximum()
    {
        using var w = World(hearts: 5, answered: false);
        var button = Button;
        var panel = button.extraLivesPanel;
        var look = button.extraLivesPanelController;
        Assert.False(panel.SceneObject.ActiveSelf);

        w.Tap(button);
        w.Host.StepSeconds(0.6f);
        Assert.True(panel.SceneObject.ActiveSelf, "the heart opens the offer");
        Assert.False(look.IsLoading);

        w.Tap(panel.continueButton);
        Assert.True(look.IsLoading, "the offer shows its loading look while the consent dialog and the video come");
        Assert.True(look.loadingItem.ActiveSelf);
        Assert.All(look.normalItems, o => Assert.False(o.ActiveSelf));
        Assert.True(w.Host.StepUntil(() => Component.FindAnyOfType<ConsentDialog>() != null, 30), "the consent dialog first");
        var dialog = Component.FindAnyOfType<ConsentDialog>();
        w.Host.StepSeconds(0.3f);
        w.Tap(dialog.nonPersonalisedButton);

        Assert.True(w.Host.StepUntil(() => LocalAdService.Instance.Overlay != null, 120), "the video plays after the answer");
        Assert.False(look.IsLoading, "the loading look ends as the video is about to play");
        Assert.True(w.Host.StepUntil(() => w.Data.GetCurrentHearts() == 6, 300), "one heart for the video");
        Assert.False(Component.FindAnyOfType<SpinWheelController>().isSpinning, "the wheel ignores the heart's video");
        Assert.Equal("Full", w.GM.LivesController.refillText.Value);
        // One more second of frames shows that the reward is paid once and the count stays at 6.
        w.Host.StepSeconds(1f);
        Assert.Equal(6, w.Data.GetCurrentHearts());

        // The paid-out offer closes instead of asking again; the heart opens it for a second video.
        Assert.False(panel.IsShown, "the offer closes once its video paid out");
        Assert.True(w.Host.StepUntil(() => !panel.SceneObject.ActiveSelf, 120));
        w.Tap(button);
        w.Host.StepSeconds(0.6f);
        Assert.True(panel.IsShown);
        w.Tap(panel.continueButton);
        Assert.True(w.Host.StepUntil(() => w.Data.GetCurrentHearts() == 7, 300));
    }

    [Fact]
    public void TheWheelsRewardIdIsNotAHeart()
    {
        using var w = World(hearts: 2, answered: true);
        AdsManager.Instance.ShowRewardedVideo(2);
        Assert.True(w.Host.StepUntil(() => LocalAdService.Instance.Overlay != null, 120));
        // The video lasts one second, so after 2.5 seconds it has ended and any heart it paid
        // would already be counted.
        w.Host.StepSeconds(2.5f);
        Assert.Null(LocalAdService.Instance.Overlay);
        Assert.Equal(2, w.Data.GetCurrentHearts());
    }

    [Fact]
    public void TheHeartPillWearsAPlusWhileHeartsAreBelowTheMaximum()
    {
        using var w = World(hearts: 0, answered: true);
        var badge = Button.offerBadge;
        Assert.True(badge.ActiveInHierarchy, "out of hearts, the pill points at the offer");
        Assert.True(Button.BadgePulsing);

        // Play without a heart: the message, and the badge hops at once.
        w.Host.Tap(new Vector2(270, 560));
        // The hop is an animation, so one frame could catch the scale near 1. The largest distance
        // from 1 over 20 frames is kept instead.
        float hop = 0f;
        for (int i = 0; i < 20; i++)
        {
            w.Host.Step();
            hop = MathF.Max(hop, MathF.Abs(badge.Transform.LocalScale.X - 1f));
        }
        Assert.False(w.GM.GameStarted);
        Assert.Contains(Component.FindAllOfType<PopupText>(), p => p.Text == Pebblix.Game.Core.GameManager.NotEnoughLivesMessage);
        Assert.True(hop > 0.1f, $"the badge hops beside the message (by {hop})");

        // The badge shows below 5 hearts and pulses at 0. The list goes back to 0 after 6 so that
        // both are also seen switching on again.
        foreach (var (hearts, shown, pulsing) in new[] { (4, true, false), (5, false, false), (6, false, false), (0, true, true), (1, true, false) })
        {
            w.Data.SetCurrentHearts(hearts);
            w.Host.StepSeconds(0.6f);
            Assert.True(shown == badge.ActiveSelf, $"{hearts} hearts: badge shown {badge.ActiveSelf}");
            Assert.True(pulsing == Button.BadgePulsing, $"{hearts} hearts: pulsing {Button.BadgePulsing}");
        }
    }
}
