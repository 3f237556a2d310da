using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Services;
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
        KeyValueStore.Current.SetInt(GameData.KeyFirstBoot, 1);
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
            Assert.Null(shortcuts.QuitQuestion);
            host.StepSeconds(1f);
            Assert.False(App.QuitRequested);

            // Asked again and confirmed: the game closes.
            host.PressKey(Key.Escape);
            host.StepSeconds(0.5f);
            shortcuts.QuitQuestion.ButtonQuitClicked();
            Assert.True(App.QuitRequested);
            App.QuitRequested = false;
            host.StepSeconds(1f);

            // Playing: Escape opens the level's quit panel, and a second one closes it again.
            host.Tap(new Vector2(270, 480));
            Assert.True(host.StepUntil(() => gm.GameStarted, 5 * 60));
            host.StepSeconds(0.5f);
            var controls = gm.uiManager.gameUIController;
            host.PressKey(Key.Escape);
            Assert.True(controls.IsQuitPanelOpen);
            Assert.Null(shortcuts.QuitQuestion);
            host.StepSeconds(0.6f);
            host.PressKey(Key.Escape);
            Assert.False(controls.IsQuitPanelOpen);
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
        int level = w.Data.GetCurrentLevel();
        w.Finish(2);
        var ui = w.UI;
        Assert.True(w.Host.StepUntil(() => ui.winUIController.IsAlive(), 120));

        // The stars are still arriving: nothing to go back to yet.
        w.Host.PressKey(Key.Escape);
        Assert.False(ui.winUIController._hasPressedContinue);

        Assert.True(w.Host.StepUntil(() => ui.winUIController.ContinueOffered, 10 * 60));
        w.Host.PressKey(Key.Escape);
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
        Assert.True(w.Host.StepUntil(() => !w.GM.GameStarted && w.UI.gamePageController.TapAreaOn, 5 * 60), "back on the start screen");
        Assert.Equal(4, w.Data.GetCurrentHearts());

        w.Host.StepSeconds(1f);
        w.UI.OpenInfoPanel();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.UI.infoPanel.IsShown);
        w.Host.PressKey(Key.Escape);
        Assert.False(w.UI.infoPanel.IsShown);
        Assert.Null(w.Host.Scene.FindComponentOfType<DesktopShortcuts>().QuitQuestion);
    }
}
