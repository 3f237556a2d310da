using Pebblix.Engine.Scenes;

namespace Pebblix.Game.UI;

/// <summary>Sequences the screens around a level.</summary>
public class UIManager : Component
{
    public GamePageController gamePageController;
    public GameUIController gameUIController;

    public void UpdateUI() { }
    public void ImmediatePlay() { }
    public void HandleGameStarted() { }
    public void HideGameUI() { }
    public void RestartUI() { }
    public void QuickRestart() { }
    public void RestartUIAfterLevelCompleted() { }
    public void HandleGameEnded(float delay) { }
    public void HandleGameOver() { }
    public void HandleReached1Star() { }
}
