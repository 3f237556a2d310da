using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;
using Pebblix.Game.UI;

namespace Pebblix.Game.Services;

/// <summary>
/// Escape on the desktop works like a phone's back button: while a level is played it opens the
/// quit panel (or closes it again); on the win screen it continues, on the game-over panel it goes
/// home, an open chest closes; on the start screen it asks whether to quit the game, and a second
/// Escape takes the question back.
/// </summary>
public class DesktopShortcuts : Component
{
    public const Key BackKey = Key.Escape;
    public const string QuitTitle = "Quit Pebblix?";
    public const string QuitMessage = "Your progress is saved.";
    public const string QuitLabel = "Quit";
    public const string StayLabel = "Keep playing";

    DecisionPanel _quitQuestion;

    /// <summary>The "Quit Pebblix?" question while it is on screen.</summary>
    public DecisionPanel QuitQuestion => _quitQuestion.IsAlive() && _quitQuestion.IsShown ? _quitQuestion : null;

    protected override void Update()
    {
        if (Input.GetKeyDown(BackKey)) HandleBack();
    }

    public void HandleBack()
    {
        if (QuitQuestion != null)
        {
            _quitQuestion.ButtonContinueClicked();
            return;
        }
        var gm = GameManager.Instance;
        var ui = gm.uiManager;
        if (!ui.IsAlive()) return;
        if (ui.Notice != null) { ui.Notice.ButtonContinueClicked(); return; }
        if (ui.winUIController.IsAlive()) { ui.winUIController.HandleBackKey(); return; }
        if (ui.infoPanel.IsAlive() && ui.infoPanel.IsShown) { ui.infoPanel.HidePanel(); return; }
        var chest = gm.ChestRewardManager.IsAlive() ? gm.ChestRewardManager.chestOpeningPanelInstance : null;
        if (chest.IsAlive() && !chest._closing) { chest.ClosePanel(); return; }
        if (ui.gameUIController.IsAlive() && ui.gameUIController.HandleBackKey()) return;
        // Level swaps keep Escape to themselves.
        if (gm.GameStarted || gm.isProcessingLevelCompleted) return;
        if (UIFader.Instance.IsCovering) return;
        _quitQuestion = ui.ShowConfirmation(QuitTitle, QuitMessage, QuitLabel, StayLabel, Quit);
    }

    static void Quit()
    {
        Log.Info("Quitting at the player's request");
        App.Quit();
    }
}
