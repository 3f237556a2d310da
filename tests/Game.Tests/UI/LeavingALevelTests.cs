/*
 * Plays through leaving a level, by the quit panel or after a loss, and checks the hearts it costs
 * and the messages shown; a second class covers the digging hint of the first level. Each test
 * sets the hearts or the first-boot flag when it builds its ScreensWorld, then drives the
 * controllers and the host's clock. An ordinary level is entered with StartPlaying, which spends a
 * heart, while a first boot goes into play by itself and charges nothing.
 */
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.UI;

/// <summary>What the quit panel says leaving costs, and the first level's own way out.</summary>
public class LeavingALevelTests
{
    [Fact]
    public void QuitPanelSaysTheNextTryCostsAHeart_AndLeavingTakesNoneOfItsOwn()
    {
        using var w = new ScreensWorld(hearts: 5);
        w.StartPlaying();
        // The heart is paid on entering the level: 5 becomes 4, the number the quit panel then
        // quotes.
        Assert.Equal(4, w.Data.GetCurrentHearts());
        var game = w.UI.gameUIController;
        game.PressedRestart();
        Assert.True(game.IsQuitPanelOpen);
        Assert.Equal("Playing it again costs a heart.\nYou have 4 left.", game._quitPanel.messageText.Value);

        var panel = game._quitPanel;
        panel.ButtonQuitClicked();
        // The wait is capped at 300 steps, so a start screen that never returns fails the
        // assertion instead of looping forever.
        Assert.True(w.Host.StepUntil(() => w.UI.gamePageController.TapAreaOn, 5 * 60), "back on the start screen");
        Assert.Equal(4, w.Data.GetCurrentHearts());
    }

    [Fact]
    public void WithNoHeartsLeftThePanelSaysTheyRefill()
    {
        // StartPlaying spends the single heart, so the count is 0 when the panel picks its
        // message.
        using var w = new ScreensWorld(hearts: 1);
        w.StartPlaying();
        var game = w.UI.gameUIController;
        game.PressedRestart();
        Assert.Equal(GameUIController.QuitCostNoHeartsMessage, game._quitPanel.messageText.Value);
    }

    [Fact]
    public void FirstLevelHasTheRestartButtonAndEscape_AndLeavingItReplaysItForFree()
    {
        using var w = new ScreensWorld(firstBoot: true, hearts: 5);
        Assert.True(w.Host.StepUntil(() => w.GM.GameStarted, 120));
        w.Host.StepSeconds(1f);
        var game = w.UI.gameUIController;
        Assert.True(game.IsGameUIShown);
        Assert.True(game.restartButton.SceneObject.ActiveInHierarchy);

        w.Host.PressKey(Key.Escape);
        Assert.True(game.IsQuitPanelOpen, "Escape opens the quit panel on the first level too");
        Assert.Equal(GameUIController.QuitFreeMessage, game._quitPanel.messageText.Value);

        // GameStarted alone could still be true from the level being left, so the wait also asks
        // for a different level object.
        var first = w.GM.CurrentLevel;
        game._quitPanel.ButtonQuitClicked();
        Assert.True(w.Host.StepUntil(() => w.GM.GameStarted && w.GM.CurrentLevel != first, 5 * 60), "the level comes back straight into play");
        Assert.Equal(5, w.Data.GetCurrentHearts());
        // Quitting does not end the first boot, so the replay is again a free first level and
        // skips the level selection.
        Assert.True(w.Data.IsFirstBoot());
        Assert.False(w.UI.horizontalScrollSnapCanvasGroup.SceneObject.ActiveInHierarchy);
        w.Host.StepSeconds(1f);
        Assert.True(game.IsGameUIShown);

        // A lost first level retries for free as well.
        w.Finish(0);
        Assert.True(game.IsGameOverPanelOpen);
        // The price is looked up by its path in the panel, so renaming or moving any object on
        // that path breaks this check.
        Assert.False(game._gameOverPanel.Transform.Find("Panel/Body/ContinueButton/HeartCost").SceneObject.ActiveSelf, "no heart price on a free retry");
        var second = w.GM.CurrentLevel;
        game._gameOverPanel.ButtonContinueClicked();
        Assert.True(w.Host.StepUntil(() => w.GM.GameStarted && w.GM.CurrentLevel != second, 5 * 60));
        Assert.Equal(5, w.Data.GetCurrentHearts());
    }
}

/// <summary>
/// Follows the dragging finger that teaches digging: it stays through waiting and button presses,
/// and ends with the first dig.
/// </summary>
public class DigHintTests
{
    [Fact]
    public void TheFirstLevelShowsADragUntilThePlayerDigs_AndOtherLevelsDoNot()
    {
        // Each world has its own using block, so the first is disposed before the second is built.
        using (var w = new ScreensWorld(firstBoot: true))
        {
            Assert.True(w.Host.StepUntil(() => w.GM.GameStarted, 120));
            w.Host.StepSeconds(0.5f);
            var hint = w.UI.DigHint;
            Assert.True(hint.IsAlive() && hint.IsTeaching, "the hint is up when the first level starts");
            var a = hint.HandPosition;
            w.Host.StepSeconds(0.6f);
            Assert.NotEqual(a, hint.HandPosition); // the finger traces its drag
            w.Host.StepSeconds(4f);
            Assert.True(hint.IsTeaching, "it keeps teaching while the player waits");

            // A press on a button is not digging; one on the ground is.
            w.Tap(w.UI.gameUIController.restartButton);
            w.Host.StepSeconds(0.3f);
            w.UI.gameUIController._quitPanel.ButtonContinueClicked();
            // Time for the quit panel to close, so that the drag below lands on the ground and not
            // on the panel.
            w.Host.StepSeconds(0.8f);
            Assert.True(hint.IsAlive() && hint.IsTeaching);
            w.Host.Drag(new System.Numerics.Vector2(200, 560), new System.Numerics.Vector2(330, 520), 10);
            // Teaching stops with the dig itself, while the hint object is gone only after a
            // further half second.
            Assert.False(hint.IsTeaching);
            w.Host.StepSeconds(0.5f);
            Assert.False(hint.IsAlive());
        }
        using (var w = new ScreensWorld())
        {
            w.StartPlaying();
            w.Host.StepSeconds(1f);
            Assert.False(w.UI.DigHint.IsAlive());
        }
    }
}
