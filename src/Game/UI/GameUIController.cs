using System.Collections;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;

namespace Pebblix.Game.UI;

/// <summary>
/// The controls shown while a level is played: authored icons, the restart button that opens the quit
/// panel, the continue button offered once the level can be won, and the game-over panel.
/// Panels are made from their templates when needed and hide themselves; none is destroyed here.
/// </summary>
public class GameUIController : Component
{
    /// <summary>What leaving costs, said on the quit panel: the next try spends a heart.</summary>
    public const string QuitCostMessage = "Playing it again costs a heart.\nYou have {0} left.";
    public const string QuitCostNoHeartsMessage = "Playing it again costs a heart.\nYours refill over time.";
    public const string QuitFreeMessage = "You can come back and dig it again right away.";

    public List<IconAnimation> iconAnims = new();
    [Required] public IconAnimation restartButton;
    [Required] public IconAnimation continueButton;
    [Required] public DecisionPanel quitPanelTemplate;
    public DecisionPanel _quitPanel;
    [Required] public DecisionPanel gameOverPanelTemplate;
    public DecisionPanel _gameOverPanel;

    Button _restart, _continue;
    bool _gameUIShown;

    /// <summary>True while the in-level controls are up (between ShowGameUI and HideGameUI).</summary>
    public bool IsGameUIShown => _gameUIShown;
    public bool IsQuitPanelOpen => _quitPanel.IsAlive() && _quitPanel.IsShown;
    public bool IsGameOverPanelOpen => _gameOverPanel.IsAlive() && _gameOverPanel.IsShown;

    protected override void Awake()
    {
        _restart = restartButton.GetComponent<Button>();
        _continue = continueButton.GetComponent<Button>();
        _restart?.OnClick.AddListener(PressedRestart);
        _continue?.OnClick.AddListener(PressedContinue);
    }

    protected override void OnDestroy()
    {
        if (_restart.IsAlive()) _restart.OnClick.RemoveListener(PressedRestart);
        if (_continue.IsAlive()) _continue.OnClick.RemoveListener(PressedContinue);
    }

    public void HideImmediate()
    {
        foreach (var i in iconAnims) if (i.IsAlive()) i.OutInmediate();
        restartButton.OutInmediate();
        continueButton.OutInmediate();
        _gameUIShown = false;
    }

    public void ShowGameUI()
    {
        foreach (var i in iconAnims) if (i.IsAlive()) i.DoInAnim(false);
        restartButton.DoInAnim(false);
        _gameUIShown = true;
    }

    public void ShowFirstTimeUI()
    {
        foreach (var i in iconAnims) if (i.IsAlive()) i.DoInAnim(false);
        _gameUIShown = true;
    }

    public void HideGameUI()
    {
        foreach (var i in iconAnims) if (i.IsAlive()) i.DoOutAnim();
        restartButton.DoOutAnim();
        continueButton.DoOutAnim();
        _gameUIShown = false;
        if (IsQuitPanelOpen) _quitPanel.HidePanel();
    }

    public void ShowContinueButton() => continueButton.DoInAnim(false);
    public void HideContinueButton() => continueButton.DoOutAnim();

    public void PressedContinue()
    {
        // Only a level in play can be ended early.
        var gm = GameManager.Instance;
        if (!gm.GameStarted || gm.isProcessingLevelCompleted) return;
        SoundManager.Instance.PlayButtonClickSound();
        HideContinueButton();
        GameManager.Instance.ProcessLevelCompleted(0f);
    }

    public void PressedRestart()
    {
        if (IsQuitPanelOpen) return;
        foreach (var i in iconAnims) if (i.IsAlive()) i.DoOutAnim();
        restartButton.DoOutAnim();
        SoundManager.Instance.PlayButtonClickSound();
        _gameUIShown = false;

        var panel = MakePanel(quitPanelTemplate);
        _quitPanel = panel;
        if (panel.messageText.IsAlive()) panel.messageText.Value = QuitMessage();
        panel.OnQuitClicked.AddListener(() =>
        {
            _quitPanel = null;
            StartRoutine(QuitLevelClicked());
        });
        panel.ShowPanel();
        panel.OnContinueClicked.AddListener(() =>
        {
            _quitPanel = null;
            ShowGameUI();
        });
    }

    /// <summary>
    /// The back key while playing: opens the quit panel, or answers "keep playing" when it is open.
    /// False when there is no level in play to ask about (the caller may then offer to quit the game).
    /// </summary>
    public bool HandleBackKey()
    {
        if (IsQuitPanelOpen) { _quitPanel.ButtonContinueClicked(); return true; }
        // Back from a lost level is the panel's way home.
        if (IsGameOverPanelOpen) { _gameOverPanel.ButtonQuitClicked(); return true; }
        var gm = GameManager.Instance;
        if (!gm.GameStarted || gm.isProcessingLevelCompleted || !_gameUIShown) return false;
        PressedRestart();
        return true;
    }

    public void ShowGameOverPanel()
    {
        foreach (var i in iconAnims) if (i.IsAlive()) i.DoOutAnim();
        restartButton.DoOutAnim();
        continueButton.DoOutAnim();
        _gameUIShown = false;

        var panel = MakePanel(gameOverPanelTemplate);
        _gameOverPanel = panel;
        // A retry that costs nothing shows no heart price.
        var cost = panel.Transform.Find("Panel/Body/ContinueButton/HeartCost");
        if (cost != null) cost.SceneObject.SetActive(!GameManager.Instance.ReplayIsFree);
        panel.OnQuitClicked.AddListener(() =>
        {
            _gameOverPanel = null;
            StartRoutine(QuitLevelClicked());
        });
        panel.ShowPanel();
        panel.OnContinueClicked.AddListener(() =>
        {
            _gameOverPanel = null;
            GameManager.Instance.QuickRestartLevel();
        });
    }

    /// <summary>The quit panel's line: whether coming back costs a heart, and how many are left.</summary>
    public static string QuitMessage()
    {
        var gm = GameManager.Instance;
        if (gm.ReplayIsFree) return QuitFreeMessage;
        int hearts = gm.Data.GetCurrentHearts();
        return hearts > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, QuitCostMessage, hearts) : QuitCostNoHeartsMessage;
    }

    public IEnumerator QuitLevelClicked()
    {
        yield return Wait.Seconds(0.4f);
        GameManager.Instance.RestartClicked();
    }

    DecisionPanel MakePanel(DecisionPanel template) => Templates.Instantiate(template, Transform.Position, Transform.Rotation, Transform);
}
