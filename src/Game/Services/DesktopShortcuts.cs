using Pebblix.Engine.Hosting;
using Pebblix.Engine.Input;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;
using Pebblix.Game.Misc;
using Pebblix.Game.Services.Ads;
using Pebblix.Game.Services.Store;
using Pebblix.Game.UI;

namespace Pebblix.Game.Services;

/// <summary>
/// Escape on the desktop works like a phone's back button: while a level is played it opens the
/// quit panel (or closes it again); on the win screen it continues, on the game-over panel it goes
/// home, an open chest closes; on the start screen it asks whether to quit the game, and a second
/// Escape takes the question back. Whatever lies on top goes first: a video closes as its close button
/// would, the store's sheet cancels, the consent question waits for its answer, and a shop offer, the
/// heart offer or the debug panel closes without doing anything.
/// </summary>
public class DesktopShortcuts : Component
{
    public const Key BackKey = Key.Escape;
    public const string QuitTitle = "Quit Pebblix?";
    public const string QuitMessage = "Your progress is saved.";
    public const string QuitLabel = "QUIT";
    public const string StayLabel = "KEEP PLAYING";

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
        if (BackOnTopmostOverlay()) return;
        var gm = GameManager.Instance;
        var ui = gm.uiManager;
        if (!ui.IsAlive()) return;
        if (ui.Notice != null) { ui.Notice.ButtonContinueClicked(); return; }
        if (Settings.SettingsPanel.Current != null) { Settings.SettingsPanel.Current.Close(); return; }
        if (ui.winUIController.IsAlive()) { ui.winUIController.HandleBackKey(); return; }
        if (ui.infoPanel.IsShown) { ui.infoPanel.HidePanel(); return; }
        var chest = gm.ChestRewardManager.IsAlive() ? gm.ChestRewardManager.chestOpeningPanelInstance : null;
        if (chest.IsAlive() && !chest._closing) { chest.ClosePanel(); return; }
        if (ui.gameUIController.HandleBackKey()) return;
        if (BackOnOpenPanel()) return;
        // Level swaps keep Escape to themselves.
        if (gm.GameStarted || gm.isProcessingLevelCompleted) return;
        if (UIFader.Instance.IsCovering) return;
        _quitQuestion = ui.ShowConfirmation(QuitTitle, QuitMessage, QuitLabel, StayLabel, Quit);
    }

    // The video, the consent question and the store's sheet sit on canvases over everything else.
    static bool BackOnTopmostOverlay()
    {
        var video = FindAnyOfType<VideoAdOverlay>();
        if (video.IsAlive()) { video.CloseClicked(); return true; }
        if (FindAnyOfType<ConsentDialog>().IsAlive()) return true;
        var sheet = FindAnyOfType<PurchaseDialog>();
        if (sheet.IsAlive()) { sheet.Answer(PurchaseFailureReason.UserCancelled); return true; }
        return false;
    }

    // Panels of the start pages (a shop offer, the heart offer, the debug tools): back is their "no".
    bool BackOnOpenPanel()
    {
        var debug = FindAnyOfType<DebugPanelController>();
        if (debug.IsAlive()) { debug.Close(); return true; }
        foreach (var panel in FindAllOfType<DecisionPanel>())
        {
            if (panel == _quitQuestion || !panel.IsShown || !panel.SceneObject.ActiveInHierarchy) continue;
            panel.ButtonQuitClicked();
            return true;
        }
        return false;
    }

    static void Quit()
    {
        Log.Info("Quitting at the player's request");
        App.Quit();
    }
}
