/*
 * Presses Escape in the headless host on one screen after another and checks what it closes,
 * declines or continues. What lies on top of a page is dealt with first; the quit question comes
 * only when nothing else is open. The first class sets up its own host and data folder, while the
 * second starts from the ScreensWorld and ShopWorld fixtures. Simulated time is stepped between
 * presses, so the order of presses and steps is part of each scenario.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Economy;
using Pebblix.Game.Misc;
using Pebblix.Game.PowerUps;
using Pebblix.Game.Services;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.Tests.Core;

namespace Pebblix.Game.Tests.Flow;

public class DesktopShortcutsTests
{
    [Fact]
    public void EscapeAsksBeforeQuittingFromTheStartScreen_AndOpensTheQuitPanelWhilePlaying()
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost();
        Screen.Set(540, 960);
        // With this key set the level waits on the start screen. On a first boot it would start by
        // itself, and the GameStarted check below would fail.
        KeyValueStore.Current.SetInt(GameData.KeyFirstBoot, 1);
        // The flag is static and outlives a test, so it is cleared here and again in the finally
        // block.
        App.QuitRequested = false;
        try
        {
            SceneManager.LoadScene("MainScene");
            host.StepSeconds(1.5f);
            var gm = GameManager.Instance;
            var shortcuts = host.Scene.FindComponentOfType<DesktopShortcuts>();
            Assert.NotNull(shortcuts);
            Assert.False(gm.GameStarted);

            // Start screen: a question, which a second Escape takes back.
            host.PressKey(Key.Escape);
            var question = shortcuts.QuitQuestion;
            Assert.NotNull(question);
            Assert.Equal(DesktopShortcuts.QuitTitle, question.titleText.Value);
            host.StepSeconds(0.5f);
            host.PressKey(Key.Escape);
            // The question is already gone when PressKey returns; the second stepped afterwards
            // shows that no delayed quit follows.
            Assert.Null(shortcuts.QuitQuestion);
            host.StepSeconds(1f);
            Assert.False(App.QuitRequested);

            // Asked again and confirmed: the game closes.
            host.PressKey(Key.Escape);
            host.StepSeconds(0.5f);
            shortcuts.QuitQuestion.ButtonQuitClicked();
            Assert.True(App.QuitRequested);
            // Cleared so that the last assertion can show that Escape during play does not set it
            // again.
            App.QuitRequested = false;
            host.StepSeconds(1f);

            // Playing: Escape opens the level's quit panel, and a second one closes it again.
            host.Tap(new Vector2(270, 480));
            // StepUntil counts frames, so 5 * 60 allows five seconds at 60 frames per second.
            Assert.True(host.StepUntil(() => gm.GameStarted, 5 * 60));
            host.StepSeconds(0.5f);
            var controls = gm.uiManager.gameUIController;
            host.PressKey(Key.Escape);
            Assert.True(controls.IsQuitPanelOpen);
            Assert.Null(shortcuts.QuitQuestion);
            host.StepSeconds(0.6f);
            host.PressKey(Key.Escape);
            Assert.False(controls.IsQuitPanelOpen);
            // Closing the panel goes back to the running level; it neither ends the level nor asks
            // to quit.
            Assert.True(gm.GameStarted);
            Assert.False(App.QuitRequested);
        }
        finally { App.QuitRequested = false; }
    }
}

public class BackKeyOnEveryScreenTests
{
    [Fact]
    public void EscapeContinuesFromTheWinScreen_OnceContinueIsOffered()
    {
        using var w = new Pebblix.Game.Tests.UI.ScreensWorld();
        w.StartPlaying();
        // Read before the level is finished, because the later check expects exactly one more:
        // from level 0 it waits for 1.
        int level = w.Data.GetCurrentLevel();
        w.Finish(2);
        var ui = w.UI;
        Assert.True(w.Host.StepUntil(() => ui.winUIController.IsAlive(), 120));

        // The stars are still arriving: nothing to go back to yet.
        w.Host.PressKey(Key.Escape);
        // The early press must not be remembered either, or the level would move on by itself once
        // continuing is offered.
        Assert.False(ui.winUIController._hasPressedContinue);

        Assert.True(w.Host.StepUntil(() => ui.winUIController.ContinueOffered, 10 * 60));
        w.Host.PressKey(Key.Escape);
        // The level number changes some frames after the press, so it is waited for and not
        // checked at once.
        Assert.True(w.Host.StepUntil(() => w.Data.GetCurrentLevel() == level + 1, 5 * 60), "Escape continues to the next level");
        Assert.Equal(2, w.Data.GetCurrentStars());
    }

    [Fact]
    public void EscapeGoesHomeFromTheGameOverPanel_AndClosesTheInfoPanel()
    {
        using var w = new Pebblix.Game.Tests.UI.ScreensWorld();
        w.StartPlaying();
        w.Finish(0);
        var game = w.UI.gameUIController;
        Assert.True(game.IsGameOverPanelOpen);
        w.Host.StepSeconds(0.6f);
        w.Host.PressKey(Key.Escape);
        Assert.False(game.IsGameOverPanelOpen);
        // Both conditions must hold in the same frame: the level has stopped and the start screen
        // takes taps again.
        Assert.True(w.Host.StepUntil(() => !w.GM.GameStarted && w.UI.gamePageController.TapAreaOn, 5 * 60), "back on the start screen");
        Assert.Equal(4, w.Data.GetCurrentHearts());

        w.Host.StepSeconds(1f);
        w.UI.OpenInfoPanel();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.UI.infoPanel.IsShown);
        w.Host.PressKey(Key.Escape);
        Assert.False(w.UI.infoPanel.IsShown);
        // One press closes one thing: the key that closed the info panel must not also raise the
        // quit question.
        Assert.Null(w.Host.Scene.FindComponentOfType<DesktopShortcuts>().QuitQuestion);
    }

    [Fact]
    public void EscapeSaysNoToWhatLiesOnTopOfTheStartPages_InsteadOfAskingToQuitBehindIt()
    {
        // These amounts are the baseline: still finding 1000 gold and 2 hearts later shows that
        // nothing was bought or rewarded.
        using var w = new Pebblix.Game.Tests.Economy.ShopWorld(gold: 1000, hearts: 2);
        var host = w.World.Host;
        var shortcuts = host.Scene.FindComponentOfType<DesktopShortcuts>();
        // Time passes on both sides of the key, so the panel just opened can settle and the one
        // being closed can finish before the next check.
        void Back() { host.StepSeconds(0.5f); host.PressKey(Key.Escape); host.StepSeconds(0.6f); }

        // The shop's offer and the store's sheet: cancelled, nothing bought.
        w.GoToPage(0);
        w.TapOffer(PowerUpType.MAGNET);
        Back();
        Assert.False(w.Popup.IsShown);
        w.World.Tap(w.Pack("com.torvane.pebblix.coin500").button);
        Assert.NotNull(w.Sheet);
        Back();
        Assert.Null(w.Sheet);
        Assert.Null(shortcuts.QuitQuestion);
        Assert.Equal(1000, w.World.Data.GetCurrentGold());
        Assert.Equal(0, w.World.Data.GetPowerupCount(PowerUpType.MAGNET));

        // The heart offer: "later".
        w.GoToPage(1);
        // The panel is kept in a local so that the same object can be checked after each close.
        var offer = Component.FindAnyOfType<LivesButton>().extraLivesPanel;
        w.World.Tap(Component.FindAnyOfType<LivesButton>());
        Back();
        Assert.False(offer.IsShown);
        Assert.Null(shortcuts.QuitQuestion);

        // Asked for a video: the consent question wants its answer, and the video closes unwatched.
        w.World.Tap(Component.FindAnyOfType<LivesButton>());
        host.StepSeconds(0.6f);
        w.World.Tap(offer.continueButton);
        Assert.True(host.StepUntil(() => Component.FindAnyOfType<ConsentDialog>() != null, 30));
        Back();
        var consent = Component.FindAnyOfType<ConsentDialog>();
        // Escape leaves the consent dialog standing; only a tap on one of its answers lets the
        // flow go on to the video.
        Assert.NotNull(consent);
        Assert.Null(shortcuts.QuitQuestion);
        w.World.Tap(consent.nonPersonalisedButton);
        Assert.True(host.StepUntil(() => LocalAdService.Instance.Overlay != null, 120));
        host.PressKey(Key.Escape);
        host.StepSeconds(2f);
        Assert.Null(LocalAdService.Instance.Overlay);
        // Closing the video early earns no heart, so the count stays at the starting 2.
        Assert.Equal(2, w.World.Data.GetCurrentHearts());
        Assert.Null(shortcuts.QuitQuestion);

        // The debug panel closes; with nothing left on top the question comes.
        Back();
        Assert.False(offer.IsShown);
        // The search includes inactive objects, and the panel is switched on directly, so the test
        // does not depend on how a player opens it.
        var debug = Component.FindAnyOfType<DebugPanelController>(includeInactive: true);
        Assert.NotNull(debug);
        debug.SceneObject.SetActive(true);
        Back();
        Assert.False(debug.SceneObject.ActiveSelf);
        Assert.Null(shortcuts.QuitQuestion);
        Back();
        // This last press also shows that the earlier null checks passed because something was on
        // top, not because the key had stopped working.
        Assert.NotNull(shortcuts.QuitQuestion);
    }
}
