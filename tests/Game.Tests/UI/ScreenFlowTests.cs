using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.UI;

/// <summary>
/// The screens around a level in the real main scene: the start screen, the tap and the heart's
/// flight, play, the win screen and continue, and a lost level through the game-over panel.
/// </summary>
public class ScreenFlowTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void TapSpendsOneHeartAfterTheTapAndFliesItIntoTheLevel()
    {
        using var w = new ScreensWorld(hearts: 5);
        var ui = w.UI;
        var page = ui.gamePageController;
        w.Host.StepSeconds(1.2f);

        // The start screen: pages up and catching touches, bar shown, tap area on, controls hidden.
        Assert.True(ui.horizontalScrollSnapCanvasGroup.SceneObject.ActiveInHierarchy);
        Assert.True(ui.horizontalScrollSnapCanvasGroup.BlocksRaycasts);
        Assert.Equal(UIManager.BottomBarShown, ui.bottomUIRectTransform.AnchoredPosition);
        Assert.True(page.TapAreaOn);
        Assert.Equal("5", ui.topResources.heartsText.Value);

        w.Host.Tap(new Vector2(270, 560));
        float tap = w.Now - Frame; // the tap lands in the frame of the release
        Assert.False(page.TapAreaOn);
        Assert.True(w.Host.StepUntil(() => w.Data.GetCurrentHearts() == 4, 120));
        Assert.InRange(w.Now - tap, 0.66f - Frame, 0.66f + 2 * Frame);

        // The heart leaves the counter and flies; the counter shows the new count when it fades back.
        var heart = ui.heartRT;
        Assert.True(heart.IsAlive(), "the flying heart exists");
        var start = heart.Transform.Position;
        w.Host.StepSeconds(0.5f);
        Assert.NotEqual(start, heart.Transform.Position);
        Assert.Equal("4", ui.topResources.heartsText.Value);
        Assert.False(w.GM.GameStarted);

        Assert.True(w.Host.StepUntil(() => w.GM.GameStarted, 120));
        Assert.InRange(w.Now - tap, 0.66f + 1.14f - 2 * Frame, 0.66f + 1.14f + 3 * Frame);
        Assert.False(ui.horizontalScrollSnapCanvasGroup.SceneObject.ActiveInHierarchy);
        Assert.Equal(UIManager.BottomBarHidden, ui.bottomUIRectTransform.AnchoredPosition);
        Assert.True(ui.gameUIController.IsGameUIShown);
        Assert.True(heart.IsAlive(), "the heart bursts for half a second");
        w.Host.StepSeconds(0.55f);
        Assert.False(heart.IsAlive());
        Assert.Equal(4, w.Data.GetCurrentHearts());
    }

    [Fact]
    public void FirstBootPlaysAtOnceWithoutAHeart()
    {
        using var w = new ScreensWorld(firstBoot: true, hearts: 5);
        float begin = w.Now;
        Assert.True(w.Host.StepUntil(() => w.GM.GameStarted, 120));
        Assert.InRange(w.Now - begin, 0.5f - Frame, 0.5f + 3 * Frame);
        Assert.Equal(5, w.Data.GetCurrentHearts());
        Assert.False(w.UI.heartRT.IsAlive());
        Assert.False(w.UI.horizontalScrollSnapCanvasGroup.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1, "WELL DONE")]
    [InlineData(2, "AWESOME!")]
    [InlineData(3, "PERFECT!")]
    public void WinScreenCreditsEachStarAsItLandsThenMovesOn(int stars, string headline)
    {
        using var w = new ScreensWorld(stars: 4);
        w.StartPlaying();
        var firstLevel = w.GM.CurrentLevel;
        w.Finish(stars);
        w.Host.Step();
        var win = w.UI.winUIController;
        Assert.True(win.IsAlive(), "the win screen shows at once with no delay");
        Assert.Equal("4", win.starsResourceText.Value);

        w.Host.StepSeconds(3f);
        Assert.Equal(headline, win.winText._multipleText.text);
        Assert.All(win.winText._multipleText.textsRefs, t => Assert.Equal(headline, t.Value));
        Assert.Equal(4, w.Data.GetCurrentStars()); // not credited before continue

        // Continue pressed twice in a row: each earned star still lands once.
        win.ContinueButton();
        float press = w.Now;
        win.ContinueButton();
        var landings = new List<float>();
        int last = w.Data.GetCurrentStars();
        while (w.Now - press < 1.5f)
        {
            w.Host.Step();
            int now = w.Data.GetCurrentStars();
            if (now != last)
            {
                Assert.Equal(last + 1, now); // one star per landing
                landings.Add(w.Now - press);
                last = now;
            }
        }
        Assert.Equal(stars, landings.Count);
        for (int i = 0; i < stars; i++) Assert.InRange(landings[i], 1f + 0.05f * i - Frame, 1f + 0.05f * i + 2 * Frame);
        Assert.Equal((4 + stars).ToString(), win.starsResourceText.Value);

        // At 1.6 s the game moves on: behind the fade the win screen goes and the next level's start screen returns.
        Assert.True(w.Host.StepUntil(() => w.GM.CurrentLevel.IsAlive() && w.GM.CurrentLevel != firstLevel, 120));
        Assert.False(win.IsAlive());
        Assert.Equal(1, w.Data.GetCurrentLevel());
        Assert.Equal(4 + stars, w.Data.GetCurrentStars());
        w.Host.StepSeconds(1.5f);
        Assert.True(w.UI.horizontalScrollSnapCanvasGroup.SceneObject.ActiveInHierarchy);
        Assert.True(w.UI.gamePageController.TapAreaOn);
        Assert.Equal(UIManager.BottomBarShown, w.UI.bottomUIRectTransform.AnchoredPosition);
        Assert.False(w.GM.GameStarted);
    }

    [Fact]
    public void WinScreenShowsItsPartsOnTime()
    {
        using var w = new ScreensWorld();
        w.StartPlaying();
        w.UI.HandleGameEnded(2f);
        float ended = w.Now;
        Assert.True(w.Host.StepUntil(() => w.UI.winUIController.IsAlive(), 300));
        Assert.InRange(w.Now - ended, 2f - Frame, 2f + 2 * Frame);
        var win = w.UI.winUIController;
        float shown = w.Now;
        int pulses = 0;
        float firstPulse = -1f;
        win.IdlePulse += () => { pulses++; if (firstPulse < 0f) firstPulse = w.Now - shown; };
        var button = win.continueButtonAnim.GetComponent<CanvasGroup>();
        Assert.Equal(0f, button.Alpha);
        w.Host.StepSeconds(2.8f);
        Assert.Equal(0f, button.Alpha); // the continue button comes in at 2.86 s
        w.Host.StepSeconds(0.7f);
        Assert.True(button.Alpha > 0.5f);
        w.Host.StepSeconds(1f);
        Assert.Equal(1, pulses);
        Assert.InRange(firstPulse, 4.01f - Frame, 4.01f + 3 * Frame);
        win.ContinueButton();
        w.Host.StepSeconds(1.4f);
        Assert.Equal(1, pulses); // no idle pulse after continue
    }

    [Fact]
    public void ContinueIsOfferedOneSecondAfterTheWinShare()
    {
        using var w = new ScreensWorld();
        w.StartPlaying();
        var button = w.UI.gameUIController.continueButton;
        var group = button.GetComponent<CanvasGroup>();
        Assert.Equal(0f, group.Alpha);
        w.UI.HandleReached1Star();
        w.Host.StepSeconds(0.95f);
        Assert.Equal(0f, group.Alpha);
        w.Host.StepSeconds(0.6f);
        Assert.True(group.Alpha > 0.5f);
    }

    [Fact]
    public void LostLevelOffersAGameOverPanelWhoseRetryReplaysTheLevel()
    {
        using var w = new ScreensWorld(hearts: 5);
        w.StartPlaying();
        Assert.Equal(4, w.Data.GetCurrentHearts());
        var level = w.GM.CurrentLevel;
        w.Finish(0);
        w.Host.StepSeconds(0.6f);
        var game = w.UI.gameUIController;
        Assert.True(game.IsGameOverPanelOpen);
        Assert.False(game.IsGameUIShown);
        var panel = game._gameOverPanel;

        // A tap on the dark background does nothing here: the player has to choose.
        w.Tap(panel.blackBackgroundButton);
        w.Host.StepSeconds(0.6f);
        Assert.True(panel.SceneObject.ActiveInHierarchy);

        w.Tap(panel.continueButton);
        Assert.True(w.Host.StepUntil(() => w.GM.CurrentLevel.IsAlive() && w.GM.CurrentLevel != level, 240), "the level is rebuilt");
        Assert.True(w.Host.StepUntil(() => w.GM.GameStarted, 300), "and played again at once");
        Assert.Equal(3, w.Data.GetCurrentHearts());
        Assert.False(panel.SceneObject.ActiveInHierarchy);
        Assert.False(game.IsGameOverPanelOpen);
    }

    [Fact]
    public void QuitPanelResumesOrLeavesTheLevel()
    {
        using var w = new ScreensWorld();
        w.StartPlaying();
        w.Host.StepSeconds(1f);
        var game = w.UI.gameUIController;
        w.Tap(game.restartButton);
        w.Host.Step();
        Assert.True(game.IsQuitPanelOpen);
        var panel = game._quitPanel;
        w.Host.StepSeconds(0.6f);

        // Keep playing: the panel scales out and is gone within 0.55 s; the controls come back.
        w.Tap(panel.continueButton);
        float closed = w.Now;
        Assert.True(w.Host.StepUntil(() => !panel.SceneObject.ActiveInHierarchy, 60));
        Assert.True(w.Now - closed <= 0.55f + Frame);
        Assert.True(game.IsGameUIShown);
        Assert.True(w.GM.GameStarted);

        // Leave: the level is rebuilt behind the fader 0.4 s after the tap and its start page returns.
        var level = w.GM.CurrentLevel;
        w.Host.StepSeconds(1f);
        w.Tap(game.restartButton);
        w.Host.StepSeconds(0.6f);
        w.Tap(game._quitPanel.quitButton);
        Assert.True(w.Host.StepUntil(() => w.GM.CurrentLevel != level && w.GM.CurrentLevel.IsAlive(), 120));
        w.Host.StepSeconds(1f);
        Assert.False(w.GM.GameStarted);
        Assert.True(w.UI.gamePageController.TapAreaOn);
        Assert.Equal(4, w.Data.GetCurrentHearts()); // leaving costs nothing more
    }

    [Fact]
    public void HiddenControlsLetTouchesThrough()
    {
        using var w = new ScreensWorld();
        w.StartPlaying();
        w.Host.StepSeconds(1f);
        var button = w.UI.gameUIController.continueButton;
        var where = ScreensWorld.ScreenCentre(button);
        if (where.Y < 0f) where.Y = 2f; // the part of its hidden pose that is still on screen
        Assert.False(EventSystem.IsPointerOverUI(where), "an invisible continue button must not stop digging");
        w.Host.Tap(where);
        w.Host.StepSeconds(0.3f);
        Assert.False(w.GM.isProcessingLevelCompleted);

        w.UI.HandleReached1Star();
        w.Host.StepSeconds(2f);
        Assert.True(EventSystem.IsPointerOverUI(ScreensWorld.ScreenCentre(button)));
    }

    [Fact]
    public void RestartUIAfterLevelCompletedWithoutAWinScreenDoesNothing()
    {
        using var w = new ScreensWorld();
        w.UI.RestartUIAfterLevelCompleted();
        w.Host.Step();
        Assert.Null(w.UI.winUIController);
    }
    [Fact]
    public void TheScreensFollowThePhaseAloneWithNoCallFromTheGameManager()
    {
        // Starting: the tap's heart flies and a heart is spent, with no tap and no call to the UI.
        using (var w = new ScreensWorld(hearts: 5))
        {
            w.Host.StepSeconds(1.2f);
            w.GM.SetPhase(PlayPhase.Starting);
            Assert.True(w.Host.StepUntil(() => w.GM.GameStarted, 180), "the start animation ends in play");
            Assert.Equal(4, w.Data.GetCurrentHearts());
            Assert.True(w.UI.gameUIController.IsGameUIShown);

            // Lost: the controls go and the game-over panel comes up at once.
            w.GM.SetPhase(PlayPhase.Lost);
            Assert.True(w.UI.gameUIController.IsGameOverPanelOpen);
            Assert.False(w.UI.gameUIController.IsGameUIShown);
        }

        // Ending takes the controls down; the win screen waits for Won.
        using (var w = new ScreensWorld())
        {
            w.StartPlaying();
            w.GM.SetPhase(PlayPhase.Ending);
            Assert.False(w.UI.gameUIController.IsGameUIShown);
            w.Host.StepSeconds(3f);
            Assert.False(w.UI.winUIController.IsAlive(), "no win screen before the phase says won");
            w.GM.SetPhase(PlayPhase.Won);
            var win = w.UI.winUIController;
            Assert.True(win.IsAlive());

            // Leaving a won level takes its win screen with it.
            w.GM.SetPhase(PlayPhase.Swapping);
            w.Host.Step();
            Assert.False(win.IsAlive());
        }
    }
}
